using Platform.Core;
using Platform.Maths;

namespace Platform.Navigation;

/// <summary>What a baked navigation mesh is made for: the agent's size and climbing ability, the grid and the input.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Clearance kept from walls and drops.</summary>
    public float agentRadius = 0.5f;
    /// <summary>Free height needed above a floor.</summary>
    public float agentHeight = 2f;
    /// <summary>Steepest walkable surface, degrees.</summary>
    public float agentSlope = 45f;
    /// <summary>Highest step between neighbouring floors that still connects them.</summary>
    public float agentClimb = 0.4f;
    /// <summary>Horizontal size of a grid cell; smaller is finer and slower.</summary>
    public float cellSize = 0.25f;
    /// <summary>Largest polygon side, in cells.</summary>
    public int maxPolygonCells = 32;
    /// <summary>Walkable islands smaller than this (m²) are dropped.</summary>
    public float minRegionArea = 2f;
    /// <summary>Layers whose static colliders take part.</summary>
    public int layerMask = Layers.AllMask;
    /// <summary>World box to bake; an empty box means the colliders' own extent.</summary>
    public Bounds bounds;
    /// <summary>Boxes whose floors are never walkable (they still block).</summary>
    public List<Bounds> excludedAreas = [];

    /// <summary>A copy with every value checked: non-finite or out-of-range values fall back to sane ones.</summary>
    internal NavMeshBuildSettings Sanitised()
    {
        static float Pos(float v, float fallback, float min) => float.IsFinite(v) && v >= min ? v : fallback;
        return new NavMeshBuildSettings
        {
            agentRadius = Pos(agentRadius, 0.5f, 0f),
            agentHeight = Pos(agentHeight, 2f, 0.01f),
            agentSlope = float.IsFinite(agentSlope) ? Math.Clamp(agentSlope, 0f, 89f) : 45f,
            agentClimb = Pos(agentClimb, 0.4f, 0f),
            cellSize = Pos(cellSize, 0.25f, 0.02f),
            maxPolygonCells = Math.Clamp(maxPolygonCells, 1, 1024),
            minRegionArea = Pos(minRegionArea, 0f, 0f),
            layerMask = layerMask,
            bounds = bounds,
            excludedAreas = [.. excludedAreas],
        };
    }
}
