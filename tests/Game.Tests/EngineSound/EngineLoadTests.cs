/*
 * Tests how DynamicEngineLoad moves a simulated load with the pedal, and the rpm ratio from
 * BasicClipsValue. Step fixes most arguments, so a test varies only the few it is about. The press
 * lives in a DynamicSoundState that is passed to successive calls: gasJustPressed reads 1 after a
 * release, 3 for a press begun below the minimum rpm and 4 for one that shakes. An engine has to
 * be current while a test runs.
 */
using Tarvel;
using C = Tarvel.DynamicSoundController;

namespace Game.Tests.EngineSound;

/// <summary>The simulated load: rise and fall by the pedal, the shake of a press, and each engine's own press state.</summary>
public sealed class EngineLoadTests : IDisposable
{
    // the shake draws its lengths from the engine's random numbers
    private readonly Platform.Core.Engine _engine = new();

    public EngineLoadTests() => _engine.MakeCurrent();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The default rpm gives a ratio of 3500 / 7000 = 0.5, and dt × 5.5 = 0.55 is the share of the
    /// way the load moves in one call.
    /// </summary>
    private static (float ratio, float load) Step(DynamicSoundState s, EngineShake shake, bool pressed, float load, float rpm = 3500f,
        float speed = 10f, double time = 1.0, float minRpm = 0f, float dt = 0.1f) =>
        C.DynamicEngineLoad(s, shake, ShakeLengthType.Fix, ShakeRateType.Fix, pressed, load, 7000f, rpm, 0f, 5.5f, speed, 0.35f, 0f, minRpm,
            1f, 50f, 1f - (1f - 0.35f), 0.5f, dt, time);

    [Theory]
    // t = clamp01(0.1 × 5.5) = 0.55: rise 0.5 + 0.5 × 0.55, fall 0.5 − 0.5 × 0.55
    [InlineData(true, 0.5f, 0.775f)]
    [InlineData(false, 0.5f, 0.225f)]
    [InlineData(true, 1f, 1f)]
    [InlineData(false, 0f, 0f)]
    public void Without_shake_the_load_follows_the_pedal(bool pressed, float load, float expected)
    {
        // The load covers a share of the distance left to 1 or 0, so one that is already at its
        // end stays there.
        var (ratio, next) = Step(new DynamicSoundState(), EngineShake.Off, pressed, load);
        Assert.Equal(0.5f, ratio, 5);
        Assert.Equal(expected, next, 4);
    }

    [Fact]
    public void A_shaking_press_wobbles_the_ratio_and_swells_the_load()
    {
        var s = new DynamicSoundState();
        // at time π/100: x = 50 × π/100 = π/2, so the ratio sits 0.035 below base; k = 1 − sin(π/100)
        var (ratio, load) = Step(s, EngineShake.AllwaysOn, true, 0.9f, time: Math.PI / 100);
        Assert.Equal(4, s.gasJustPressed);
        Assert.Equal(0.5f - 0.035f, ratio, 4);
        // With k = 0.9686 the load becomes 0.65 − 0.15 × 0.9686 = 0.5047, whatever the 0.9 passed
        // in.
        float k = 1f - MathF.Sin(MathF.PI / 100);
        Assert.Equal(0.65f + (0.5f - 0.65f) * k, load, 4);
        // The length is random, so only its range can be checked.
        Assert.InRange(s.lenght, 0.001f, 0.1f);
        // releasing resets the press
        Step(s, EngineShake.AllwaysOn, false, load);
        Assert.Equal((1, 0f, 0f), (s.gasJustPressed, s.lenght, s.randomShakeOnce));
    }

    [Fact]
    public void A_press_that_starts_below_the_threshold_never_shakes()
    {
        var s = new DynamicSoundState();
        Step(s, EngineShake.AllwaysOn, true, 0.5f, rpm: 800f, minRpm: 1000f);
        Assert.Equal(3, s.gasJustPressed);
        // The rpm is now above the minimum, but the pedal was never released, so the press keeps
        // its 3 and the load rises plainly to 0.775.
        var (ratio, load) = Step(s, EngineShake.AllwaysOn, true, 0.5f, rpm: 3500f, minRpm: 1000f);
        Assert.Equal(3, s.gasJustPressed);
        Assert.Equal(0.5f, ratio, 5);
        Assert.Equal(0.775f, load, 4);
    }

    [Fact]
    public void Two_engines_keep_their_own_press()
    {
        var a = new DynamicSoundState();
        var b = new DynamicSoundState();
        Step(a, EngineShake.AllwaysOn, true, 0.5f);
        Step(b, EngineShake.AllwaysOn, false, 0.5f);
        Assert.Equal(4, a.gasJustPressed);
        Assert.Equal(1, b.gasJustPressed);
        // Engine b starts its press below the minimum while a stays in its shaking one; a state
        // shared by both could not hold 4 and 3 at once.
        Step(b, EngineShake.AllwaysOn, true, 0.5f, rpm: 500f, minRpm: 1000f);
        Assert.Equal((4, 3), (a.gasJustPressed, b.gasJustPressed));
    }

    [Fact]
    public void The_ratio_of_an_engine_without_a_limit_is_zero()
    {
        // A zero limit would divide by zero and a NaN rpm would spread into the result; both must
        // come out as 0.
        Assert.Equal(0f, C.BasicClipsValue(3000f, 0f));
        Assert.Equal(0f, C.BasicClipsValue(float.NaN, 7000f));
        Assert.Equal(0.5f, C.BasicClipsValue(3500f, 7000f));
    }
}
