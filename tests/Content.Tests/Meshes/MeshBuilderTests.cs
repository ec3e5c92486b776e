/*
 * Checks the geometry that MeshBuilder produces by measuring it. Build makes a named shape,
 * SignedVolume sums its triangles, and the result is held against the volume listed for that name
 * in Shapes_, so holes, missing faces or inverted winding show up as a wrong or negative number.
 * Further tests cover merging a coloured mesh into another and refusing a loft whose sections do
 * not match.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Tests.Meshes;

public class MeshBuilderTests
{
    // signed volume through the divergence theorem: positive when every face points outward
    private static float SignedVolume(Mesh m)
    {
        var v = m.VerticesView;
        var t = m.TrianglesView;
        float vol = 0;
        // Each triangle forms a tetrahedron with the origin, worth a sixth of the triple product:
        // corners at 1 on X, Y and Z give 1/6. Parts outside a closed shape cancel out, so its
        // position does not matter.
        for (int i = 0; i < t.Length; i += 3) vol += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6f;
        return vol;
    }

    /// <summary>
    /// Name, ideal volume and relative tolerance. Flat-sided shapes get 0.1%; the cylinder, sphere
    /// and bevelled box get more because facets and cut edges take volume away. A 24-sided cylinder
    /// holds about 1.1% less than a true one.
    /// </summary>
    public static TheoryData<string, float, float> Shapes_ => new()
    {
        { "box", 2 * 3 * 4, 0.001f },
        { "bevelled", 2 * 3 * 4, 0.15f },
        { "cylinder", MathF.PI * 0.25f * 2f, 0.05f },
        { "sphere", 4f / 3f * MathF.PI, 0.08f },
        { "L-extrusion", 3f * 2f, 0.001f },
        { "side-profile", 2.5f * 1.5f, 0.001f },
        { "mirrored-box", 8f, 0.001f },
    };

    private static Mesh Build(string kind)
    {
        var b = new MeshBuilder();
        var c = Color.White;
        // A name without a case leaves the builder empty, which the triangle count check in the
        // test then catches.
        switch (kind)
        {
            // This box stands away from the origin, so a missing face would shift the measured
            // volume.
            case "box": b.AddBox(new Vector3(5, 1, -2), new Vector3(2, 3, 4), c); break;
            case "bevelled": b.AddBevelledBox(Vector3.Zero, new Vector3(2, 3, 4), 0.2f, c); break;
            case "cylinder": b.AddCylinder(Vector3.Zero, 0.5f, 2f, 24, c); break;
            case "sphere": b.AddSphere(Vector3.Zero, 1f, 24, 16, c); break;
            case "L-extrusion":
                // an L of area 3 (clockwise on purpose), depth 2
                b.AddExtrusion(new Vector2[] { new(0, 0), new(0, 2), new(1, 2), new(1, 1), new(2, 1), new(2, 0) }, 2f, c);
                break;
            case "side-profile":
                // The outline is a 2 by 1 rectangle with a 0.5 high gable, area 2.5, which at
                // width 1.5 gives the listed volume.
                b.AddSideProfile(new Vector2[] { new(-1, 0), new(1, 0), new(1, 1), new(0, 1.5f), new(-1, 1) }, 1.5f, c);
                break;
            case "mirrored-box":
                // A scale of -1 on one axis reverses the winding, so without a correction in the
                // builder the volume would come out as -8. The using block takes the transform off
                // again.
                using (b.Push(Matrix4x4.CreateScale(-1, 1, 1))) b.AddBox(Vector3.Zero, new Vector3(2), c);
                break;
        }
        return b.ToMesh(kind);
    }

    [Theory]
    [MemberData(nameof(Shapes_))]
    public void Shapes_are_closed_and_face_outward(string kind, float volume, float tolerance)
    {
        var m = Build(kind);
        Assert.True(m.triangleIndexCount > 0);
        float v = SignedVolume(m);
        // For the bevelled box, 24 with a tolerance of 0.15 allows 20.4 to 27.6.
        Assert.InRange(v, volume * (1 - tolerance), volume * (1 + tolerance));
        // the builder's normals agree with the winding
        var verts = m.VerticesView;
        var nrm = m.NormalsView;
        var t = m.TrianglesView;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(verts[t[i + 1]] - verts[t[i]], verts[t[i + 2]] - verts[t[i]]);
            // A triangle of almost no area has no dependable direction, so its normal is not
            // judged.
            if (face.LengthSquared() < 1e-10f) continue;
            Assert.True(Vector3.Dot(face, nrm[t[i]]) > 0, $"{kind}: triangle {i / 3} normal disagrees with its winding");
        }
    }

    [Fact]
    public void Merged_parts_keep_their_colours_and_bounds()
    {
        var wheel = Shapes.Cylinder(0.3f, 0.2f, 8, new Color(0.1f, 0.1f, 0.1f));
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.6f, 4f), Color.Red);
        // The wheel is added last, so the last colour in the mesh is its own; it must survive the
        // white passed here.
        b.AddMesh(wheel, Matrix4x4.CreateTranslation(0.9f, 0.3f, 1.4f), Color.White);
        var m = b.ToMesh("car");
        var colors = m.ColorsView;
        Assert.Equal(m.vertexCount, colors.Length);
        Assert.Equal(Color.Red, colors[0]);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f), colors[^1]);
        // The box reaches only 0.9 in X, so an extent of 1.0 or more proves the wheel was moved
        // into place. The Z and Y limits below are the box's: 4 / 2 = 2 and 0.5 - 0.3 = 0.2.
        Assert.True(m.bounds.Max.X >= 1.0f - 1e-4f);
        Assert.Equal(2f, m.bounds.Max.Z, 3);
        Assert.Equal(0.2f, m.bounds.Min.Y, 3);
    }

    [Fact]
    public void Loft_with_mismatched_sections_is_refused_with_a_log_line()
    {
        // Capture starts before the call, so the refusal's log line is among its entries.
        using var log = Platform.Core.Log.Capture();
        var b = new MeshBuilder();
        // Sections of three and four points cannot be joined point to point; the loft must be
        // turned down before any vertex is added, not left half built.
        b.AddLoft([new Vector3[3], new Vector3[4]], true, true, Color.White);
        Assert.Equal(0, b.VertexCount);
        Assert.Single(log.Entries);
    }
}
