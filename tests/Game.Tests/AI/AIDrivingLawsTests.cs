using Game.AI;

namespace Game.Tests.AI;

public class AIDrivingLawsTests
{
    public static TheoryData<float, float, float, float, float, float> WaypointCases => new()
    {
        // speed, distance, target speed, steer -> throttle, brake (pass distance 20, no speed cap)
        { 0f, 1f, 10f, 0f, 1f, 0f },        // standing still the approach zone is empty: full throttle next to a slow waypoint
        { 60f, 50f, 30f, 0f, 1f, 0f },      // zone 40 m: still outside it
        { 60f, 30f, 30f, 0f, 0f, 1f },      // inside the zone, 30 km/h too fast: brake
        { 30f, 10f, 30.5f, 0f, 0.5f, 0f },  // just under the target: part throttle
        { 60f, 50f, 30f, 0.6f, 0.8f, 0.2f }, // steering above 10 km/h trades throttle for brake
        { 8f, 50f, 30f, 0.6f, 1f, 0f },     // not at 8 km/h
    };

    [Theory]
    [MemberData(nameof(WaypointCases))]
    public void WaypointLaw(float speed, float distance, float target, float steer, float throttle, float brake)
    {
        var (t, b) = AIDrivingLaws.Waypoint(speed, distance, target, 20f, steer, false, 100f);
        Assert.Equal(throttle, t, 4);
        Assert.Equal(brake, b, 4);
    }

    public static TheoryData<float, float, float> SpeedCaps => new()
    {
        // speed, cap -> throttle factor
        { 0f, 100f, 1f },
        { 90f, 100f, 1f },
        { 95f, 100f, 0.5f },
        { 100f, 100f, 0f },
        { 120f, 100f, 0f },
        { -50f, 100f, 1f },
    };

    [Theory]
    [MemberData(nameof(SpeedCaps))]
    public void SpeedCapFadesThrottleOverTheLastTenth(float speed, float cap, float factor)
    {
        Assert.Equal(factor, AIDrivingLaws.SpeedLimitFactor(speed, cap), 4);
        Assert.Equal(factor, AIDrivingLaws.Waypoint(speed, 1000f, 100f, 20f, 0f, true, cap).Throttle, 4);
    }

    public static TheoryData<float, float, float, float> ChaseCases => new()
    {
        // speed, steer -> throttle, brake
        { 20f, 0.9f, 1f, 0f },
        { 40f, 0.9f, 0.7f, 0.3f },
        { 40f, -0.3f, 0.9f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(ChaseCases))]
    public void ChaseLaw(float speed, float steer, float throttle, float brake)
    {
        var (t, b) = AIDrivingLaws.Chase(speed, steer, false, 100f);
        Assert.Equal(throttle, t, 4);
        Assert.Equal(brake, b, 4);
    }

    public static TheoryData<float, float, float, float> FollowCases => new()
    {
        // speed, path length -> throttle, brake (follow distance 30, straight ahead)
        { 0f, 0f, 0f, 5f },        // on the target: throttle -5 becomes 0, brake 5
        { 0f, 15f, 0f, 2.5f },     // half the distance: -2 -> 0 throttle
        { 0f, 29f, 0.8f, 0.1667f },
        { 0f, 31f, 1f, 0f },       // zone is 30 m at rest
        { 50f, 100f, 1f, 0f },     // 150 m zone at 50 km/h: inside, but past the following distance
        { 50f, 200f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(FollowCases))]
    public void FollowLaw(float speed, float length, float throttle, float brake)
    {
        var (t, b) = AIDrivingLaws.Follow(speed, length, 30f, 0f, false, 100f);
        Assert.Equal(throttle, t, 3);
        Assert.Equal(brake, b, 3);
    }

    public static IEnumerable<object?[]> ShapeCases =>
    [
        // throttle, brake, steer, direction, reversing, speed, zone -> throttle, brake, steer, handbrake
        [ 1f, 0.2f, 0.5f, 1, false, 50f, null, 0.4f, 0.2f, 0.5f, 0f ],
        [ 1f, 0.1f, 0.5f, 1, false, 50f, null, 0.7f, 0f, 0.5f, 0f ],      // a light brake is dropped
        [ 1f, 0f, 0.5f, -1, false, -10f, null, 1f, 0f, -0.5f, 0f ],       // steering mirrored in reverse gear
        [ 1f, 0f, 2f, 1, true, 0f, null, 0f, 1f, 1f, 0f ],                // stuck: brake drives it backwards
        [ 0f, 5f, 0f, 1, false, 0f, null, 0f, 0f, 0f, 1f ],               // follow at distance 0: held on the handbrake
        [ 1f, 0f, 0f, 1, false, 60f, 50f, 0f, 1f, 0f, 0f ],               // brake zone: full brake above its speed
        [ 1f, 0f, 0f, 1, false, 50f, 50f, 1f, 0f, 0f, 0f ],               // at its speed the zone does nothing
        [ 1f, 0f, 0f, 1, true, 60f, 50f, 0f, 1f, 0f, 0f ],                // the zone overrides in any state
    ];

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void FinalShaping(float throttle, float brake, float steer, int direction, bool reversing, float speed, float? zone,
        float t, float b, float s, float h)
    {
        var r = AIDrivingLaws.Shape(throttle, brake, steer, 0f, direction, reversing, speed, zone);
        Assert.Equal(t, r.Throttle, 4);
        Assert.Equal(b, r.Brake, 4);
        Assert.Equal(s, r.Steer, 4);
        Assert.Equal(h, r.Handbrake, 4);
    }

    [Theory]
    [InlineData(30f, new[] { 0, 10, 30, -30, -10 })]
    [InlineData(20f, new[] { 0, 6, 20, -20, -6 })]
    public void RayAnglesAreWholeDegrees(float angle, int[] expected)
    {
        var angles = new int[5];
        AIDrivingLaws.RayAngles(angle, angles);
        Assert.Equal(expected, angles);
    }
}
