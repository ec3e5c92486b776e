/*
 * Exercises the static query methods on a fixed row of targets: single and sorted rays, line and
 * sphere casts, overlaps, and the syncing of moved transforms. The constructor loads the scene and
 * keeps the three colliders, and xUnit repeats this for each case, so a test may move a target
 * without disturbing the next one. Most expected distances follow from the near faces of the
 * targets as seen from the origin. No test runs a frame, so what a query sees depends on loading
 * and on transform syncing, not on a simulation step.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;
using P = Platform.Physics.Physics;

namespace Platform.Tests.Physics;

/// <summary>A row of targets along +z: a wall on layer 8 at z=5, a trigger on layer 9 at z=3, a body on layer 10 at z=8.</summary>
public class QueryTests : IDisposable
{
    private readonly Engine _e = NewEngine();
    private BoxCollider _wall = null!, _trigger = null!;
    private SphereCollider _ball = null!;

    /// <summary>
    /// The half sizes put the near faces at z = 2.5 for the trigger (3 − 0.5), 4.5 for the wall (5
    /// − 0.5) and 7.5 for the ball (8 − 0.5). Moving or resizing a target changes the numbers
    /// expected below.
    /// </summary>
    public QueryTests()
    {
        _e.LoadScene("t", s =>
        {
            var w = new SceneObject("Wall") { Layer = 8 };
            w.Transform.Position = new Vector3(0f, 0f, 5f);
            _wall = w.AddComponent<BoxCollider>();
            _wall.size = new Vector3(4f, 4f, 1f);
            var t = new SceneObject("Zone") { Layer = 9 };
            t.Transform.Position = new Vector3(0f, 0f, 3f);
            _trigger = t.AddComponent<BoxCollider>();
            _trigger.size = new Vector3(4f, 4f, 1f);
            _trigger.isTrigger = true;
            var rb = Sphere("Ball", new Vector3(0f, 0f, 8f), 0.5f);
            rb.useGravity = false;
            rb.SceneObject.Layer = 10;
            _ball = rb.GetComponent<SphereCollider>()!;
        });
    }

    public void Dispose() => _e.Dispose();

    /// <summary>
    /// The columns are mask, trigger policy, global flag, expected name (null for no hit) and
    /// distance. The flag decides just under UseGlobal: in the fourth row Collide finds the trigger
    /// although the flag is false. The last row selects layer 3, which holds no target.
    /// </summary>
    public static TheoryData<int, QueryTriggerInteraction, bool, string?, float> RayCases => new()
    {
        { Layers.AllMask, QueryTriggerInteraction.UseGlobal, true, "Zone", 2.5f },
        { Layers.AllMask, QueryTriggerInteraction.UseGlobal, false, "Wall", 4.5f },
        { Layers.AllMask, QueryTriggerInteraction.Ignore, true, "Wall", 4.5f },
        { Layers.AllMask, QueryTriggerInteraction.Collide, false, "Zone", 2.5f },
        { 1 << 10, QueryTriggerInteraction.Collide, true, "Ball", 7.5f },
        { 1 << 9 | 1 << 10, QueryTriggerInteraction.Ignore, true, "Ball", 7.5f },
        { 1 << 3, QueryTriggerInteraction.Collide, true, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void RaycastHonoursMaskAndTriggerPolicy(int mask, QueryTriggerInteraction q, bool globalHitsTriggers, string? expected, float distance)
    {
        // Set after the scene has loaded and before the ray, because UseGlobal follows the value
        // in force at the time of the query.
        P.QueriesHitTriggers = globalHitsTriggers;
        bool hit = P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, mask, q);
        Assert.Equal(expected is not null, hit);
        if (expected is null) return;
        Assert.Equal(expected, h.collider.Name);
        Assert.Equal(distance, h.distance, 3);
        // With the origin at zero and the direction along z, the point's z is the distance itself.
        Assert.Equal(new Vector3(0f, 0f, distance), h.point);
        // The near face looks back along the ray, so its normal points to −z.
        Assert.True(h.normal.Z < -0.99f);
        Assert.Same(h.collider.Transform, h.transform);
        // The wall and the trigger have no Rigidbody, so the hit must report null for them.
        Assert.Equal(expected == "Ball", h.rigidbody is not null);
    }

    /// <summary>
    /// A range of 100 reaches all three near faces, 6 stops short of the ball at 7.5, and 2 stops
    /// short of the trigger at 2.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 3)]
    [InlineData(6f, 2)]
    [InlineData(2f, 0)]
    public void RaycastAllSortsByDistanceWithinRange(float maxDistance, int count)
    {
        var hits = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, maxDistance, Layers.AllMask, QueryTriggerInteraction.Collide);
        Assert.Equal(count, hits.Length);
        Assert.Equal(new[] { "Zone", "Wall", "Ball" }.Take(count), hits.Select(h => h.collider.Name));
        // Pairs each hit with the next one. With no hits there are no pairs, and the check holds.
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.distance <= p.Second.distance));
    }

    /// <summary>
    /// The wall's face is at z = 4.5, so a line ending at 4 falls short and one ending at 4.6
    /// crosses it. Triggers are ignored, or the zone at 2.5 would be hit in both cases.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.6f, true)]
    public void LinecastStopsAtItsEnd(float endZ, bool hits)
    {
        Assert.Equal(hits, P.Linecast(Vector3.Zero, new Vector3(0f, 0f, endZ), out var h, Layers.AllMask, QueryTriggerInteraction.Ignore));
        if (hits) Assert.Same(_wall, h.collider);
    }

    [Fact]
    public void SphereCastHitsEarlierThanTheRayAndSeesWhatTheRayMisses()
    {
        Assert.True(P.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var h, 100f, Layers.AllMask, QueryTriggerInteraction.Ignore));
        Assert.Same(_wall, h.collider);
        // The distance is the travel of the sphere's centre, 4.5 − 0.5 = 4, while the point below
        // is the contact on the face itself.
        Assert.Equal(4f, h.distance, 2);
        Assert.Equal(4.5f, h.point.Z, 2);
        Assert.True(h.normal.Z < -0.9f);
        // passes 0.3 m beside the wall's edge: the ray misses, the sphere grazes
        var origin = new Vector3(2.3f, 0f, 0f);
        Assert.False(P.Raycast(origin, Vector3.UnitZ, out _, 100f, 1 << 8));
        // The wall ends at x = 2, and the sphere reaches in to 2.3 − 0.5 = 1.8.
        Assert.True(P.SphereCast(origin, 0.5f, Vector3.UnitZ, out h, 100f, 1 << 8, QueryTriggerInteraction.Ignore));
    }

    /// <summary>
    /// In the third case the sphere spans z from 2.8 to 5.2, so it meets the zone, which ends at
    /// 3.5, and the wall, which begins at 4.5. For the ball the radii add up to 0.95: a centre 0.9
    /// away touches and one 1.1 away does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3f, 0.1f, QueryTriggerInteraction.Collide, "Zone")]
    [InlineData(0f, 0f, 3f, 0.1f, QueryTriggerInteraction.Ignore, "")]
    [InlineData(0f, 0f, 4f, 1.2f, QueryTriggerInteraction.Collide, "Zone,Wall")]
    [InlineData(0.9f, 0f, 8f, 0.45f, QueryTriggerInteraction.Ignore, "Ball")]
    [InlineData(1.1f, 0f, 8f, 0.45f, QueryTriggerInteraction.Ignore, "")]
    public void OverlapSphereFindsWhatTouchesIt(float x, float y, float z, float radius, QueryTriggerInteraction q, string expected)
    {
        // Both sides are sorted by name, so this test does not depend on the order of the results.
        var found = P.OverlapSphere(new Vector3(x, y, z), radius, Layers.AllMask, q).Select(c => c.Name).OrderBy(n => n);
        Assert.Equal(expected.Split(',', StringSplitOptions.RemoveEmptyEntries).OrderBy(n => n), found);
        // Eight slots are more than the three colliders in the scene, so the count cannot be cut
        // short by the buffer.
        var buffer = new Collider[8];
        Assert.Equal(found.Count(), P.OverlapSphereNonAlloc(new Vector3(x, y, z), radius, buffer, Layers.AllMask, q));
    }

    [Fact]
    public void QueriesSeeTransformsMovedByCode()
    {
        // No frame or explicit sync follows the move, so the query itself must pick it up: the
        // face is now at 1.5 − 0.5 = 1.
        _wall.Transform.Position = new Vector3(0f, 0f, 1.5f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, 1 << 8));
        Assert.Equal(1f, h.distance, 3);
        _ball.Transform.Position = new Vector3(0f, 0f, 0.8f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, 1 << 10));
        Assert.Equal(0.3f, h.distance, 3);
    }

    [Fact]
    public void WithoutAutoSyncMovedTransformsWaitForSyncTransforms()
    {
        P.AutoSyncTransforms = false;
        _wall.Transform.Position = new Vector3(0f, 0f, 1.5f);
        // The ray still meets the face at its old place, 4.5, until SyncTransforms carries the
        // move over to the physics world.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, 1 << 8));
        Assert.Equal(4.5f, h.distance, 3);
        P.SyncTransforms();
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, 1 << 8));
        Assert.Equal(1f, h.distance, 3);
    }

    /// <summary>
    /// A zero or NaN direction cannot be normalised, and the queries answer with no hit instead of
    /// throwing. A negative range with a valid direction gives no hit either.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void DegenerateRaysHitNothing(float dx, float dy, float dz)
    {
        Assert.False(P.Raycast(Vector3.Zero, new Vector3(dx, dy, dz), out _));
        Assert.Empty(P.RaycastAll(Vector3.Zero, new Vector3(dx, dy, dz)));
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, out _, -1f));
    }

    [Fact]
    public void ColliderBoundsAndClosestPoint()
    {
        var b = _wall.bounds;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), b.center) < 0.05f);
        // The wall is 4 m wide; the loose limits allow the bounds a small margin.
        Assert.True(b.size.X > 3.9f && b.size.X < 4.2f);
        var p = _wall.ClosestPoint(new Vector3(0f, 0f, 0f));
        Assert.Equal(4.5f, p.Z, 2);
    }
}
