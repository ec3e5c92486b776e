/*
 * Checks how a car turns raw driver input into the throttle, brake and steering it uses, and how
 * it reacts to button presses. For the pedal and steering tests, Build gives the car the shared
 * record _raw; a test fills it, sets speed and wheel slip by hand, runs one tiny frame and reads
 * the result. The button tests call the input manager directly and need a car without an override,
 * which BuildWithLights provides. Gear tests run longer frames so that a shift can finish.
 */
using System.Numerics;
using Game.Effects;
using Game.Input;
using Game.Scene;
using Game.Tests.Vehicle;
using Game.Vehicle;
using Platform.Core;

namespace Game.Tests.DriverInput;

public sealed class DriverInputTests : IDisposable
{
    private readonly Engine _engine = new();
    /// <summary>
    /// Null until Build has run, so a test calls Build or BuildWithLights before Speed, SideSlip or
    /// any use of the car.
    /// </summary>
    private TestCar _t = null!;
    /// <summary>
    /// The car holds this same object after OverrideInputs, so changing its fields is all a test
    /// does to move a pedal or the wheel.
    /// </summary>
    private readonly Movra_Inputs _raw = new();

    public DriverInputTests() => _engine.MakeCurrent();

    public void Dispose() => _engine.Dispose();

    private Movra_Input Build(bool withAxles = true, Action<TestCar>? configure = null)
    {
        _t = TestCar.Build(_engine, configure, withAxles);
        // The car runs one frame with its own setup before the test's record is put in place.
        _engine.RunFrame(0.001f);
        _t.Input.OverrideInputs(_raw);
        // The wheels' own simulation would replace the slips the tests set.
        foreach (var w in _t.Wheels()) w.Enabled = false;
        return _t.Input;
    }

    /// <summary>
    /// Takes km/h and sets metres per second along the car's forward axis, so a negative value
    /// means rolling backwards.
    /// </summary>
    private void Speed(float kmh) => _t.Car.Rigid!.velocity = _t.Car.Transform.Forward * (kmh / 3.6f);

    /// <summary>
    /// Left and right get the same slip, so the mean of an axle is just the value passed in.
    /// </summary>
    private void SideSlip(float front, float rear)
    {
        _t.Front.leftWheelCollider!.wheelSlipAmountSideways = front;
        _t.Front.rightWheelCollider!.wheelSlipAmountSideways = front;
        _t.Rear.leftWheelCollider!.wheelSlipAmountSideways = rear;
        _t.Rear.rightWheelCollider!.wheelSlipAmountSideways = rear;
    }

    // Tiny frames: no physics step runs, so only the input processing moves anything.
    private void Frame() => _engine.RunFrame(0.001f);

    [Fact]
    public void Raw_values_are_clamped_before_post_processing()
    {
        // Each value is outside its range: steering is held to -1 to 1, the pedals and nos to 0 to
        // 1, so a brake of -1 becomes 0 and not a negative force.
        var input = Build();
        input.overrideExternalInputs = true;
        _raw.throttleInput = 1.5f;
        _raw.steerInput = -2f;
        _raw.brakeInput = -1f;
        _raw.nosInput = 3f;
        Frame();
        Assert.Equal(1f, input.throttleInput);
        Assert.Equal(-1f, input.steerInput);
        Assert.Equal(0f, input.brakeInput);
        Assert.Equal(1f, input.nosInput);
    }

    [Theory]
    [InlineData(0.5f, 0.8f, true)]
    [InlineData(0.5f, 0.7f, false)]
    [InlineData(3f, 0.8f, false)]
    public void Braking_at_a_standstill_engages_reverse(float speed, float brake, bool engaged)
    {
        // Both conditions are needed: at 0.5 km/h a brake of 0.8 engages reverse but 0.7 does not,
        // and at 3 km/h even 0.8 does not. The shift is already in progress in the same frame.
        Build();
        Speed(speed);
        _raw.brakeInput = brake;
        Frame();
        Assert.Equal(engaged, _t.Gearbox.reverseGearEngaged);
        Assert.Equal(engaged, _t.Gearbox.shiftingNow);
    }

    [Theory]
    [InlineData(-0.5f, false)]
    [InlineData(-3f, true)]
    public void Letting_off_the_brake_while_reversing_slowly_shifts_to_first(float speed, bool stillReversing)
    {
        // No pedal is pressed. At -0.5 km/h the car is slow enough to leave reverse, at -3 km/h it
        // is not.
        Build();
        _t.Gearbox.reverseGearEngaged = true;
        Speed(speed);
        Frame();
        Assert.Equal(stillReversing, _t.Gearbox.reverseGearEngaged);
    }

    [Fact]
    public void Pedals_swap_while_reversing_and_throttle_is_cut_while_shifting()
    {
        var input = Build();
        _t.Gearbox.reverseGearEngaged = true;
        // Fast enough backwards that the gearbox stays in reverse, so the swap is what gets
        // tested.
        Speed(-3f);
        _raw.brakeInput = 0.6f;
        _raw.throttleInput = 1f;
        Frame();
        // The brake pedal at 0.6 now drives the car and the throttle pedal at 1 brakes it.
        Assert.Equal(0.6f, input.throttleInput);
        Assert.Equal(1f, input.brakeInput);

        // Now forwards and in mid-shift. The raw throttle is still 1, so the 0 below comes from
        // the cut; 20 km/h keeps the standstill rules out of play.
        _t.Gearbox.reverseGearEngaged = false;
        _t.Gearbox.shiftingNow = true;
        _raw.brakeInput = 0f;
        Speed(20f);
        Frame();
        Assert.Equal(0f, input.throttleInput);
    }

    [Theory]
    [InlineData(0f, 0.4f, 0.2f)]
    [InlineData(1f, 0.4f, 1f)]
    [InlineData(-1f, 0.4f, -1f)]
    [InlineData(0.5f, -0.4f, 0.4f)]
    public void Counter_steering_adds_against_the_front_slip_less_near_full_lock(float steer, float slip, float expected)
    {
        // The rows fit steer + 0.5 * slip * (1 - |steer|). With steer 0.5 and slip -0.4 that is
        // 0.5 - 0.2 * 0.5 = 0.4, and at full lock the added term vanishes. The car stands still,
        // so the speed curve has no part in it.
        var input = Build();
        SideSlip(slip, 0f);
        _raw.steerInput = steer;
        Frame();
        Assert.Equal(expected, input.steerInput, 4);
    }

    [Fact]
    public void Below_5_kmh_the_speed_curve_is_not_applied_above_it_it_is()
    {
        // At 3 km/h the 0.5 passes unchanged; at 100 km/h the curve scales it by 0.2, giving 0.1.
        var input = Build();
        _raw.steerInput = 0.5f;
        Speed(3f);
        Frame();
        Assert.Equal(0.5f, input.steerInput, 4);
        Speed(100f);
        Frame();
        Assert.Equal(0.5f * 0.2f, input.steerInput, 3);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]   // limit 0.5: steering clamped to it
    [InlineData(0.5f, -0.9f, 0.5f, -0.5f)]
    [InlineData(1.5f, -1f, 1.5f, 0.5f)]    // limit -0.5: steered with the slide whatever the driver does
    [InlineData(1.5f, 1f, 1.5f, 0.5f)]
    [InlineData(-1.5f, 1f, -1.5f, -0.5f)]
    [InlineData(1f, 0.7f, 1f, 0f)]         // limit 0
    [InlineData(3f, 0.7f, 3f, 1f)]         // limit held at -1
    public void Limiter_bounds_steering_by_the_mean_sideways_slip(float front, float steer, float rear, float expected)
    {
        // The row order is front, steer, rear, expected. The limit is 1 minus the size of the mean
        // slip, not below -1. From 0 upwards it bounds steering both ways: slip 0.5 turns -0.9
        // into -0.5. Below 0 it replaces the driver's steering with that amount in the direction
        // of the slip: slip 1.5 gives a limit of -0.5 and so 0.5, even for a driver steering -1.
        var input = Build();
        // Counter steering and the speed curve are taken out, since either would change the value
        // before it can be compared with the limit.
        input.counterSteering = false;
        input.steeringCurve = null;
        SideSlip(front, rear);
        Speed(50f);
        _raw.steerInput = steer;
        Frame();
        Assert.Equal(expected, input.steerInput, 4);
    }

    [Fact]
    public void Car_without_wheels_steers_by_the_curve_alone()
    {
        // A mean over no wheels would be zero divided by zero, and the NaN would spread into the
        // steering; the finite check guards against that.
        var input = Build(withAxles: false);
        Speed(50f);
        _raw.steerInput = 0.5f;
        Frame();
        Assert.True(float.IsFinite(input.steerInput));
        Assert.Equal(0.5f * input.steeringCurve!.Evaluate(50f), input.steerInput, 4);
    }

    [Fact]
    public void Uncontrollable_car_and_missing_record_keep_the_last_values()
    {
        var input = Build();
        Speed(50f);
        _raw.throttleInput = 0.8f;
        _raw.steerInput = 0.5f;
        Frame();
        // Taken from the processed result and not from the raw 0.5, because at 50 km/h the speed
        // curve also has a say.
        float steer = input.steerInput;
        _t.Car.canControl = false;
        _raw.throttleInput = 0.1f;
        Frame();
        Assert.Equal(0.8f, input.throttleInput);
        _t.Car.canControl = true;
        // Control is back, so the null record alone must now keep the last values. It must not
        // throw or reset the pedals to 0.
        input.OverrideInputs(null!);
        Frame();
        Frame();
        Assert.Equal(0.8f, input.throttleInput);
        Assert.Equal(steer, input.steerInput);
    }

    [Fact]
    public void Without_an_override_the_record_comes_from_the_input_manager()
    {
        var input = Build();
        // Build installs an override, which would hide the manager's record, so it is removed
        // first.
        input.DisableOverrideInputs();
        var manager = Movra_InputManager.Instance;
        var shared = new Movra_Inputs { throttleInput = 0.7f };
        manager.OverrideInputs(shared);
        Frame();
        // The car reads the manager's own object and not a copy, so later changes to that record
        // reach the car too.
        Assert.Same(shared, input.inputs);
        Assert.Equal(0.7f, input.throttleInput);
    }

    [Fact]
    public void ResetInputs_clears_record_values_and_counter_term()
    {
        var input = Build();
        // Front slip is needed to make the counter steering term non-zero; otherwise the check
        // after the reset would prove nothing.
        SideSlip(0.4f, 0f);
        _raw.throttleInput = 1f;
        Frame();
        Assert.NotEqual(0f, input.SteerInputCounter);
        input.ResetInputs();
        // The reset swaps in a different record, so the car no longer reads the one this test
        // holds.
        Assert.NotSame(_raw, input.inputs);
        Assert.Equal(0f, input.throttleInput);
        Assert.Equal(0f, input.SteerInputCounter);
    }

    // ---------------- buttons ----------------

    private static Movra_InputManager Manager => Movra_InputManager.Instance;

    /// <summary>
    /// Lights are added in the configure step, so they are part of the car before its first frame.
    /// The override set by Build is then removed, because a car driven by its own record ignores
    /// the buttons.
    /// </summary>
    private Movra_Lights BuildWithLights()
    {
        Movra_Lights lights = null!;
        Build(configure: t => lights = TestCar.Part<Movra_Lights>(t.Car.SceneObject, "Lights"));
        _t.Input.DisableOverrideInputs();
        return lights;
    }

    [Fact]
    public void Left_indicator_turns_the_hazards_off_and_itself_on()
    {
        // Starts with the hazards on and follows three presses; each must switch its own lamps on
        // and the previous ones off, so the three states exclude one another.
        var lights = BuildWithLights();
        lights.indicatorsAll = true;
        Manager.IndicatorLeftlights();
        Assert.True(lights.indicatorsLeft);
        Assert.False(lights.indicatorsAll);
        Manager.IndicatorRightlights();
        Assert.True(lights.indicatorsRight);
        Assert.False(lights.indicatorsLeft);
        Manager.Indicatorlights();
        Assert.True(lights.indicatorsAll);
        Assert.False(lights.indicatorsRight);
    }

    [Fact]
    public void Buttons_toggle_aids_and_engine_with_informer_lines_when_debugging()
    {
        BuildWithLights();
        var settings = Movra_Settings.Instance!;
        // Collects the informer texts in the order they are raised, so the final comparison checks
        // both wording and sequence.
        var lines = new List<string>();
        Movra_Events.onMovraUIInformer handler = lines.Add;
        Movra_Events.OnMovraUIInformer += handler;
        settings.useInputDebugger = true;
        // The starting state is read and not assumed, and the expected text below is built from
        // it.
        bool abs = _t.Stability.ABS;
        Manager.ABS();
        Assert.Equal(!abs, _t.Stability.ABS);
        Manager.TCS();
        Manager.StartEngine();
        Assert.False(_t.Engine.engineRunning);
        Manager.StartEngine();
        // There is no trailer here, so this press adds no line: six presses, five texts.
        Manager.TrailDetach();
        Manager.LowBeamHeadlights();
        Assert.Equal(
            ["Switched ABS To " + (!abs ? "True" : "False"), "Switched TCS To False", "Killing Engine", "Starting Engine", "Switched Low Beam Lights To True"],
            lines);
    }

    [Fact]
    public void Buttons_leave_alone_a_car_that_is_not_controllable_external_or_driven_by_its_own_record()
    {
        // Each reason for ignoring a press is set alone and undone before the next: external
        // control, no control, and an own record. The last press, with none of them in force,
        // shows that the button itself works.
        var lights = BuildWithLights();
        _t.Car.externalControl = true;
        Manager.LowBeamHeadlights();
        _t.Car.externalControl = false;
        _t.Car.canControl = false;
        Manager.LowBeamHeadlights();
        _t.Car.canControl = true;
        _t.Input.OverrideInputs(new Movra_Inputs());
        Manager.LowBeamHeadlights();
        Assert.False(lights.lowBeamHeadlights);

        _t.Input.DisableOverrideInputs();
        Manager.LowBeamHeadlights();
        Assert.True(lights.lowBeamHeadlights);
    }

    [Fact]
    public void Every_car_driven_from_the_players_record_hears_a_press_and_an_overridden_one_does_not()
    {
        var lights = BuildWithLights();
        // Both copies are made while the car has no override, so they follow the player's record
        // until one is given its own.
        var twin = SceneObject.Instantiate(_t.Car.SceneObject);
        var ai = SceneObject.Instantiate(_t.Car.SceneObject);
        // The copies get a frame to start up before one is overridden and the button is pressed.
        Frame();
        ai.GetComponentInChildren<Movra_Input>()!.OverrideInputs(new Movra_Inputs());
        Manager.LowBeamHeadlights();
        Assert.True(lights.lowBeamHeadlights);
        Assert.True(twin.GetComponentInChildren<Movra_Lights>()!.lowBeamHeadlights);
        Assert.False(ai.GetComponentInChildren<Movra_Lights>()!.lowBeamHeadlights);
    }

    [Fact]
    public void A_disabled_input_component_no_longer_hears_the_buttons()
    {
        // Disabling must stop the component from hearing the manager, and enabling must connect it
        // again; the second press proves the latter.
        var lights = BuildWithLights();
        _t.Input.Enabled = false;
        Manager.HighBeamHeadlights();
        Assert.False(lights.highBeamHeadlights);
        _t.Input.Enabled = true;
        Manager.HighBeamHeadlights();
        Assert.True(lights.highBeamHeadlights);
    }

    [Fact]
    public void Gear_buttons_shift_through_the_gearbox()
    {
        // The shift begins at once, and 20 frames of 0.02 s give it 0.4 s to finish. Gears count
        // from 0, so index 1 is the second gear.
        BuildWithLights();
        Manager.GearShiftUp();
        Assert.True(_t.Gearbox.shiftingNow);
        for (int i = 0; i < 20; i++) _engine.RunFrame(0.02f);
        Assert.Equal(1, _t.Gearbox.currentGear);
    }

    [Fact]
    public void Neutral_key_holds_neutral_at_rest_until_the_driver_shifts()
    {
        BuildWithLights();
        Manager.GearShiftTo(17); // no such gear: ignored
        Assert.False(_t.Gearbox.shiftingNow);
        Manager.GearShiftToN();
        // One full second at rest, long enough to show that the gearbox does not leave neutral by
        // itself and passes on no torque.
        for (int i = 0; i < 50; i++) _engine.RunFrame(0.02f);
        Assert.True(_t.Gearbox.neutralGearEngaged);
        Assert.Equal(0f, _t.Gearbox.gearInput);
        Assert.Equal(0f, _t.Gearbox.producedTorqueAsNM);

        // A shift request ends neutral; asking for a lower gear from there lands in index 0, the
        // first gear.
        Manager.GearShiftDown();
        for (int i = 0; i < 20; i++) _engine.RunFrame(0.02f);
        Assert.False(_t.Gearbox.neutralGearEngaged);
        Assert.Equal(0, _t.Gearbox.currentGear);
    }
}
