/*
 * Drives the static input calls through scripted devices and checks what a game would read back. A
 * test changes a device on an InputRig, runs one or more frames, then reads through InputApi,
 * because a device change shows up in the readings only once a frame has run. That order matters
 * most for edges and phases such as key down or touch began, which last a single frame. The static
 * calls take no rig argument, so they depend on the rig or engine the test created just before.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using InputApi = Platform.Input.Input;

namespace Platform.Tests.Input;

public class LegacyInputTests
{
    /// <summary>
    /// Follows one axis through its whole life, so each step starts from the value the previous one
    /// left: up to 1, down to 0.5, then across zero. Changing a frame count changes the expected
    /// values after it.
    /// </summary>
    [Fact]
    public void KeyAxisRampsWithSensitivityFallsWithGravityAndSnaps()
    {
        using var rig = new InputRig();
        // Sensitivity is the rise per second while a key is held and gravity the fall per second
        // after release. With frames of 1/60 s that is 0.05 up and 0.1 down per frame.
        rig.System.Axes.Define(new InputAxis { name = "Drive", positiveButton = "w", negativeButton = "s", sensitivity = 3f, gravity = 6f, dead = 0.001f, snap = true });
        float dt = 1f / 60f;
        rig.Devices.KeyDown(KeyCode.W);
        rig.Frame(10);
        // Ten frames at 0.05 give 0.5, while the raw value ignores the ramp and is already 1.
        Assert.Equal(10 * 3f * dt, InputApi.GetAxis("Drive"), 4);
        Assert.Equal(1f, InputApi.GetAxisRaw("Drive"));
        // Thirty frames in all would add up to 1.5, so this shows the value being held at 1.
        rig.Frame(20);
        Assert.Equal(1f, InputApi.GetAxis("Drive"));
        rig.Devices.KeyUp(KeyCode.W);
        // Five frames at 0.1 take the value from 1 to 0.5. It has to stay above zero here, or the
        // snap check below would prove nothing.
        rig.Frame(5);
        Assert.Equal(1f - 5 * 6f * dt, InputApi.GetAxis("Drive"), 4);
        rig.Devices.KeyDown(KeyCode.S);
        rig.Frame();
        // snap: the opposite key starts from zero, not from the remaining positive value
        Assert.Equal(-3f * dt, InputApi.GetAxis("Drive"), 4);
    }

    /// <summary>
    /// The dead zone ends at 0.19 and the rest is stretched back to 0..1, so the reading does not
    /// jump at the edge: 0.595 gives (0.595 - 0.19) / (1 - 0.19) = 0.5. The sign survives, as the
    /// -1 row shows.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.19f, 0f)]
    [InlineData(0.595f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    public void StickAxisHasADeadZoneAndRescales(float stick, float expected)
    {
        using var rig = new InputRig();
        rig.Devices.ConnectGamepad(1);
        rig.Devices.SetGamepadAxis(1, GamepadAxis.LeftStickX, stick);
        rig.Frame();
        Assert.Equal(expected, InputApi.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void MouseAxesFollowTheMouseWithYUp()
    {
        using var rig = new InputRig();
        // The axes scale movement by 0.1, so 20 across reads 2 and one scroll step reads 0.1.
        // Device y grows downward and the axis grows upward, hence 10 down reads -1, but
        // mousePosition keeps the unflipped device value.
        rig.Devices.MoveMouse(new Vector2(20, 10));
        rig.Devices.Scroll(new Vector2(0, 1));
        rig.Frame();
        Assert.Equal(2f, InputApi.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, InputApi.GetAxis("Mouse Y"), 4);
        Assert.Equal(0.1f, InputApi.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(new Vector2(20, 10), InputApi.mousePosition);
        // A frame without movement must bring the axis back to 0, since it reports the change
        // within a frame and not a position.
        rig.Frame();
        Assert.Equal(0f, InputApi.GetAxis("Mouse X"));
    }

    /// <summary>
    /// A key can be asked for by code, by spaced lower-case name or by enum name, and all three
    /// must reach the same state. The second frame separates held from pressed: GetKey stays true
    /// while GetKeyDown has already ended.
    /// </summary>
    [Fact]
    public void KeysByCodeAndNameWithEdges()
    {
        using var rig = new InputRig();
        rig.Devices.KeyDown(KeyCode.LeftShift);
        rig.Frame();
        Assert.True(InputApi.GetKey(KeyCode.LeftShift));
        Assert.True(InputApi.GetKeyDown("left shift"));
        Assert.True(InputApi.GetKey("LeftShift"));
        Assert.True(InputApi.anyKey);
        rig.Frame();
        Assert.True(InputApi.GetKey("left shift"));
        Assert.False(InputApi.GetKeyDown(KeyCode.LeftShift));
        rig.Devices.KeyUp(KeyCode.LeftShift);
        rig.Frame();
        Assert.True(InputApi.GetKeyUp(KeyCode.LeftShift));
        Assert.False(InputApi.GetKey(KeyCode.LeftShift));

        // A press and release inside one frame must not be lost: both edges are reported although
        // the key is no longer held when the frame is read.
        rig.Devices.TapKey(KeyCode.Q);
        rig.Frame();
        Assert.True(InputApi.GetKeyDown(KeyCode.Q));
        Assert.True(InputApi.GetKeyUp(KeyCode.Q));
        Assert.False(InputApi.GetKey(KeyCode.Q));

        // One physical button has to show up in three places: as a key code, as a mouse button
        // index and as the named button Fire1.
        rig.Devices.SetMouseButton(MouseButton.Left, true);
        rig.Frame();
        Assert.True(InputApi.GetKeyDown(KeyCode.Mouse0));
        Assert.True(InputApi.GetMouseButton(0));
        Assert.True(InputApi.GetButton("Fire1"));
        Assert.True(InputApi.GetButtonDown("Fire1"));
    }

    [Fact]
    public void UnknownNamesLogOnceAndReadRest()
    {
        // The capture opens before the rig so that messages logged while the rig is set up and
        // used are counted too.
        using var log = Log.Capture();
        using var rig = new InputRig();
        rig.Frame();
        Assert.Equal(0f, InputApi.GetAxis("Nope Axis"));
        Assert.Equal(0f, InputApi.GetAxis("Nope Axis"));
        Assert.False(InputApi.GetButton("Nope Axis"));
        Assert.False(InputApi.GetKey("no such key 12"));
        Assert.False(InputApi.GetKey("no such key 12"));
        // Two axis reads and one button read used this name, yet one message is expected. Reads
        // happen every frame in a game, so repeating the message would flood the log.
        Assert.Equal(1, log.Count("Nope Axis"));
        Assert.Equal(1, log.Count("no such key 12"));
        // An index beyond the current touches is reported in the log and does not throw.
        InputApi.GetTouch(5);
        Assert.True(log.Contains("Touch index 5"));
        // A bad key name in an axis is reported when the axis is defined, before anything reads
        // it.
        rig.System.Axes.Define(new InputAxis { name = "Bad", positiveButton = "hyperspace" });
        Assert.True(log.Contains("hyperspace"));
    }

    [Fact]
    public void WithoutAnInputSystemEverythingReadsRest()
    {
        // A bare engine is made current without a rig, so the static calls find no input system
        // and have to answer with zero, false or an empty count instead of throwing.
        using var engine = new Engine();
        engine.MakeCurrent();
        Assert.Equal(0f, InputApi.GetAxis("Horizontal"));
        Assert.False(InputApi.GetKey(KeyCode.A));
        Assert.Equal(0, InputApi.touchCount);
        Assert.Equal(Vector3.Zero, InputApi.acceleration);
    }

    /// <summary>
    /// Walks one simulated touch through its phases, one frame per step: Began on the press,
    /// Stationary without movement, Moved with the frame's delta, Ended on release.
    /// </summary>
    [Fact]
    public void LeftMouseButtonStandsInForOneTouch()
    {
        using var rig = new InputRig();
        rig.Devices.SetMousePosition(new Vector2(100, 50));
        rig.Frame();
        Assert.Equal(0, InputApi.touchCount);
        rig.Devices.SetMouseButton(MouseButton.Left, true);
        rig.Frame();
        Assert.Equal(TouchPhase.Began, InputApi.GetTouch(0).phase);
        Assert.Equal(new Vector2(100, 50), InputApi.GetTouch(0).position);
        rig.Frame();
        Assert.Equal(TouchPhase.Stationary, InputApi.GetTouch(0).phase);
        rig.Devices.MoveMouse(new Vector2(5, 0));
        rig.Frame();
        var t = InputApi.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, t.phase);
        Assert.Equal(new Vector2(5, 0), t.deltaPosition);
        rig.Devices.SetMouseButton(MouseButton.Left, false);
        // The ended touch is still readable for this one frame, so callers can see the release. It
        // leaves the count on the next frame.
        rig.Frame();
        Assert.Equal(TouchPhase.Ended, InputApi.GetTouch(0).phase);
        rig.Frame();
        Assert.Equal(0, InputApi.touchCount);
    }

    [Fact]
    public void ScriptedTouchesReportTheirPhases()
    {
        using var rig = new InputRig();
        // The ids 7 and 9 are deliberately not 0 and 1, which shows that GetTouch takes a position
        // in the list while fingerId carries the device's own id.
        rig.Devices.BeginTouch(7, new Vector2(10, 10));
        rig.Devices.BeginTouch(9, new Vector2(50, 50));
        rig.Frame();
        Assert.Equal(2, InputApi.touchCount);
        Assert.Equal([7, 9], new[] { InputApi.GetTouch(0).fingerId, InputApi.GetTouch(1).fingerId });
        Assert.All(new[] { InputApi.GetTouch(0), InputApi.GetTouch(1) }, t => Assert.Equal(TouchPhase.Began, t.phase));
        rig.Devices.MoveTouch(7, new Vector2(14, 13));
        rig.Devices.EndTouch(9);
        rig.Frame();
        Assert.Equal(TouchPhase.Moved, InputApi.GetTouch(0).phase);
        // The delta is the new position less the one of the previous frame: (14, 13) - (10, 10) =
        // (4, 3).
        Assert.Equal(new Vector2(4, 3), InputApi.GetTouch(0).deltaPosition);
        Assert.Equal(TouchPhase.Ended, InputApi.GetTouch(1).phase);
        rig.Frame();
        Assert.Equal(1, InputApi.touchCount);
        Assert.Equal(TouchPhase.Stationary, InputApi.GetTouch(0).phase);
    }

    [Fact]
    public void AccelerometerReadsRestCanBeDrivenAndSwitchedOff()
    {
        using var rig = new InputRig();
        rig.Frame();
        Assert.Equal(SimulatedAccelerometer.Rest, InputApi.acceleration);
        rig.Devices.SimulatedAccelerometer.Set(new Vector3(0.2f, 0f, -0.98f));
        rig.Frame();
        Assert.Equal(0.2f, InputApi.acceleration.X);
        // A disabled sensor reads zero, which is neither the rest value nor the last value set.
        InputApi.accelerometer!.Enabled = false;
        rig.Frame();
        Assert.Equal(Vector3.Zero, InputApi.acceleration);

        var desktop = new SimulatedAccelerometer(exists: false);
        Assert.False(desktop.Exists);
        using var log = Log.Capture();
        // The first text has too few parts and no numbers, the second has three parts but one is
        // not finite. Both are refused with one message each, which makes the count of 2 below.
        Assert.False(desktop.ApplySetting("left,up"));
        Assert.False(desktop.ApplySetting("1,NaN,0"));
        Assert.Equal(2, log.Count("Accelerometer setting"));
        // Spaces around the numbers are accepted, and a valid setting also makes a sensor exist
        // that was created as absent.
        Assert.True(desktop.ApplySetting(" 0.5, 0, -1 "));
        Assert.True(desktop.Exists);
        Assert.Equal(new Vector3(0.5f, 0f, -1f), desktop.Acceleration);
    }
}
