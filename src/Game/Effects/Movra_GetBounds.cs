using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Game.Effects;

/// <summary>Bounds helpers over the renderers under a transform; trail and particle renderers never count.</summary>
public static class Movra_GetBounds
{
    /// <summary>The centre of the combined world bounds of the renderers; the transform's position when there is none.</summary>
    public static Vector3 GetBoundsCenter(Transform obj)
    {
        return Combined(obj, out var b) ? b.center : obj.Position;
    }

    /// <summary>The largest half-extent of the combined bounds; 0 without a renderer.</summary>
    public static float MaxBoundsExtent(Transform obj)
    {
        if (!Combined(obj, out var b)) return 0f;
        var e = b.extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    /// <summary>The mesh holder whose mesh bounds have the greatest size length (the first wins ties).</summary>
    public static MeshFilter? GetBiggestMesh(Transform obj)
    {
        MeshFilter? best = null;
        float bestSize = -1f;
        foreach (var f in obj.SceneObject.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = f.sharedMesh;
            if (mesh is null) continue;
            float size = mesh.bounds.size.Length();
            if (size > bestSize)
            {
                bestSize = size;
                best = f;
            }
        }
        return best;
    }

    private static bool Combined(Transform obj, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        foreach (var r in obj.SceneObject.GetComponentsInChildren<Renderer>(true))
        {
            if (r is TrailRenderer or ParticleEmitter) continue;
            if (!any) { bounds = r.bounds; any = true; }
            else bounds.Encapsulate(r.bounds);
        }
        return any;
    }
}
