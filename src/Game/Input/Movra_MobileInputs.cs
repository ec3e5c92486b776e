/*
 * Merges the on-screen widgets and the accelerometer into five numbers that the input manager
 * copies into the driver record. Its execution order of -110 puts it ahead of the manager's -100,
 * so ReadTouch finds values from the same frame. OnFrame first settles what is visible, then sums
 * the sources and clamps last.
 */
using Game.Scene;
using Platform.Core;
using Platform.Maths;
using PlatformInput = Platform.Input.Input;

namespace Game.Input;

/// <summary>
/// The touch-control hub: shows the touch canvas and the widgets of the chosen scheme while touch
/// input is on, and combines the widgets into throttle, steering, brake, handbrake and NOS.
/// Keep it outside the touch canvas: it switches that canvas off and on.
/// </summary>
[ExecutionOrder(-110)]
public class Movra_MobileInputs : Component
{
    public SceneObject? mobileCanvas;
    public Movra_UIController? throttle;
    public Movra_UIController? brake;
    public Movra_UIController? left;
    public Movra_UIController? right;
    public Movra_UIController? ebrake;
    public Movra_UIController? nos;
    public Movra_UI_SteeringWheelController? steeringWheel;
    public Movra_UI_Joystick? joystick;

    /// <summary>
    /// Results of OnFrame, rewritten each frame while touch is on. They hold unclamped partial sums
    /// during that method, and keep their last values once touch is switched off.
    /// </summary>
    public float throttleInput;
    public float steerInput;
    public float brakeInput;
    public float ebrakeInput;
    public float nosInput;

    /// <summary>The scene's hub, looked up while missing (and kept by the scene); never created.</summary>
    public static Movra_MobileInputs? Instance
    {
        get
        {
            // Written in full because inside Game.Input the bare name Scene means the namespace
            // Game.Scene.
            var scene = Platform.Core.Scene.DefaultTarget;
            var live = scene.Owned.Find<Movra_MobileInputs>();
            if (live == null)
            {
                // Only a hit is stored, so a scene without a hub is searched again on every call.
                live = scene.FindObjectOfType<Movra_MobileInputs>();
                if (live != null) scene.Owned.Set(live);
            }
            return live != null ? live : null;
        }
    }

    protected override void OnFrame()
    {
        var settings = Movra_InputManager.Settings;
        if (!settings.mobileControllerEnabled)
        {
            if (mobileCanvas != null && mobileCanvas.ActiveSelf) mobileCanvas.SetActive(false);
            return;
        }
        if (mobileCanvas != null && !mobileCanvas.ActiveSelf) mobileCanvas.SetActive(true);

        var scheme = settings.mobileController;
        // Gyro matches none of these four widgets, so all are hidden; the pedals, handbrake and
        // NOS are not switched by scheme.
        SetShown(steeringWheel, scheme == MobileController.SteeringWheel);
        SetShown(joystick, scheme == MobileController.Joystick);
        SetShown(left, scheme == MobileController.TouchScreen);
        SetShown(right, scheme == MobileController.TouchScreen);
        var accelerometer = PlatformInput.accelerometer;
        if (scheme == MobileController.Gyro && accelerometer is { Exists: true, Enabled: false }) accelerometer.Enabled = true;

        throttleInput = throttle != null ? throttle.input : 0f;
        steerInput = 0f;
        // The buttons count only as a pair, and pressing both equally cancels out: right 1 and
        // left 0.25 give 0.75.
        if (left != null && right != null) steerInput = right.input - left.input;
        if (steeringWheel != null) steerInput += steeringWheel.input;
        if (joystick != null) steerInput += joystick.inputHorizontal;
        brakeInput = brake != null ? brake.input : 0f;
        ebrakeInput = ebrake != null ? ebrake.input : 0f;
        nosInput = nos != null ? nos.input : 0f;
        // NOS also presses the throttle, so it works without the pedal; 0.6 plus 1 is 1.6, which
        // the clamp below brings to 1.
        throttleInput += nosInput;

        if (scheme == MobileController.Gyro && accelerometer is { Exists: true })
            steerInput += accelerometer.Acceleration.X * settings.gyroSensitivity;

        // Clamping waits until every source is added, since steering from several sources can pass
        // 1.
        throttleInput = Mathx.Clamp01(throttleInput);
        brakeInput = Mathx.Clamp01(brakeInput);
        ebrakeInput = Mathx.Clamp01(ebrakeInput);
        nosInput = Mathx.Clamp01(nosInput);
        steerInput = Mathx.Clamp(steerInput, -1f, 1f);
    }

    /// <summary>
    /// Accepts an unassigned widget, and calls SetActive only when the state really changes.
    /// </summary>
    private static void SetShown(Component? widget, bool shown)
    {
        if (widget == null) return;
        var obj = widget.SceneObject;
        if (obj.ActiveSelf != shown) obj.SetActive(shown);
    }
}
