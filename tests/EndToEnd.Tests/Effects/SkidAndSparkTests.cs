/*
 * Drives a car into two situations that should leave visible effects and checks the results: skid
 * marks from a handbrake turn, and sparks from scraping a wall. Both tests use EffectsDrive, whose
 * callbacks set the inputs before each frame.
 */
using System.Numerics;
using Game.Effects;
using Xunit;

namespace EndToEnd.Tests.Effects;

public class SkidAndSparkTests
{
    [Fact]
    public void A_handbrake_turn_lays_skid_marks_on_the_asphalt_ribbon()
    {
        using var d = new EffectsDrive("TurboCoupe", new Vector3(0f, 0.7f, 0f), 0f, 40f);
        // It aims for 60 but goes on from 55, so the turn doesn't depend on reaching the target
        // exactly.
        d.RunUntil(() => d.Car.speed >= 55f, 20f, () => d.Hold(60f, 0f));
        d.Run(2f, () =>
        {
            d.Inputs.throttleInput = 0f;
            d.Inputs.handbrakeInput = 1f;
            d.Inputs.steerInput = 1f;
        });
        var manager = Movra_SkidmarksManager.Existing!;
        Assert.NotNull(manager);
        var asphalt = manager.skidmarks[0]!;
        Assert.True(asphalt.numMarks > 20, $"{asphalt.numMarks} sections");
        Assert.True(asphalt.SegmentCount > 10, $"{asphalt.SegmentCount} quads drawn");
        // The other surfaces may have no ribbon at all or an empty one, but no marks.
        Assert.All(manager.skidmarks.Skip(1), r => Assert.True(r == null || r.numMarks == 0));
        // the ribbon lies on the ground where the car went
        var v = asphalt.Mesh!.vertices;
        // Vertices still at zero are left out as unfilled places in the mesh; only the rest are
        // checked for height.
        var used = Enumerable.Range(0, v.Length).Select(i => v[i]).Where(p => p != Vector3.Zero).ToList();
        Assert.All(used, p => Assert.InRange(p.Y, -0.01f, 0.06f));
    }

    [Fact]
    public void A_glancing_blow_grinds_the_corner_along_the_wall_and_throws_sparks()
    {
        // The tyres stand proud of the body, so only a corner can grind along the wall (its face at
        // z = -194.5): in at 40 degrees, then steered along it.
        using var d = new EffectsDrive("PoliceSaloon", new Vector3(-150f, 0.7f, -186f), 130f, 40f);
        int contactSparks = 0, grinding = 0;
        bool touched = false;
        d.Run(7f, () =>
        {
            var p = d.Car.Particles!;
            // The flag stays set after the first contact, so the heading changes once, from 130 to
            // 95, which still presses the car 5 degrees into the wall.
            touched |= p.contactSparkeList.Any(s => s.isPlaying);
            d.Hold(45f, touched ? 95f : 130f);
            // Sparks come and go, so the highest count over all frames is kept rather than the
            // count at the end.
            contactSparks = Math.Max(contactSparks, p.contactSparkeList.Count(s => s.isPlaying));
            grinding = Math.Max(grinding, p.scratchSparkeList.Count(s => s.isPlaying && s.emissionEnabled));
        });
        Assert.True(contactSparks >= 1, "no sparks where the car met the wall");
        Assert.True(grinding >= 1, "no scratch sparks while the corner ground on the wall");
    }
}

