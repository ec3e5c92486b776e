/*
 * Drives a car with the AI driver component in a running engine, with physics and a baked
 * navigation mesh, and checks the steer, throttle, brake and handbrake it asks for. Nearly all
 * tests start from Build, change the driver's public fields, step frames of 0.02 s and then read
 * the driver back. The car is kinematic there, so its place and speed stay fixed and the inputs
 * show the decision alone. A driver with nothing to drive to is expected to hold the car: throttle
 * 0 and handbrake 1. The stuck detector is instead called directly with its own speeds and time
 * step.
 */
using System.Numerics;
using Game.AI;
using Game.Tests.Vehicle;
using Game.Vehicle;
using Platform.Core;
using Platform.Navigation;
using Platform.Physics;

namespace Game.Tests.AI;

public class Movra_AITests
{
    /// <summary>
    /// Owns the engine, so a test disposes the rig and nothing else. Fields are filled in step by
    /// step during Build: a configure callback can use AI and Route, but Car is still null then,
    /// because it is assigned only when TestCar.Build returns.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public Engine Engine = null!;
        public TestCar Car = null!;
        public Movra_AI AI = null!;
        public Movra_AIWaypointsContainer? Route;
        public void Dispose() => Engine.Dispose();
        /// <summary>
        /// Each frame is 0.02 s of game time, so 20 frames cover 0.4 s.
        /// </summary>
        public void Frames(int n) { for (int i = 0; i < n; i++) Engine.RunFrame(0.02f); }
    }

    /// <summary>A held (kinematic) test car with a driver on a 200 m square of ground, with a baked mesh.</summary>
    private static Rig Build(Vector3[]? waypoints = null, bool route = true, bool withAxles = true, Vector3? carAt = null, Action<Rig>? configure = null)
    {
        var rig = new Rig { Engine = new Engine(new PhysicsWorld()) };
        // The scene objects below are created without naming an engine, so the new engine has to
        // be the current one first.
        rig.Engine.MakeCurrent();
        var settings = TestCar.NoPresetSettings();
        settings.Name = "test";
        // The settings are set through a static call and reach beyond this rig, so they are put in
        // place before the car is built.
        Game.Scene.Movra_Settings.SetInstance(settings);
        rig.Car = TestCar.Build(rig.Engine, t =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            // The box is 1 m thick and centred at -0.5, so its top lies at height 0. It reaches
            // 100 m from the origin along X and Z, and anything placed farther out has no ground
            // under it.
            ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
            t.Car.Transform.Position = carAt ?? new Vector3(0, 0.3f, 0);
            // Physics does not move a kinematic body, so full throttle leaves the car where it was
            // put and distances to waypoints stay exact.
            t.Car.GetComponent<Rigidbody>()!.isKinematic = true;
            rig.AI = t.Car.SceneObject.AddComponent<Movra_AI>();
            if (route)
            {
                var r = new SceneObject("Route");
                rig.Route = r.AddComponent<Movra_AIWaypointsContainer>();
                int n = 0;
                // Null waypoints still leave a container, only without children. That is the empty
                // route, as opposed to route: false, which makes no container at all.
                foreach (var p in waypoints ?? [])
                {
                    var w = new SceneObject($"W{n++}", r.Transform);
                    w.Transform.Position = p;
                    w.AddComponent<Movra_Waypoint>();
                }
            }
            configure?.Invoke(rig);
        }, withAxles);
        // Baking comes after the ground exists, since the mesh is made from it, and before the
        // first frame, when the driver starts to look for a path.
        NavigationSystem.Ensure(rig.Engine).Bake(new NavMeshBuildSettings { agentRadius = 1f, cellSize = 0.5f, agentClimb = 0.3f });
        return rig;
    }

    /// <summary>
    /// The handlers are attached before the car is built because the spawn event is raised during
    /// the build; no frame is run in this test.
    /// </summary>
    [Fact]
    public void EnablingAnnouncesTheCarAndTakesOverItsInputs()
    {
        var spawned = new List<Movra_CarController>();
        var gone = new List<Movra_CarController>();
        using var rig = new Rig { Engine = new Engine(new PhysicsWorld()) };
        rig.Engine.MakeCurrent();
        Movra_Events.onMovraAISpawned onSpawn = spawned.Add;
        Movra_Events.onMovraAIDestroyed onGone = gone.Add;
        Movra_Events.OnMovraAISpawned += onSpawn;
        Movra_Events.OnMovraAIDestroyed += onGone;
        // The events are static, so the finally block detaches the handlers even when an assertion
        // fails. Otherwise they would go on collecting cars from later tests.
        try
        {
            rig.Car = TestCar.Build(rig.Engine, t => rig.AI = t.Car.SceneObject.AddComponent<Movra_AI>());
            var car = rig.Car.Car;
            Assert.Equal([car], spawned);
            Assert.True(rig.Car.Input.overrideInternalInputs);
            Assert.True(car.externalControl);
            Assert.Same(rig.AI, car.OtherAddonsManager!.AI);
            // Disabling has to give the inputs back at once: the checks that follow run without a
            // frame in between.
            rig.AI.Enabled = false;
            Assert.Equal([car], gone);
            Assert.False(rig.Car.Input.overrideInternalInputs);
            Assert.False(car.externalControl);
        }
        finally
        {
            Movra_Events.OnMovraAISpawned -= onSpawn;
            Movra_Events.OnMovraAIDestroyed -= onGone;
        }
    }

    /// <summary>
    /// Mode and expected detector radius. Waypoint driving needs no detection zone, so its radius
    /// is 0; both target modes use 300.
    /// </summary>
    public static TheoryData<NavigationMode, float> ModeRadii => new()
    {
        { NavigationMode.FollowWaypoints, 0f },
        { NavigationMode.ChaseTarget, 300f },
        { NavigationMode.FollowTarget, 300f },
    };

    [Theory]
    [MemberData(nameof(ModeRadii))]
    public void EachModeSizesTheDetectorAndHoldsTheCarWithoutSomethingToDriveTo(NavigationMode mode, float radius)
    {
        // Waypoint mode gets a container with no waypoints, and the target modes get neither route
        // nor target, so each mode is left without a goal.
        using var rig = Build(route: mode == NavigationMode.FollowWaypoints ? true : false);
        rig.AI.navigationMode = mode;
        rig.Frames(3);
        Assert.Equal(radius, rig.AI.Detector!.radius);
        Assert.Equal(SceneObjectLayer("Ignore Raycast"), rig.AI.Detector.SceneObject.Layer);
        // an empty route or no target: held on the handbrake
        Assert.Equal(1f, rig.AI.handbrakeInput);
        Assert.Equal(0f, rig.AI.throttleInput);
    }

    private static int SceneObjectLayer(string name) => Layers.NameToLayer(name);

    /// <summary>
    /// Whether a container exists, and the exact text logged. The wording is matched as it stands,
    /// so changing a message means changing it here too.
    /// </summary>
    public static TheoryData<bool, string> BrokenRoutes => new()
    {
        { false, "Waypoints Container Couldn't Found!" },
        { true, "Waypoints Container Doesn't Have Any Waypoints!" },
    };

    [Theory]
    [MemberData(nameof(BrokenRoutes))]
    public void MissingOrEmptyRouteIsReportedOnceAndTheCarHeld(bool route, string text)
    {
        // Capture starts before Build so that a message logged while the car is being set up is
        // counted as well.
        using var log = Log.Capture();
        using var rig = Build(route: route);
        // Twenty frames give a message repeated on each update the chance to push the count above
        // one.
        rig.Frames(20);
        Assert.Equal(1, log.Count(text));
        Assert.True(log.Contains(text, LogLevel.Error));
        Assert.Equal((0f, 0f, 0f, 1f), (rig.AI.steerInput, rig.AI.throttleInput, rig.AI.brakeInput, rig.AI.handbrakeInput));
    }

    [Fact]
    public void WaypointUnderTheCarCountsAsPassedOneExactlyAtThePassDistanceDoesNot()
    {
        // the car stands on the first waypoint; the second is exactly 20 m ahead
        using var rig = Build([new Vector3(0, 0.3f, 0), new Vector3(0, 0.3f, 20)]);
        // One frame passes the first waypoint at distance 0. The second, at exactly 20 m, must
        // stay current, so the pass test is a strict "less than".
        rig.Frames(1);
        Assert.Equal(1, rig.AI.currentWaypointIndex);
        Assert.Equal(1, rig.AI.totalWaypointsPassed);
        rig.Frames(5);
        Assert.Equal(1, rig.AI.currentWaypointIndex);
    }

    /// <summary>
    /// The waypoint is 5 m away, inside the pass distance, so it is reached on each frame. The
    /// index wraps from 0 back to 0 and adds a lap: 3 frames, 3 laps. With stopLap at 3 the driver
    /// then holds the car and the count stays.
    /// </summary>
    [Fact]
    public void OneWaypointRouteCountsALapEachTimeItIsReached()
    {
        using var rig = Build([new Vector3(0, 0.3f, 5)]);
        rig.Frames(3);
        Assert.Equal(0, rig.AI.currentWaypointIndex);
        Assert.Equal(3, rig.AI.lap);
        rig.AI.stopAfterLap = true;
        rig.AI.stopLap = 3;
        rig.Frames(1);
        Assert.Equal(3, rig.AI.lap);
        Assert.Equal(1f, rig.AI.handbrakeInput);
    }

    /// <summary>
    /// Index 7 is outside a route of two. The first waypoint is 60 m away, beyond the pass
    /// distance, so the index stays at 0 after the reset and does not move on.
    /// </summary>
    [Fact]
    public void OutOfRangeWaypointIndexStartsFromTheFirstWithOneLine()
    {
        using var log = Log.Capture();
        using var rig = Build([new Vector3(0, 0.3f, 60), new Vector3(30, 0.3f, 60)]);
        rig.AI.currentWaypointIndex = 7;
        rig.Frames(5);
        Assert.Equal(0, rig.AI.currentWaypointIndex);
        Assert.Equal(1, log.Count("waypoint index 7"));
        Assert.Equal(1f, rig.AI.throttleInput);
    }

    [Fact]
    public void CarWithoutAFrontAxleDrivesFromItsOriginInsteadOfFailing()
    {
        using var log = Log.Capture();
        using var rig = Build([new Vector3(0, 0.3f, 60)], withAxles: false);
        rig.Frames(10);
        Assert.Equal(1, log.Count("has no front axle with a left wheel"));
        // Without an axle to be placed at, the navigator stays at the car's own origin.
        Assert.Equal(0f, rig.AI.Navigator!.Transform.LocalPosition.Z);
        Assert.Equal(1f, rig.AI.throttleInput);
        Assert.Empty(log.AtLeast(LogLevel.Error));
    }

    /// <summary>
    /// The ground ends 100 m from the origin, so a point at X 400 is off the mesh. The first case
    /// puts the waypoint there, the second the car.
    /// </summary>
    public static TheoryData<Vector3, Vector3, string> OffMesh => new()
    {
        // car position, waypoint -> the line logged
        { new Vector3(0, 0.3f, 0), new Vector3(400, 0.3f, 0), "cannot reach its waypoint" },
        { new Vector3(400, 0.3f, 0), new Vector3(0, 0.3f, 60), "is off the navigation mesh" },
    };

    [Theory]
    [MemberData(nameof(OffMesh))]
    public void OffTheMeshIsReportedOnceAndTheCarHeld(Vector3 carAt, Vector3 waypoint, string text)
    {
        using var log = Log.Capture();
        using var rig = Build([waypoint], carAt: carAt);
        rig.Frames(10);
        Assert.Equal(1, log.Count(text));
        Assert.Equal(1f, rig.AI.handbrakeInput);
        Assert.Equal(0f, rig.AI.throttleInput);
    }

    [Fact]
    public void SteersTowardAWaypointOnItsRight()
    {
        using var rig = Build([new Vector3(40, 0.3f, 40)]);
        // Without smoothing the steer does not have to build up, so three frames are enough to
        // pass 0.5 for a waypoint at 45 degrees.
        rig.AI.smoothedSteer = false;
        rig.Frames(3);
        Assert.True(rig.AI.steerInput > 0.5f, $"steer {rig.AI.steerInput}");
    }

    [Fact]
    public void ChaseDropsATargetThatIsDestroyedAndHoldsTheCar()
    {
        using var rig = Build(route: false);
        var target = new SceneObject("Target") { Tag = "Player" };
        target.Transform.Position = new Vector3(0, 0.3f, 40);
        rig.AI.navigationMode = NavigationMode.ChaseTarget;
        // The target is put in the list by hand, so this test does not depend on the detector
        // noticing it.
        rig.AI.targetsInZone.Add(target.Transform);
        rig.Frames(3);
        Assert.Same(target.Transform, rig.AI.targetChase);
        Assert.Equal(1f, rig.AI.throttleInput);
        SceneObject.Destroy(target);
        rig.Frames(3);
        Assert.Null(rig.AI.targetChase);
        Assert.Empty(rig.AI.targetsInZone);
        Assert.Equal((0f, 1f), (rig.AI.throttleInput, rig.AI.handbrakeInput));
    }

    /// <summary>
    /// Each step adds one second. In the last case the speeds 0, 10, 10, 0 give only two slow
    /// seconds: the ones at 10 neither add to the count nor clear it, so reversing starts at the
    /// fourth step.
    /// </summary>
    public static TheoryData<float[], bool[]> StuckSequences => new()
    {
        // speed each second -> reversing after it
        { [0f, 0f, 0f, 0f, 0f], [false, true, true, false, false] },   // reverses from 2 s, gives up at 4 s
        { [0f, 0f, 30f, 0f], [false, true, false, false] },             // reaching 25 km/h ends it
        { [0f, 10f, 10f, 0f], [false, false, false, true] },            // time only counts while slow
    };

    [Theory]
    [MemberData(nameof(StuckSequences))]
    public void StuckDetectorReversesForAWhile(float[] speeds, bool[] reversing)
    {
        using var rig = Build(route: false);
        for (int i = 0; i < speeds.Length; i++)
        {
            // The detector is called directly and no frame is run, so only these one-second steps
            // add to its timer.
            rig.AI.UpdateStuck(speeds[i], 1f);
            Assert.Equal(reversing[i], rig.AI.reversingNow);
        }
    }
}
