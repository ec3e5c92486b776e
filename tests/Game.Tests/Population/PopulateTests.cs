/*
 * Fills a straight 100 m lane along z with cars and refills it through the spawn point at its
 * start. Build loads a fresh scene and runs one frame, so that the path and its spawn points are
 * ready before a test touches them. The tests then call the path, its spawn point or a
 * TrafficPopulation and run further frames where physics or waiting time matters. Cars reads the
 * result from the children of path.par. Tests of the spawn point use density 0 and never call
 * SpawnPeople, so a car in the lane comes from the request under test.
 */
using System.Numerics;
using Game.Population;
using Platform.Assets;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Population;

/// <summary>Filling a lane and refilling it through its spawn point, on a 100 m test road.</summary>
public class PopulateTests
{
    /// <summary>
    /// Registers the car under a fixed name only when it is missing, because the registry may
    /// already hold it from an earlier test. The collider centre is half its height (0.75 of 1.5),
    /// so the box rests on y 0 when the car stands on the road.
    /// </summary>
    private static SceneObject Template()
    {
        const string name = "Test_TrafficBox";
        if (!Templates.Exists(name))
            Templates.Register(name, () =>
            {
                var o = new SceneObject(name) { Tag = PopulationTags.Car, Layer = PopulationTags.CarLayer };
                o.AddComponent<Rigidbody>().isKinematic = true;
                var box = o.AddComponent<BoxCollider>();
                box.center = new Vector3(0, 0.75f, 0);
                box.size = new Vector3(1.8f, 1.5f, 4f);
                return o;
            });
        return Templates.Get(name)!;
    }

    private sealed class Road
    {
        public required Engine Engine;
        public required CarWalkPath Path;
    }

    /// <summary>
    /// The road object stays inactive until its density, random seed, points and prefabs are set,
    /// so activation sees finished settings. The ground's top is at y 0 and it spans z -20 to 120,
    /// beyond both lane ends. A junction is a 12 m deep trigger box, so the default junctionZ of 50
    /// covers z 44 to 56.
    /// </summary>
    private static Road Build(float density, bool junction = false, int templates = 1, float junctionZ = 50f)
    {
        var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        CarWalkPath path = null!;
        var template = Template();
        engine.LoadScene("road", _ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 50);
            ground.AddComponent<BoxCollider>().size = new Vector3(20, 1, 140);
            if (junction)
            {
                var j = new SceneObject("Junction") { Layer = Layers.IgnoreRaycast };
                j.Transform.Position = new Vector3(0, 1.5f, junctionZ);
                var box = j.AddComponent<BoxCollider>();
                box.size = new Vector3(12, 3, 12);
                box.isTrigger = true;
                j.AddComponent<SemaphoreSimulator>();
            }
            var o = new SceneObject("Road");
            o.SetActive(false);
            path = o.AddComponent<CarWalkPath>();
            path.Density = density;
            path.Random = new SceneRandom(3);
            // Five points 25 m apart: z 0, 25, 50, 75 and 100.
            for (int i = 0; i <= 4; i++) path.pathPoint.Add(new Vector3(0, 0, i * 25f));
            path.walkingPrefabs = Enumerable.Repeat(template, templates).ToArray<SceneObject?>();
            o.SetActive(true);
        });
        engine.RunFrame(0.02f);
        return new Road { Engine = engine, Path = path };
    }

    /// <summary>
    /// A null par counts as an empty lane. Destroyed cars are filtered out, so one that is still
    /// listed as a child is not counted.
    /// </summary>
    private static List<SceneObject> Cars(CarWalkPath path) =>
        path.par is null ? [] : path.par.Transform.Children.Select(c => c.SceneObject).Where(o => !o.IsDestroyed).ToList();

    [Fact]
    public void AHundredMetreLaneGetsFourCarsEvenlySpaced()
    {
        var road = Build(0.2f);
        using var _ = road.Engine;
        road.Path.SpawnPeople();
        var zs = Cars(road.Path).Select(c => c.Transform.Position.Z).Order().ToArray();
        Assert.Equal(4, zs.Length);
        // 25 m apart, each within a third of that of its slot
        for (int k = 0; k < 4; k++)
        {
            // The slots come out as 25, 50, 75 and 0, since 100 wraps to the lane start. The
            // second half of the condition below accepts a car near z 100 for slot 0. The
            // tolerance is 25 / 3, about 8.33 m, plus a small rounding margin.
            float slot = (25f * (k + 1)) % 100f;
            Assert.Contains(zs, z => MathF.Abs(z - slot) <= 25f / 3f + 0.01f || MathF.Abs(z - slot - 100f) <= 25f / 3f + 0.01f);
        }
        foreach (var c in Cars(road.Path))
        {
            var move = c.GetComponent<MovePath>()!;
            Assert.Same(road.Path, move.walkPath);
            Assert.True(move.finishPos.Z > c.Transform.Position.Z - 0.01f, "each car heads on along the lane");
            Assert.Equal(0f, c.Transform.Position.Y, 3);
            Assert.NotNull(c.GetComponent<CarAIController>());
        }
    }

    [Fact]
    public void NobodyIsPutInsideAJunctionVolume()
    {
        var road = Build(1f, junction: true);
        using var _ = road.Engine;
        road.Path._minimalObjectLength = 4f;
        road.Path.SpawnPeople();
        var cars = Cars(road.Path);
        Assert.NotEmpty(cars);
        // The bound is the junction's half depth of 6 m plus 0.6 of the car's half length, 1.2 m,
        // less 0.01 for rounding. A car centre must therefore lie more than 7.19 m from z 50,
        // which leaves out z 42.81 to 57.19.
        foreach (var c in cars)
            Assert.True(MathF.Abs(c.Transform.Position.Z - 50f) > 6f + 0.5f * 4f * 0.6f - 0.01f, $"a car at z {c.Transform.Position.Z} overlaps the junction");
        // the lane still gets the others: 100 m at density 1 with 4 m cars is 5, minus those in the junction
        Assert.InRange(cars.Count, 3, 4);
    }

    /// <summary>
    /// Several seeds are tried because car positions depend on the random source, and a single seed
    /// could meet the limit by luck.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    public void NoCarIsPutWhereItCouldNotStopBeforeTheJunctionAtTheLaneEnd(int seed)
    {
        // the lane ends at z 100, the junction volume beyond it spans 100 to 112
        var road = Build(1f, junction: true, junctionZ: 106f);
        using var _ = road.Engine;
        road.Path._minimalObjectLength = 4f;
        road.Path.Random = new SceneRandom(seed);
        road.Path.SpawnPeople();
        var cars = Cars(road.Path);
        Assert.NotEmpty(cars);
        // The limit is read from the path's own distanceToSemaphore, so the test follows a change
        // of that setting.
        foreach (var c in cars)
            Assert.True(c.Transform.Position.Z < 100f - road.Path.distanceToSemaphore, $"a car at z {c.Transform.Position.Z} is too close to the junction to stop");
    }

    [Fact]
    public void ASpawnPointHoldsItsRequestsWhileOccupiedThenBringsCarsInOneAtATime()
    {
        var road = Build(0f);
        using var _ = road.Engine;
        var sp = road.Path.SpawnPoints![0];
        // At z 4 the blocker stands within the stretch at the lane start that the spawn point
        // watches, so requests have to wait.
        var blocker = new SceneObject("Blocker");
        blocker.Transform.Position = new Vector3(0, 0.5f, 4f);
        blocker.AddComponent<Rigidbody>().isKinematic = true;
        blocker.AddComponent<BoxCollider>();
        road.Engine.RunFrame(0.02f); // the box sees what is in it after a physics step
        for (int i = 0; i < 3; i++) sp.AddToSpawnQuery(new MovePathParams());
        // Ten frames give the spawn point ample chance to release a car; the queue must still hold
        // all three requests.
        for (int i = 0; i < 10; i++) road.Engine.RunFrame(0.02f);
        Assert.Empty(Cars(road.Path));
        Assert.Equal(3, sp._movePathQueue.Count);

        SceneObject.Destroy(blocker);
        for (int i = 0; i < 5; i++) road.Engine.RunFrame(0.02f);
        // the first car now stands in the box itself, so the next waits until it has driven off
        var cars = Cars(road.Path);
        Assert.Single(cars);
        // One request of the three has become a car, which leaves two. The count of 1 checked
        // below is that car, which has taken the blocker's place.
        Assert.Equal(2, sp._movePathQueue.Count);
        Assert.InRange(cars[0].Transform.Position.Z, 0f, 2f); // at the lane start (it may have crept on)
        Assert.Equal(1, sp._insideObjectsCount);
        // Destroying the car frees the box as driving off would, so the next request is served and
        // the queue drops from two to one.
        SceneObject.Destroy(cars[0]);
        for (int i = 0; i < 3; i++) road.Engine.RunFrame(0.02f);
        Assert.Single(Cars(road.Path));
        Assert.Single(sp._movePathQueue);
    }

    [Fact]
    public void QueuedRequestsStopAtTheBound()
    {
        var road = Build(0f);
        using var _ = road.Engine;
        var sp = road.Path.SpawnPoints![0];
        road.Path.maxQueuedSpawns = 4;
        // Setting the count by hand needs no physics object, and no frame runs afterwards, so
        // nothing leaves the queue. Of ten requests four fit, and the other 10 - 4 = 6 are counted
        // in Dropped.
        sp._insideObjectsCount = 1; // held
        for (int i = 0; i < 10; i++) sp.AddToSpawnQuery(new MovePathParams());
        Assert.Equal(4, sp._movePathQueue.Count);
        Assert.Equal(6, sp.Dropped);
    }

    [Fact]
    public void ACarAtTheEndOfAnOpenLaneAsksForItsReplacementAndLeaves()
    {
        var road = Build(0f);
        using var _ = road.Engine;
        var car = road.Path.SpawnOnePeople(0, true)!;
        var move = car.GetComponent<MovePath>()!;
        // Jumping to the last target point saves driving the whole lane. Advance then returns
        // false, and the respawn request stays visible in the queue because no frame runs to serve
        // it.
        move.targetPoint = move.targetPointsTotal;
        Assert.False(move.Advance());
        Assert.True(move.RequestRespawn());
        Assert.Single(road.Path.SpawnPoints![0]._movePathQueue);
    }

    [Fact]
    public void ALaneLeftEmptyGetsACarFromItsSpawnPointOnlyAfterItsWait()
    {
        var road = Build(0f);
        using var _ = road.Engine;
        TrafficPopulation population = null!;
        var o = new SceneObject("Traffic");
        o.SetActive(false);
        population = o.AddComponent<TrafficPopulation>();
        // Without the initial fill the lane starts empty, so only the refill rule can add a car.
        population.populateOnStart = false;
        population.refillEmptyLaneAfter = 20f;
        population.carPaths.Add(road.Path);
        o.SetActive(true);
        // 950 frames of 0.02 s make 19 s, just short of the 20 s wait. The 150 frames further down
        // bring the total to 22 s, and exactly one car must have come by then.
        for (int i = 0; i < 50 * 19; i++) road.Engine.RunFrame(0.02f);
        Assert.Empty(Cars(road.Path));
        for (int i = 0; i < 50 * 3; i++) road.Engine.RunFrame(0.02f);
        Assert.Single(Cars(road.Path));
    }
}
