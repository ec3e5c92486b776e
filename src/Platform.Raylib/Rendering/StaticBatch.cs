using Platform.Maths;
using PMaterial = Platform.Rendering.Material;

namespace Platform.Raylib.Rendering;

/// <summary>Static geometry of one material, layer and tag in one spatial chunk, merged in world space.</summary>
internal sealed class StaticBatch
{
    public required GpuMesh Gpu;
    public required PMaterial Material;
    public Bounds Bounds;
    public int Layer;
    public bool CastShadows = true;
    public string Tag = "";
    public Platform.Core.SceneObject? Sample;
}
