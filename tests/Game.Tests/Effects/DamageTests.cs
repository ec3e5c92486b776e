/*
 * Tests the damage model from the contact to the finished repair, mostly through DamageCar.
 * OnCollision scales a contact impulse and filters it by strength and layer; ApplyHit, reached
 * through Hit, then moves target vertices and passes the blow on to wheels, lights and parts. The
 * targets in damagedMeshData change at once, while the visible mesh follows only when frames run,
 * so the tests look at one or the other on purpose. A repair runs the same way back over frames,
 * until repairNow clears itself.
 */
using System.Numerics;
using Game.Effects;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Effects;

public class DamageTests
{
    private static readonly Vector3 FrontCentre = new(0f, 0.5f, DamageCar.HalfLength);

    /// <summary>
    /// The expected values are the impulse divided by 7500, zero below 0.5 and capped at 10: 15000
    /// gives 2, and 200000 would give 26.7 but stays at 10.
    /// </summary>
    public static TheoryData<float, float> Impulses => new()
    {
        { 3749f, 0f },      // just below the minimum: nothing
        { 3750f, 0.5f },    // exactly the minimum: damages
        { 15000f, 2f },
        { 75000f, 10f },
        { 200000f, 10f },   // capped
    };

    [Theory, MemberData(nameof(Impulses))]
    public void Contact_impulses_are_normalised_cut_below_the_minimum_and_capped(float length, float expected)
    {
        using var c = new DamageCar();
        Assert.Equal(expected, c.Damage.NormalisedImpulse(new Vector3(0f, 0f, length)), 4);
    }

    [Theory]
    [InlineData(3749f, 0, false)]
    [InlineData(3750f, 0, true)]
    [InlineData(30000f, 5, false)]   // a layer outside the filter
    public void A_contact_damages_only_from_the_minimum_impulse_and_on_filtered_layers(float length, int layer, bool damages)
    {
        // The mask has every bit set except bit 5, so layer 5 alone is shut out. The 30000 case is
        // far above the minimum, which leaves the layer as the only reason for no damage.
        using var c = new DamageCar(d => d.Damage.damageFilter = ~(1 << 5));
        var wall = new SceneObject("Wall") { Layer = layer };
        var collider = wall.AddComponent<BoxCollider>();
        // The impulse points against Z here, so its length must count and not its sign.
        var point = new ContactPoint { point = c.Car.Car.Transform.TransformPoint(FrontCentre), impulse = new Vector3(0f, 0f, -length) };
        c.Damage.OnCollision(Collision.Create(collider, [point], new Vector3(0f, 0f, 10f)));
        Assert.Equal(damages, c.Damage.deformingNow);
        Assert.Equal(!damages, c.Damage.repaired);
    }

    [Fact]
    public void A_dent_is_deepest_at_the_impact_reaches_zero_at_the_radius_and_leaves_the_far_side()
    {
        // A maximum of 0 means no cap, so the fall-off is measured without being cut.
        using var c = new DamageCar(d => d.Damage.maximumDamage = 0f);
        c.Hit(FrontCentre, 4f);
        var target = c.Damage.damagedMeshData[0].meshVerts;
        var orig = c.Original;
        float radius = c.Damage.deformationRadius;
        // The depth at the centre is the impulse times the multiplier over 10. From there it falls
        // in a straight line, so a vertex half a radius away moves half as far.
        float full = 4f * c.Damage.deformationMultiplier / 10f;
        for (int k = 0; k < orig.Length; k++)
        {
            float d = (orig[k] - FrontCentre).Length();
            float moved = (target[k] - orig[k]).Length();
            if (d >= radius - 1e-4f) Assert.True(moved < 1e-5f, $"vertex {k} at {d} m moved {moved}");
            else Assert.InRange(moved, full * (1f - d / radius) - 1e-4f, full * (1f - d / radius) + 1e-4f);
            // Compared exactly, without a tolerance: vertices on the rear half must not be touched
            // at all.
            if (orig[k].Z < 0f) Assert.Equal(orig[k], target[k]);
        }
        // pushed inward, toward the car's centre
        int centre = Array.FindIndex(orig, v => (v - FrontCentre).Length() < 1e-4f);
        // The loop above checks distance only and would accept an outward bulge; this checks the
        // direction too.
        Assert.True(target[centre].Z < orig[centre].Z - 0.38f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.2f, 0.2f, 0.2f)]
    [InlineData(0f, 0.6f, 2f)]     // no cap
    public void Vertices_never_move_further_than_the_maximum_damage(float cap, float low, float high)
    {
        using var c = new DamageCar(d => d.Damage.maximumDamage = cap);
        // With a multiplier of 1 a single hit moves the centre by 0.25 m, so eight could reach 2
        // m, well past both caps.
        for (int i = 0; i < 8; i++) c.Hit(FrontCentre, 2.5f);
        var target = c.Damage.damagedMeshData[0].meshVerts;
        float max = 0f;
        for (int k = 0; k < target.Length; k++) max = MathF.Max(max, (target[k] - c.Original[k]).Length());
        Assert.InRange(max, low - 1e-4f, high + 1e-4f);
    }

    [Fact]
    public void Fast_mode_shows_the_whole_dent_after_one_frame()
    {
        using var c = new DamageCar();
        c.Hit(FrontCentre, 3f);
        c.Frames(1);
        // The shown mesh must match the target exactly, not just come near it.
        Assert.Equal(c.Damage.damagedMeshData[0].meshVerts, c.Shown);
        Assert.False(c.Damage.deformingNow);
        Assert.True(c.Damage.MaxDisplacement > 0.2f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.5f)]    // a long frame must not overshoot
    public void Accurate_mode_moves_toward_the_dent_without_overshoot_and_ends_on_it(float dt)
    {
        using var c = new DamageCar(d => d.Damage.deformationMode = Movra_Damage.DeformationMode.Accurate);
        c.Hit(FrontCentre, 3f);
        // Hit has already set the full target, so the depth is known before the first frame moves
        // the visible mesh.
        var target = c.Damage.damagedMeshData[0].meshVerts;
        int k = Array.FindIndex(c.Original, v => (v - FrontCentre).Length() < 1e-4f);
        float depth = (target[k] - c.Original[k]).Length();
        c.Frames(1, dt);
        float first = (c.Shown[k] - c.Original[k]).Length();
        // The lower bound shows that movement has begun, the upper that the vertex is not past its
        // target.
        Assert.InRange(first, 1e-4f, depth + 1e-5f);
        // The guard stops the loop after 200 frames, so a dent that never settles fails the
        // comparison below instead of hanging the run.
        int guard = 0;
        while (c.Damage.deformingNow && guard++ < 200) c.Frames(1, dt);
        // Equality is exact, so the last step has to land on the target; only getting closer would
        // never pass.
        Assert.Equal(target, c.Shown);
    }

    [Theory]
    [InlineData(Movra_Damage.DeformationMode.Fast, 1)]
    [InlineData(Movra_Damage.DeformationMode.Accurate, 200)]
    public void Repair_restores_every_vertex_wheel_light_and_part_exactly(Movra_Damage.DeformationMode mode, int maxFrames)
    {
        using var c = new DamageCar(d => d.Damage.deformationMode = mode);
        var wheel = c.Car.Front.leftWheelCollider!;
        var rotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0f, 0f);
        wheel.Transform.LocalRotation = rotation;
        // Captures the wheel again with its new rotation, since repair goes back to what was
        // captured. Without this the turned wheel would not be the state to restore.
        c.Damage.Capture(c.Car.Car);
        var wheelOrigin = wheel.Transform.LocalPosition;
        c.Hit(wheelOrigin + new Vector3(-0.3f, 0f, 0.3f), 10f);
        for (int i = 0; i < 3; i++) c.Hit(FrontCentre, 10f);
        // Accurate mode needs many frames to settle the dent; fast mode needs only the first.
        c.Frames(60);
        // These checks make sure there is something to repair, or the ones after the repair would
        // prove nothing.
        Assert.True(c.FrontLight.broken);
        Assert.True(c.Bumper.Broken);
        Assert.NotEqual(c.Original, c.Shown);

        Game.Scene.Movra.Repair(c.Car.Car);
        // Counts the frames the repair takes. In fast mode the loop runs once, repairNow is then
        // false and the count stays at 1; a repair that never ends is caught by the check on
        // repairNow.
        int frames = 0;
        while (c.Damage.repairNow && frames++ < maxFrames) c.Frames(1);
        Assert.False(c.Damage.repairNow);
        Assert.InRange(frames, 1, maxFrames);
        Assert.Equal(c.Original, c.Shown);
        // The target vertices must go back as well as the visible ones, or the next deformation
        // would start from the old dent.
        Assert.Equal(c.Original, c.Damage.damagedMeshData[0].meshVerts);
        Assert.Equal(wheelOrigin, wheel.Transform.LocalPosition);
        Assert.Equal(rotation, wheel.Transform.LocalRotation);
        Assert.True(wheel.WheelCollider!.Enabled);
        Assert.False(c.FrontLight.broken);
        Assert.Equal(100f, c.FrontLight.strength);
        Assert.False(c.Bumper.Broken);
        Assert.Equal(100f, c.Bumper.strength);
        Assert.True(c.Bumper.SceneObject.ActiveSelf);
        // A loosened part has no parent, so repair has to hang it back on the car as well as renew
        // its joint.
        Assert.Same(c.Car.Car.Transform, c.Bumper.Transform.Parent);
        Assert.NotNull(c.Bumper.Joint);
        Assert.Equal(0f, c.Damage.MaxDisplacement);
    }

    [Fact]
    public void A_collision_cancels_a_running_repair()
    {
        using var c = new DamageCar(d => d.Damage.deformationMode = Movra_Damage.DeformationMode.Accurate);
        c.Hit(FrontCentre, 3f);
        c.Frames(60);
        c.Damage.repairNow = true;
        // Two small frames leave the repair unfinished in accurate mode, so the next hit meets it
        // while it is running.
        c.Frames(2);
        c.Hit(FrontCentre, 3f);
        // No frame runs between the hit and these checks: the hit itself has to switch the flags.
        Assert.False(c.Damage.repairNow);
        Assert.False(c.Damage.repaired);
        Assert.True(c.Damage.deformingNow);
    }

    /// <summary>
    /// A light starts at 100 and loses 20 for each unit of impulse. 3.24 leaves 35.2, just above
    /// the break point of 35, and 10 would take it far below zero.
    /// </summary>
    public static TheoryData<float, bool, bool> LightHits => new()
    {
        { 3.24f, true, false },
        { 3.25f, true, true },   // 100 - 65 = 35: at the break point
        { 10f, false, false },   // a light that is not breakable never breaks
    };

    [Theory, MemberData(nameof(LightHits))]
    public void Lights_break_at_their_break_point_unless_unbreakable(float impulse, bool breakable, bool breaks)
    {
        using var c = new DamageCar(d => d.FrontLight.isBreakable = breakable);
        c.FrontLight.OnCollision(impulse);
        Assert.Equal(breaks, c.FrontLight.broken);
    }

    [Fact]
    public void Only_lights_within_the_radius_of_the_hit_are_damaged()
    {
        using var c = new DamageCar();
        // The hit lies 0.1 m in front of the front light and 4.1 m from the rear one.
        c.Hit(c.FrontLight.Transform.LocalPosition + new Vector3(0f, 0f, 0.1f), 5f);
        Assert.True(c.FrontLight.broken);
        Assert.False(c.RearLight.broken);
        Assert.Equal(100f, c.RearLight.strength);
    }

    [Fact]
    public void A_hard_hit_at_a_wheel_pushes_it_and_knocks_it_off_beyond_half_the_cap()
    {
        using var c = new DamageCar();
        var wheel = c.Car.Front.leftWheelCollider!;
        var origin = wheel.Transform.LocalPosition;
        // The point is 0.3 m outside the wheel on the negative X side, so a push inward raises X.
        c.Hit(origin + new Vector3(-0.3f, 0f, 0f), 3f);
        c.Frames(1);
        var pushed = wheel.Transform.LocalPosition;
        Assert.True(pushed.X > origin.X, "pushed inward");
        Assert.True(wheel.WheelCollider!.Enabled);
        // Twenty hits at the highest impulse add up until the wheel has moved beyond half of
        // maximumDamage.
        for (int i = 0; i < 20; i++) c.Hit(origin + new Vector3(-0.3f, 0f, 0f), 10f);
        Assert.False(wheel.WheelCollider!.Enabled);
        // The fallen wheel is a separate object, looked up by the name of the copied model or,
        // failing that, by its mesh collider.
        Assert.NotNull(SceneObject.Find(wheel.wheelModel!.SceneObject.Name + "(Clone)") ?? FindLooseWheel());
        static SceneObject? FindLooseWheel() =>
            Array.Find(Component.FindObjectsOfType<MeshCollider>(), m => m.SceneObject.Name == "Mesh Collider")?.SceneObject;
    }

    [Fact]
    public void With_no_cap_wheels_never_come_off()
    {
        // Half of a cap of 0 would be 0, and any push would exceed it, so no cap needs a rule of
        // its own. The twenty hits are the ones that knock the wheel off in the test above.
        using var c = new DamageCar(d => d.Damage.maximumDamage = 0f);
        var wheel = c.Car.Front.leftWheelCollider!;
        for (int i = 0; i < 20; i++) c.Hit(wheel.Transform.LocalPosition + new Vector3(-0.3f, 0f, 0f), 10f);
        Assert.True(wheel.WheelCollider!.Enabled);
    }

    [Theory]
    [InlineData(40f, false, false)]   // 100 - 40·5·(1-d/r) stays above the loose point
    [InlineData(60f, true, false)]
    [InlineData(200f, true, true)]
    public void A_part_loosens_below_its_loose_point_and_falls_off_at_zero(float impulse, bool loose, bool off)
    {
        using var c = new DamageCar();
        // The part receives a fifth of the table value: 8 leaves it fixed, 12 loosens it and 40
        // tears it off.
        c.Bumper.OnCollision(impulse / 5f);
        Assert.Equal(loose, c.Bumper.Loose);
        Assert.Equal(off, c.Bumper.Broken);
        // A loose part has left the car's hierarchy but may still hang on its joint, so parent and
        // joint are checked apart.
        if (loose) Assert.Null(c.Bumper.Transform.Parent);
        if (off) Assert.Null(c.Bumper.Joint);
        else Assert.NotNull(c.Bumper.Joint);
    }

    [Fact]
    public void A_part_without_a_joint_warns_and_disables_itself()
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        // Capture starts before the car is built, because the message is written during the build.
        using var log = Log.Capture();
        Movra_DetachablePart part = null!;
        Game.Tests.Vehicle.TestCar.Build(engine, t =>
        {
            var o = new SceneObject("Spoiler", t.Car.Transform);
            o.AddComponent<Rigidbody>();
            // SetUp is not called and no joint is added, which is the case under test; the part
            // must turn itself off and name its object in the log.
            part = o.AddComponent<Movra_DetachablePart>();
        });
        Assert.False(part.Enabled);
        Assert.Contains(log.Entries, e => e.Message == "Configurable Joint not found for Spoiler!");
    }
}
