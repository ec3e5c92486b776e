/*
 * Runs a Movra_InputManager in an engine with simulated devices and checks the input record it
 * fills and the static events it raises. A test changes _devices, advances with Frame, then looks
 * at the returned record or at what the handlers stored in _events and _lookBack. Fields of
 * _settings choose the path: action map, legacy axes or touch. Events belong to the engine that is
 * current, so the constructor makes its engine current before it subscribes, and Dispose
 * unsubscribes before it ends the engine.
 */
using System.Numerics;
using Game.Input;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Input;

namespace Game.Tests.Input;

public sealed class InputManagerTests : IDisposable
{
    private const string Wheel = "Logitech G920 Driving Force Racing Wheel for Xbox One";
    private readonly HeadlessInputDevices _devices = new();
    private readonly Engine _engine;
    private readonly Movra_Settings _settings = new() { overrideBehavior = false };
    private readonly List<string> _events = [];
    private readonly List<bool> _lookBack = [];
    /// <summary>
    /// The handlers are kept in fields because removal needs an equal delegate; a lambda written
    /// again in Dispose would match nothing and stay unremoved.
    /// </summary>
    private readonly Movra_InputManager.onChangedCamera _onCamera;
    private readonly Movra_InputManager.onStartEngine _onStart;
    private readonly Movra_InputManager.onRecord _onRecord;
    private readonly Movra_InputManager.onLookBackCamera _onLookBack;
    private readonly Movra_InputManager.onPressedIndicatorLights _onHazard;
    private Movra_InputManager _manager = null!;

    public InputManagerTests()
    {
        _settings.Name = "input-test";
        _engine = new Engine(new InputSystem(_devices)).WithGameAssets();
        _engine.MakeCurrent();
        // The settings are installed before the scene creates the manager, so it never runs
        // without them.
        Movra_Settings.SetInstance(_settings);
        _engine.LoadScene("input", _ => _manager = new SceneObject("Input").AddComponent<Movra_InputManager>());
        _onCamera = () => _events.Add("camera");
        _onStart = () => _events.Add("engine");
        _onRecord = () => _events.Add("record");
        _onHazard = () => _events.Add("hazard");
        _onLookBack = _lookBack.Add;
        Movra_InputManager.OnChangedCamera += _onCamera;
        Movra_InputManager.OnStartEngine += _onStart;
        Movra_InputManager.OnRecord += _onRecord;
        Movra_InputManager.OnPressedIndicatorLights += _onHazard;
        Movra_InputManager.OnLookBackCamera += _onLookBack;
    }

    public void Dispose()
    {
        Movra_InputManager.OnChangedCamera -= _onCamera;
        Movra_InputManager.OnStartEngine -= _onStart;
        Movra_InputManager.OnRecord -= _onRecord;
        Movra_InputManager.OnPressedIndicatorLights -= _onHazard;
        Movra_InputManager.OnLookBackCamera -= _onLookBack;
        _engine.Dispose();
    }

    /// <summary>
    /// Advances one step of 0.02 s and returns the manager's record as it stands afterwards.
    /// </summary>
    private Movra_Inputs Frame()
    {
        _engine.RunFrame(0.02f);
        return _manager.inputs;
    }

    [Fact]
    public void Action_map_reads_keyboard_axes_into_the_record()
    {
        // An idle first frame, so the key presses fall in a later frame than the manager's first.
        Frame();
        _devices.KeyDown(KeyCode.W);
        _devices.KeyDown(KeyCode.D);
        _devices.KeyDown(KeyCode.Space);
        _devices.KeyDown(KeyCode.F);
        var r = Frame();
        Assert.Equal(1f, r.throttleInput);
        Assert.Equal(1f, r.steerInput);
        Assert.Equal(1f, r.handbrakeInput);
        Assert.Equal(1f, r.nosInput);
        Assert.Equal(0f, r.brakeInput);
        // The letter keys are let go so that the arrow keys alone account for the next values;
        // throttle has to fall back to 0.
        _devices.ReleaseAll();
        _devices.KeyDown(KeyCode.DownArrow);
        _devices.KeyDown(KeyCode.LeftArrow);
        r = Frame();
        Assert.Equal(0f, r.throttleInput);
        Assert.Equal(1f, r.brakeInput);
        Assert.Equal(-1f, r.steerInput);
    }

    [Fact]
    public void Action_map_buttons_raise_their_events_once_per_press()
    {
        Frame();
        _devices.KeyDown(KeyCode.C);
        // C stays down for two frames but must add only one entry; the other keys are tapped.
        Frame();
        Frame();
        _devices.KeyUp(KeyCode.C);
        Frame();
        _devices.TapKey(KeyCode.I);
        Frame();
        _devices.TapKey(KeyCode.Z);
        Frame();
        _devices.TapKey(KeyCode.R);
        Frame();
        Assert.Equal(["camera", "engine", "hazard", "record"], _events);
    }

    [Fact]
    public void Action_map_look_back_is_raised_once_on_press_and_once_on_release()
    {
        Frame();
        _devices.KeyDown(KeyCode.B);
        Frame();
        Frame();
        Frame();
        _devices.KeyUp(KeyCode.B);
        Frame();
        Frame();
        // Three frames with the key down give one true, and two frames after its release give one
        // false.
        Assert.Equal([true, false], _lookBack);
    }

    [Theory]
    [InlineData(1f, 0f)]     // pedal at rest
    [InlineData(-1f, 1f)]    // pressed fully
    [InlineData(0f, 0.5f)]
    public void G920_clutch_reads_through_the_normalize_processor(float rz, float clutch)
    {
        // The axis runs backwards, from 1 at rest to −1 when pressed, and the expected clutch is
        // (1 − rz) / 2: an axis value of 0 gives 0.5.
        _devices.ConnectJoystick(0, Wheel);
        _devices.SetJoystickAxis(0, JoystickAxis.Rz, rz);
        Frame();
        var r = Frame();
        Assert.Equal(clutch, r.clutchInput, 3);
    }

    [Fact]
    public void Mouse_movement_orbits_through_the_scaled_delta()
    {
        Frame();
        _devices.MoveMouse(new Vector2(8f, -4f));
        var r = Frame();
        // The movement is scaled by a quarter, so 8 becomes 2 and −4 becomes 1 in size. The sign
        // of Y is left open.
        Assert.Equal(2f, r.mouseInput.X);
        Assert.Equal(1f, MathF.Abs(r.mouseInput.Y));
    }

    [Theory]
    [InlineData(-0.6f, 0.6f)]
    [InlineData(0.6f, 0f)]
    public void Legacy_brake_axis_reads_negative_as_braking(float axis, float brake)
    {
        _settings.useNewInputSystem = false;
        var axes = InputSystem.Current!.Axes;
        // The axis is replaced by one with no dead zone and a sensitivity of 1, so the stick value
        // arrives unchanged. The old definition is removed first because the new one has the same
        // name.
        axes.Remove(Movra_LegacyAxes.Brake);
        axes.Define(new InputAxis { name = Movra_LegacyAxes.Brake, type = InputAxisType.JoystickAxis, axis = 1, dead = 0f, sensitivity = 1f });
        _devices.ConnectGamepad(0);
        _devices.SetGamepadAxis(0, GamepadAxis.LeftStickY, axis);
        Frame();
        var r = Frame();
        // An axis of −0.6 brakes with 0.6, while a positive value gives 0 and not a negative
        // brake.
        Assert.Equal(brake, r.brakeInput, 3);
    }

    [Fact]
    public void Legacy_path_reads_keys_and_raises_look_back_every_frame()
    {
        _settings.useNewInputSystem = false;
        _devices.KeyDown(KeyCode.UpArrow);
        _devices.KeyDown(KeyCode.B);
        // Twenty frames of 0.02 s give the legacy axis 0.4 s to reach full throttle, and also fix
        // the number of look-back calls expected below.
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(1f, _manager.inputs.throttleInput, 3);
        _devices.KeyUp(KeyCode.B);
        Frame();
        Frame();
        // Here the event repeats the key's state in each frame, false included, while the action
        // map path raises it only on a change.
        Assert.Equal(Enumerable.Repeat(true, 20).Concat([false, false]), _lookBack);
        _devices.TapKey(KeyCode.C);
        Frame();
        _devices.TapKey(KeyCode.I);
        Frame();
        Assert.Equal(["camera", "engine"], _events);
    }

    [Fact]
    public void Override_keeps_devices_and_touch_away_from_the_callers_record()
    {
        // The value 0.3 differs from the 1 that the W key would write, so any overwriting shows.
        var mine = new Movra_Inputs { throttleInput = 0.3f };
        _manager.OverrideInputs(mine);
        _devices.KeyDown(KeyCode.W);
        Frame();
        Frame();
        // The manager uses the caller's own object and not a copy, so a stray write would change
        // the caller's data.
        Assert.Same(mine, _manager.GetInputs());
        Assert.Equal(0.3f, mine.throttleInput);
        // Touch input is a second path that could write to the record; the override must hold it
        // off too.
        _settings.mobileControllerEnabled = true;
        Frame();
        Assert.Equal(0.3f, mine.throttleInput);

        _settings.mobileControllerEnabled = false;
        _manager.DisableOverrideInputs();
        Frame();
        Frame();
        // After the override ends the manager goes on with the caller's object and fills it from
        // the devices; W is still held, so the throttle becomes 1.
        Assert.Same(mine, _manager.inputs);
        Assert.Equal(1f, mine.throttleInput);
    }

    [Fact]
    public void Touch_path_copies_the_hub_and_keeps_clutch_and_orbit()
    {
        _devices.ConnectJoystick(0, Wheel);
        _devices.SetJoystickAxis(0, JoystickAxis.Rz, -1f);
        Frame();
        _devices.MoveMouse(new Vector2(4f, 4f));
        Frame();
        Assert.Equal(1f, _manager.inputs.clutchInput, 3);
        // Kept for comparison, since the touch path must leave this value alone later on.
        var orbit = _manager.inputs.mouseInput;
        Assert.NotEqual(Vector2.Zero, orbit);

        var hub = new SceneObject("Touch").AddComponent<Movra_MobileInputs>();
        _settings.mobileControllerEnabled = true;
        Frame();
        hub.throttleInput = 0.4f;
        hub.steerInput = -0.5f;
        hub.brakeInput = 0.1f;
        hub.ebrakeInput = 1f;
        hub.nosInput = 0.2f;
        // Disabled so that no update of the hub itself can replace the values set by hand; the
        // manager still reads them.
        hub.Enabled = false;
        var r = Frame();
        Assert.Equal((0.4f, -0.5f, 0.1f, 1f, 0.2f), (r.throttleInput, r.steerInput, r.brakeInput, r.handbrakeInput, r.nosInput));
        // The hub supplies neither clutch nor orbit, so both keep what the device path last wrote,
        // even though the mouse has stopped moving.
        Assert.Equal(1f, r.clutchInput, 3);
        Assert.Equal(orbit, r.mouseInput);
    }

    [Fact]
    public void Raisers_without_subscribers_do_nothing()
    {
        // The first three events have no handler here, and raising them must not throw. Look-back
        // has one, which shows that raising does reach a subscriber.
        _manager.ESP();
        _manager.TurnHelper();
        _manager.Replay();
        _manager.LookBackCamera(true);
        Assert.Equal([true], _lookBack);
    }

    [Fact]
    public void A_second_engine_hears_only_its_own_buttons()
    {
        using var other = new Engine(new InputSystem(new HeadlessInputDevices()));
        Movra_InputManager otherManager = null!;
        other.LoadScene("other", _ => otherManager = new SceneObject("Input").AddComponent<Movra_InputManager>());
        int heard = 0;
        Movra_InputManager.onChangedCamera onOther = () => heard++;
        // This handler joins the events of the other engine, so it counts that manager's call and
        // must miss the one made by _manager.
        Movra_InputManager.OnChangedCamera += onOther;
        otherManager.ChangeCamera();
        Assert.Equal(1, heard);

        _engine.MakeCurrent();
        _manager.ChangeCamera();
        Assert.Equal(1, heard);
        Assert.Equal(["camera"], _events);
        // The handler can be removed only while its own engine is current. This test's engine is
        // then made current again, because Dispose removes the remaining handlers from it.
        other.MakeCurrent();
        Movra_InputManager.OnChangedCamera -= onOther;
        _engine.MakeCurrent();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void N_selects_neutral_and_the_wheel_zooms_on_both_paths(bool actionMap)
    {
        // Set before the first frame, so the whole test runs on one path.
        _settings.useNewInputSystem = actionMap;
        var gears = new List<int>();
        Movra_InputManager.onGearShiftedTo onGear = gears.Add;
        Movra_InputManager.OnGearShiftedTo += onGear;
        try
        {
            Frame();
            _devices.TapKey(KeyCode.N);
            Frame();
            _devices.Scroll(new Vector2(0f, -3f));
            Frame();
            // A scroll of −3 is scaled by 0.1 and inverted to 0.3, and both paths have to agree on
            // that.
            Assert.Equal(0.3f, _manager.zoomInput, 4);
            Frame();
            // The wheel did not move in this frame, so the zoom must fall back to 0 and not keep
            // the last step.
            Assert.Equal(0f, _manager.zoomInput);
        }
        finally { Movra_InputManager.OnGearShiftedTo -= onGear; }
        // One tap gives exactly one gear change, also after the further frames.
        Assert.Equal([Movra_InputManager.NeutralGear], gears);
    }
}
