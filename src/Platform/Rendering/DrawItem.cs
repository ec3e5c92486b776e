using System.Numerics;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>
/// One mesh a camera draws this frame: a mesh renderer's own mesh, or a merged static batch whose
/// vertices are already in world space (its <see cref="World"/> is the identity).
/// </summary>
public readonly struct DrawItem(Mesh mesh, Material material, Matrix4x4 world, Bounds bounds, float distanceSquared, Renderer? renderer, StaticBatch? batch, int meshKey)
{
    public readonly Mesh Mesh = mesh;
    /// <summary>The material drawn with (the camera's replacement material where it applies).</summary>
    public readonly Material Material = material;
    public readonly Matrix4x4 World = world;
    public readonly Bounds Bounds = bounds;
    /// <summary>Squared distance from the eye to the centre of the bounds.</summary>
    public readonly float DistanceSquared = distanceSquared;
    /// <summary>The renderer drawn; null for a merged static batch.</summary>
    public readonly Renderer? Renderer = renderer;
    public readonly StaticBatch? Batch = batch;
    // equal meshes share a key within one frame (batching order)
    internal readonly int MeshKey = meshKey;
}
