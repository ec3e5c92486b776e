/*
 * Checks the engine's idle, rev limiter, start-up, torque, turbo and overrun behaviour on a test
 * car. Most tests shift to neutral to take the wheels out of the result. Some then let the revs
 * run freely for seconds, while others pin revs and fuel through overrideEngineRPM and compare the
 * torque of single frames. Pinned values are set after the first frame and before the frame or
 * step that is measured.
 */
using Game.Vehicle;
using Platform.Core;
using Xunit;

namespace Game.Tests.Vehicle;

public class EngineTests
{
    /// <summary>
    /// The cast drops any fraction, so rounding may cost a frame; the times used below leave room
    /// for that.
    /// </summary>
    private static void Run(Engine engine, float seconds)
    {
        for (int i = 0; i < (int)(seconds / 0.02f); i++) engine.RunFrame(0.02f);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(750f, 1f - 750f / 900f)]
    [InlineData(900f, 0f)]
    [InlineData(2000f, 0f)]
    public void Idle_input_falls_from_one_at_rest_to_zero_at_the_idle_threshold(float rpm, float expected)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        t.Engine.overrideEngineRPM = true;
        t.Engine.engineRPM = rpm;
        t.Engine.overrideEngineRPM = false;
        t.Engine.engineRPM = rpm;
        // one frame of fuel computation at exactly this RPM
        Calls.Frame(t.Engine);
        Assert.Equal(expected, t.Engine.idleInput, 3);
    }

    [Fact]
    public void In_neutral_without_throttle_the_engine_settles_at_its_idle_balance()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        t.Gearbox.ShiftToN();
        // Time for the revs to settle. With a threshold of 900, a friction of 0.2 would balance at
        // 0.8 · 900 = 720, the middle of the accepted range.
        Run(engine, 20f);
        // idle input equals friction at (1 - friction) * 1.2 * idle speed
        Assert.InRange(t.Engine.engineRPM, 700f, 740f);
        // The car's own reading has to follow the engine's.
        Assert.InRange(t.Car.engineRPM, 700f, 740f);
    }

    [Fact]
    public void Full_throttle_in_neutral_oscillates_at_the_rev_limiter()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        t.Gearbox.ShiftToN();
        t.Input.OverrideInputs(new Movra_Inputs { throttleInput = 1f });
        // Brings the engine up to the limiter before sampling starts, so the climb from idle does
        // not count towards the minimum.
        Run(engine, 10f);
        float min = float.MaxValue, max = 0f;
        bool cut = false;
        for (int i = 0; i < 200; i++)
        {
            engine.RunFrame(0.02f);
            min = MathF.Min(min, t.Engine.engineRPM);
            max = MathF.Max(max, t.Engine.engineRPM);
            // Collected over all samples, because the cut comes and goes as the revs swing around
            // the limit.
            cut |= t.Engine.cutFuel;
        }
        Assert.True(cut);
        Assert.InRange(max, 6700f, 7000f);
        // The midpoint also bounds the dip: with a maximum of 7000 at most, a midpoint of 6500
        // means a minimum of at least 6000.
        Assert.InRange((min + max) / 2f, 6500f, 6950f);
    }

    [Fact]
    public void StartEngine_takes_one_second_and_makes_no_torque_meanwhile()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        // The car is stopped first, so that StartEngine has something to do.
        t.Engine.engineRunning = false;
        t.Engine.StartEngine();
        Assert.True(t.Engine.engineStarting);
        Assert.False(t.Engine.engineRunning);
        t.Engine.StartEngine(); // ignored while starting
        Run(engine, 0.9f);
        Assert.Equal(0f, t.Engine.producedTorqueAsNM);
        // About 1.1 s in total, just past the one-second start.
        Run(engine, 0.2f);
        Assert.True(t.Engine.engineRunning);
        Assert.False(t.Engine.engineStarting);
    }

    [Fact]
    public void Multiply_scales_the_torque_of_exactly_one_step()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        t.Gearbox.ShiftToN();
        // Holds the revs and the fuel set below, so the three measured frames differ only by the
        // multiplier.
        t.Engine.overrideEngineRPM = true;
        t.Engine.engineRPM = 3000f;
        t.Engine.fuelInput = 1f;
        engine.RunFrame(0.02f);
        float plain = t.Engine.producedTorqueAsNM;
        t.Engine.Multiply(2f);
        engine.RunFrame(0.02f);
        Assert.Equal(2f * plain, t.Engine.producedTorqueAsNM, 2);
        // The factor was used up by the previous frame, so the torque is back to its plain value.
        engine.RunFrame(0.02f);
        Assert.Equal(plain, t.Engine.producedTorqueAsNM, 2);
    }

    [Fact]
    public void A_turbo_without_a_boost_limit_adds_nothing_and_stays_finite()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine, c =>
        {
            c.Engine.turboCharged = true;
            // A boost expressed as a share of this limit would be 0 / 0, which is NaN and would
            // spread into the torque.
            c.Engine.maxTurboChargePsi = 0f;
        });
        engine.RunFrame(0.02f);
        t.Gearbox.ShiftToN();
        t.Engine.overrideEngineRPM = true;
        t.Engine.engineRPM = 6000f;
        t.Engine.fuelInput = 1f;
        engine.RunFrame(0.02f);
        // the default curve between its keys (4500, 1) and (7000, 0.85) with flat tangents:
        // t = 0.6, 3t² − 2t³ = 0.648, factor 1 − 0.15·0.648 = 0.9028, of 300 N·m
        const float expected = 270.84f;
        Assert.True(float.IsFinite(t.Engine.producedTorqueAsNM));
        Assert.Equal(expected, t.Engine.producedTorqueAsNM, 2);
    }

    [Fact]
    public void Turbo_boost_is_zero_below_half_revs_and_blows_off_when_the_throttle_closes()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine, c => c.Engine.turboCharged = true);
        engine.RunFrame(0.02f);
        t.Gearbox.ShiftToN();
        t.Engine.overrideEngineRPM = true;
        // Below half of 7000, which is 3500, so no boost builds up even at full fuel; 6000 is
        // above it.
        t.Engine.engineRPM = 3000f;
        t.Engine.fuelInput = 1f;
        engine.RunFrame(0.02f);
        Assert.Equal(0f, t.Engine.turboChargePsi);
        t.Engine.engineRPM = 6000f;
        engine.RunFrame(0.02f);
        Assert.True(t.Engine.turboChargePsi > 0f);
        // Fuel closes while boost is still present, which is what triggers the blow-off.
        t.Engine.fuelInput = 0f;
        engine.RunFrame(0.02f);
        Assert.True(t.Engine.turboBlowOut);
        // The blow-off flag lasts one frame only.
        engine.RunFrame(0.02f);
        Assert.False(t.Engine.turboBlowOut);
    }

    [Fact]
    public void Torque_fades_to_zero_when_the_wheel_side_outruns_the_engine_by_half_the_revs()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        t.Engine.overrideEngineRPM = true;
        t.Engine.engineRPM = 2000f;
        t.Engine.fuelInput = 1f;
        // The wheel side turns at 5500 against the engine's 2000. That gap of 3500 is half of
        // 7000, the point where the torque has faded out completely.
        t.Car.tractionWheelRPM2EngineRPM = 2000f + 0.5f * 7000f;
        // Only the engine steps, so no other component can overwrite the wheel-side revs before
        // they are read.
        Calls.Step(t.Engine);
        Assert.Equal(0f, t.Engine.producedTorqueAsNM, 3);
    }
}
