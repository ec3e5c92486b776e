/*
 * Builds a small world with two pavements and places walkers, cars and cyclists at chosen
 * distances to check when each stops, runs, falls or goes on. Build loads the scene and Walker
 * adds a pedestrian to a lane; World owns the engine, so disposing it ends the test's scene. Some
 * tests step frames and read the state the controllers reach. Others call a rule directly with a
 * distance, which leaves out the ray that would normally measure it. Where a distance is at stake,
 * frames of a few milliseconds keep the layout from shifting.
 */
using System.Numerics;
using Game.Population;
using Game.Population.People;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Population.People;

/// <summary>The pedestrians' gait rules on a straight test pavement along +z, and the cyclists' stopping rules.</summary>
public class PassersbyTests
{
    private sealed class World : IDisposable
    {
        public required Engine Engine;
        public required PeopleWalkPath Path, OtherPath;
        public void Dispose() => Engine.Dispose();

        /// <summary>
        /// The default step is 0.02 s, so 50 frames make a second; the waits in the tests below are
        /// counted on that.
        /// </summary>
        public void Frames(int n, float dt = 0.02f)
        {
            for (int i = 0; i < n; i++) Engine.RunFrame(dt);
        }
    }

    /// <summary>
    /// Two lanes 1.2 m apart, so a lane's x is not the x given here; tests read it through
    /// getNextPoint.
    /// </summary>
    private static PeopleWalkPath NewPath(string name, float x)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var p = o.AddComponent<PeopleWalkPath>();
        p.numberOfWays = 2;
        p.direction = WalkPath.EnumDir.Forward;
        p.lineSpacing = 1.2f;
        p.viewRadius = 12f;
        p.pathPoint.Add(new Vector3(x, 0, 0));
        p.pathPoint.Add(new Vector3(x, 0, 100));
        o.SetActive(true);
        return p;
    }

    /// <summary>
    /// The extra action runs while the scene loads, so the objects it makes belong to that scene
    /// and come up with the pavements.
    /// </summary>
    private static World Build(Action? more = null)
    {
        var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        PeopleWalkPath path = null!, other = null!;
        engine.LoadScene("pavement", _ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 50);
            ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 140);
            path = NewPath("Pavement", 0f);
            // Half a lane spacing to the side, so the two pavements overlap and walkers of
            // different paths can meet.
            other = NewPath("OtherPavement", 0.6f);
            more?.Invoke();
        });
        return new World { Engine = engine, Path = path, OtherPath = other };
    }

    /// <summary>A pedestrian on lane <paramref name="way"/> of a path at distance <paramref name="z"/>, facing along it.</summary>
    private static Passersby Walker(World world, WalkPath path, int way, float z, AnimationState state = AnimationState.walk, float x = float.NaN)
    {
        // The first walker on a path makes the container, and later ones share it.
        path.par ??= new SceneObject("walkingObjects", path.Transform);
        var o = new SceneObject("Walker", path.par.Transform) { Tag = PopulationTags.People, Layer = PopulationTags.PeopleLayer };
        var lane = path.getNextPoint(way, 1);
        // NaN stands for "use the lane's own x", since 0 is a valid position across the pavement.
        o.Transform.Position = new Vector3(float.IsNaN(x) ? lane.X : x, 0, z);
        o.AddComponent<Rigidbody>().isKinematic = true;
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = 0.28f;
        c.height = 1.75f;
        // The centre is half the 1.75 m height, so the capsule's foot is at the object's origin,
        // on the ground.
        c.center = new Vector3(0, 0.875f, 0);
        var move = o.AddComponent<MovePath>();
        move.walkPath = path;
        var p = o.AddComponent<Passersby>();
        // The fixed seed makes whatever InitFromPath draws the same on each run. The state is set
        // after it, so that the one the test asks for stands.
        p.InitFromPath(path, new SceneRandom(1));
        p.animationState = state;
        move.InitStartPosition(way, 1, false, true);
        move._walkPointThreshold = 1f;
        return p;
    }

    /// <summary>
    /// The side case lies 1.2 m ahead and 1 m across: about 1.6 m away, which is near enough, but
    /// about 40 degrees off the walking direction.
    /// </summary>
    public static TheoryData<string, int, float, float, bool> Neighbours => new()
    {
        // where the standing pedestrian is: lane, along (m, + ahead), across (m); whether the walker stops
        { "ahead in its lane", 0, 2f, 0f, true },
        { "in the other lane", 1, 2f, 0f, false },
        { "behind it", 0, -2f, 0f, false },
        { "outside half the view angle", 0, 1.2f, 1.0f, false },
        { "farther than distToPeople", 0, 5f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void AStandingNeighbourStopsOnlyThePedestrianBehindItInItsLane(string where, int lane, float along, float across, bool stops)
    {
        using var w = Build();
        var walker = Walker(w, w.Path, 0, 10f);
        var lane0 = w.Path.getNextPoint(0, 1).X;
        // The offset across applies in lane 0 only; in lane 1 the NaN puts the neighbour on that
        // lane's own line.
        var standing = Walker(w, w.Path, lane, 10f + along, AnimationState.idle1, x: lane == 0 ? lane0 + across : float.NaN);
        // Three frames of 5 ms let the rule run while the walker moves only a few centimetres at
        // most, so the distance in the table holds.
        w.Frames(3, 0.005f);
        Assert.True(stops == (walker.animationState == AnimationState.idle1), $"{where}: walker is {walker.animationState}");
        _ = standing;
    }

    [Fact]
    public void APedestrianOnAnotherPathIsIgnored()
    {
        using var w = Build();
        var walker = Walker(w, w.Path, 0, 10f);
        // The same spot as the "ahead in its lane" case, 2 m ahead at lane 0's x, so only the path
        // it belongs to differs.
        Walker(w, w.OtherPath, 0, 12f, AnimationState.idle1, x: w.Path.getNextPoint(0, 1).X);
        w.Frames(3, 0.005f);
        Assert.Equal(AnimationState.walk, walker.animationState);
    }

    [Fact]
    public void AStoppedPedestrianStartsAgainOnlyWhenTheOneAheadHasMovedFor1Point2Seconds()
    {
        using var w = Build();
        var walker = Walker(w, w.Path, 0, 10f);
        var ahead = Walker(w, w.Path, 0, 12f, AnimationState.idle1);
        w.Frames(3, 0.005f);
        Assert.Equal(AnimationState.idle1, walker.animationState);
        // Set walking by hand, in its present and its last state. The wait counts from here, and
        // the checks at 1.1 s and 1.3 s bracket the 1.2 s.
        ahead.lastState = AnimationState.walk;
        ahead.animationState = AnimationState.walk;
        w.Frames(55); // 1.1 s
        Assert.Equal(AnimationState.idle1, walker.animationState);
        w.Frames(10); // 1.3 s
        Assert.Equal(AnimationState.walk, walker.animationState);
    }

    [Theory]
    [InlineData(9.9f, false, 0f, true)]
    [InlineData(10f, false, 0f, false)]
    // out on a crossing: a car standing there waits for the pedestrian, who goes on; one coming still stops it
    [InlineData(5f, true, 0f, false)]
    [InlineData(5f, true, 4f, true)]
    public void ACarAheadStopsAPedestrianCloserThanTenMetres(float distance, bool onCrossing, float carSpeed, bool stops)
    {
        SceneObject car = null!;
        using var w = Build(() =>
        {
            car = new SceneObject("Car") { Tag = PopulationTags.Car, Layer = PopulationTags.CarLayer };
            var body = car.AddComponent<Rigidbody>();
            // A standing car is kinematic so that nothing moves it; a coming one must not be,
            // because it is driven by its velocity.
            body.isKinematic = carSpeed == 0f;
            body.useGravity = false;
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4f);
        });
        var walker = Walker(w, w.Path, 0, 10f);
        // The distance is to the car's origin; its front is 2 m nearer. The limit is strict: 9.9 m
        // stops the walker and 10 m does not.
        car.Transform.Position = walker.Transform.Position + new Vector3(0, 0.8f, distance);
        if (carSpeed > 0f) car.GetComponent<Rigidbody>()!.velocity = new Vector3(0, 0, -carSpeed);
        walker.INSIDE = onCrossing;
        // At 1 ms a frame even the car coming at 4 m/s closes only about 12 mm, so it is still at
        // the distance under test.
        w.Frames(3, 0.001f);
        Assert.Equal(stops ? AnimationState.idle1 : AnimationState.walk, walker.animationState);
    }

    [Fact]
    public void APedestrianOnACrossingThatTurnsRedRunsAndWalksAgainOnceReleased()
    {
        using var w = Build();
        var walker = Walker(w, w.Path, 0, 10f);
        w.Frames(2);
        walker.INSIDE = true;
        walker.RED = true;
        w.Frames(3);
        Assert.Equal(AnimationState.run, walker.animationState);
        // Another 0.4 s lets the speed climb past walking pace; the state changes before the speed
        // has to.
        w.Frames(20);
        Assert.True(walker.curMoveSpeed > walker.walkSpeed, $"runs at {walker.curMoveSpeed} m/s");
        // The flags are cleared before ReturnToLastState, since a frame with both still set puts
        // the walker back into running.
        walker.INSIDE = false;
        walker.RED = false;
        walker.ReturnToLastState();
        w.Frames(2);
        Assert.Equal(AnimationState.walk, walker.animationState);
    }

    [Fact]
    public void AWalkerLeavesAtTheEndOfAnOpenLane()
    {
        using var w = Build();
        // The lane ends at z 100, so 4 m are left, and 300 frames give 6 s to walk them.
        var walker = Walker(w, w.Path, 0, 96f);
        w.Frames(300);
        Assert.True(walker.IsDestroyed);
        // The walker is destroyed by now, so the arrival is read from the scene's own statistics.
        Assert.Equal(1, w.Engine.ActiveScene.Owned.Get<PeopleStats>().PedestriansArrived);
    }

    /// <summary>
    /// The last column is moveSpeed after the hit. A stop leaves it at 8 and only sets tempStop;
    /// riding on sets it to half of startSpeed, 4.
    /// </summary>
    public static TheoryData<string, float, bool, float> PlayerAhead => new()
    {
        { "7.9 m", 7.9f, true, 8f },
        { "8 m", 8f, false, 4f },
    };

    [Theory]
    [MemberData(nameof(PlayerAhead))]
    public void ACyclistBehindThePlayersCarStopsCloserThanEightMetresElseRidesAtHalfSpeed(string name, float d, bool stops, float speed)
    {
        using var w = Build();
        var o = new SceneObject("Rider") { Tag = PopulationTags.Bcycle };
        var rider = o.AddComponent<BcycleGyroController>();
        rider.startSpeed = 8f;
        rider.moveSpeed = 8f;
        var player = new SceneObject("Player") { Tag = PopulationTags.Player };
        // The hit is passed in by hand with its distance, so neither a ray nor the player's
        // position plays a part.
        rider.ApplyHit(player, d);
        Assert.True(stops == rider.tempStop, name);
        Assert.Equal(speed, rider.moveSpeed);
    }

    [Fact]
    public void TheCyclistsRayStartsHalfItsBoxAheadAlongItsHeadingWhateverTheHeading()
    {
        using var w = Build();
        var o = new SceneObject("Rider") { Tag = PopulationTags.Bcycle };
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var frame = new SceneObject("Frame", o.Transform);
        var box = frame.AddComponent<BoxCollider>();
        box.size = new Vector3(0.5f, 1f, 2f);
        var rider = o.AddComponent<BcycleGyroController>();
        w.Frames(1);
        // Headings off the axes are included because an offset worked out along world axes would
        // pass at 0 degrees and fail at 45 or 200.
        foreach (float yaw in new[] { 0f, 45f, 90f, 200f })
        {
            o.Transform.Rotation = Platform.Maths.Euler.ToQuaternion(0f, yaw, 0f);
            rider.PlaceRay();
            var offset = rider.fwdVector - o.Transform.Position - new Vector3(0, 0.5f, 0);
            // With the ray's 0.5 m of height taken off, what is left is half the box's 2 m length
            // plus 0.1 m, so the ray begins just outside the rider's own box.
            Assert.Equal(1.1f, offset.Length(), 3);
            // A dot product above 0.999 allows about 2.5 degrees between the offset and the
            // heading.
            Assert.True(Vector3.Dot(Vector3.Normalize(offset), o.Transform.Forward) > 0.999f, $"yaw {yaw}");
        }
    }

    public static TheoryData<string, float, bool> RunInto => new()
    {
        // the player's car's speed (m/s) as it reaches a walker; whether the walker goes down
        { "at town speed", 10f, true },
        { "at a crawl", 1f, false },
    };

    [Theory]
    [MemberData(nameof(RunInto))]
    public void ThePlayersCarDrivesThroughAWalkerAndKnocksItDownOrNudgesItAside(string how, float speed, bool falls)
    {
        SceneObject car = null!;
        PeoplePopulation population = null!;
        using var w = Build(() =>
        {
            population = new SceneObject("People").AddComponent<PeoplePopulation>();
            // Without this the population could add walkers of its own, and the count of people
            // hit would no longer speak for this one.
            population.populateOnStart = false;
            car = new SceneObject("PlayerCar") { Tag = PopulationTags.Player };
            var body = car.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.mass = 1300f;
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4.2f);
        });
        var walker = Walker(w, w.Path, 0, 30f, AnimationState.idle1);
        var lane = walker.Transform.Position;
        // The car starts 6 m to the side and is turned to face +x, across the pavement; its box
        // reaches 2.1 m forward, so it has 3.9 m to go to the walker's middle.
        car.Transform.Position = new Vector3(lane.X - 6f, 0.9f, 30f);
        car.Transform.Rotation = Platform.Maths.Euler.ToQuaternion(0f, 90f, 0f);
        w.Frames(1);
        var carBody = car.GetComponent<Rigidbody>()!;
        carBody.velocity = new Vector3(speed, 0f, 0f);
        float t = 0f;
        // Ends once the car's middle is 1 m past the lane, a run of 7 m: 0.7 s of the 1.3 s
        // allowed at 10 m/s, 7 s of 8.5 s at 1 m/s. The 0.02 added to t must match the default
        // step of Frames.
        while (t < 8f / speed + 0.5f && car.Transform.Position.X < lane.X + 1f) { w.Frames(1); t += 0.02f; }
        // Losing less than a tenth of its speed shows that the car passes through the walker and
        // is not stopped by its capsule.
        Assert.True(carBody.velocity.X > speed * 0.9f, $"{how}: the car was slowed to {carBody.velocity.X:0.0} m/s");
        var stats = w.Engine.ActiveScene.Owned.Get<PeopleStats>();
        Assert.Equal(falls ? 1 : 0, stats.PeopleHitByCar);
        Assert.Equal(falls, walker.Down);
        // Holds for the slow car too: the walker is not counted as hit there, but still has to be
        // moved aside.
        Assert.True(Vector3.Distance(lane, walker.Transform.Position) > 0.2f, $"{how}: the walker stayed in the car's way");
        if (!falls) return;
        // Below 0.3 the body is tilted by more than about 72 degrees from upright.
        Assert.True(Vector3.Dot(walker.Transform.Up, Vector3.UnitY) < 0.3f, "the walker lies on the ground");
        // Four seconds, by which time the walker must have got up.
        w.Frames(200);
        Assert.False(walker.Down);
        Assert.True(Vector3.Dot(walker.Transform.Up, Vector3.UnitY) > 0.999f, "the walker is back on its feet");
    }

    /// <summary>
    /// Counts colliders on the people layer that touch a small sphere at the walker's middle,
    /// triggers included. The walker's own capsule counts, so 1 means it is in the physics world
    /// and 0 that it is not; the buffer limits the answer to 4.
    /// </summary>
    private static int PeopleAt(Passersby walker) =>
        Physics.OverlapSphereNonAlloc(walker.Transform.Position + new Vector3(0, 0.9f, 0), 0.2f, new Collider[4], 1 << PopulationTags.PeopleLayer, QueryTriggerInteraction.Collide);

    [Fact]
    public void AFarPavementWalkerLeavesThePhysicsWorldAndComesBackNear()
    {
        using var w = Build();
        // The loop is what sets this walker apart from the one in the next test, whose path stays
        // open and who keeps its body when far.
        w.Path.loopPath = true;
        var walker = Walker(w, w.Path, 0, 10f);
        w.Frames(1);
        // Kept from before the change, so the later check is made on this same component being
        // enabled again.
        var body = walker.GetComponent<Rigidbody>()!;
        walker.SetLevel(isFar: true, drawn: true);
        Assert.False(walker.Physical);
        Assert.Equal(0, PeopleAt(walker));
        w.Frames(20);
        // Movement of a far walker must not depend on the body: in 0.4 s it has to cover more than
        // 0.2 m from z 10.
        Assert.True(walker.Transform.Position.Z > 10.2f, "it walks on without its body");
        walker.SetLevel(isFar: false, drawn: true);
        Assert.True(walker.Physical);
        Assert.True(body.Enabled);
        Assert.Equal(1, PeopleAt(walker));
    }

    [Fact]
    public void AFarCrossingWalkerKeepsItsBody()
    {
        using var w = Build();
        var walker = Walker(w, w.Path, 0, 10f);
        w.Frames(1);
        walker.SetLevel(isFar: true, drawn: true);
        Assert.True(walker.Physical);
        Assert.Equal(1, PeopleAt(walker));
    }

    /// <summary>
    /// Being 0.5 m/s faster than the rider still counts as keeping pace, while 8 m/s faster counts
    /// as closing on it; the distance then decides between easing off and stopping.
    /// </summary>
    public static TheoryData<string, float, float, float, float, bool> CarBehindRider => new()
    {
        // rider's speed, car's speed (m/s), distance; the car's target speed after the rule and its stop
        { "closing on a slower rider while far: half speed", 4f, 12f, 15f, Start * 0.5f, false },
        { "as fast as the rider while far: cruise", 4f, 4.5f, 15f, Start, false },
        { "closing on a slower rider within 9 m: stop", 4f, 12f, 8f, Prev, true },
    };

    /// <summary>
    /// Start is the car's cruising speed and Prev the target speed it holds before the call. The
    /// stop case expects Prev back, so that branch sets the stop and leaves the speed alone.
    /// </summary>
    private const float Start = 10f, Prev = 7f;

    [Theory]
    [MemberData(nameof(CarBehindRider))]
    public void ACarClosingOnASlowerCyclistEasesOffBeforeItIsClose(string name, float riderSpeed, float carSpeed, float d, float speed, bool stop)
    {
        using var w = Build();
        var o = new SceneObject("Rider") { Tag = PopulationTags.Bcycle };
        var riderBody = o.AddComponent<Rigidbody>();
        riderBody.useGravity = false;
        var rider = o.AddComponent<BcycleGyroController>();
        var carObj = new SceneObject("Car") { Tag = PopulationTags.Car };
        // Parked well to the side to keep the two bodies apart; the rule is given the distance as
        // a number and does not need them lined up.
        carObj.Transform.Position = new Vector3(20f, 0f, 0f);
        var carBody = carObj.AddComponent<Rigidbody>();
        carBody.useGravity = false;
        w.Frames(1);
        // Set after the frame has run, so that the rule reads exactly these speeds.
        riderBody.velocity = new Vector3(0, 0, riderSpeed);
        carBody.velocity = new Vector3(0, 0, carSpeed);
        float moveSpeed = Prev;
        bool tempStop = false;
        ReasonsStoppingCars.BcycleGyroInView(rider, carBody, d, Start, ref moveSpeed, ref tempStop);
        Assert.True(speed == moveSpeed, $"{name}: {moveSpeed}");
        Assert.True(stop == tempStop, name);
    }
}
