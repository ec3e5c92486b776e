/*
 * Pins down the scalar helpers: clamping, interpolation, stepping toward a target, damped
 * smoothing and angle differences. The damping tests build on each other: the first checks the
 * formula against hand-worked numbers, and the later ones compare one call with another or look at
 * the limits. SmoothDamp keeps its velocity in the ref argument, so each independent run needs its
 * own variable starting from a known value.
 */
using Platform.Maths;

namespace Platform.Tests.Maths;

public class MathxTests
{
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    public void Clamp01(float x, float expected) => Assert.Equal(expected, Mathx.Clamp01(x));

    [Theory]
    // a, b, t, lerp
    [InlineData(2f, 4f, 0.5f, 3f)]
    [InlineData(2f, 4f, -1f, 2f)]
    [InlineData(2f, 4f, 2f, 4f)]
    [InlineData(4f, 2f, 0.25f, 3.5f)]
    public void LerpClampsItsFactor(float a, float b, float t, float expected) => Assert.Equal(expected, Mathx.Lerp(a, b, t), 6);

    /// <summary>
    /// A reversed range works as well: 3.5 in 4..2 is (3.5 - 4) / (2 - 4) = 0.25. When both ends
    /// are equal the division would be by zero, so 0 is returned wherever x lies.
    /// </summary>
    [Theory]
    // a, b, x, inverse lerp
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 5f, 1f)]
    [InlineData(2f, 4f, 0f, 0f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(3f, 3f, 3f, 0f)]
    [InlineData(3f, 3f, 10f, 0f)]
    public void InverseLerpIsZeroOnAnEmptyRange(float a, float b, float x, float expected) => Assert.Equal(expected, Mathx.InverseLerp(a, b, x), 6);

    /// <summary>
    /// The step is a size without direction: from 5 toward -5 by 4 gives 1. A step longer than the
    /// remaining distance lands on the target, so 0 toward 2 by 3 gives exactly 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 2f, 3f, 2f)]
    [InlineData(5f, -5f, 4f, 1f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void MoveTowardReachesExactly(float current, float target, float maxDelta, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowards(current, target, maxDelta));

    [Fact]
    public void SmoothDampMatchesTheFormulaByHand()
    {
        // current 0, target 10, T = 1, dt = 0.1, v = 0:
        // w = 2, x = 0.2, e = 1/(1 + 0.2 + 0.48*0.04 + 0.235*0.008) = 1/1.22108
        // c = -10, t' = 10, temp = (0 + 2*-10)*0.1 = -2, v = (0 - 2*-2)*e = 4e, out = 10 + (-10 - 2)*e
        double e = 1.0 / (1 + 0.2 + 0.48 * 0.04 + 0.235 * 0.008);
        // The starting velocity must be 0, as the worked numbers assume. They come to about 0.173
        // for the output and 3.276 for the velocity.
        float v = 0f;
        float output = Mathx.SmoothDamp(0f, 10f, ref v, 1f, 0.1f);
        Assert.Equal(10 - 12 * e, output, 5);
        Assert.Equal(4 * e, v, 5);
    }

    [Fact]
    public void SmoothDampLimitsSpeedAndNeverOvershoots()
    {
        float v = 0f;
        // max speed 1 with T = 1 limits the change considered to 1 unit
        float limited = Mathx.SmoothDamp(0f, 100f, ref v, 1f, 1f, 0.1f);
        float v2 = 0f;
        // With the change limited to 1 unit, a target of 100 must move the value just as a target
        // of 1 does.
        float free = Mathx.SmoothDamp(0f, 1f, ref v2, 1f, 0.1f);
        Assert.Equal(free, limited, 5);

        float pos = 0f, vel = 50f; // large velocity toward the target would overshoot
        // By the formula above, w = 20 and x = 10, so the unclamped result is about 1.048, past
        // the target. The value is then set to the target and the velocity cleared, or it would
        // carry on past it next time.
        pos = Mathx.SmoothDamp(pos, 1f, ref vel, 0.1f, 0.5f);
        Assert.Equal(1f, pos);
        Assert.Equal(0f, vel);

        float tiny = 0f;
        Assert.True(float.IsFinite(Mathx.SmoothDamp(0f, 1f, ref tiny, 0f, 0.02f))); // T floored at 0.0001
    }

    [Theory]
    // current, target: the angle form moves the target within ±180 of current first
    [InlineData(350f, 10f, 370f)]
    [InlineData(10f, 350f, -10f)]
    [InlineData(0f, 180f, 180f)]
    public void SmoothDampAngleTakesTheShortWay(float current, float target, float unwrappedTarget)
    {
        float v1 = 0f, v2 = 0f;
        float a = Mathx.SmoothDampAngle(current, target, ref v1, 0.3f, 0.05f);
        float b = Mathx.SmoothDamp(current, unwrappedTarget, ref v2, 0.3f, 0.05f);
        Assert.Equal(b, a, 4);
    }

    /// <summary>
    /// The difference is wrapped to the shorter way round: 10 - 350 = -340 becomes 20, and 540
    /// becomes 180, with the half turn reported as positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 540f, 180f)]
    public void DeltaAngle(float a, float b, float expected) => Assert.Equal(expected, Mathx.DeltaAngle(a, b), 4);
}
