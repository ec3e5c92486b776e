/*
 * Tests mesh data on the CPU side: recalculated normals, tangents and bounds, refusal of
 * inconsistent input, version counters, and the changed ranges that let a copy fetch only what was
 * rewritten. Small shapes with known answers come from Quad and Tetra, while Ribbon and RibbonMesh
 * stand for meshes rewritten in place. A reader of changes notes a channel's version first, lets
 * the writes happen, then asks GetChangedRanges what has changed since. Several tests also require
 * that repeated writes allocate nothing on the managed heap.
 */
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
        // Vertices go in before triangles, because a triangle list that points outside the present
        // vertices is refused.
        var m = new Mesh("quad") { vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0)] };
        m.triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    // a tetrahedron with one vertex per corner: smooth normals point away from its centre
    private static Mesh Tetra()
    {
        // The four corners sum to zero, so the centre is the origin and the bounds run from −1 to
        // 1 on each axis.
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
        // By symmetry the three faces at a corner average to the direction from the centre to that
        // corner, so the expected normal is the normalised position: (1, 1, 1) gives about 0.577
        // on each axis.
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
        // Still four vertices, so the triangle list remains valid and the assignment is accepted.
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
        // Writing back an array of the same length moves the vertex version by exactly one and
        // leaves colours and topology alone.
        m.vertices = verts;
        Assert.Equal(v + 1, m.VertexVersion);
        Assert.Equal(c, m.ColorVersion);
        Assert.Equal(topo, m.TopologyVersion);
        // A fifth vertex changes the count, which has to move the topology version too.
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
        // The quad's six indices survive: a refused list leaves the old one in place. The cases
        // are a length of 2, and the indices 9 and −1 against four vertices.
        Assert.Equal(6, m.triangleIndexCount);
        Assert.True(log.Contains(message));
    }

    [Fact]
    public void Too_few_vertices_for_the_triangles_are_refused()
    {
        using var log = Log.Capture();
        var m = Quad();
        // The quad's triangles use index 3, so two vertices cannot serve them and the old four are
        // kept.
        m.vertices = [Vector3.Zero, Vector3.One];
        Assert.Equal(4, m.vertexCount);
        Assert.True(log.Contains("fewer than the triangles use"));
        // Clear drops the triangles as well, so a shorter vertex array is accepted afterwards.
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
        // One colour for four vertices does not fit, and the channel ends up empty rather than
        // partly filled.
        m.colors = [Platform.Maths.Color.Red];
        Assert.Empty(m.colors);
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Bounds_operations()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2));
        // A size of 2 reaches from −1 to 1, and a point exactly on the corner counts as inside.
        Assert.True(b.Contains(new Vector3(1, 1, 1)));
        Assert.False(b.Contains(new Vector3(1.01f, 0, 0)));
        b.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        Assert.Equal(new Vector3(3, 1, 1), b.max);
        // This box spans x = 3 to 4 and only touches the face at x = 3, which counts as
        // intersecting. The next one starts at x = 4.1 and misses.
        Assert.True(b.Intersects(new Bounds(new Vector3(3.5f, 0, 0), Vector3.One)));
        Assert.False(b.Intersects(new Bounds(new Vector3(4.6f, 0, 0), Vector3.One)));
        // A quarter turn about y lays the 2 m extent along z instead of x, and the translation
        // lifts the centre to y = 5.
        var rotated = BoundsMath.Transform(new Bounds(Vector3.Zero, new Vector3(2, 0, 0)),
            Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 5, 0));
        Assert.True(VectorMath.Equal(new Vector3(0, 5, 0), rotated.Center));
        Assert.Equal(2f, rotated.Size.Z, 4);
        Assert.Equal(0f, rotated.Size.X, 4);
    }

    // a ribbon of 64 vertices rewritten in place, as skid marks and dents are
    private static Mesh Ribbon()
    {
        var m = new Mesh("ribbon") { vertices = new Vector3[64] };
        m.MarkDynamic();
        return m;
    }

    /// <summary>
    /// Each case gives a change, the channel to ask about and the expected answer. Null means that
    /// the ranges cannot be told and the whole channel must be fetched; an empty list means that
    /// nothing changed. Ranges come in the order written, not sorted, and a write that starts where
    /// the last one ended extends it: 8 to 11 and then 12 to 15 give (8, 8). The 40 writes
    /// alternate between two distant places so that they cannot merge. A write of 4 at 62 would end
    /// at 66, past the 64 vertices.
    /// </summary>
    public static TheoryData<string, Action<Mesh>, MeshChannel, MeshRange[]?> ChangeCases => new()
    {
        { "one range", m => m.SetVertices(8, new Vector3[4]), MeshChannel.Vertices, [new(8, 4)] },
        { "two ranges in order", m => { m.SetVertices(60, new Vector3[4]); m.SetVertices(0, new Vector3[2]); }, MeshChannel.Vertices, [new(60, 4), new(0, 2)] },
        { "a range after a whole write", m => { m.SetVertices(new Vector3[64]); m.SetVertices(4, new Vector3[1]); }, MeshChannel.Vertices, null },
        { "a whole write after a range", m => { m.SetVertices(4, new Vector3[1]); m.RecalculateNormals(); m.vertices = new Vector3[64]; }, MeshChannel.Vertices, null },
        { "a strip written piece after piece is one range", m => { m.SetVertices(8, new Vector3[4]); m.SetVertices(12, new Vector3[4]); }, MeshChannel.Vertices, [new(8, 8)] },
        { "more ranges than are kept", m => { for (int i = 0; i < 40; i++) m.SetVertices(i % 2 == 0 ? 0 : 40, new Vector3[1]); }, MeshChannel.Vertices, null },
        { "a range past the end is refused", m => m.SetVertices(62, new Vector3[4]), MeshChannel.Vertices, [] },
        { "colours made on first use count whole", m => m.SetColors(0, new Platform.Maths.Color[2]), MeshChannel.Colors, null },
        { "other channels stay as they were", m => m.SetUVs(0, new Vector2[64]), MeshChannel.Vertices, [] },
    };

    [Theory]
    [MemberData(nameof(ChangeCases))]
    public void Range_writes_tell_a_copy_which_vertices_to_fetch(string what, Action<Mesh> change, MeshChannel channel, MeshRange[]? expected)
    {
        using var log = Log.Capture();
        var m = Ribbon();
        // The version is read before the change, as a copy would have remembered it from its last
        // fetch.
        int since = m.VersionOf(channel);
        change(m);
        var ranges = new MeshRange[8];
        bool known = m.GetChangedRanges(channel, since, ranges, out int n);
        if (expected is null) Assert.False(known, what);
        else
        {
            Assert.True(known, what);
            Assert.Equal(expected, ranges[..n]);
        }
    }

    [Fact]
    public void Range_writes_land_in_place_without_allocating()
    {
        using var log = Log.Capture();
        var m = Ribbon();
        m.SetColors(0, [Platform.Maths.Color.Red]); // the colour channel is made once, white elsewhere
        Assert.Equal(Platform.Maths.Color.White, m.colors[1]);
        var strip = new Vector3[] { new(1, 0, 0), new(2, 0, 0) };
        var shade = new Platform.Maths.Color[] { new(0, 0, 0, 0.5f), new(0, 0, 0, 0.5f) };
        // One write of each kind comes before the counter is read, so that first-use costs stay
        // out of the measurement.
        m.SetVertices(10, strip);
        m.SetColors(10, shade);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The start stays at or below 59, so the two-element strip always fits into 64. The
            // last pass, i = 99, starts at 39 and leaves the strip's second element at 40.
            m.SetVertices(i % 60, strip);
            m.SetColors(i % 60, shade);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(new Vector3(2, 0, 0), m.VerticesView[40]); // the last write covered 39 and 40
        Assert.Equal(0.5f, m.ColorsView[40].a);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void Ribbon_quads_are_written_in_place_and_the_rest_draw_nothing()
    {
        using var log = Log.Capture();
        var ribbon = new RibbonMesh(16, "skid");
        var m = ribbon.Mesh;
        Assert.True(m.IsDynamic);
        Assert.Equal(64, m.vertexCount);
        Assert.Equal(96, m.triangleIndexCount);
        // Each quad takes four vertices and six indices, hence 64 and 96 for 16 quads. Its corners
        // come as a pair at the start and a pair at the end, with u running across and v along.
        Assert.Equal([0, 2, 1, 2, 3, 1], m.TrianglesView[..6].ToArray());
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], m.UvView[4..8].ToArray());
        int topology = m.TopologyVersion, since = m.VertexVersion;
        var shade = new Platform.Maths.Color(0, 0, 0, 0.8f);
        var tangent = new Vector4(1, 0, 0, 1);
        // two quads of one strip, one after the other
        ribbon.SetQuad(3, new(0, 0, 0), new(0.2f, 0, 0), new(0, 0, 1), new(0.2f, 0, 1), Vector3.UnitY, tangent, shade, shade);
        ribbon.SetQuad(4, new(0, 0, 1), new(0.2f, 0, 1), new(0, 0, 2), new(0.2f, 0, 2), Vector3.UnitY, tangent, shade, shade);
        Assert.Equal(topology, m.TopologyVersion); // the buffers stay, only vertices change
        var ranges = new MeshRange[4];
        Assert.True(m.GetChangedRanges(MeshChannel.Vertices, since, ranges, out int n));
        // Quad 3 owns vertices 12 to 15 and quad 4 owns 16 to 19, so the two adjacent writes are
        // reported as one range of 8.
        Assert.Equal([new MeshRange(12, 8)], ranges[..n]);
        Assert.Equal(new Vector3(0.2f, 0, 2), m.VerticesView[19]);
        Assert.Equal(0.8f, m.ColorsView[17].a);
        Assert.Equal(0f, m.ColorsView[0].a); // unused quads are clear and collapsed
        Assert.Equal(m.VerticesView[0], m.VerticesView[2]);
        Assert.Equal(new Vector3(0.1f, 0, 1), m.bounds.Center);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Four rounds over the 16 quads: reusing old slots must not allocate either.
        for (int i = 0; i < 64; i++)
            ribbon.SetQuad(i % 16, new(i, 0, 0), new(i, 0, 0.2f), new(i + 1, 0, 0), new(i + 1, 0, 0.2f), Vector3.UnitY, tangent, shade, shade);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Valid quads are 0 to 15, so index 16 must log one error instead of writing.
        ribbon.SetQuad(16, default, default, default, default, Vector3.UnitY, tangent, shade, shade);
        Assert.Single(log.AtLeast(LogLevel.Error));
        ribbon.Clear();
        Assert.All(m.VerticesView.ToArray(), v => Assert.Equal(Vector3.Zero, v));
    }

    [Fact]
    public void Tangents_follow_u_and_a_deformed_mesh_recalculates_without_allocating()
    {
        var q = Quad();
        // Here u grows with x and v with z, so the tangent, which follows growing u, has to be +x
        // at each corner.
        q.uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        q.RecalculateNormals();
        q.RecalculateTangents();
        foreach (var t in q.tangents) Assert.True(VectorMath.Equal(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z)), $"tangent {t}");
        // One array is fetched up front and reused, because the getter returns a copy and calling
        // it inside the measured action would itself allocate.
        var v = q.vertices;
        int step = 0;
        Assert.Equal(0, SteadyAllocations.Measure(() =>
        {
            // The corner's height cycles through ten values, 0 to 0.09, so a window of ten frames
            // covers one full cycle.
            v[0].Y = (step++ % 10) * 0.01f;
            q.SetVertices(v);
            q.RecalculateNormals();
            q.RecalculateTangents();
            q.RecalculateBounds();
        }, framesPerWindow: 10));
    }
}
