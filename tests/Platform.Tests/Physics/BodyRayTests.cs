using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;
using P = Platform.Physics.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// The body-only ray against the full ray, along +z over a ground: a wall (layer 8), a trigger volume
/// (layer 9), a moving ball (layer 10, off to the side at first) and a kinematic box carrying a trigger
/// of its own (layer 11). It finds what the full ray finds, less the static solids, and follows bodies
/// that move.
/// </summary>
public class BodyRayTests : IDisposable
{
    private readonly Engine _e = NewEngine();
    private Rigidbody _ball = null!, _box = null!;

    public BodyRayTests()
    {
        _e.LoadScene("t", _ =>
        {
            Ground();
            var w = new SceneObject("Wall") { Layer = 8 };
            w.Transform.Position = new Vector3(0f, 1f, 12f);
            w.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
            var t = new SceneObject("Zone") { Layer = 9 };
            t.Transform.Position = new Vector3(0f, 1f, 3f);
            var zone = t.AddComponent<BoxCollider>();
            zone.size = new Vector3(4f, 4f, 1f);
            zone.isTrigger = true;
            _ball = Sphere("Ball", new Vector3(40f, 1f, 8f), 0.5f);
            _ball.useGravity = false;
            _ball.SceneObject.Layer = 10;
            _box = Box("Kinematic", new Vector3(0.3f, 1f, 16f), new Vector3(1.8f, 1.5f, 4f));
            _box.isKinematic = true;
            _box.SceneObject.Layer = 11;
            var sensor = new SceneObject("Sensor", _box.Transform) { Layer = 11 };
            sensor.Transform.LocalPosition = new Vector3(0f, 0f, -3f);
            var s = sensor.AddComponent<BoxCollider>();
            s.size = new Vector3(2f, 1f, 1f);
            s.isTrigger = true;
        });
        _e.Run(1);
    }

    public void Dispose() => _e.Dispose();

    public static TheoryData<int, QueryTriggerInteraction, float> Cases => new()
    {
        { Layers.AllMask, QueryTriggerInteraction.Collide, 20f },
        { Layers.AllMask, QueryTriggerInteraction.Ignore, 20f },
        { Layers.AllMask, QueryTriggerInteraction.UseGlobal, 20f },
        { 1 << 9 | 1 << 10, QueryTriggerInteraction.Collide, 20f },
        { 1 << 11, QueryTriggerInteraction.Collide, 20f },
        { 1 << 8, QueryTriggerInteraction.Collide, 20f },
        { Layers.AllMask, QueryTriggerInteraction.Collide, 9f },
        // beyond the grids' reach the tree answers
        { Layers.AllMask, QueryTriggerInteraction.Collide, 500f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBodyRayFindsTheFullRaysHitsLessTheStaticSolids(int mask, QueryTriggerInteraction q, float reach)
    {
        Assert.Equal(Expected(mask, q, reach), Found(mask, q, reach));
        // a body moved by its transform (in from the side), and one moved by the simulation, are found where they are now
        _ball.Transform.Position = new Vector3(0.2f, 1f, 5f);
        Assert.Equal(Expected(mask, q, reach), Found(mask, q, reach));
        _box.MovePosition(new Vector3(-0.3f, 1f, 14f));
        _e.Run(1);
        Assert.Equal(Expected(mask, q, reach), Found(mask, q, reach));
    }

    private static string Expected(int mask, QueryTriggerInteraction q, float reach)
    {
        var hits = new RaycastHit[16];
        int n = P.RaycastNonAlloc(new Vector3(0f, 1f, 0f), Vector3.UnitZ, hits, reach, mask, q);
        return Describe(hits.Take(n).Where(h => h.rigidbody is not null || h.collider.isTrigger));
    }

    private static string Found(int mask, QueryTriggerInteraction q, float reach)
    {
        var hits = new RaycastHit[16];
        int n = P.RaycastBodiesNonAlloc(new Vector3(0f, 1f, 0f), Vector3.UnitZ, hits, reach, mask, q);
        return Describe(hits.Take(n));
    }

    private static string Describe(IEnumerable<RaycastHit> hits) => string.Join(", ", hits.Select(h => $"{h.collider.Name} {h.distance:0.000}"));

    public static TheoryData<Vector3, float, QueryTriggerInteraction> Spheres => new()
    {
        { new Vector3(0f, 1f, 3f), 1f, QueryTriggerInteraction.Collide },
        { new Vector3(0f, 1f, 6f), 4f, QueryTriggerInteraction.Collide },
        { new Vector3(0f, 1f, 6f), 4f, QueryTriggerInteraction.Ignore },
        { new Vector3(0.5f, 1f, 13f), 2f, QueryTriggerInteraction.Collide },
        { new Vector3(0f, 0f, 10f), 12f, QueryTriggerInteraction.Collide },
    };

    /// <summary>The body-only look-round finds what the full one finds, less the ground and the wall, and follows a body moved in.</summary>
    [Theory]
    [MemberData(nameof(Spheres))]
    public void TheBodySphereFindsTheFullSpheresOverlapsLessTheStaticSolids(Vector3 at, float radius, QueryTriggerInteraction q)
    {
        Assert.Equal(ExpectedOverlaps(at, radius, q), FoundOverlaps(at, radius, q));
        _ball.Transform.Position = new Vector3(0.2f, 1f, 5f);
        Assert.Equal(ExpectedOverlaps(at, radius, q), FoundOverlaps(at, radius, q));
    }

    private static string ExpectedOverlaps(Vector3 at, float radius, QueryTriggerInteraction q)
    {
        var found = new Collider[16];
        int n = P.OverlapSphereNonAlloc(at, radius, found, Layers.AllMask, q);
        return string.Join(", ", found.Take(n).Where(c => c.attachedRigidbody is not null || c.isTrigger).Select(c => c.Name));
    }

    private static string FoundOverlaps(Vector3 at, float radius, QueryTriggerInteraction q)
    {
        var found = new Collider[16];
        int n = P.OverlapSphereBodiesNonAlloc(at, radius, found, Layers.AllMask, q);
        return string.Join(", ", found.Take(n).Select(c => c.Name));
    }

    [Fact]
    public void TheCasesSeeEveryKindOfTarget()
    {
        _ball.Transform.Position = new Vector3(0.2f, 1f, 5f);
        var all = Expected(Layers.AllMask, QueryTriggerInteraction.Collide, 20f);
        Assert.Equal("Zone 2.500, Ball 4.542, Sensor 12.500, Kinematic 14.000", all);
    }
}
