using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class MeshTests
{
    // a unit quad on y = 0 facing +y (clockwise seen from above), sharing its four corners
    private static Mesh Quad()
    {
        var m = new Mesh("quad") { vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)] };
        m.triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    // a tetrahedron with one vertex per corner: smooth normals point away from its centre
    private static Mesh Tetra()
    {
        var m = new Mesh("tetra") { vertices = [new(1, 1, 1), new(-1, -1, 1), new(-1, 1, -1), new(1, -1, -1)] };
        m.triangles = [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3];
        return m;
    }

    [Fact]
    public void Recalculated_normals_of_known_shapes()
    {
        var q = Quad();
        q.RecalculateNormals();
        foreach (var n in q.normals) Assert.True(VectorMath.Equal(Vector3.UnitY, n), $"quad normal {n}");

        var t = Tetra();
        t.RecalculateNormals();
        var v = t.vertices;
        var normals = t.normals;
        for (int i = 0; i < v.Length; i++)
            Assert.True(VectorMath.Equal(Vector3.Normalize(v[i]), normals[i]), $"tetra vertex {i}: {normals[i]}");
    }

    [Fact]
    public void Bounds_follow_the_vertices()
    {
        var t = Tetra();
        t.RecalculateBounds();
        Assert.Equal(Vector3.Zero, t.bounds.Center);
        Assert.Equal(new Vector3(2), t.bounds.Size);
        t.vertices = [new(5, 0, 0), new(6, 2, 0), new(5, 0, 3), new(5, 1, 1)];
        t.RecalculateBounds();
        Assert.Equal(new Vector3(5, 0, 0), t.bounds.Min);
        Assert.Equal(new Vector3(6, 2, 3), t.bounds.Max);
    }

    [Fact]
    public void Channel_versions_move_only_for_what_changed()
    {
        var m = Quad();
        int v = m.VertexVersion, c = m.ColorVersion, topo = m.TopologyVersion;
        var verts = m.vertices;
        verts[0].Y = 1;
        Assert.Equal(0f, m.vertices[0].Y); // the getter hands out a copy
        m.vertices = verts;
        Assert.Equal(v + 1, m.VertexVersion);
        Assert.Equal(c, m.ColorVersion);
        Assert.Equal(topo, m.TopologyVersion);
        m.vertices = [.. verts, Vector3.One];
        Assert.True(m.TopologyVersion > topo);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 9 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void Bad_triangle_lists_are_refused_and_logged(int[] tris, string message)
    {
        using var log = Log.Capture();
        var m = Quad();
        m.triangles = tris;
        Assert.Equal(6, m.triangleIndexCount);
        Assert.True(log.Contains(message));
    }

    [Fact]
    public void Too_few_vertices_for_the_triangles_are_refused()
    {
        using var log = Log.Capture();
        var m = Quad();
        m.vertices = [Vector3.Zero, Vector3.One];
        Assert.Equal(4, m.vertexCount);
        Assert.True(log.Contains("fewer than the triangles use"));
        m.Clear();
        m.vertices = [Vector3.Zero, Vector3.One, Vector3.UnitX];
        m.triangles = [0, 1, 2];
        Assert.Equal(3, m.vertexCount);
    }

    [Fact]
    public void Channel_of_wrong_length_is_cleared_with_a_log_line()
    {
        using var log = Log.Capture();
        var m = Quad();
        m.colors = [Platform.Maths.Color.Red];
        Assert.Empty(m.colors);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Bounds_operations()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2));
        Assert.True(b.Contains(new Vector3(1, 1, 1)));
        Assert.False(b.Contains(new Vector3(1.01f, 0, 0)));
        b.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        Assert.Equal(new Vector3(3, 1, 1), b.max);
        Assert.True(b.Intersects(new Bounds(new Vector3(3.5f, 0, 0), Vector3.One)));
        Assert.False(b.Intersects(new Bounds(new Vector3(4.6f, 0, 0), Vector3.One)));
        var rotated = BoundsMath.Transform(new Bounds(Vector3.Zero, new Vector3(2, 0, 0)),
            Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 5, 0));
        Assert.True(VectorMath.Equal(new Vector3(0, 5, 0), rotated.Center));
        Assert.Equal(2f, rotated.Size.Z, 4);
        Assert.Equal(0f, rotated.Size.X, 4);
    }
}
