/*
 * Drives scripted devices through a real engine frame and compares the action values that come
 * out. Apply turns a short text into device calls, and the theories feed it rows that cover
 * composites, processors, group masks and the choice between competing bindings. The usual path is
 * to parse the fixture, enable the asset, script the devices, run a frame and then read the value.
 * Input set on the devices reaches an action only through a frame, so a read without one would
 * miss it.
 */
using System.Globalization;
using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.Tests.Input;

/// <summary>Tables of device inputs to action values over the vehicle fixture.</summary>
public class ActionValueTests
{
    /// <summary>
    /// The product name matters: the same axis on "Generic Stick" leaves the steering at 0, while
    /// under this name it steers.
    /// </summary>
    internal const string Wheel = "Logitech G920 Driving Force Racing Wheel for Xbox One";

    /// <summary>Applies "key:W; pad:RightTrigger=0.5; padbtn:South; wheel:X=0.1; wheelbtn:7; wheelhat:0,-1; joy:Y=1; mouse:8,-4; scroll:0,2".</summary>
    internal static void Apply(HeadlessInputDevices d, string script)
    {
        // Entries run from left to right, and an empty script yields none, which is how the rows
        // for resting devices work.
        foreach (var raw in script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The split is at the first colon. An entry without one makes IndexOf return -1, and
            // the slice throws before the switch is reached.
            var (kind, arg) = (raw[..raw.IndexOf(':')], raw[(raw.IndexOf(':') + 1)..]);
            // The invariant culture keeps "0.5" readable on machines whose decimal sign is a
            // comma.
            static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
            static Vector2 V(string s) => new(F(s.Split(',')[0]), F(s.Split(',')[1]));
            switch (kind)
            {
                case "key": d.KeyDown(Enum.Parse<KeyCode>(arg)); break;
                case "tap": d.TapKey(Enum.Parse<KeyCode>(arg)); break;
                case "up": d.KeyUp(Enum.Parse<KeyCode>(arg)); break;
                // Connecting is repeated for each entry so that any single entry works alone. For
                // the joystick, the row "wheel:X=0.1; wheelbtn:2" still expects 0.5, so connecting
                // again must keep the axis already set.
                case "pad":
                    d.ConnectGamepad(0);
                    d.SetGamepadAxis(0, Enum.Parse<GamepadAxis>(arg.Split('=')[0]), F(arg.Split('=')[1]));
                    break;
                case "padbtn":
                    d.ConnectGamepad(0);
                    d.SetGamepadButton(0, Enum.Parse<GamepadButton>(arg), true);
                    break;
                case "wheel": d.ConnectJoystick(0, Wheel); d.SetJoystickAxis(0, Enum.Parse<JoystickAxis>(arg.Split('=')[0]), F(arg.Split('=')[1])); break;
                case "wheelbtn": d.ConnectJoystick(0, Wheel); d.SetJoystickButton(0, int.Parse(arg), true); break;
                case "wheelhat": d.ConnectJoystick(0, Wheel); d.SetJoystickHat(0, V(arg)); break;
                // Slot 1 keeps the generic stick apart from the wheel in slot 0, so a script can
                // use both.
                case "joy": d.ConnectJoystick(1, "Generic Stick"); d.SetJoystickAxis(1, Enum.Parse<JoystickAxis>(arg.Split('=')[0]), F(arg.Split('=')[1])); break;
                case "mouse": d.MoveMouse(V(arg)); break;
                case "scroll": d.Scroll(V(arg)); break;
                // A misspelt kind fails the test instead of leaving the devices at rest, where a
                // row expecting 0 would pass by accident.
                default: throw new ArgumentException(raw);
            }
        }
    }

    /// <summary>
    /// Worked rows: wheel Z=0.25 is doubled to 0.5, then 0.5 + 0.5 * 0.5 gives 0.75. Clutch follows
    /// (1 - rz) / 2, so 1, 0 and -1 give 0, 0.5 and 1. Wheel X=0.5 times 5 is 2.5, which beats the
    /// -1 of key A by magnitude and is not clamped to 1.
    /// </summary>
    [Theory]
    // keyboard composites: 1DAxis(minValue=0) reads its end when pressed, 1DAxis both ways
    [InlineData("Vehicle/Throttle", "key:W", null, 1f)]
    [InlineData("Vehicle/Throttle", "key:UpArrow; key:W", null, 1f)]
    [InlineData("Vehicle/Throttle", "", null, 0f)]
    [InlineData("Vehicle/Brake", "key:S", null, 1f)]
    [InlineData("Vehicle/Steering", "key:A", null, -1f)]
    [InlineData("Vehicle/Steering", "key:RightArrow", null, 1f)]
    [InlineData("Vehicle/Steering", "key:A; key:D", null, 0f)]
    [InlineData("Vehicle/Handbrake", "key:Space", null, 1f)]
    [InlineData("Vehicle/NOS", "key:F", null, 1f)]
    // analog parts of a minValue=0 axis start from its mid-point: 0.5 + 0.5 * trigger
    [InlineData("Vehicle/Throttle", "pad:RightTrigger=0.5", null, 0.75f)]
    [InlineData("Vehicle/Brake", "pad:LeftTrigger=1", null, 1f)]
    [InlineData("Vehicle/Steering", "pad:LeftStickX=-0.6", null, -0.6f)]
    [InlineData("Vehicle/Handbrake", "padbtn:South", null, 1f)]
    // the wheel: Scale(factor=5) on stick/x, z through the Scale(factor=2) composite, rz normalised
    [InlineData("Vehicle/Steering", "wheel:X=0.1", null, 0.5f)]
    [InlineData("Vehicle/Brake", "wheel:Z=0.25", null, 0.75f)]
    [InlineData("Vehicle/Clutch", "wheel:Rz=1", null, 0f)]
    [InlineData("Vehicle/Clutch", "wheel:Rz=0", null, 0.5f)]
    [InlineData("Vehicle/Clutch", "wheel:Rz=-1", null, 1f)]
    [InlineData("Vehicle/Handbrake", "wheelbtn:2", null, 1f)]
    [InlineData("Vehicle/Steering", "wheel:X=0.1; wheelbtn:2", null, 0.5f)]
    [InlineData("Vehicle/NOS", "wheelbtn:1", null, 1f)]
    // any generic joystick drives the G920 throttle composite; HID bindings ignore other products
    [InlineData("Vehicle/Throttle", "joy:Y=1", null, 1f)]
    [InlineData("Vehicle/Throttle", "joy:Y=-1", null, 0f)]
    [InlineData("Vehicle/Steering", "joy:X=0.1", null, 0f)]
    // masks: only the chosen scheme's bindings count
    [InlineData("Vehicle/Throttle", "key:W", "Gamepad", 0f)]
    [InlineData("Vehicle/Throttle", "key:W; pad:RightTrigger=1", "Gamepad", 1f)]
    [InlineData("Vehicle/Steering", "wheel:X=0.1; key:A", "Keyboard Mouse", -1f)]
    [InlineData("Vehicle/Steering", "wheel:X=0.1; key:A", "G920", 0.5f)]
    // the most actuated binding wins
    [InlineData("Vehicle/Steering", "wheel:X=0.5; key:A", null, 2.5f)]
    public void FloatActions(string action, string script, string? mask, float expected)
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        if (mask is not null) asset.bindingMask = InputBinding.MaskByGroup(mask);
        asset.Enable();
        // This frame runs with the devices at rest, so the scripted input arrives as a change in
        // the next one.
        rig.Frame();
        Apply(rig.Devices, script);
        rig.Frame();
        // The last argument compares to four decimals, which absorbs float rounding from the
        // scaling steps.
        Assert.Equal(expected, asset.FindAction(action)!.ReadValue<float>(), 4);
    }

    /// <summary>
    /// Worked rows: mouse 8,-4 times 0.25 is 2,-1, and flipping y gives 2,1. Stick y -0.525 gives
    /// -0.5, which fits a dead zone rescaled from 0.125 to 0.925: 0.4 / 0.8. Scroll 120 times 0.001
    /// is 0.12, inverted to -0.12.
    /// </summary>
    [Theory]
    // mouse delta is y up (the scripted delta is screen y down), scaled by 0.25
    [InlineData("Camera/Orbit", "mouse:8,-4", 2f, 1f)]
    [InlineData("Camera/Orbit", "", 0f, 0f)]
    // the right stick through an analog 2DVector and the stick dead zone
    [InlineData("Camera/Orbit", "pad:RightStickX=0.05", 0f, 0f)]
    [InlineData("Camera/Orbit", "pad:RightStickX=1", 1f, 0f)]
    [InlineData("Camera/Orbit", "pad:RightStickY=-0.525", 0f, -0.5f)]
    // scroll scaled by 0.001 and inverted
    [InlineData("Camera/Zoom", "scroll:0,120", 0f, -0.12f)]
    public void VectorActions(string action, string script, float x, float y)
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        asset.Enable();
        rig.Frame();
        Apply(rig.Devices, script);
        rig.Frame();
        var v = asset.FindAction(action)!.ReadValue<Vector2>();
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Fact]
    public void VrControllerPathsResolveToNoDeviceQuietly()
    {
        using var log = Log.Capture();
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        // The mask leaves just the headset scheme's bindings. The script below presses controls of
        // other schemes, so a leak through the mask would show as a value other than zero.
        asset.bindingMask = InputBinding.MaskByGroup("Oculus Quest");
        asset.Enable();
        Apply(rig.Devices, "key:W; pad:RightTrigger=1; joy:Y=1");
        rig.Frame(2);
        Assert.Equal(0f, asset.FindAction("Vehicle/Throttle")!.ReadValue<float>());
        Assert.Equal(Vector2.Zero, asset.FindAction("Camera/Orbit")!.ReadValue<Vector2>());
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }

    [Fact]
    public void DeviceListLimitsWhatBindingsRead()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        asset.devices = ["Gamepad"];
        asset.Enable();
        // Key A stays down for the rest of the test; only the device list changes between the two
        // reads.
        Apply(rig.Devices, "key:A");
        rig.Frame();
        Assert.Equal(0f, asset.FindAction("Vehicle/Steering")!.ReadValue<float>());
        // Null lifts the limit while the asset is enabled. The held key counts from the next
        // frame, with no new press or second Enable.
        asset.devices = null;
        rig.Frame();
        Assert.Equal(-1f, asset.FindAction("Vehicle/Steering")!.ReadValue<float>());
    }

    [Fact]
    public void UnpluggedGamepadReadsRest()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        asset.Enable();
        // Slot 3 shows that a gamepad binding reads pads beyond the first slot.
        rig.Devices.ConnectGamepad(3);
        rig.Devices.SetGamepadAxis(3, GamepadAxis.RightTrigger, 1f);
        rig.Frame();
        Assert.Equal(1f, asset.FindAction("Vehicle/Throttle")!.ReadValue<float>());
        // The script does not move the trigger back, so unplugging alone must bring the value
        // down. It has to reach 0, not the 0.5 mid-point that a connected axis at rest would give
        // in the 0.5 + 0.5 * trigger formula.
        rig.Devices.DisconnectGamepad(3);
        rig.Frame();
        Assert.Equal(0f, asset.FindAction("Vehicle/Throttle")!.ReadValue<float>());
    }
}
