/*
 * Poses the procedural figures by stepping their animators by hand and measures where feet, hands,
 * wheels and pedals end up. Each test builds its own engine with NewEngine, puts a figure into a
 * fresh scene with Spawn, starts or reads an animation state and then alternates Advance with
 * measurements. Limb lengths come from the FigureProportions of the same look, so the expected
 * points scale with the figure.
 */
using System.Numerics;
using Content.Figures;
using Game.Population;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using FigureFactory = Content.Figures.Figures;

namespace Content.Tests.Figures;

public sealed class CrowdAndRiderFigureTests
{
    private static readonly string[] CrowdStates = ["idle1", "idle2", "cheer", "claphands", "talk1", "talk2", "listen"];

    /// <summary>
    /// Made current before the templates are registered. The caller owns the engine and disposes
    /// it.
    /// </summary>
    private static Engine NewEngine()
    {
        var engine = new Engine();
        engine.MakeCurrent();
        FigureFactory.RegisterTemplates(engine);
        return engine;
    }

    /// <summary>
    /// Instantiates inside the scene's build callback, so the figure belongs to the new scene; o is
    /// read once LoadScene has returned.
    /// </summary>
    private static SceneObject Spawn(Engine engine, string template)
    {
        SceneObject o = null!;
        engine.LoadScene("figures", _ => o = engine.Templates.Instantiate(template)!);
        return o;
    }

    public static TheoryData<string> States => [.. CrowdStates];

    [Theory]
    [MemberData(nameof(States))]
    public void Every_crowd_state_keeps_both_feet_planted(string state)
    {
        using var engine = NewEngine();
        for (int v = 0; v < FigureFactory.StandingVariants; v++)
        {
            var figure = Spawn(engine, FigureFactory.StandingTemplate(v));
            Assert.Equal(PopulationTags.People, figure.Tag);
            Assert.NotNull(figure.GetComponent<Rigidbody>());
            var animator = figure.GetComponent<Animator>()!;
            // The crowd states have to exist on each variant, not just the one this case plays.
            Assert.All(CrowdStates, s => Assert.True(animator.HasState(s), s));
            // The look has the same index as the template, so the shin length used below fits this
            // variant.
            var look = FigureLooks.Standing[v];
            var p = new FigureProportions(look.Height, look.Build);
            animator.Play(state, 0, 0f);
            var soles = new[] { figure.Transform.Find(FigureParts.ShinL)!, figure.Transform.Find(FigureParts.ShinR)! };
            var first = new Vector3[2];
            for (int i = 0; i < 100; i++)
            {
                // The first pass advances by 0 to apply the opening pose, which becomes the
                // reference. The other 99 cover 4.95 s.
                animator.Advance(i == 0 ? 0f : 0.05f);
                for (int k = 0; k < 2; k++)
                {
                    // The sole is the lower end of the shin: one shin length down in the shin's
                    // own space, so it follows the leg's rotation.
                    var sole = soles[k].TransformPoint(new Vector3(0f, -p.Shin, 0f));
                    if (i == 0) first[k] = sole;
                    Assert.InRange(sole.Y, -0.015f, 0.015f);
                    // Measured from the opening pose and not from the previous step, so a slow
                    // slide adds up until it fails.
                    Assert.True(Vector3.Distance(sole, first[k]) < 0.04f, $"{state}: a foot moved {Vector3.Distance(sole, first[k]):F3} m");
                }
            }
        }
    }

    [Fact]
    public void Clapping_hands_meet_and_part_and_cheering_hands_go_over_the_head()
    {
        using var engine = NewEngine();
        var figure = Spawn(engine, FigureFactory.StandingTemplate(0));
        var look = FigureLooks.Standing[0];
        var p = new FigureProportions(look.Height, look.Build);
        var animator = figure.GetComponent<Animator>()!;
        var left = figure.Transform.Find(FigureParts.ForearmL)!;
        var right = figure.Transform.Find(FigureParts.ForearmR)!;
        // The hand is taken as a point 86 % of the way down the forearm, carried along by the
        // arm's pose.
        Vector3 Hand(Transform t) => t.TransformPoint(new Vector3(0f, -0.86f * p.Forearm, 0f));
        animator.Play("claphands", 0, 0f);
        // Opposite extremes, so the first sample replaces both. The 40 steps of 0.025 s then cover
        // one second of clapping.
        float closest = float.MaxValue, widest = 0f;
        for (int i = 0; i < 40; i++)
        {
            animator.Advance(0.025f);
            float d = Vector3.Distance(Hand(left), Hand(right));
            closest = MathF.Min(closest, d);
            widest = MathF.Max(widest, d);
        }
        Assert.InRange(closest, 0f, 0.1f);
        Assert.True(widest > 0.25f, $"hands part only {widest:F2} m");
        animator.Play("cheer", 0, 0f);
        for (int i = 0; i < 20; i++)
        {
            animator.Advance(0.05f);
            // Checked from the first 0.05 s on, so the hands have to be up throughout this second,
            // not just at the top of a wave.
            Assert.True(Hand(left).Y > p.Height && Hand(right).Y > p.Height);
        }
    }

    public static TheoryData<string, string, float, float> Riders => new()
    {
        // template, state, wheel part, wheel radius
        { FigureFactory.CyclistTemplate, "pedal", 0, BicycleModel.WheelRadius },
        { FigureFactory.ScooterRiderTemplate, "ride", 1, ScooterModel.WheelRadius },
    };

    [Theory]
    [MemberData(nameof(Riders))]
    public void A_rider_is_a_tagged_body_with_a_box_collider_child_and_wheels_that_roll_without_slipping(string template, string state, float wheelKind, float radius)
    {
        using var engine = NewEngine();
        var rider = Spawn(engine, template);
        Assert.Equal(PopulationTags.Bcycle, rider.Tag);
        // The layer has to be set on each object of the hierarchy, so the child that carries the
        // collider has it too.
        rider.VisitHierarchy(o => Assert.Equal(PopulationTags.BcycleLayer, o.Layer));
        Assert.False(rider.GetComponent<Rigidbody>()!.isKinematic);
        var box = rider.GetComponentInChildren<BoxCollider>();
        Assert.NotNull(box);
        Assert.NotSame(rider, box!.SceneObject);
        var animator = rider.GetComponent<Animator>()!;
        Assert.Equal(state, animator.GetCurrentStateName());
        var wheel = rider.Transform.Find(wheelKind == 0 ? BicycleModel.WheelRear : ScooterModel.WheelL)!;
        // at 4 m/s the cyclist paths play the ride at twice the speed; a short time, so the turn stays under half a revolution
        const float speed = 4f, seconds = 0.1f;
        animator.speed = speed * RideClips.RatePerSpeed;
        // Applies the pose without moving time, so before holds the wheel's animated rotation at
        // the start.
        animator.Advance(0f);
        var before = wheel.LocalRotation;
        animator.Advance(seconds);
        // The angle between two rotations has no sign and stops at 180 degrees, so this checks how
        // far the wheel turned, not which way.
        float turned = VectorMath.Angle(before, wheel.LocalRotation) * Mathx.Deg2Rad;
        // Rolling without slipping turns a wheel by distance over radius: 4 m/s for 0.1 s is 0.4
        // m, which would be 1 radian on a 0.4 m radius. Compared to two decimals.
        Assert.Equal(speed * seconds / radius, turned, 2);
    }

    [Fact]
    public void The_cyclists_soles_stay_on_the_pedals_all_the_way_round()
    {
        using var engine = NewEngine();
        var rider = Spawn(engine, FigureFactory.CyclistTemplate);
        var look = FigureLooks.Cyclist;
        var p = new FigureProportions(look.Height, look.Build);
        var animator = rider.GetComponent<Animator>()!;
        var cranks = rider.Transform.Find(BicycleModel.Cranks)!;
        var shinR = rider.Transform.Find(RideClips.RiderPrefix + FigureParts.ShinR)!;
        int steps = 40;
        for (int i = 0; i < steps; i++)
        {
            // One pedal turn in 40 equal parts. The first pass only applies the pose, so the last
            // sample is at 39/40, just before the cycle repeats.
            animator.Advance(i == 0 ? 0f : RideClips.PedalLength / steps);
            // The pedal is a fixed point in the cranks' space and circles as they turn; the right
            // shin's end has to stay within 5 cm of it.
            var pedal = cranks.TransformPoint(new Vector3(BicycleModel.PedalSpread, BicycleModel.CrankLength, 0f));
            var sole = shinR.TransformPoint(new Vector3(0f, -p.Shin, 0f));
            Assert.True(Vector3.Distance(pedal, sole) < 0.05f, $"step {i}: sole {Vector3.Distance(pedal, sole):F3} m off the pedal");
        }
    }
}
