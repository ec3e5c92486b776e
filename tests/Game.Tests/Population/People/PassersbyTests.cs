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

        public void Frames(int n, float dt = 0.02f)
        {
            for (int i = 0; i < n; i++) Engine.RunFrame(dt);
        }
    }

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
            other = NewPath("OtherPavement", 0.6f);
            more?.Invoke();
        });
        return new World { Engine = engine, Path = path, OtherPath = other };
    }

    /// <summary>A pedestrian on lane <paramref name="way"/> of a path at distance <paramref name="z"/>, facing along it.</summary>
    private static Passersby Walker(World world, WalkPath path, int way, float z, AnimationState state = AnimationState.walk, float x = float.NaN)
    {
        path.par ??= new SceneObject("walkingObjects", path.Transform);
        var o = new SceneObject("Walker", path.par.Transform) { Tag = PopulationTags.People, Layer = PopulationTags.PeopleLayer };
        var lane = path.getNextPoint(way, 1);
        o.Transform.Position = new Vector3(float.IsNaN(x) ? lane.X : x, 0, z);
        o.AddComponent<Rigidbody>().isKinematic = true;
        var c = o.AddComponent<CapsuleCollider>();
        c.radius = 0.28f;
        c.height = 1.75f;
        c.center = new Vector3(0, 0.875f, 0);
        var move = o.AddComponent<MovePath>();
        move.walkPath = path;
        var p = o.AddComponent<Passersby>();
        p.InitFromPath(path, new SceneRandom(1));
        p.animationState = state;
        move.InitStartPosition(way, 1, false, true);
        move._walkPointThreshold = 1f;
        return p;
    }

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
        var standing = Walker(w, w.Path, lane, 10f + along, AnimationState.idle1, x: lane == 0 ? lane0 + across : float.NaN);
        w.Frames(3, 0.005f);
        Assert.True(stops == (walker.animationState == AnimationState.idle1), $"{where}: walker is {walker.animationState}");
        _ = standing;
    }

    [Fact]
    public void APedestrianOnAnotherPathIsIgnored()
    {
        using var w = Build();
        var walker = Walker(w, w.Path, 0, 10f);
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
        ahead.lastState = AnimationState.walk;
        ahead.animationState = AnimationState.walk;
        w.Frames(55); // 1.1 s
        Assert.Equal(AnimationState.idle1, walker.animationState);
        w.Frames(10); // 1.3 s
        Assert.Equal(AnimationState.walk, walker.animationState);
    }

    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    public void ACarAheadStopsAPedestrianCloserThanTenMetres(float distance, bool stops)
    {
        SceneObject car = null!;
        using var w = Build(() =>
        {
            car = new SceneObject("Car") { Tag = PopulationTags.Car, Layer = PopulationTags.CarLayer };
            car.AddComponent<Rigidbody>().isKinematic = true;
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4f);
        });
        var walker = Walker(w, w.Path, 0, 10f);
        car.Transform.Position = walker.Transform.Position + new Vector3(0, 0, distance);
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
        w.Frames(20);
        Assert.True(walker.curMoveSpeed > walker.walkSpeed, $"runs at {walker.curMoveSpeed} m/s");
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
        var walker = Walker(w, w.Path, 0, 96f);
        w.Frames(300);
        Assert.True(walker.IsDestroyed);
        Assert.Equal(1, w.Engine.ActiveScene.Owned.Get<PeopleStats>().PedestriansArrived);
    }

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
        foreach (float yaw in new[] { 0f, 45f, 90f, 200f })
        {
            o.Transform.Rotation = Platform.Maths.Euler.ToQuaternion(0f, yaw, 0f);
            rider.PlaceRay();
            var offset = rider.fwdVector - o.Transform.Position - new Vector3(0, 0.5f, 0);
            Assert.Equal(1.1f, offset.Length(), 3);
            Assert.True(Vector3.Dot(Vector3.Normalize(offset), o.Transform.Forward) > 0.999f, $"yaw {yaw}");
        }
    }
}
