/*
 * Checks how the touch control hub turns on-screen widgets, tilt and settings into steering,
 * throttle, brake, handbrake and NOS values. The constructor makes an engine current, installs the
 * settings and builds a scene in which the hub is wired by hand to a canvas, six buttons, a wheel
 * and a joystick. The tests then change the shared settings object or the button flags, run
 * frames, and read the hub's output fields. Nothing is read before a frame has run, because the
 * hub is expected to react during frames.
 */
using System.Numerics;
using Game.Input;
using Game.Scene;
using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Tests.Input;

public sealed class MobileInputsTests : IDisposable
{
    private readonly HeadlessInputDevices _devices = new();
    private readonly Engine _engine;
    private readonly Movra_Settings _settings = new() { overrideBehavior = false, mobileControllerEnabled = true };
    /// <summary>
    /// Filled inside the LoadScene callback, so it is set before any test body runs.
    /// </summary>
    private Movra_MobileInputs _hub = null!;

    public MobileInputsTests()
    {
        _engine = new Engine(new InputSystem(_devices), new UiSystem());
        _engine.MakeCurrent();
        // The tests keep changing this same instance later, so a new scheme or switch reaches the
        // hub without being installed again.
        Movra_Settings.SetInstance(_settings);
        _engine.LoadScene("touch", _ =>
        {
            _hub = new SceneObject("Touch Controls").AddComponent<Movra_MobileInputs>();
            var canvas = UiBuilder.CreateCanvas("Touch Canvas", new Vector2(1920f, 1080f));
            canvas.Transform.SetParent(_hub.Transform, false);
            _hub.mobileCanvas = canvas.SceneObject;
            Movra_UIController Button(string name) =>
                UiBuilder.CreateButton(canvas.Transform, name, name: name).SceneObject.AddComponent<Movra_UIController>();
            _hub.throttle = Button("Throttle");
            _hub.brake = Button("Brake");
            _hub.left = Button("Left");
            _hub.right = Button("Right");
            _hub.ebrake = Button("Handbrake");
            _hub.nos = Button("NOS");
            var wheel = UiBuilder.CreateImage(canvas.Transform, Platform.Maths.Color.White, name: "Wheel");
            // The CanvasGroup goes on before the wheel controller; a wheel without one hides its
            // picture.
            wheel.SceneObject.AddComponent<CanvasGroup>();
            _hub.steeringWheel = wheel.SceneObject.AddComponent<Movra_UI_SteeringWheelController>();
            var stick = UiBuilder.CreateImage(canvas.Transform, Platform.Maths.Color.White, name: "Joystick");
            _hub.joystick = stick.SceneObject.AddComponent<Movra_UI_Joystick>();
            _hub.joystick.backgroundSprite = stick.Rect;
        });
    }

    public void Dispose() => _engine.Dispose();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _engine.RunFrame(0.1f);
    }

    /// <summary>
    /// Sets the pressed flag directly, as no pointer source is scripted here. The buttons then ramp
    /// over the next frames, which is why callers run several frames before they expect a full 1.
    /// </summary>
    private static void Hold(params Movra_UIController?[] buttons)
    {
        foreach (var b in buttons) b!.isPressing = true;
    }

    /// <summary>
    /// The flags give the expected visibility of wheel, joystick and left/right buttons. Tilt has
    /// no steering widget, so its row is all false, while the throttle pedal must show under every
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData(MobileController.TouchScreen, false, false, true)]
    [InlineData(MobileController.Gyro, false, false, false)]
    [InlineData(MobileController.SteeringWheel, true, false, false)]
    [InlineData(MobileController.Joystick, false, true, false)]
    public void Each_scheme_shows_its_own_widgets(MobileController scheme, bool wheel, bool stick, bool buttons)
    {
        _settings.mobileController = scheme;
        Frames(1);
        Assert.True(_hub.mobileCanvas!.ActiveSelf);
        Assert.Equal(wheel, _hub.steeringWheel!.SceneObject.ActiveSelf);
        Assert.Equal(stick, _hub.joystick!.SceneObject.ActiveSelf);
        Assert.Equal(buttons, _hub.left!.SceneObject.ActiveSelf);
        Assert.Equal(buttons, _hub.right!.SceneObject.ActiveSelf);
        Assert.True(_hub.throttle!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Touch_off_hides_the_canvas()
    {
        Frames(1);
        // The frame before this ran with touch on, so the check covers the change from on to off.
        _settings.mobileControllerEnabled = false;
        Frames(1);
        Assert.False(_hub.mobileCanvas!.ActiveSelf);
    }

    [Fact]
    public void Throttle_and_NOS_together_clamp_to_full_and_both_sides_cancel()
    {
        Frames(1);
        // Throttle and NOS each ask for full, yet the throttle must stop at 1. Left and right
        // cancel to 0, and the brake, which is not held, stays at 0.
        Hold(_hub.throttle, _hub.nos, _hub.left, _hub.right, _hub.ebrake);
        Frames(4);
        Assert.Equal(1f, _hub.throttleInput);
        Assert.Equal(1f, _hub.nosInput);
        Assert.Equal(0f, _hub.steerInput);
        Assert.Equal(1f, _hub.ebrakeInput);
        Assert.Equal(0f, _hub.brakeInput);
    }

    [Fact]
    public void NOS_alone_opens_the_throttle()
    {
        Frames(1);
        Hold(_hub.nos);
        Frames(4);
        Assert.Equal(1f, _hub.throttleInput);
    }

    /// <summary>
    /// With a sensitivity of 2.5, a tilt of 0.2 gives 0.5, while 0.5 gives 1.25 and is limited to
    /// 1. The last row checks the same limit on the negative side.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(-0.5f, -1f)]
    public void Tilt_steers_by_the_accelerometer_times_the_sensitivity(float x, float steer)
    {
        _settings.mobileController = MobileController.Gyro;
        _settings.gyroSensitivity = 2.5f;
        // Switched off first, so that finding it enabled after the frames proves that the tilt
        // scheme turned it on.
        _devices.SimulatedAccelerometer.Enabled = false;
        _devices.SimulatedAccelerometer.Set(new Vector3(x, 0f, -1f));
        Frames(2);
        Assert.True(_devices.SimulatedAccelerometer.Enabled);
        Assert.Equal(steer, _hub.steerInput, 4);
    }

    [Fact]
    public void A_hidden_scheme_contributes_nothing()
    {
        _settings.mobileController = MobileController.TouchScreen;
        Frames(1);
        Hold(_hub.right);
        Frames(3);
        Assert.Equal(1f, _hub.steerInput);
        // The test does not release the right button, so the change of scheme alone has to bring
        // the steering back to 0.
        _settings.mobileController = MobileController.Joystick;
        Frames(2);
        Assert.Equal(0f, _hub.steerInput);
    }

    [Fact]
    public void Instance_is_found_in_the_scene_and_never_created()
    {
        Assert.Same(_hub, Movra_MobileInputs.Instance);
        _engine.LoadScene("empty", _ => { });
        // Instance is read before the scene search on purpose: if reading it created a hub, the
        // search below would find one.
        Assert.Null(Movra_MobileInputs.Instance);
        Assert.Null(Component.FindObjectOfType<Movra_MobileInputs>());
    }
}
