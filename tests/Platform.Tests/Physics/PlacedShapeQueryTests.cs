/*
 * Compares ray hits and closest points with reference results from Jitter's general tests, over
 * one scene of five colliders. The constructor fills _colliders with a box, a ball and a capsule
 * under one turned kinematic body, and with two boxes that have no body of their own. Each theory
 * case runs the query under test and then walks that list, asking the reference about one collider
 * at a time. xUnit makes a new instance for each case, so the scene is rebuilt and disposed around
 * every one.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;
using P = Platform.Physics.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// Rays and closest points against the colliders of a turned body, each placed off its centre and
/// turned again, and against static boxes: the exact tests in the shape's own frame find what the
/// library's general iterative tests on the placed shape find.
/// </summary>
public class PlacedShapeQueryTests : IDisposable
{
    private readonly Engine _e = NewEngine();
    private readonly List<Collider> _colliders = [];

    /// <summary>
    /// Loads the scene and records the colliders. The tests run no frames afterwards, so the poses
    /// set here are the ones the queries meet.
    /// </summary>
    public PlacedShapeQueryTests()
    {
        _e.LoadScene("t", _ =>
        {
            var o = new SceneObject("Body");
            o.Transform.Position = new Vector3(1f, 0.5f, 10f);
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.1f, -0.05f);
            var rb = o.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            // The final pose of this box combines the body's turn, the part's own turn and offset,
            // and the collider's centre offset below. A mistake in the order of these transforms
            // would therefore shift the hits.
            var box = Part(o, "Box", new Vector3(0f, 0.6f, 0.4f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0.2f));
            var b = box.AddComponent<BoxCollider>();
            b.size = new Vector3(1.8f, 1.2f, 4.2f);
            b.center = new Vector3(0f, 0.2f, 0.1f);
            _colliders.Add(b);
            var ball = Part(o, "Ball", new Vector3(-2.5f, 1f, -1f), Quaternion.Identity);
            var s = ball.AddComponent<SphereCollider>();
            s.radius = 0.7f;
            _colliders.Add(s);
            var pole = Part(o, "Pole", new Vector3(2.5f, 1f, -2f), Quaternion.CreateFromYawPitchRoll(0f, 0f, 0.4f));
            var c = pole.AddComponent<CapsuleCollider>();
            c.radius = 0.3f;
            c.height = 2f;
            _colliders.Add(c);
            // The two static boxes cover the plain and the general case: Kerb is axis-aligned and
            // centred on its object, while Ramp is turned and has an offset centre.
            foreach (var (name, at, turn) in new[] { ("Kerb", new Vector3(-3f, 0.3f, 4f), Quaternion.Identity), ("Ramp", new Vector3(4f, 0.5f, 16f), Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, 0f)) })
            {
                var k = new SceneObject(name);
                k.Transform.Position = at;
                k.Transform.Rotation = turn;
                var kb = k.AddComponent<BoxCollider>();
                kb.size = new Vector3(2f, 0.6f, 3f);
                kb.center = name == "Ramp" ? new Vector3(0.3f, 0f, -0.4f) : Vector3.Zero;
                _colliders.Add(kb);
            }
        });
    }

    /// <summary>
    /// Places the part in the parent's frame, so the turn of the body is applied on top of the
    /// values given here.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Quaternion turn)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = turn;
        return o;
    }

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// Directions have unit length, so the reference's lambda is a distance in metres and can be
    /// compared with the hit distance. The row starting at y = 5 passes over all the colliders, and
    /// the last row starts inside the turned box.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Rays => new()
    {
        { new Vector3(1f, 1f, 0f), Vector3.UnitZ },
        { new Vector3(1.3f, 0.6f, 0f), Vector3.UnitZ },
        { new Vector3(-6f, 1.2f, 10f), Vector3.UnitX },
        { new Vector3(8f, 1.5f, 8f), -Vector3.UnitX },
        { new Vector3(1f, 8f, 10.3f), -Vector3.UnitY },
        { new Vector3(-4f, 1f, 2f), Vector3.Normalize(new Vector3(0.4f, 0f, 1f)) },
        { new Vector3(6f, 2f, 3f), Vector3.Normalize(new Vector3(-0.5f, -0.05f, 1f)) },
        { new Vector3(1f, 5f, 0f), Vector3.UnitZ },
        { new Vector3(1f, 1f, 10f), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void EveryPlacedShapeIsHitWhereTheIterativeTestHitsIt(Vector3 origin, Vector3 direction)
    {
        // The range of 30 must stay equal to the cutoff in Reference, or the two sides would
        // disagree about far hits.
        var hits = P.RaycastAll(origin, direction, 30f, Layers.AllMask, QueryTriggerInteraction.Collide);
        foreach (var c in _colliders)
        {
            bool expected = Reference(c, origin, direction, out float lambda, out var normal);
            // A collider counts as hit when it is reported exactly once, so a duplicate entry
            // fails the case where the reference hits.
            var hit = hits.Where(h => ReferenceEquals(h.collider, c)).ToArray();
            Assert.True(expected == (hit.Length == 1), $"{c.Name} from {origin}: reference {expected}, query {hit.Length}");
            if (!expected) continue;
            Assert.Equal(lambda, hit[0].distance, 2);
            // a ray starting inside has no surface normal
            if (lambda > 0f) Assert.True(Vector3.Dot(normal, hit[0].normal) > 0.99f, $"{c.Name}: normal {hit[0].normal}, reference {normal}");
        }
    }

    /// <summary>
    /// The second, third and sixth points lie inside the turned box, Kerb and Ramp in that order,
    /// so they exercise the overlapping case. The others are outside all the boxes.
    /// </summary>
    public static TheoryData<Vector3> Points => new()
    {
        new Vector3(0f, 0f, 0f),
        new Vector3(1f, 1.2f, 10.2f),
        new Vector3(-3f, 0.3f, 4f),
        new Vector3(-5f, 2f, 6f),
        new Vector3(6f, 3f, 17f),
        new Vector3(4.2f, 0.6f, 15.5f),
        new Vector3(3f, -1f, 8f),
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void ClosestPointsOfBoxesAreWhereTheIterativeDistanceFindsThem(Vector3 p)
    {
        foreach (var c in _colliders)
        {
            // The ball and the capsule are left out, as this test covers boxes alone.
            if (c is not BoxCollider) continue;
            var shape = c._shapes[0];
            // The query point is passed as a support shape of no size, placed at p, which turns
            // the shape-to-shape distance into a point-to-shape distance. Its orientation has no
            // effect.
            var point = SupportPrimitives.CreatePoint();
            var ori = JQuaternion.Identity;
            var at = p.ToJ();
            // overlapping: no distance, the point itself is the closest
            var expected = shape.Distance(in point, in ori, in at, out _, out var onShape, out _, out _) ? onShape.ToN() : p;
            var got = c.ClosestPoint(p);
            // The tolerance is 2 mm, which leaves room for the error of the iterative result.
            Assert.True(Vector3.Distance(expected, got) < 2e-3f, $"{c.Name} from {p}: {got}, iterative {expected}");
        }
    }

    // the library's general ray test on the placed shape, in the world
    private static bool Reference(Collider c, Vector3 origin, Vector3 direction, out float lambda, out Vector3 normal)
    {
        var shape = c._shapes[0];
        var body = shape.RigidBody;
        // The shape holds its own offset within the body, so the body's pose is enough to place it
        // in the world.
        var ori = body.Orientation;
        var pos = body.Position;
        var o = origin.ToJ();
        var d = direction.ToJ();
        bool hit = NarrowPhase.RayCast(shape, in ori, in pos, in o, in d, out lambda, out JVector n);
        // Normalising a zero vector would give NaN, so a missing normal becomes zero. The limit is
        // on the squared length, which means a length of 1e-6.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n.ToN()) : Vector3.Zero;
        // The call above is given no maximum distance, so the range is applied here.
        return hit && lambda <= 30f;
    }
}
