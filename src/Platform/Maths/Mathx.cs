/*
 * Provides stateless scalar functions for clamping, interpolation, angles in degrees and
 * smoothing. The angle versions go through DeltaAngle to find the shortest way round and then work
 * on plain numbers, so their results are not wrapped and can leave [0, 360). SmoothDamp carries
 * motion between calls only in the velocity the caller passes by reference, so each smoothed value
 * needs its own variable, kept from call to call.
 */
namespace Platform.Maths;

/// <summary>
/// Scalar helpers with fixed meanings the game relies on: every lerp clamps its factor,
/// inverse lerp of an empty range is 0, smooth damp follows the critically damped spring formula.
/// </summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    /// <summary>
    /// The smallest positive float, not a rounding tolerance.
    /// </summary>
    public const float Epsilon = 1.401298E-45f;

    public static float Clamp01(float x) => x < 0f ? 0f : x > 1f ? 1f : x;

    /// <summary>
    /// Expects a &lt;= b. NaN fails both comparisons and is returned as it is.
    /// </summary>
    public static float Clamp(float x, float a, float b) => x < a ? a : x > b ? b : x;

    public static int Clamp(int x, int a, int b) => x < a ? a : x > b ? b : x;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// The range may run downwards: from 10 to 0, x = 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float x) => a == b ? 0f : Clamp01((x - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Landing on the target when it is within reach prevents overshoot and jitter around it.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Wraps t into [0, length).</summary>
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Shortest signed difference from current to target in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10 the wrapped difference is 20; from 10 to 350 it is 340, which becomes
        // -20.
        float delta = Repeat(target - current, 360f);
        if (delta > 180f) delta -= 360f;
        return delta;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        // Within reach the target is returned as passed in; otherwise the sum is not wrapped, so
        // 358 towards 10 by 5 gives 363.
        if (-maxDelta < delta && delta < maxDelta) return target;
        return MoveTowards(current, current + delta, maxDelta);
    }

    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    /// <summary>
    /// The tolerance is relative, about 0.001 near 1000. The Epsilon term lets two zeros compare
    /// equal under the strict less-than.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon * 8f);

    public static float SmoothStep(float from, float to, float t)
    {
        // t is a fraction between from and to, not a value between two edges; 0.25 becomes a
        // weight of 0.15625.
        t = Clamp01(t);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A zero smoothTime would make omega infinite, so it is raised to a small minimum.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates exp(-x) and stays between 0 and 1 for any positive step, which keeps long
        // frames stable.
        float e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance limits the speed; with infinite maxSpeed this changes nothing.
        float change = Clamp(current - target, -maxChange, maxChange);
        float originalTarget = target;
        target = current - change;
        // From 0 to 10 at rest, with smoothTime 1 and deltaTime 0.1, temp is -2, the output about
        // 0.17 and the new velocity about 3.28.
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * e;
        float output = target + (change + temp) * e;
        // Detects passing the real target, then stops on it with zero velocity; the deltaTime test
        // avoids 0/0.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = deltaTime > 0f ? (output - originalTarget) / deltaTime : 0f;
        }
        return output;
    }

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime) =>
        SmoothDampAngle(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);

    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // Moves the target to its nearest equivalent, so 350 towards 10 aims at 370 instead of
        // turning back.
        target = current + DeltaAngle(current, target);
        return SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, deltaTime);
    }

    public static bool IsFinite(float x) => float.IsFinite(x);
}
