using Platform.Core;
using Platform.Maths;

namespace Platform.Rendering;

/// <summary>Static geometry of one material, layer, tag and shadow setting in one ground chunk, merged in world space.</summary>
public sealed class StaticBatch
{
    public required Mesh Mesh { get; init; }
    public required Material Material { get; init; }
    public Bounds Bounds { get; init; }
    public int Layer { get; init; }
    public string Tag { get; init; } = "";
    public bool CastShadows { get; init; } = true;
    public int ChunkX { get; init; }
    public int ChunkZ { get; init; }
    /// <summary>How many renderers were merged into it.</summary>
    public int RendererCount { get; init; }
    /// <summary>One of the merged objects (the camera's replacement material is chosen by its tag).</summary>
    public SceneObject? Sample { get; init; }
}
