namespace Platform.Rendering;

/// <summary>The per-vertex arrays of a mesh.</summary>
public enum MeshChannel
{
    Vertices,
    Normals,
    Tangents,
    Colors,
    Uv,
}
