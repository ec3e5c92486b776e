namespace Platform.Rendering;

/// <summary>A run of vertices of a mesh: <see cref="Count"/> of them from <see cref="Start"/>.</summary>
public readonly record struct MeshRange(int Start, int Count);
