/*
 * Bakes small, hand-sized geometry and checks which parts of it become walkable. Most tests call
 * NavMeshBuilder.Build directly with boxes and triangles, and the last one goes through the
 * navigation system to bake a scene's colliders. Results are probed in two ways:
 * FindNearestPolygon returns a negative index where there is no mesh within reach, and a path
 * query tells whether two places are connected. Expected borders follow from the agent's radius,
 * height, slope and climb, so changing a default in Settings shifts numbers in several tests.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Navigation;
using Platform.Physics;

namespace Platform.Tests.Navigation;

public class NavMeshBakeTests
{
    /// <summary>
    /// Returns a new object on each call, so a test may change its copy without affecting others. A
    /// minimum region area of 0 keeps small islands, which the tests would otherwise miss.
    /// </summary>
    private static NavMeshBuildSettings Settings(float radius = 0.5f, float slope = 30f, float climb = 0.3f) => new()
    {
        agentRadius = radius,
        agentHeight = 2f,
        agentSlope = slope,
        agentClimb = climb,
        cellSize = 0.25f,
        minRegionArea = 0f,
    };

    /// <summary>
    /// Takes the lowest and the highest corner, unlike a collider, which is given by centre and
    /// size.
    /// </summary>
    private static (Vector3, Vector3) Box(float x0, float y0, float z0, float x1, float y1, float z1) =>
        (new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    [Fact]
    public void FlatSquareIsCoveredUpToTheAgentRadiusFromItsEdges()
    {
        var mesh = NavMeshBuilder.Build([Box(0, -1, 0, 20, 0, 20)], [], Settings(radius: 1f));
        Assert.True(mesh.PolygonCount > 0);
        // 20 x 20 less 1 m all round
        Assert.Equal(18f * 18f, mesh.Area, 1);
        Assert.Equal(1f, mesh.Bounds.Min.X, 3);
        Assert.Equal(19f, mesh.Bounds.Max.Z, 3);
        Assert.Equal(0f, mesh.Bounds.Max.Y, 3);
        // The probe starts 0.5 above the floor, and the point handed back must lie on the floor
        // itself.
        Assert.True(mesh.FindNearestPolygon(new Vector3(10, 0.5f, 10), new Vector3(1), out var p) >= 0);
        Assert.Equal(0f, p.Y, 3);
        // Even reaching 0.5 to each side, a probe at x = 0.3 ends at 0.8, short of the mesh border
        // at 1.
        Assert.True(mesh.FindNearestPolygon(new Vector3(0.3f, 0f, 10), new Vector3(0.5f), out _) < 0);
    }

    [Fact]
    public void PolygonsAreConvexCounterClockwiseAndTheirAdjacencyIsMutual()
    {
        // an L of two slabs and a pillar: polygons of several sizes meet along partial edges
        var mesh = NavMeshBuilder.Build(
            [Box(0, -1, 0, 30, 0, 10), Box(0, -1, 10, 10, 0, 30), Box(4, 0, 4, 6, 3, 6)], [], Settings());
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            var poly = mesh.GetPolygon(p);
            // Boxes would give four corners, but where a neighbour meets only part of an edge an
            // extra corner splits it, so more are allowed.
            Assert.True(poly.Length >= 4);
            for (int k = 0; k < poly.Length; k++)
            {
                var a = poly[k];
                var b = poly[(k + 1) % poly.Length];
                var c = poly[(k + 2) % poly.Length];
                // This is the cross product of two successive edges seen in the x-z plane, with y
                // ignored. Corners that split a straight edge give about 0, so the check allows a
                // small negative value for rounding.
                float cross = (b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X);
                Assert.True(cross >= -1e-4f, $"polygon {p} turns clockwise at corner {k}");
                int nb = mesh.GetNeighbour(p, k);
                // A negative neighbour marks an outer border, which has nothing to compare with.
                if (nb < 0) continue;
                // the neighbour has the same edge, the other way round
                bool back = false;
                var other = mesh.GetPolygon(nb);
                // Walking both polygons the same way round crosses a shared edge in opposite
                // directions, so a to b here must appear as b to a there and point back to p. A
                // link in one direction only would let a path cross one way and not return.
                for (int m = 0; m < other.Length; m++)
                    if (mesh.GetNeighbour(nb, m) == p && Near(other[m], b) && Near(other[(m + 1) % other.Length], a)) back = true;
                Assert.True(back, $"edge {k} of polygon {p} is not shared back by {nb}");
            }
        }
    }

    /// <summary>
    /// Compares x and z only, so a difference in height does not count.
    /// </summary>
    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-3f && MathF.Abs(a.Z - b.Z) < 1e-3f;

    public static TheoryData<float, bool> Ramps => new()
    {
        // slope in degrees against a 30 degree limit: walkable or not
        { 20f, true },
        { 40f, false },
    };

    [Theory]
    [MemberData(nameof(Ramps))]
    public void RampIsWalkableOnlyBelowTheSlopeLimit(float degrees, bool walkable)
    {
        // flat ground x < 0, a ramp rising along +x from x = 0 to x = 10
        float rise = 10f * MathF.Tan(degrees * MathF.PI / 180f);
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(10, rise, 0);
        var c = new Vector3(10, rise, 10);
        var d = new Vector3(0, 0, 10);
        // The ramp is two triangles given as three corners each, both ordered so that their
        // normals point up. Keep that order when changing the corners.
        var mesh = NavMeshBuilder.Build([Box(-10, -1, 0, 0, 0, 10)], [a, c, b, a, d, c], Settings());
        var onRamp = new Vector3(5, rise / 2f, 5);
        int poly = mesh.FindNearestPolygon(onRamp, new Vector3(0.2f, 0.5f, 0.2f), out var p);
        Assert.Equal(walkable, poly >= 0);
        // The height on the ramp is compared only after rounding to a whole number, so this is a
        // rough check that the point lies on the slope and not on the ground.
        if (walkable) Assert.Equal(rise / 2f, p.Y, 0);
    }

    public static TheoryData<float, bool> Gaps => new()
    {
        // gap between two walls, against an agent of radius 0.5 (1 m wide)
        { 0.8f, false },
        { 2.5f, true },
    };

    /// <summary>
    /// The radius is taken off both sides of the gap: 0.8 - 1 leaves nothing, while 2.5 - 1 leaves
    /// a strip 1.5 wide. Start and end are on the mesh in both cases, so a closed gap gives a
    /// partial path and not an invalid one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gaps))]
    public void GapInAWallLetsTheAgentThroughOnlyWhenWiderThanIt(float gap, bool passable)
    {
        // ground 0..20 along z, a wall across it at z 9..11 with a centred gap
        float g0 = 10f - gap / 2f, g1 = 10f + gap / 2f;
        var mesh = NavMeshBuilder.Build(
            [Box(0, -1, 0, 20, 0, 20), Box(0, 0, 9, g0, 2, 11), Box(g1, 0, 9, 20, 2, 11)], [], Settings());
        var query = new NavMeshQuery(mesh);
        var path = new NavMeshPath();
        var status = query.CalculatePath(new Vector3(10, 0, 3), new Vector3(10, 0, 17), path);
        Assert.Equal(passable ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial, status);
        // nothing of the mesh inside the wall
        Assert.True(mesh.FindNearestPolygon(new Vector3(4, 0, 10), new Vector3(0.4f, 1f, 0.4f), out _) < 0);
    }

    [Fact]
    public void LowCeilingAndHighStepBlock()
    {
        // a slab with a 1.5 m high roof over its middle (agent height 2) beside a slab 0.5 m higher (climb 0.3)
        var mesh = NavMeshBuilder.Build(
            [Box(0, -1, 0, 10, 0, 10), Box(0, 1.5f, 4, 10, 2, 6), Box(10, -1, 0, 20, 0.5f, 10)], [], Settings());
        // The probe is under the roof, at 1.5 too low for an agent 2 high.
        Assert.True(mesh.FindNearestPolygon(new Vector3(5, 0, 5), new Vector3(0.2f, 0.5f, 0.2f), out _) < 0);
        var query = new NavMeshQuery(mesh);
        var path = new NavMeshPath();
        // Both ends lie at z = 2, clear of the roof over z 4..6, so only the step of 0.5 can be
        // what breaks the path.
        Assert.Equal(NavMeshPathStatus.PathPartial, query.CalculatePath(new Vector3(5, 0, 2), new Vector3(15, 0.5f, 2), path));
    }

    /// <summary>
    /// The probe in the excluded box must find nothing although the floor there is flat and open,
    /// and the second probe shows that the rest of the floor is unaffected.
    /// </summary>
    [Fact]
    public void ExcludedAreaIsNotWalkable()
    {
        var s = Settings();
        s.excludedAreas.Add(new Bounds(new Vector3(10, 0, 10), new Vector3(4, 2, 4)));
        var mesh = NavMeshBuilder.Build([Box(0, -1, 0, 20, 0, 20)], [], s);
        Assert.True(mesh.FindNearestPolygon(new Vector3(10, 0, 10), new Vector3(0.5f), out _) < 0);
        Assert.True(mesh.FindNearestPolygon(new Vector3(3, 0, 3), new Vector3(0.5f), out _) >= 0);
    }

    [Fact]
    public void BakesTheStaticCollidersOfAScene()
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.LoadScene("nav", _ =>
        {
            var ground = new SceneObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(30, 1, 30);
            // a turned crate, a trigger and a moving body: only the crate blocks
            var crate = new SceneObject("Crate");
            crate.Transform.Position = new Vector3(5, 1, 0);
            crate.Transform.Rotation = Euler.ToQuaternion(0, 45, 0);
            crate.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            var zone = new SceneObject("Zone");
            zone.Transform.Position = new Vector3(-5, 1, 0);
            var t = zone.AddComponent<BoxCollider>();
            t.size = new Vector3(3, 2, 3);
            t.isTrigger = true;
            var body = new SceneObject("Body");
            body.Transform.Position = new Vector3(0, 1, 8);
            body.AddComponent<BoxCollider>().size = new Vector3(3, 2, 3);
            body.AddComponent<Rigidbody>();
        });
        var mesh = engine.GetSystem<NavigationSystem>() is { } nav ? nav.Mesh : null;
        // Loading a scene alone must not produce a mesh; it appears only when a bake is asked for.
        Assert.Null(mesh);
        mesh = NavigationSystem.Ensure(engine).Bake(Settings());
        Assert.True(mesh.BakeMilliseconds > 0);
        // The same reach serves all three probes. It is small enough to stay within each object's
        // footprint, so a hit means that the object there did not block.
        var e = new Vector3(0.3f, 1f, 0.3f);
        Assert.True(mesh.FindNearestPolygon(new Vector3(5, 0, 0), e, out _) < 0);
        // A trigger has no solid surface and a body with a Rigidbody can move away, so the ground
        // beneath both stays walkable.
        Assert.True(mesh.FindNearestPolygon(new Vector3(-5, 0, 0), e, out _) >= 0);
        Assert.True(mesh.FindNearestPolygon(new Vector3(0, 0, 8), e, out _) >= 0);
    }
}
