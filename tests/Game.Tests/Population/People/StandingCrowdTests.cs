/*
 * Places crowds on a known surface and checks where the figures stand, which way they face and how
 * street figures are split into groups. Crowd builds the engine, the ground, a stage and a crowd
 * component with automatic populating off, so figures appear only when a test calls
 * PopulateButton. Figures then reads them from the crowd's container. Template and Quad register
 * their prefabs once in the Templates registry, which outlives a test's engine, and later calls
 * get the registered one.
 */
using System.Numerics;
using Game.Population.People;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Xunit;

namespace Game.Tests.Population.People;

/// <summary>Crowds placed on a fixture surface: a 6 m by 4 m rectangle at (20, 0, 30) on flat ground.</summary>
public class StandingCrowdTests
{
    private static readonly Vector3 Centre = new(20f, 0f, 30f);

    /// <summary>
    /// A name already registered wins over the body argument, so templates with and without a body
    /// need different names.
    /// </summary>
    private static SceneObject Template(string name, bool body)
    {
        if (!Templates.Exists(name))
            Templates.Register(name, () =>
            {
                var o = new SceneObject(name);
                if (body) o.AddComponent<Rigidbody>();
                return o;
            });
        return Templates.Get(name)!;
    }

    private static SceneObject Quad()
    {
        const string name = "Test_CrowdQuad";
        if (!Templates.Exists(name))
            Templates.Register(name, () =>
            {
                var o = new SceneObject(name);
                var m = new Mesh(name);
                // A square of side 1 about the origin in the xy plane, made of two triangles
                // sharing the diagonal from corner 0 to corner 2.
                m.Assign([new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0)], [], [], [], [0, 1, 2, 0, 2, 3]);
                m.RecalculateBounds();
                o.AddComponent<MeshFilter>().sharedMesh = m;
                o.AddComponent<MeshRenderer>();
                return o;
            });
        return Templates.Get(name)!;
    }

    /// <summary>
    /// The caller gets the engine and has to dispose it.
    /// </summary>
    private static (Engine, T, SceneObject) Crowd<T>(int count, bool body = true, bool circle = false) where T : StandingCrowd, new()
    {
        var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        T crowd = null!;
        SceneObject stage = null!;
        engine.LoadScene("crowd", _ =>
        {
            // The ground is 0.2 m thick and centred at y 0, so its top is at 0.1, which is the
            // height the figures are expected at.
            new SceneObject("Ground").AddComponent<BoxCollider>().size = new Vector3(200, 0.2f, 200);
            stage = new SceneObject("Stage");
            stage.Transform.Position = Centre + new Vector3(0, 1, 12);
            var o = new SceneObject("Crowd");
            o.Transform.Position = Centre;
            crowd = o.AddComponent<T>();
            crowd.planePrefab = Quad();
            // The circle gets the square mesh too, so its corners reach outside the disc and only
            // the crowd's own test can keep figures off them.
            crowd.circlePrefab = Quad();
            crowd.planeSize = new Vector2(6f, 4f);
            crowd.circleDiametr = 5f;
            // The sizes above have to be set first, since spawning the surface uses them.
            if (circle) crowd.SpawnCircleSurface(); else crowd.SpawnRectangleSurface();
            crowd.peoplePrefabs = [Template(body ? "Test_Figure" : "Test_FigureWithoutBody", body), Template(body ? "Test_Figure2" : "Test_FigureWithoutBody", body)];
            crowd.peopleCount = count;
            crowd.populateOnStart = false;
            // A fixed seed keeps the placing the same from run to run.
            crowd.Random = new SceneRandom(7);
            if (crowd is StandingPeopleConcert c) c.target = stage;
        });
        engine.RunFrame(0.02f);
        return (engine, crowd, stage);
    }

    /// <summary>
    /// The container does not exist until the crowd is first populated, which counts as no figures.
    /// </summary>
    private static List<Transform> Figures(StandingCrowd c) => c.par is null ? [] : [.. c.par.Transform.Children];

    [Fact]
    public void TheAudienceFillsTheSurfaceApartAndFacingTheStage()
    {
        var (engine, crowd, stage) = Crowd<StandingPeopleConcert>(30);
        using var _ = engine;
        crowd.PopulateButton();
        var figures = Figures(crowd);
        // The number asked for is a ceiling: on a crowded surface some figures may find no free
        // spot, so fewer than 30 are accepted.
        Assert.InRange(figures.Count, 15, 30);
        Assert.Equal(figures.Count, crowd.spawnPoints.Count);
        foreach (var f in figures)
        {
            var p = f.Position;
            // Figures keep 0.3 m from the edge: x runs from 17.3 to 22.7, and z from 28.3 to 31.7.
            Assert.InRange(p.X, Centre.X - 3f + 0.3f, Centre.X + 3f - 0.3f);
            Assert.InRange(p.Z, Centre.Z - 2f + 0.3f, Centre.Z + 2f - 0.3f);
            // set down on the ground's top
            Assert.Equal(0.1f, p.Y, 3);
            var to = stage.Transform.Position - p;
            // The stage is higher than the figures, so the height is dropped and only the heading
            // is compared.
            to.Y = 0;
            Assert.True(Vector3.Dot(Vector3.Normalize(to), f.Forward) > 0.999f);
            Assert.Equal(StandingPeopleConcert.AudienceAnimations, f.SceneObject.GetComponent<PeopleController>()!.animNames);
            Assert.True(f.SceneObject.GetComponent<Rigidbody>()!.isKinematic);
        }
        // Takes each pair once, with j the earlier figure. The order matters because the box is
        // lopsided: for an earlier figure at (20, 30), a later one may not lie within x 19.4 to 21
        // and z 29.5 to 30.6.
        for (int i = 0; i < figures.Count; i++)
            for (int j = 0; j < i; j++)
            {
                // the later figure lies outside the earlier one's free-test box
                var a = figures[j].Position; var b = figures[i].Position;
                Assert.False(a.X - 0.6f < b.X && b.X < a.X + 1.0f && a.Z - 0.5f < b.Z && b.Z < a.Z + 0.6f, $"{i} in {j}'s box");
            }
    }

    [Fact]
    public void RepopulatingForgetsTheEarlierFiguresAndAZeroCountLeavesAnEmptyContainer()
    {
        var (engine, crowd, _) = Crowd<StandingPeopleConcert>(10);
        using var __ = engine;
        crowd.PopulateButton();
        // Kept because the second call puts a new container in its place; the old one must be
        // destroyed, or its figures would stay among the new.
        var first = crowd.par;
        crowd.peopleCount = 0;
        crowd.PopulateButton();
        Assert.True(first!.IsDestroyed);
        Assert.NotNull(crowd.par);
        Assert.Empty(Figures(crowd));
        Assert.Empty(crowd.spawnPoints);
    }

    [Fact]
    public void TwoStreetFiguresAreTwoSinglesAndAGroupNeedsFourOrSix()
    {
        var (engine, crowd, _) = Crowd<StandingPeopleStreet>(2);
        using var __ = engine;
        crowd.PopulateButton();
        var figures = Figures(crowd);
        Assert.Equal(2, figures.Count);
        Assert.All(figures, f => Assert.Equal(StandingPeopleStreet.SingleAnimations, f.SceneObject.GetComponent<PeopleController>()!.animNames));
        // Repeated because Split may divide the same number differently from one call to the next;
        // the rules have to hold for each result.
        for (int n = 0; n < 20; n++)
        {
            Assert.Equal((0, 0, 3), crowd.Split(3));
            // The result counts groups of three, pairs and singles. One of each with another
            // single makes 3 + 2 + 1 + 1 = 7.
            var (t, p, s) = crowd.Split(7);
            Assert.Equal(7, 3 * t + 2 * p + s);
            Assert.InRange(t, 0, 1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StreetGroupsStayOnTheSurfaceAndApart(bool circle)
    {
        var (engine, crowd, _) = Crowd<StandingPeopleStreet>(12, circle: circle);
        using var __ = engine;
        crowd.PopulateButton();
        var figures = Figures(crowd);
        Assert.NotEmpty(figures);
        foreach (var f in figures)
        {
            var p = f.Position;
            // The disc's radius is 2.5 m and the margin 0.3 m, so a figure stays within 2.2 m of
            // the centre; the last term allows for rounding.
            if (circle) Assert.True(new Vector2(p.X - Centre.X, p.Z - Centre.Z).Length() < 2.5f - 0.3f + 1e-4f, $"{p} off the disc");
            else
            {
                Assert.InRange(p.X, Centre.X - 3f + 0.3f, Centre.X + 3f - 0.3f);
                Assert.InRange(p.Z, Centre.Z - 2f + 0.3f, Centre.Z + 2f - 0.3f);
            }
        }
    }

    [Fact]
    public void AFigureTemplateWithoutABodyIsLeftOutWithOneLogLine()
    {
        var (engine, crowd, _) = Crowd<StandingPeopleConcert>(8, body: false);
        using var __ = engine;
        using var log = Log.Capture();
        crowd.PopulateButton();
        Assert.Empty(Figures(crowd));
        // Eight figures were asked for and both prefabs lack a body, yet only one line may be
        // logged, not one for each figure.
        Assert.Single(log.Entries, e => e.Message.Contains("has no rigid body"));
    }

    [Fact]
    public void APickAtTheOriginIsARealSpot()
    {
        // Set up by hand because Crowd puts its surface at Centre, while this case needs one at
        // the origin.
        var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        using var _ = engine;
        StandingPeopleStreet crowd = null!;
        engine.LoadScene("origin", __ =>
        {
            var o = new SceneObject("Crowd");
            crowd = o.AddComponent<StandingPeopleStreet>();
            crowd.planePrefab = Quad();
            // a surface just large enough for one spot, which is the origin itself
            crowd.planeSize = new Vector2(0.6f, 0.6f);
            // With 0.3 m kept free at each edge, a side of 0.6 m leaves a range of zero width, so
            // the middle is the only spot.
            crowd.SpawnRectangleSurface();
            crowd.surface!.Transform.Position = Vector3.Zero;
            crowd.peoplePrefabs = [Template("Test_Figure", true)];
            crowd.peopleCount = 1;
            crowd.populateOnStart = false;
        });
        engine.RunFrame(0.02f);
        crowd.PopulateButton();
        // A position equal to Vector3.Zero must not be taken for "no spot found", or this crowd
        // would stay empty.
        Assert.Single(Figures(crowd));
        Assert.Equal(0f, Figures(crowd)[0].Position.X, 4);
    }
}
