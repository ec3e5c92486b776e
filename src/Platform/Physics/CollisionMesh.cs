using System.Numerics;
using Platform.Assets;

namespace Platform.Physics;

/// <summary>Vertex and triangle index data for mesh colliders.</summary>
public sealed class CollisionMesh : Asset
{
    public CollisionMesh() { }

    public CollisionMesh(Vector3[] vertices, int[] indices)
    {
        Vertices = vertices;
        Indices = indices;
    }

    public Vector3[] Vertices { get; set; } = [];

    /// <summary>The collision data of a render mesh, its vertices mapped by a transform (identity: as they are).</summary>
    public static CollisionMesh From(Rendering.Mesh mesh, Matrix4x4? transform = null)
    {
        var v = mesh.vertices;
        if (transform is { } m && !m.IsIdentity)
            for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(v[i], m);
        return new CollisionMesh(v, mesh.triangles) { Name = mesh.Name };
    }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; set; } = [];
}
