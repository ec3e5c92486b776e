/*
 * Checks the ribbon mesh that skid marks are drawn with, and the manager that keeps one ribbon per
 * ground. AddSkidMark returns the index of the section it laid, and the caller passes that index
 * back as the last one to join the next section to it; -1 starts a new strip. Sections go into a
 * ring of maxMarks slots, and the mesh follows either through Rebuild or through the frames the
 * engine runs. Most tests lay sections, call Rebuild and count the quads.
 */
using System.Numerics;
using Game.Effects;
using Game.Vehicle;
using Platform.Core;
using Xunit;

namespace Game.Tests.Effects;

public class SkidmarkTests
{
    private static Movra_Skidmarks Ribbon(Engine engine, int maxMarks = 1024)
    {
        Movra_Skidmarks ribbon = null!;
        engine.LoadScene("skid", _ =>
        {
            var o = new SceneObject("Skidmarks");
            ribbon = o.AddComponent<Movra_Skidmarks>();
            ribbon.maxMarks = maxMarks;
        });
        return ribbon;
    }

    // a strip along +z, one section every step metres
    private static int Strip(Movra_Skidmarks r, int sections, float step = 0.5f, float x = 0f, float z0 = 1f, int last = -1)
    {
        // The default start is z = 1 because a section at the exact origin is refused. The last
        // index is threaded through the loop, so consecutive sections join and a caller can carry
        // a strip on.
        for (int i = 0; i < sections; i++) last = r.AddSkidMark(new Vector3(x, 0f, z0 + i * step), Vector3.UnitY, 0.8f, 0.3f, last);
        return last;
    }

    [Fact]
    public void A_strip_makes_one_quad_per_joined_section_with_the_width_and_intensity()
    {
        using var engine = new Engine();
        var r = Ribbon(engine);
        Strip(r, 5);
        r.Rebuild();
        Assert.Equal(4, r.SegmentCount);
        var v = r.Mesh!.VerticesView;
        // The mesh holds four vertices per slot, so index 4 opens slot 1, the first section with
        // one before it to join. Vertices 4 and 5 are the two edges of the strip, 0.3 m apart, and
        // lie 0.02 above the ground at y = 0.
        Assert.Equal(0.3f, (v[4] - v[5]).Length(), 4);
        Assert.Equal(0.02f, v[4].Y, 4);
        Assert.Equal(0.8f, r.Mesh.ColorsView[4].a, 4);
        Assert.Equal(r.maxMarks * 4, r.Mesh.vertexCount);
    }

    public static TheoryData<string, Vector3, Vector3, float> Refused => new()
    {
        { "negative intensity", new Vector3(1f, 0f, 1f), Vector3.UnitY, -0.1f },
        { "zero position", Vector3.Zero, Vector3.UnitY, 0.5f },
        { "zero normal", new Vector3(1f, 0f, 1f), Vector3.Zero, 0.5f },
    };

    [Theory, MemberData(nameof(Refused))]
    public void Bad_sections_are_refused(string why, Vector3 pos, Vector3 normal, float intensity)
    {
        using var engine = new Engine();
        var r = Ribbon(engine);
        Assert.Equal(-1, r.AddSkidMark(pos, normal, intensity, 0.3f, -1));
        Assert.Equal(0, r.numMarks);
        // The text just labels the row in the test's name; the discard counts as a use of the
        // parameter.
        _ = why;
    }

    [Fact]
    public void Sections_closer_than_the_minimum_distance_are_skipped_also_after_the_first_section()
    {
        using var engine = new Engine();
        var r = Ribbon(engine);
        int first = r.AddSkidMark(new Vector3(0f, 0f, 1f), Vector3.UnitY, 1f, 0.3f, -1);
        Assert.Equal(0, first);
        // At 0.1 m the section is too close, so the call hands back the index it was given and
        // stores nothing. Index 0 is a valid predecessor and must not be taken for no predecessor.
        Assert.Equal(0, r.AddSkidMark(new Vector3(0f, 0f, 1.1f), Vector3.UnitY, 1f, 0.3f, first));
        Assert.Equal(1, r.numMarks);
    }

    [Fact]
    public void More_sections_than_the_buffer_holds_wrap_and_the_oldest_disappear()
    {
        using var engine = new Engine();
        var r = Ribbon(engine, maxMarks: 16);
        Strip(r, 40);
        r.Rebuild();
        // numMarks goes on counting past the buffer size; it isn't wrapped to 16. Slots then hold
        // sections 24 to 39, which gives at most 15 neighbouring pairs, and the ribbon draws 14 of
        // them.
        Assert.Equal(40, r.numMarks);
        Assert.Equal(14, r.SegmentCount);
        float minZ = float.MaxValue;
        var v = r.Mesh!.VerticesView;
        // Unused slots have vertices at the origin and are skipped, or they would count as the
        // oldest mark. Section 23 lay at z = 1 + 23 × 0.5 = 12.5, so whatever is left must lie
        // beyond that.
        for (int i = 0; i < v.Length; i++) if (v[i] != Vector3.Zero) minZ = MathF.Min(minZ, v[i].Z);
        Assert.True(minZ > 1f + 23f * 0.5f, $"oldest mark at z = {minZ}");
    }

    [Fact]
    public void Quads_rewritten_frame_by_frame_match_a_full_rebuild_also_after_wrapping()
    {
        using var engine = new Engine();
        var r = Ribbon(engine, maxMarks: 16);
        int left = -1, right = -1;
        for (int i = 0; i < 40; i++)
        {
            // two wheels' strips interleaved; the right one breaks off once
            left = r.AddSkidMark(new Vector3(0.1f * i, 0f, 1f + i * 0.5f), Vector3.UnitY, 0.5f + 0.01f * i, 0.3f, left);
            right = r.AddSkidMark(new Vector3(1.6f + 0.1f * i, 0f, 1f + i * 0.5f), Vector3.UnitY, 0.4f, 0.3f, i == 20 ? -1 : right);
            // Skipping every third frame makes some frames carry the sections of two rounds. The
            // last round, i = 39, does run a frame, so nothing is pending when the mesh is
            // compared. The left strip's changing intensity makes a stale quad show in the
            // colours.
            if (i % 3 != 1) engine.RunFrame(0.02f);
        }
        // The frame-built mesh is read before Rebuild, which writes to the same mesh.
        var incremental = r.Mesh!.vertices;
        var colours = r.Mesh.colors;
        r.Rebuild();
        Assert.Equal(r.Mesh.vertices, incremental);
        Assert.Equal(r.Mesh.colors, colours);
    }

    [Fact]
    public void A_gap_of_a_metre_or_more_leaves_no_quad()
    {
        using var engine = new Engine();
        var r = Ribbon(engine);
        int last = Strip(r, 3);
        // The second strip is told to join the first, but z = 2 to z = 10 is an 8 m gap. Each
        // strip keeps its two quads, 4 in total, where a joined gap would make 5.
        Strip(r, 3, z0: 10f, last: last);
        r.Rebuild();
        Assert.Equal(4, r.SegmentCount);
    }

    [Fact]
    public void Cleaning_resets_the_count_and_empties_the_ribbon()
    {
        using var engine = new Engine();
        var r = Ribbon(engine);
        Strip(r, 5);
        r.Clean();
        r.Rebuild();
        Assert.Equal(0, r.SegmentCount);
    }

    [Fact]
    public void Wheels_on_different_grounds_all_keep_laying_their_strips()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        // Both grounds use the same template name, yet each must get a ribbon of its own.
        Movra_GroundMaterials.SetInstance(new Movra_GroundMaterials
        {
            frictions = [new() { skidmark = "TestSkid" }, new() { skidmark = "TestSkid" }],
        });
        try
        {
            Platform.Assets.Templates.Register("TestSkid", () =>
            {
                var o = new SceneObject("TestSkid");
                o.AddComponent<Movra_Skidmarks>();
                return o;
            });
            Movra_SkidmarksManager manager = null!;
            engine.LoadScene("skid", _ => manager = new SceneObject("Manager").AddComponent<Movra_SkidmarksManager>());
            int left = -1, right = -1;
            for (int i = 0; i < 10; i++)
            {
                // The two wheels alternate grounds on every call, so a strip must survive the
                // other wheel's call in between. Ten joined sections give nine quads on each
                // ribbon.
                left = manager.AddSkidMark(new Vector3(-1f, 0f, 1f + i * 0.5f), Vector3.UnitY, 1f, 0.3f, left, 0);
                right = manager.AddSkidMark(new Vector3(1f, 0f, 1f + i * 0.5f), Vector3.UnitY, 1f, 0.3f, right, 1);
                Assert.True(left >= 0 && right >= 0);
            }
            manager.skidmarks[0]!.Rebuild();
            manager.skidmarks[1]!.Rebuild();
            Assert.Equal(9, manager.skidmarks[0]!.SegmentCount);
            Assert.Equal(9, manager.skidmarks[1]!.SegmentCount);

            // one wheel moves onto the other ground: its strip starts anew on that ribbon
            int moved = manager.AddSkidMark(new Vector3(-1f, 0f, 6f), Vector3.UnitY, 1f, 0.3f, left, 1);
            // The index passed in came from ground 0 and means nothing on ground 1's ribbon, so
            // the new section must have no predecessor, although it lies just 0.5 m past the
            // wheel's last one.
            Assert.Equal(-1, manager.skidmarks[1]!.skidmarks[moved].lastIndex);
            Assert.Equal(1, manager._lastGroundIndex);
            // Ground 7 is outside the two that are set up, so the section is refused with -1.
            Assert.Equal(-1, manager.AddSkidMark(new Vector3(-1f, 0f, 6f), Vector3.UnitY, 1f, 0.3f, -1, 7));
        }
        finally
        {
            // The ground materials are a shared static instance, so they are cleared even when an
            // assertion fails; otherwise later tests would see these two grounds.
            Movra_GroundMaterials.SetInstance(null);
        }
    }
}
