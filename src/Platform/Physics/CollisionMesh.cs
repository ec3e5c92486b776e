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

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; set; } = [];
}
