using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>A height-field terrain placed at its object's position (the grid's corner), unrotated.</summary>
public sealed class Terrain : Component
{
    public TerrainData? terrainData { get; set; }

    public Vector3 GetPosition() => Transform.Position;

    /// <summary>Terrain height at a world x/z, relative to the terrain's position; 0 without data.</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (terrainData is null) return 0f;
        var local = worldPosition - Transform.Position;
        var size = terrainData.size;
        return terrainData.GetInterpolatedHeight(local.X / size.X, local.Z / size.Z);
    }

    /// <summary>The world height of the surface at a world x/z.</summary>
    public float SampleWorldHeight(Vector3 worldPosition) => Transform.Position.Y + SampleHeight(worldPosition);
}
