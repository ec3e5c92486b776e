using Platform.Maths;

namespace Platform.Rendering;

/// <summary>Draws its object's <see cref="MeshFilter"/> mesh; one material per sub-mesh (the first is used for the whole mesh).</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public MeshFilter? Filter
    {
        get
        {
            if (_filter == null) _filter = GetComponent<MeshFilter>();
            return _filter;
        }
    }

    public Mesh? Mesh => Filter?.sharedMesh;

    public override bool HasGeometry => Mesh is { vertexCount: > 0, triangleIndexCount: > 0 };

    public override Bounds bounds
    {
        get
        {
            var m = Mesh;
            if (m is null) return new Bounds(Transform.Position, default);
            return BoundsMath.Transform(m.bounds, Transform.LocalToWorld);
        }
    }
}
