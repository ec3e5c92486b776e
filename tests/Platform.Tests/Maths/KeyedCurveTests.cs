/*
 * Checks curve evaluation between keys, at keys and beyond the ends, and the ordering of keys as
 * they are added. Expected values come from the cubic Hermite formula worked out by hand.
 */
using Platform.Maths;

namespace Platform.Tests.Maths;

public class KeyedCurveTests
{
    [Theory]
    // flat tangents: Hermite of (0,0)->(1,10) at t is 10*(3t^2 - 2t^3); held beyond the ends
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void FlatTangentsGiveSmoothStep(float t, float expected)
    {
        var c = new KeyedCurve(new Keyframe(0, 0), new Keyframe(1, 10));
        Assert.Equal(expected, c.Evaluate(t), 4);
    }

    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(0.1f, 1f)]
    public void MatchingTangentsGiveAStraightLine(float t, float expected) =>
        Assert.Equal(expected, KeyedCurve.Linear(0, 0, 1, 10).Evaluate(t), 4);

    [Fact]
    public void ThreeKeysWithSlopesAndScaledTimes()
    {
        // segment (1000, 100, out 0.1) -> (3000, 300, in 0): dt = 2000, at the middle
        // h00 = .5, h10 = .125, h01 = .5, h11 = -.125 -> 50 + .125*200 + 150 - 0 = 225
        var c = new KeyedCurve(new Keyframe(0, 0, 0, 0.1f), new Keyframe(1000, 100, 0.1f, 0.1f), new Keyframe(3000, 300, 0, 0));
        Assert.Equal(225f, c.Evaluate(2000f), 3);
        Assert.Equal(100f, c.Evaluate(1000f), 3);
        // A curve without keys gives 0, and a single key gives its value at any time, even far
        // before it.
        Assert.Equal(0f, new KeyedCurve().Evaluate(5f));
        Assert.Equal(7f, new KeyedCurve(new Keyframe(2, 7)).Evaluate(-100f));
    }

    [Fact]
    public void KeysAreKeptSortedWhenAddedOutOfOrder()
    {
        // Callers may add keys in any order, but evaluation needs neighbouring keys, so the list
        // is sorted on insertion.
        var c = new KeyedCurve();
        c.AddKey(2, 20);
        c.AddKey(0, 0);
        c.AddKey(1, 10);
        Assert.Equal(new[] { 0f, 1f, 2f }, c.Keys.Select(k => k.time));
        Assert.Equal(-1, c.AddKey(1, 99)); // duplicate time refused
    }
}
