/*
 * Checks the pedestrian figures: the variety of their looks, the make-up of their templates and
 * whether their feet grip the ground while they move. Tests that need a scene take an engine from
 * NewEngine, which registers the figure templates first, and dispose it themselves. Variants and
 * Gaits supply the variant indexes, which also select the matching entry in
 * FigureLooks.Pedestrians. The gait test moves the figure and its animator in step by hand instead
 * of running engine frames.
 */
using System.Numerics;
using Content.Figures;
using Game.Population;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using FigureFactory = Content.Figures.Figures;

namespace Content.Tests.Figures;

public sealed class PedestrianFigureTests
{
    private static Engine NewEngine()
    {
        // The engine is made current before the templates are registered; the caller owns it and
        // has to dispose it.
        var engine = new Engine();
        engine.MakeCurrent();
        FigureFactory.RegisterTemplates(engine);
        return engine;
    }

    public static TheoryData<int> Variants => [.. Enumerable.Range(0, FigureFactory.PedestrianVariants)];

    [Fact]
    public void There_are_at_least_six_pedestrians_of_different_build_height_and_clothes()
    {
        var looks = FigureLooks.Pedestrians;
        Assert.True(looks.Count >= 6);
        // Shirts must differ for each look however many are added, while heights may repeat as
        // long as five distinct ones remain.
        Assert.Equal(looks.Count, looks.Select(l => l.Shirt).Distinct().Count());
        Assert.True(looks.Select(l => l.Height).Distinct().Count() >= 5);
        Assert.True(looks.Max(l => l.Build) - looks.Min(l => l.Build) > 0.25f);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_pedestrian_template_is_a_tagged_kinematic_body_with_its_gaits_and_few_shared_draws(int variant)
    {
        using var engine = NewEngine();
        SceneObject figure = null!;
        engine.LoadScene("figures", _ => figure = engine.Templates.Instantiate(FigureFactory.PedestrianTemplate(variant))!);
        Assert.Equal(PopulationTags.People, figure.Tag);
        var animator = figure.GetComponent<Animator>()!;
        foreach (var state in new[] { "idle1", "walk", "run" }) Assert.True(animator.HasState(state), state);
        var body = figure.GetComponent<Rigidbody>()!;
        Assert.True(body.isKinematic);
        Assert.NotNull(figure.GetComponent<CapsuleCollider>());
        var renderers = figure.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Length, 10, 12);
        // One material shared by the ten to twelve parts, together with shared meshes, is what
        // lets copies be drawn together; a material made per part would break that.
        Assert.Single(renderers.Select(r => r.sharedMaterial).Distinct());
        // The layer is checked on the whole hierarchy, since a child left on another layer would
        // escape filters that go by layer.
        figure.VisitHierarchy(o => Assert.Equal(PopulationTags.PeopleLayer, o.Layer));
        // a second copy draws with the very same meshes, so the two instance
        var again = FigureFactory.CreatePedestrian(variant);
        // Meshes are compared in renderer order, so a copy that builds its parts in another order
        // fails as well as one that makes new meshes.
        Assert.Equal(renderers.Select(r => r.GetComponent<MeshFilter>()!.sharedMesh),
            again.GetComponentsInChildren<MeshRenderer>().Select(r => r.GetComponent<MeshFilter>()!.sharedMesh));
    }

    public static TheoryData<int, string> Gaits()
    {
        var data = new TheoryData<int, string>();
        for (int v = 0; v < FigureFactory.PedestrianVariants; v++)
        {
            data.Add(v, "walk");
            data.Add(v, "run");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Gaits))]
    public void A_planted_foot_stays_put_while_the_figure_moves_at_the_speed_its_gait_is_played_for(int variant, string gait)
    {
        using var engine = NewEngine();
        SceneObject figure = null!;
        engine.LoadScene("figures", _ => figure = FigureFactory.CreatePedestrian(variant));
        var animator = figure.GetComponent<Animator>()!;
        // a pedestrian plays its walk at 1.2 per m/s and its run at a third of the m/s
        float speed = gait == "walk" ? 1.4f : 3f;
        // The playback rate is matched to the travel speed: with the factors above, 1.4 m/s plays
        // the walk at 1.68 and 3 m/s plays the run at 1. A mismatch would show up as sliding.
        animator.speed = gait == "walk" ? speed * GaitClips.WalkRatePerSpeed : speed / GaitClips.RunSpeedPerRate;
        animator.Play(gait, 0, 0f);
        var look = FigureLooks.Pedestrians[variant];
        var p = new FigureProportions(look.Height, look.Build);
        // The left leg alone is followed; its sole is found one shin length down the bone's
        // negative Y axis.
        var shin = figure.Transform.Find(FigureParts.ShinL)!;
        const float dt = 1f / 120f;
        // Clip length divided by playback rate is the real time of one cycle; the frame count
        // below rounds down, so the loop stays within that single cycle.
        float cycle = (gait == "walk" ? GaitClips.WalkLength(p) : GaitClips.RunLength(p)) / animator.speed;
        float lowest = float.MaxValue, plantedFrom = float.NaN, maxSlide = 0f;
        int planted = 0, frames = (int)(cycle / dt);
        for (int i = 0; i < frames; i++)
        {
            figure.Transform.Position = new Vector3(0f, 0f, speed * i * dt);
            // The first step advances by zero, so pose and position both start at time 0 and agree
            // on i * dt from then on. A full first step would put the pose one frame ahead.
            animator.Advance(i == 0 ? 0f : dt);
            var sole = shin.TransformPoint(new Vector3(0f, -p.Shin, 0f));
            lowest = MathF.Min(lowest, sole.Y);
            // Below 1 cm the foot counts as planted. The first such frame fixes the reference Z
            // and later ones measure their distance from it; lifting the foot clears the
            // reference, so the stride between two contacts is not taken for a slide.
            if (sole.Y < 0.01f)
            {
                planted++;
                if (float.IsNaN(plantedFrom)) plantedFrom = sole.Z;
                maxSlide = MathF.Max(maxSlide, MathF.Abs(sole.Z - plantedFrom));
            }
            else plantedFrom = float.NaN;
        }
        // The lowest point must be within 1 cm of the ground either way, so the figure neither
        // sinks in nor floats.
        Assert.True(lowest > -0.01f && lowest < 0.01f, $"lowest sole {lowest:F3} m");
        // on the ground for a good part of the cycle, sliding at most a few centimetres meanwhile
        Assert.True(planted > frames * (gait == "walk" ? 0.45f : 0.2f), $"planted {planted} of {frames} frames");
        Assert.True(maxSlide < 0.03f, $"the planted foot slid {maxSlide:F3} m");
    }
}
