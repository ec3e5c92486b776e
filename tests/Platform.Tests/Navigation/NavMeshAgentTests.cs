/*
 * Runs agents over a freshly baked mesh and checks where they go. Scene builds an engine with box
 * colliders and bakes them, Agent then places a walker, and the tests set destinations and advance
 * time with RunFrame in steps of 0.02 s. Positions are sampled after each frame, since a wrong
 * route or a collision may show only on the way and not at the end.
 */
using System.Numerics;
using Platform.Core;
using Platform.Navigation;
using Platform.Physics;

namespace Platform.Tests.Navigation;

public class NavMeshAgentTests
{
    /// <summary>
    /// The caller owns the returned engine and has to dispose of it. Boxes are given by centre and
    /// size, so a floor with its top at y = 0 needs its centre half its height lower.
    /// </summary>
    private static Engine Scene(out NavigationSystem nav, params (Vector3 Center, Vector3 Size)[] boxes)
    {
        var engine = new Engine(new PhysicsWorld());
        engine.LoadScene("agents", _ =>
        {
            foreach (var (c, size) in boxes)
            {
                var o = new SceneObject("Box");
                o.Transform.Position = c;
                o.AddComponent<BoxCollider>().size = size;
            }
        });
        // The bake must come after the scene is loaded, because it reads the colliders placed
        // there.
        nav = NavigationSystem.Ensure(engine);
        nav.Bake(new NavMeshBuildSettings { agentRadius = 0.5f, cellSize = 0.25f, minRegionArea = 0f });
        return engine;
    }

    /// <summary>
    /// No engine is passed in, so call this after Scene has created one.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, float speed = 3f, int priority = 50)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = at;
        var a = o.AddComponent<NavMeshAgent>();
        a.speed = speed;
        a.avoidancePriority = priority;
        return a;
    }

    [Fact]
    public void WalksRoundAWallToItsDestination()
    {
        // The floor spans 0..20 with its top at 0. The wall spans x 0..14 and z 9..11, leaving the
        // east end as the only way round.
        using var engine = Scene(out _, (new Vector3(10, -0.5f, 10), new Vector3(20, 1, 20)), (new Vector3(7, 1, 10), new Vector3(14, 2, 2)));
        var agent = Agent(new Vector3(4, 0, 4), speed: 6f);
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(4, 0, 16)));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.pathStatus);
        float best = float.MaxValue;
        // 400 frames are 8 s, at speed 6 up to 48 m, against a route of about 26 m. The spare time
        // lets the agent come to rest, which the zero velocity at the end needs.
        for (int i = 0; i < 400; i++)
        {
            engine.RunFrame(0.02f);
            var p = agent.Transform.Position;
            Assert.False(p.X < 14f && p.Z > 9f && p.Z < 11f, $"inside the wall at {p}");
            best = MathF.Min(best, Vector3.Distance(p, new Vector3(4, 0, 16)));
        }
        Assert.True(best < 0.2f, $"closest {best}");
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
    }

    [Fact]
    public void OffTheMeshAgentsAndDestinationsGetNoPath()
    {
        using var engine = Scene(out _, (new Vector3(10, -0.5f, 10), new Vector3(20, 1, 20)));
        // One agent stands off the mesh and the other is on it but is sent off it. Either case
        // must refuse the destination and leave the agent without a wish to move.
        var lost = Agent(new Vector3(60, 0, 60));
        var agent = Agent(new Vector3(5, 0, 5));
        engine.RunFrame(0.02f);
        Assert.False(lost.isOnNavMesh);
        Assert.False(lost.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.SetDestination(new Vector3(50, 0, 5)));
        Assert.Equal(NavMeshPathStatus.PathInvalid, agent.pathStatus);
        engine.RunFrame(0.02f);
        Assert.Equal(Vector3.Zero, agent.desiredVelocity);
        Assert.Equal(Vector3.Zero, lost.desiredVelocity);
    }

    public static TheoryData<int, int> Priorities => new()
    {
        // priorities of the agent going +x and the one going -x
        { 50, 50 },
        { 10, 60 },
    };

    [Theory]
    [MemberData(nameof(Priorities))]
    public void HeadOnAgentsPassEachOtherTheLessImportantGivingWay(int eastPriority, int westPriority)
    {
        using var engine = Scene(out _, (new Vector3(15, -0.5f, 10), new Vector3(30, 1, 20)));
        var east = Agent(new Vector3(3, 0, 10), 3f, eastPriority);
        var west = Agent(new Vector3(27, 0, 10), 3f, westPriority);
        east.SetDestination(new Vector3(27, 0, 10));
        west.SetDestination(new Vector3(3, 0, 10));
        // Both start and end on the line z = 10, so the distance from it measures how far each one
        // stepped aside.
        float closest = float.MaxValue, eastDrift = 0f, westDrift = 0f;
        // 600 frames are 12 s, enough for 36 m at speed 3, while the crossing is 24 m and the
        // detour adds a little.
        for (int i = 0; i < 600; i++)
        {
            engine.RunFrame(0.02f);
            closest = MathF.Min(closest, Vector3.Distance(east.Transform.Position, west.Transform.Position));
            eastDrift = MathF.Max(eastDrift, MathF.Abs(east.Transform.Position.Z - 10f));
            westDrift = MathF.Max(westDrift, MathF.Abs(west.Transform.Position.Z - 10f));
        }
        Assert.True(closest > 0.5f, $"they met at {closest} m");
        Assert.True(east.Transform.Position.X > 25f && west.Transform.Position.X < 5f);
        // The lower number is the more important agent. With 10 against 60 the west agent must
        // give way by clearly more; with equal priorities no share is demanded.
        if (eastPriority < westPriority) Assert.True(westDrift > eastDrift + 0.2f, $"east {eastDrift}, west {westDrift}");
    }
}
