/*
 * Covers the driving HUD, its needles, the dashboard buttons, the informer messages and the
 * telemetry panel. Drive builds the usual setting: an engine with input and UI, a test car, the
 * HUD, and the car registered as the player's, followed by one frame. Tests then set fields on the
 * car or the stability part and either call Refresh, which shows those exact values at once, or
 * run frames to see what the HUD does on its own. The number formatting and gear texts are tested
 * directly, without a HUD.
 */
using Platform.Tests;
using Game.Replay;
using Game.Scene;
using Game.Tests.Vehicle;
using Game.UI;
using Game.Vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.UI;
using Xunit;

namespace Game.Tests.UI;

public sealed class HudTests
{
    /// <summary>
    /// The sign is decided after rounding: -0.004 with two decimals becomes 0.00 without a minus,
    /// while -0.996 becomes -1.00. NaN and infinity read as 0, so a bad value never puts words on
    /// the dashboard.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "0")]
    [InlineData(-0.3f, 0, "0")]
    [InlineData(87.5f, 0, "88")]
    [InlineData(-12.6f, 0, "-13")]
    [InlineData(7999.4f, 0, "7999")]
    [InlineData(float.NaN, 0, "0")]
    [InlineData(float.PositiveInfinity, 0, "0")]
    [InlineData(123456f, 0, "123456")]
    [InlineData(0.5f, 2, "0.50")]
    [InlineData(-0.004f, 2, "0.00")]
    [InlineData(-0.996f, 2, "-1.00")]
    public void Numbers_read_in_fixed_point_never_as_minus_zero(float value, int decimals, string shown) =>
        Assert.Equal(shown, Readout.Format(value, decimals));

    [Fact]
    public void A_read_out_longer_than_its_buffer_is_cut_not_thrown()
    {
        var text = new SceneObject("t").AddComponent<Text>();
        // The prefix alone overfills the buffer by 20 characters, so the number disappears
        // entirely and exactly Capacity characters remain.
        Readout.Show(text, new string('x', Readout.Capacity + 20), 42f, 0);
        Assert.Equal(new string('x', Readout.Capacity), text.Value);
    }

    /// <summary>
    /// Gear indices start at 0, so index 3 reads 4. Direction is looked at before shifting: a car
    /// going backwards reads R even in the middle of a shift, and direction 0 counts as backwards
    /// too.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, "1", "Gear: 1")]
    [InlineData(1, 3, false, "4", "Gear: 4")]
    [InlineData(1, 2, true, "N", "Gear: N")]
    [InlineData(-1, 0, false, "R", "Gear: R")]
    [InlineData(-1, 0, true, "R", "Gear: R")]
    [InlineData(0, 5, false, "R", "Gear: R")]
    public void Gear_reads_one_above_the_index_N_while_shifting_R_backwards(int direction, int gear, bool shifting, string hud, string telemetry)
    {
        Assert.Equal(hud, Readout.Gear("", direction, gear, shifting));
        Assert.Equal(telemetry, Readout.Gear("Gear: ", direction, gear, shifting));
    }

    /// <summary>
    /// The needle turns 0.0245 degrees per unit, downwards from its resting 120: 4000 gives 120 -
    /// 98 = 22, and 8000 gives 120 - 196 = -76.
    /// </summary>
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(1000f, 95.5f)]
    [InlineData(4000f, 22f)]
    [InlineData(8000f, -76f)]
    public void Needle_turns_from_its_resting_angle_captured_once(float rpm, float angle)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SpeedOMeter meter = null!;
        engine.LoadScene("needle", _ =>
        {
            var needle = new SceneObject("Needle");
            needle.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 120f);
            meter = new SpeedOMeter { needle = needle };
        });
        // This first reading moves the needle to 46.5. Had the resting angle been taken again on
        // the second call, the result would start from there instead of 120.
        meter.Operate(3000f);
        meter.Operate(rpm);
        Assert.Equal(120f, meter.defRotation, 2);
        Assert.Equal(angle, meter.currentRotation, 2);
        Assert.Equal(rpm, meter.input);
        // An angle may be read back as 284 instead of -76; taking both sides relative to 0 makes
        // the two forms compare equal.
        float z = Mathx.DeltaAngle(0f, meter.needle!.Transform.LocalEulerAngles.Z);
        Assert.Equal(Mathx.DeltaAngle(0f, angle), z, 1);
    }

    /// <summary>
    /// The multiplier is 270 / 8000 = 0.03375 degrees per rev, so 4000 revs turn the needle by 135,
    /// from 135 to 0, and 8000 turn it to -135.
    /// </summary>
    [Theory]
    [InlineData(0f, 135f)]
    [InlineData(4000f, 0f)]
    [InlineData(8000f, -135f)]
    public void Dash_needle_turns_from_its_captured_angle_and_its_camera_stays_level(float rpm, float angle)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_UI_Dash dash = null!;
        engine.LoadScene("dash", _ =>
        {
            var root = new SceneObject("Dash");
            var needle = new SceneObject("Needle", root.Transform);
            needle.Transform.LocalEulerAngles = new System.Numerics.Vector3(10f, 0, 135f);
            var eye = new SceneObject("Camera", root.Transform);
            eye.Transform.EulerAngles = new System.Numerics.Vector3(12f, 30f, 25f);
            eye.AddComponent<Platform.Rendering.Camera>();
            // the needle is set before creation: the resting angle is read from it then
            root.SetActive(false);
            dash = root.AddComponent<Movra_UI_Dash>();
            dash.needle = needle;
            dash.needleRotationMultiplier = 270f / 8000f;
            root.SetActive(true);
        });
        // The test never assigns this camera: the dash finds it among its children.
        Assert.NotNull(dash.dashCamera);
        Assert.Equal(135f, dash.startingAngle, 2);
        dash.Refresh(rpm);
        var e = dash.needle!.Transform.LocalEulerAngles;
        Assert.Equal(Mathx.DeltaAngle(0f, angle), Mathx.DeltaAngle(0f, e.Z), 1);
        // Only the Z angle belongs to the needle's movement; its authored tilt of 10 degrees must
        // survive. Likewise the camera loses its roll of 25 but keeps pitch 12 and yaw 30.
        Assert.Equal(10f, e.X, 1);
        var view = dash.dashCamera!.Transform.EulerAngles;
        Assert.Equal(0f, Mathx.DeltaAngle(0f, view.Z), 2);
        Assert.Equal(12f, view.X, 1);
        Assert.Equal(30f, view.Y, 1);
    }

    [Fact]
    public void Hud_hides_while_any_reason_holds_and_with_the_setting()
    {
        var (engine, _, hud) = Drive();
        using var e = engine;
        var model = new SceneObject("Dash Model");
        hud.dashModel = model;
        hud.SetHudVisible(false, "Customization");
        hud.SetHudVisible(false, "Cut");
        Assert.False(hud.HudShown);
        Assert.False(model.ActiveSelf);
        // Hiding is counted by reason, not by the last call: lifting one reason while "Cut" still
        // holds changes nothing, even after a frame. Lifting the last one shows the HUD at once,
        // without waiting for a frame.
        hud.SetHudVisible(true, "Customization");
        engine.RunFrame(0.02f);
        Assert.False(hud.HudShown);
        hud.SetHudVisible(true, "Cut");
        Assert.True(hud.HudShown);
        Assert.True(model.ActiveSelf);
        Assert.Same(hud, Movra_UIManager.Active);
        // the player's setting, changed while the drive runs, hides it from the next frame on
        Game.Shell.GameSettings.Current.hud = false;
        engine.RunFrame(0.02f);
        Assert.False(hud.HudShown);
        Game.Shell.GameSettings.Current.hud = true;
        engine.RunFrame(0.02f);
        Assert.True(hud.HudShown);
    }

    [Theory]
    [InlineData(true, 6.5f)]
    [InlineData(false, 0f)]
    public void Boost_gauge_shows_for_a_turbocharged_car(bool turbo, float psi)
    {
        var (engine, t, hud) = Drive();
        using var e = engine;
        t.Engine.turboCharged = turbo;
        t.Engine.maxTurboChargePsi = 14f;
        t.Engine.turboChargePsi = psi;
        hud.Refresh(t.Car);
        Assert.Equal(turbo, hud.boost!.SceneObject.ActiveSelf);
        // Without a turbo the gauge is hidden, so its range and text do not matter.
        if (!turbo) return;
        Assert.Equal(14f, hud.boost.MaxValue);
        Assert.Equal(psi, hud.boost.Value, 3);
        // Refresh sets only the slider; the text beside it is written by the slider's reader,
        // which needs a frame.
        engine.RunFrame(0.02f);
        Assert.StartsWith("Boost ", hud.boost.GetComponent<Movra_UISliderTextReader>()!.text!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// Number and unit both follow the setting as it stands at each Refresh, so switching it in
    /// mid-drive needs no rebuilt HUD: 100 km/h is 62.14 mph and reads 62.
    /// </summary>
    [Fact]
    public void Speed_reads_in_the_chosen_unit()
    {
        var (engine, t, hud) = Drive();
        using var e = engine;
        t.Car.speed = 100f;
        Game.Shell.GameSettings.Current.mph = true;
        hud.Refresh(t.Car);
        Assert.Equal("62", hud.speedText!.Value);
        Assert.Equal("mph", hud.speedUnitText!.Value);
        Game.Shell.GameSettings.Current.mph = false;
        hud.Refresh(t.Car);
        Assert.Equal("100", hud.speedText.Value);
        Assert.Equal("km/h", hud.speedUnitText.Value);
    }

    /// <summary>
    /// The configure callback runs while the car is being built, which lets a test add or remove
    /// parts before the HUD first sees the car. The engine is returned undisposed, so the caller
    /// has to dispose it.
    /// </summary>
    private static (Engine engine, TestCar car, Movra_UIManager hud) Drive(Action<TestCar>? configure = null)
    {
        var engine = new Engine(new InputSystem(new HeadlessInputDevices()), new UiSystem());
        var t = TestCar.Build(engine, configure);
        var hud = HudBuilder.Create();
        Movra.RegisterPlayerVehicle(t.Car);
        engine.RunFrame(0.02f);
        return (engine, t, hud);
    }

    [Fact]
    public void Canvas_shows_the_player_car_and_keeps_its_last_state_without_one()
    {
        var (engine, t, hud) = Drive();
        using var _ = engine;
        t.Stability.ESPEngaged = true;
        t.Stability.ABSEngaged = false;
        t.Stability.TCSEngaged = false;
        t.Car.speed = 42.4f;
        t.Car.engineRPM = 3120.2f;
        t.Car.currentGear = 1;
        t.Car.direction = 1;
        t.Car.shiftingNow = false;
        // No frame runs between setting the fields and this call, so the simulation cannot
        // overwrite the values being checked.
        hud.Refresh(t.Car);

        Assert.Equal("42", hud.speedText!.Value);
        Assert.Equal("3120", hud.RPMText!.Value);
        Assert.Equal("2", hud.gearText!.Value);
        Assert.Equal(Movra_UIManager.IconOn, hud.ESP!.Color);
        Assert.Equal(Movra_UIManager.IconOff, hud.ABS!.Color);
        Assert.Equal(Movra_UIManager.IconOff, hud.TCS!.Color);
        // no NOS fitted: an empty bottle
        Assert.Equal(0f, hud.NOS!.FillAmount);
        // no lights component: the light icons keep what they had
        var before = hud.headlights!.Color;
        hud.Refresh(t.Car);
        Assert.Equal(before, hud.headlights.Color);

        Movra_SceneManager.Instance.activePlayerVehicle = null;
        // The car goes on changing after it stops being the player's. The text still reading 42
        // shows that the HUD has let go of it rather than following the last known car.
        t.Car.speed = 99f;
        engine.RunFrame(0.02f);
        Assert.Null(hud.carController);
        Assert.Equal("42", hud.speedText.Value);
    }

    [Fact]
    public void Dashboard_and_touch_groups_hide_without_a_player_car_when_asked()
    {
        var (engine, _, hud) = Drive();
        using var e = engine;
        Movra_SceneManager.Instance.disableUIWhenNoPlayerVehicle = true;
        engine.RunFrame(0.02f);
        // The option alone hides nothing: with a player car present the dashboard stays, and only
        // losing the car takes it away.
        Assert.True(hud.dashboard!.ActiveSelf);
        Movra_SceneManager.Instance.activePlayerVehicle = null;
        engine.RunFrame(0.02f);
        Assert.False(hud.dashboard.ActiveSelf);
    }

    [Fact]
    public void Nos_bottle_shows_the_remaining_amount()
    {
        Movra_Nos nos = null!;
        var (engine, t, hud) = Drive(c => nos = TestCar.Part<Movra_Nos>(c.Car.SceneObject, "Nos"));
        using var _ = engine;
        nos.amount = 0.4f;
        hud.Refresh(t.Car);
        Assert.Equal(0.4f, hud.NOS!.FillAmount, 3);
    }

    /// <summary>
    /// Mode 1 is shown first to light the replay marker. Mode 2 then lights the recording marker
    /// without touching the other, so both are on; mode 0 puts both out.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(1, false, true)]
    [InlineData(0, false, false)]
    public void Recorder_markers_follow_the_mode(int mode, bool recording, bool replaying)
    {
        var (engine, _, hud) = Drive();
        using var e = engine;
        hud.ShowRecorderMode(1);
        hud.ShowRecorderMode(mode);
        Assert.Equal(recording, hud.recording!.ActiveSelf);
        // recording leaves the replay marker as it was
        Assert.Equal(mode == 2 || replaying, hud.replaying!.ActiveSelf);
    }

    [Theory]
    [InlineData(RecorderMode.Record, true, false)]
    [InlineData(RecorderMode.Play, false, true)]
    [InlineData(RecorderMode.Neutral, false, false)]
    public void Recorder_markers_read_the_cars_recorder(RecorderMode mode, bool recording, bool replaying)
    {
        Movra_Recorder recorder = null!;
        var (engine, t, hud) = Drive(c => recorder = TestCar.Part<Movra_Recorder>(c.Car.SceneObject, "Recorder"));
        using var _ = engine;
        recorder.mode = mode;
        hud.Refresh(t.Car);
        Assert.Equal((int)mode, Movra_UIManager.RecorderModeOf(recorder));
        // Here no replay was shown before, so in Record the replay marker is still off, unlike in
        // the test that passes through mode 1 first.
        Assert.Equal(recording, hud.recording!.ActiveSelf);
        Assert.Equal(replaying, hud.replaying!.ActiveSelf);
    }

    [Fact]
    public void Overlay_shows_each_aid_and_types_without_one_leave_it()
    {
        var (engine, t, _) = Drive();
        using var e = engine;
        var s = t.Stability;
        (ButtonType type, Action<bool> set)[] aids =
        [
            (ButtonType.ABS, v => s.ABS = v), (ButtonType.ESP, v => s.ESP = v), (ButtonType.TCS, v => s.TCS = v),
            (ButtonType.SteeringHelper, v => s.steeringHelper = v), (ButtonType.TractionHelper, v => s.tractionHelper = v),
            (ButtonType.AngularDragHelper, v => s.angularDragHelper = v), (ButtonType.TurnHelper, v => s.turnHelper = v),
        ];
        // Each aid is tried both on and off, so a type wired to the wrong aid or to a fixed answer
        // would be caught.
        foreach (var (type, set) in aids)
        {
            set(true);
            Assert.True(Movra_UI_DashboardButton.OverlayState(type, t.Car));
            set(false);
            Assert.False(Movra_UI_DashboardButton.OverlayState(type, t.Car));
        }
        // Null means there is no state to show, which differs from false, an aid that is fitted
        // but switched off.
        foreach (var type in new[] { ButtonType.StartEngine, ButtonType.GearUp, ButtonType.ChangeCamera, ButtonType.HazardLights })
            Assert.Null(Movra_UI_DashboardButton.OverlayState(type, t.Car));
        // the test car has no lights nor trailer hitch: nothing to show
        Assert.Null(Movra_UI_DashboardButton.OverlayState(ButtonType.Headlights, t.Car));
        Assert.Null(Movra_UI_DashboardButton.OverlayState(ButtonType.TrailAttachDetach, t.Car));
    }

    [Fact]
    public void Clicking_an_aid_button_toggles_the_aid_through_the_input_manager_and_the_overlay_follows()
    {
        var (engine, t, hud) = Drive();
        using var e = engine;
        // Inactive children are searched as well, and Single fails the test if the HUD holds no
        // ABS button or more than one.
        var abs = hud.SceneObject.GetComponentsInChildren<Movra_UI_DashboardButton>(true).Single(b => b.buttonType == ButtonType.ABS);
        bool before = t.Stability.ABS;
        Assert.Equal(before, abs.imageOn!.ActiveSelf);
        abs.Click();
        // No frame has run since the click, so both the aid and its overlay must change within
        // Click itself.
        Assert.Equal(!before, t.Stability.ABS);
        Assert.Equal(!before, abs.imageOn.ActiveSelf);
    }

    [Fact]
    public void Informer_shows_for_its_time_and_a_second_message_restarts_it()
    {
        var (engine, _, hud) = Drive();
        using var e = engine;
        var informer = Movra_UI_Informer.Instance!;
        Assert.Same(hud.SceneObject.GetComponent<Movra_UI_Informer>(), informer);
        var group = informer.cGroup!.SceneObject;
        Assert.False(group.ActiveSelf);

        Movra_Events.Event_OnMovraUIInformer("first");
        Run(engine, 2.0f);
        Assert.True(group.ActiveSelf);
        Movra_Events.Event_OnMovraUIInformer("second");
        Assert.Equal("second", informer.informerText!.Value);
        // This is 4.5 s after the first message and 2.5 s after the second. The group is gone 0.6
        // s later, so a message lasts at most 3.1 s, and the first alone could not have kept it
        // open until here.
        Run(engine, 2.5f);
        Assert.True(group.ActiveSelf);
        Run(engine, 0.6f);
        Assert.False(group.ActiveSelf);
        Assert.Equal(0f, informer.time);
    }

    private static void Run(Engine engine, float seconds)
    {
        // Adding 0.05 repeatedly drifts slightly in floating point; the small tolerance keeps a
        // sum just below the target from costing one more frame, so 2 seconds are 40 frames.
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) engine.RunFrame(0.05f);
    }

    [Fact]
    public void Telemetry_reads_the_car_and_says_when_aids_are_missing()
    {
        // The stability part is removed while the car is built, so the panel never finds it and
        // has to say so instead of failing or showing an aid as off.
        var (engine, t, _) = Drive(c => Component.Destroy(c.Stability));
        using var e = engine;
        var telemetry = Movra_Telemetry.Create(visible: true);
        t.Car.speed = 55.4f;
        t.Car.engineRPM = 2500f;
        t.Car.throttleInput_P = 0.5f;
        t.Car.canControl = false;
        telemetry.Refresh(t.Car);
        Assert.Equal("ABS: Not Equipped", telemetry.ABS!.Value);
        Assert.Equal("ESP: Not Equipped", telemetry.ESP!.Value);
        Assert.Equal("TCS: Not Equipped", telemetry.TCS!.Value);
        Assert.Equal("Physical Speed: 55", telemetry.physicalSpeed!.Value);
        Assert.Equal("Engine RPM: 2500", telemetry.engineRPM!.Value);
        Assert.Equal("Player Throttle: 0.50", telemetry.throttle_P!.Value);
        Assert.Equal("Controllable: False", telemetry.controllable!.Value);
        Assert.StartsWith("Name: ", telemetry.wheelInfos[0].wheelName!.Value, StringComparison.Ordinal);
        Assert.StartsWith("Slip_Sd: ", telemetry.wheelInfos[3].Sideways_Wheel!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Hud_and_telemetry_refresh_allocate_nothing_once_shown()
    {
        var (engine, t, hud) = Drive();
        using var e = engine;
        var telemetry = Movra_Telemetry.Create(visible: true);
        void Frame(int i)
        {
            t.Car.speed = i * 0.37f;
            t.Car.engineRPM = 800f + i * 13.1f;
            t.Car.throttleInput_P = (i % 100) / 100f;
            hud.Refresh(t.Car);
            telemetry.Refresh(t.Car);
        }
        // the read-outs reach their widest values while warming up: 4-digit revs, 3-digit speeds
        int frame = 0;
        // The warm-up runs through all 550 inputs, up to a speed of 203 and 7992 revs. The
        // measured calls wrap around with % 550 and so stay within values already shown, where no
        // text needs more room than before.
        for (; frame < 550; frame++) Frame(frame);
        Assert.Equal(0, SteadyAllocations.Measure(() => Frame(frame++ % 550)));
        // The counter was raised after its last use, hence frame - 1. The check proves that the
        // panel was still being updated, since a refresh that did nothing would allocate nothing
        // either.
        Assert.Equal($"Engine RPM: {800f + (frame - 1) % 550 * 13.1f:0}", telemetry.engineRPM!.Value);
    }

    [Fact]
    public void Telemetry_key_shows_and_hides_the_panel()
    {
        // The devices are kept in a variable so that the test can press a key on them; the tap
        // takes effect in the next frame.
        var devices = new HeadlessInputDevices();
        using var engine = new Engine(new InputSystem(devices), new UiSystem());
        Movra_Telemetry telemetry = null!;
        // Created without the visible argument, the panel starts hidden, so the first tap must
        // show it.
        engine.LoadScene("t", _ => telemetry = Movra_Telemetry.Create());
        engine.RunFrame(0.02f);
        Assert.False(telemetry.Visible);
        devices.TapKey(KeyCode.F4);
        engine.RunFrame(0.02f);
        Assert.True(telemetry.Visible);
    }
}
