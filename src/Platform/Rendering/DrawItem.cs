using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>
/// One mesh a camera draws this frame: a mesh renderer's own mesh, or a merged static batch whose
/// vertices are already in world space (its <see cref="World"/> is the identity).
/// </summary>
public readonly struct DrawItem
{
    public readonly Mesh Mesh;
    /// <summary>The material drawn with (the camera's replacement material where it applies).</summary>
    public readonly Material Material;
    public readonly Matrix4x4 World;
    public readonly Bounds Bounds;
    /// <summary>Squared distance from the eye to the centre of the bounds.</summary>
    public readonly float DistanceSquared;
    /// <summary>The renderer drawn; null for a merged static batch.</summary>
    public readonly Renderer? Renderer;
    public readonly StaticBatch? Batch;
    // equal meshes share a key within one frame (batching order)
    internal readonly int MeshKey;

    internal DrawItem(Mesh mesh, Material material, Matrix4x4 world, Bounds bounds, float distanceSquared, Renderer? renderer, StaticBatch? batch, int meshKey)
    {
        Mesh = mesh;
        Material = material;
        World = world;
        Bounds = bounds;
        DistanceSquared = distanceSquared;
        Renderer = renderer;
        Batch = batch;
        MeshKey = meshKey;
    }
}
