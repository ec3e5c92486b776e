/*
 * Tests clutch, gearbox and differential with numbers worked out by hand. After building a car,
 * most tests run one frame so the parts are started, then write inputs straight into the fields
 * and call a single update of one part through Calls. Values have to be written after that frame,
 * because a full frame runs the whole car and may replace them. The shift tests instead run whole
 * frames, since a shift needs time to pass.
 */
using Game.Vehicle;
using Platform.Core;
using Xunit;

namespace Game.Tests.Vehicle;

public class TransmissionTests
{
    /// <summary>
    /// The rows cover low revs, enough road speed, two partial cases and neutral, where 1 is fully
    /// open. The partial ones both fit (1 - speed / 20) x (1 - throttle / 2): standing at half
    /// throttle gives 1 x 0.75, and 10 km/h at full throttle gives 0.5 x 0.5 = 0.25.
    /// </summary>
    [Theory]
    // rpm, speed, throttle, gearInput, expected target of the automatic clutch
    [InlineData(799f, 50f, 1f, 1f, 1f)]
    [InlineData(3000f, 25f, 0f, 1f, 0f)]
    [InlineData(3000f, 0f, 0.5f, 1f, 0.75f)]
    [InlineData(3000f, 10f, 1f, 1f, 0.25f)]
    [InlineData(3000f, 0f, 1f, 0f, 1f)]
    public void Automatic_clutch_targets(float rpm, float speed, float throttle, float gearInput, float expected)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        var c = t.Car;
        // The inputs are written again before each call so that all sixty calls see the same
        // state. The assertion then checks where the clutch ends up, not how it gets there.
        for (int i = 0; i < 60; i++)
        {
            c.engineRPM = rpm;
            c.speed = speed;
            c.throttleInput_V = throttle;
            c.gearInput_V = gearInput;
            c.shiftingNow = false;
            c.handbrakeInput_V = 0f;
            Calls.Frame(t.Clutch);
        }
        Assert.Equal(expected, t.Clutch.clutchInputRaw, 3);
    }

    /// <summary>
    /// The first row works out as (4000 - 1500) / (4000 - 800) = 0.781, halved at full throttle to
    /// 0.391. The fourth starts from 1000 / 3200 = 0.3125, is halved too and then scaled by 1 - 18
    /// / 20 = 0.1, which gives 0.016.
    /// </summary>
    [Theory]
    // with a launch RPM of 4000 (idle take-up at 800): engine RPM, speed, throttle, clutch target, RPM held
    [InlineData(1500f, 0f, 1f, 0.391f, 4000f)]   // still rising: the clutch takes up part way
    [InlineData(4000f, 0f, 1f, 0f, 4000f)]       // at the launch RPM it takes up fully and slips
    [InlineData(4000f, 0f, 0.5f, 0.5f, 2000f)]   // half throttle: half the hold
    [InlineData(3000f, 18f, 1f, 0.016f, 1600f)]  // the hold fades out toward 20 km/h
    [InlineData(3000f, 25f, 1f, 0f, 0f)]
    public void A_launch_takes_the_clutch_up_at_the_launch_RPM_and_holds_the_engine_there(float rpm, float speed, float throttle, float expected, float hold)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        // The launch RPM is set while the car is being built, so it is in place before the first
        // frame.
        var t = TestCar.Build(engine, c => c.Clutch.launchRPM = 4000f);
        engine.RunFrame(0.02f);
        var c = t.Car;
        for (int i = 0; i < 60; i++)
        {
            c.engineRPM = rpm;
            c.speed = speed;
            c.throttleInput_V = throttle;
            c.gearInput_V = 1f;
            c.shiftingNow = false;
            c.handbrakeInput_V = 0f;
            Calls.Frame(t.Clutch);
        }
        Assert.Equal(expected, t.Clutch.clutchInputRaw, 3);
        // The held RPM is compared to one decimal only. It falls with throttle as well as speed,
        // so 4000 becomes 2000 at half throttle.
        Assert.Equal(hold, t.Clutch.launchHoldRPM, 1);
    }

    [Fact]
    public void Handbrake_opens_the_clutch_even_at_speed()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        t.Car.engineRPM = 3000f;
        t.Car.speed = 80f;
        t.Car.handbrakeInput_V = 0.75f;
        // One call is enough here, unlike the loops above: the handbrake puts the clutch at
        // exactly 1 although 80 km/h alone would close it.
        Calls.Frame(t.Clutch);
        Assert.Equal(1f, t.Clutch.clutchInputRaw);
    }

    [Fact]
    public void Target_speeds_follow_the_maximum_speed_and_threshold()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        t.Car.maximumSpeed = 200f;
        t.Gearbox.shiftThreshold = 0.8f;
        Calls.Step(t.Gearbox);
        // With six gears, gear i gets 200 x 0.8 x (i + 1) / 6, so the first is 160 / 6 = 26.67 and
        // the last is the full 160.
        float[] expected = [26.67f, 53.33f, 80f, 106.67f, 133.33f, 160f];
        for (int i = 0; i < 6; i++) Assert.Equal(expected[i], t.Gearbox.targetSpeeds![i], 1);
    }

    /// <summary>
    /// The table's length always follows the count in these rows. A count of nine has no preset
    /// ratios and yields nine zeros, and zero yields an empty table, not null.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1.0f })]
    [InlineData(4, new[] { 2.86f, 1.62f, 1.0f, 0.72f })]
    [InlineData(8, new[] { 4.6f, 2.5f, 1.86f, 1.43f, 1.23f, 1.05f, 0.9f, 0.72f })]
    [InlineData(9, new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f })]
    [InlineData(0, new float[0])]
    public void InitGears_fills_the_table_and_leaves_other_counts_zero(int count, float[] expected)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        t.Gearbox.InitGears(count);
        Assert.Equal(expected, t.Gearbox.gearRatios);
    }

    [Fact]
    public void A_gearbox_without_ratios_or_listeners_passes_no_torque_and_stays_finite()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        // Empties the ratio table while the car is already running, so any lookup by the current
        // gear has nothing to find.
        t.Gearbox.InitGears(0);
        t.Gearbox.receivedTorqueAsNM = 300f;
        Calls.Step(t.Gearbox);
        Assert.Equal(0f, t.Gearbox.producedTorqueAsNM);
        // A whole frame lets the car derive its speeds from the empty gearbox; dividing by a
        // missing ratio would show up here as infinity or NaN.
        engine.RunFrame(0.02f);
        Assert.True(float.IsFinite(t.Car.maximumSpeed));
        Assert.True(float.IsFinite(t.Car.targetWheelSpeedForCurrentGear));
    }

    [Fact]
    public void Reverse_negates_gearbox_torque_and_two_differentials_share_it()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_Differential second = null!;
        var t = TestCar.Build(engine, c =>
        {
            second = TestCar.Part<Movra_Differential>(c.Car.SceneObject, "Differential_Front");
            second.connectedAxle = c.Front;
            // Build already linked the first differential, so the gearbox now has two listeners
            // and must divide its torque between them.
            c.Gearbox.outputEvent.AddPersistentListener(second.ReceiveOutput);
        });
        engine.RunFrame(0.02f);
        // Automatic shifting is off and the gear input is set by hand, so the step works on the
        // gear state chosen here.
        t.Gearbox.automaticTransmission = false;
        t.Gearbox.gearInput = 1f;
        t.Gearbox.receivedTorqueAsNM = 100f;
        t.Gearbox.reverseGearEngaged = true;
        Calls.Step(t.Gearbox);
        // 100 Nm times a ratio of 4.35 is 435, negative in reverse. Each of the two differentials
        // receives half, -217.5.
        Assert.Equal(-435f, t.Gearbox.producedTorqueAsNM, 2);
        Assert.Equal(-217.5f, t.Differential.receivedTorqueAsNM, 2);
        Assert.Equal(-217.5f, second.receivedTorqueAsNM, 2);
    }

    [Fact]
    public void A_shift_passes_through_neutral_for_the_shifting_time()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        t.Gearbox.automaticTransmission = false;
        t.Gearbox.shiftingTime = 0.2f;
        t.Gearbox.ShiftUp();
        // Checked before any frame runs: the shift state and neutral are entered inside ShiftUp
        // itself.
        Assert.True(t.Gearbox.shiftingNow);
        Assert.True(t.Gearbox.neutralGearEngaged);
        Assert.Equal(0.75f, t.Gearbox.lastTimeShifted);
        // Fifteen frames of 0.02 s make 0.3 s, past the 0.2 s shift, so neutral has ended and the
        // gear is engaged with full input.
        for (int i = 0; i < 15; i++) engine.RunFrame(0.02f);
        Assert.False(t.Gearbox.shiftingNow);
        Assert.Equal(1, t.Gearbox.currentGear);
        Assert.Equal(1f, t.Gearbox.gearInput);
    }

    [Fact]
    public void ShiftToN_during_a_shift_is_overridden_by_the_shift_end()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        t.Gearbox.automaticTransmission = false;
        t.Gearbox.ShiftUp();
        // Neutral is requested while the shift is still pending. The end of that shift engages its
        // own gear and so undoes the request.
        t.Gearbox.ShiftToN();
        for (int i = 0; i < 20; i++) engine.RunFrame(0.02f);
        Assert.False(t.Gearbox.neutralGearEngaged);
        Assert.Equal(1, t.Gearbox.currentGear);
    }

    /// <summary>
    /// In each row the two shares sum to 1, even when one is negative. For the open type the shift
    /// from 0.5 is (left - right) / (left + right): 300 and 100 give 0.5, hence 0 and 1, while 300
    /// and 0 give 1, hence -0.5 and 1.5. The limited type moves a fifth as far. At equal speeds the
    /// locked type gives everything to the right wheel, and two standing wheels must not cause a
    /// division by zero.
    /// </summary>
    [Theory]
    // type, left rpm, right rpm, expected share of P for left and right
    [InlineData(Movra_Differential.DifferentialType.Open, 0f, 0f, 0.5f, 0.5f)]
    [InlineData(Movra_Differential.DifferentialType.Limited, 300f, 100f, 0.4f, 0.6f)]
    [InlineData(Movra_Differential.DifferentialType.Open, 300f, 100f, 0f, 1f)]
    [InlineData(Movra_Differential.DifferentialType.FullLocked, 100f, 300f, 1f, 0f)]
    [InlineData(Movra_Differential.DifferentialType.FullLocked, 200f, 200f, 0f, 1f)]
    [InlineData(Movra_Differential.DifferentialType.Direct, 500f, 0f, 0.5f, 0.5f)]
    [InlineData(Movra_Differential.DifferentialType.Open, 300f, 0f, -0.5f, 1.5f)]
    public void Differential_splits_by_type(Movra_Differential.DifferentialType type, float left, float right, float shareLeft, float shareRight)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = TestCar.Build(engine);
        var d = t.Differential;
        d.differentialType = type;
        d.finalDriveRatio = 4f;
        // The torque is 100 x 4 = 400 after the final drive, which is why the shares are
        // multiplied by 400 below.
        d.receivedTorqueAsNM = 100f;
        d.leftWheelRPM = left;
        d.rightWheelRPM = right;
        // Called directly, so the wheel speeds written above are used as they stand and no frame
        // can refresh them.
        d.Split();
        Assert.Equal(shareLeft * 400f, d.outputLeft, 2);
        Assert.Equal(shareRight * 400f, d.outputRight, 2);
    }
}
