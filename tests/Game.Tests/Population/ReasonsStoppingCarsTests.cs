using Game.Population;
using Xunit;

namespace Game.Tests.Population;

/// <summary>Each stopping rule as a table: starting state, what is seen, the resulting speed target and stop flag.</summary>
public class ReasonsStoppingCarsTests
{
    private const float Start = 12f, Prev = 7f;

    // aheadStopped, aheadSpeed, ownSpeed, distance, prevStop -> moveSpeed, tempStop
    public static TheoryData<bool, float, float, float, bool, float, bool> CarAhead => new()
    {
        { false, 5f, 8f, 10f, true, Start, false },       // far, moving ahead: full, go
        { true, 0f, 8f, 12f, true, Start * 0.5f, false }, // far, stopped ahead: half, go
        { false, 5f, 8f, 9.9f, false, Prev, true },       // close, ahead slower: stop
        { false, 9f, 8f, 5f, true, Prev, false },         // close, ahead as fast and moving: go
        { true, 8f, 8f, 5f, true, Prev, true },           // close, ahead as fast but stopped: unchanged
        { true, 8f, 8f, 5f, false, Prev, false },
    };

    [Theory]
    [MemberData(nameof(CarAhead))]
    public void CarAheadRule(bool aheadStopped, float aheadSpeed, float ownSpeed, float distance, bool prevStop, float speed, bool stop)
    {
        float moveSpeed = Prev;
        bool tempStop = prevStop;
        ReasonsStoppingCars.Follow(aheadStopped, aheadSpeed, ownSpeed, distance, Start, ref moveSpeed, ref tempStop, 10f);
        Assert.Equal(speed, moveSpeed);
        Assert.Equal(stop, tempStop);
    }

    // riderStopped, riderSpeed, ownSpeed, distance -> moveSpeed, tempStop (following distance 9 m)
    public static TheoryData<bool, float, float, float, float, bool> Cyclist => new()
    {
        { false, 4f, 8f, 9f, Start, false },
        { true, 0f, 8f, 9.5f, Start * 0.5f, false },
        { false, 4f, 8f, 8.9f, Prev, true },
    };

    private sealed class Rider(bool stopped) : ITrafficRider
    {
        public bool TempStop => stopped;
        public Platform.Physics.Rigidbody? Body => null;
        public bool INSIDE { get; set; }
        public bool AtRedLight => false;
    }

    [Theory]
    [MemberData(nameof(Cyclist))]
    public void CyclistAheadRule(bool stopped, float riderSpeed, float ownSpeed, float distance, float speed, bool stop)
    {
        float moveSpeed = Prev;
        bool tempStop = false;
        ReasonsStoppingCars.Follow(stopped, riderSpeed, ownSpeed, distance, Start, ref moveSpeed, ref tempStop, ReasonsStoppingCars.BcycleDistance);
        Assert.Equal(speed, moveSpeed);
        Assert.Equal(stop, tempStop);
        float viaRider = Prev;
        bool stopViaRider = false;
        ReasonsStoppingCars.BcycleGyroInView(new Rider(stopped), null, distance, Start, ref viaRider, ref stopViaRider);
        // without bodies both speeds read 0, so only the long-range outcome is the same
        if (distance >= ReasonsStoppingCars.BcycleDistance) Assert.Equal(speed, viaRider);
    }

    [Theory]
    [InlineData(7.9f, false, Prev, true)]
    [InlineData(8f, true, Start * 0.5f, false)]
    [InlineData(15f, false, Start * 0.5f, false)]
    public void PlayerOrPedestrianAheadRule(float distance, bool prevStop, float speed, bool stop)
    {
        float moveSpeed = Prev;
        bool tempStop = prevStop;
        ReasonsStoppingCars.PlayerInView(null, distance, Start, ref moveSpeed, ref tempStop);
        Assert.Equal(speed, moveSpeed);
        Assert.Equal(stop, tempStop);
    }

    // carCan, somebodyOn, flicker, inside, distance, prevStop -> moveSpeed, tempStop (stopping distance 10 m)
    public static TheoryData<bool, bool, bool, bool, float, bool, float, bool> CrossingAhead => new()
    {
        { true, false, false, false, 5f, true, Start, false },       // green, empty: full, go
        { true, true, false, false, 5f, false, Prev, true },         // green, somebody on it: stop
        { false, false, false, true, 5f, true, Start, false },       // red, inside the junction, empty: drive on
        { false, true, false, true, 5f, false, Prev, true },         // red, inside, somebody on it: stop
        { false, false, false, false, 9.9f, false, Prev, true },     // red, outside: stop
        { false, false, true, false, 9.9f, false, Prev, true },      // yellow (closed) close by: stop
        { true, true, false, false, 15f, true, Start * 0.5f, true }, // green, somebody on it, far: half
        { true, false, false, false, 15f, true, Start, false },      // green, far: full, go
        { true, false, true, false, 15f, false, Start * 0.5f, false },  // green ending, far: half
        { false, false, false, false, 10f, true, Start * 0.5f, true },  // red, far: half
        { false, false, false, true, 15f, true, Start, false },      // red, far but inside: full, go
        { true, false, true, true, 15f, true, Start, false },        // green ending, inside: full, go
    };

    [Theory]
    [MemberData(nameof(CrossingAhead))]
    public void CrossingRule(bool carCan, bool somebodyOn, bool flicker, bool inside, float distance, bool prevStop, float speed, bool stop)
    {
        float moveSpeed = Prev;
        bool tempStop = prevStop;
        ReasonsStoppingCars.Crossing(carCan, somebodyOn, flicker, distance, Start, inside, ref moveSpeed, ref tempStop, 10f);
        Assert.Equal(speed, moveSpeed);
        Assert.Equal(stop, tempStop);
    }
}
