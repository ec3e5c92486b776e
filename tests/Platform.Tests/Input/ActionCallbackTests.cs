/*
 * Feeds scripted key and gamepad input to input actions and checks which callbacks they raise, in
 * which frame and with what value. An InputRig supplies the devices and the input system: a test
 * changes device state, calls Frame to have it processed, and reads the recorded callbacks as text
 * with TakeEvents. Record has to be called for an action before its callbacks can show up there.
 * Most tests use the rig's vehicle map; the Small map adds press behaviours, a custom press point
 * and the initial state check.
 */
using Platform.Core;
using Platform.Input;

namespace Platform.Tests.Input;

/// <summary>Frames of device inputs to the callbacks an action raises in each frame.</summary>
public class ActionCallbackTests
{
    /// <summary>
    /// OnRelease and Both share one key, and so do Hold and Checked, so that a difference in
    /// callbacks comes from the action's settings and not from its input.
    /// </summary>
    private const string Small = """
    {
      "version": 1, "name": "small",
      "maps": [ { "name": "M", "actions": [
          { "name": "OnRelease", "type": "Button", "interactions": "Press(behavior=1)" },
          { "name": "Both", "type": "Button", "interactions": "Press(behavior=2)" },
          { "name": "Deep", "type": "Button", "interactions": "Press(pressPoint=0.9)" },
          { "name": "Pass", "type": "PassThrough", "expectedControlType": "Axis" },
          { "name": "Hold", "type": "Button" },
          { "name": "Checked", "type": "Button", "initialStateCheck": true }
        ],
        "bindings": [
          { "path": "<Keyboard>/x", "action": "OnRelease" },
          { "path": "<Keyboard>/x", "action": "Both" },
          { "path": "<Gamepad>/rightTrigger", "action": "Deep" },
          { "path": "<Gamepad>/leftTrigger", "action": "Pass" },
          { "path": "<Keyboard>/h", "action": "Hold" },
          { "path": "<Keyboard>/h", "action": "Checked" }
        ] } ]
    }
    """;

    /// <summary>
    /// Each row gives the map, the action, the input per frame and the callbacks expected per
    /// frame, with | between frames and an empty cell for no input or no callback. A key stays down
    /// until its up entry. With two keys on one action, letting go of the first cancels nothing
    /// while the second is held. A and D together make steering 0, which counts as rest. Release
    /// points follow the press point: 0.5 gives 0.375, so 0.4 still holds and 0.3 cancels; 0.9
    /// gives 0.675, so 0.7 holds and 0.6 cancels.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // press interaction: performed on press, canceled on release; a tap inside one frame still counts
        { "vehicle", "Camera/Look Back", "key:B | | up:B", "started, performed 1 | | canceled" },
        { "vehicle", "Camera/Look Back", "tap:B | ", "started, performed 1, canceled | " },
        { "vehicle", "Vehicle/Gear Shift Up", "key:LeftShift | key:RightShift | up:LeftShift | up:RightShift", "started, performed 1 | | | canceled" },
        // value actions: performed on every change, canceled at rest
        { "vehicle", "Vehicle/Throttle", "key:W | | up:W", "started, performed 1 | | canceled" },
        { "vehicle", "Vehicle/Throttle", "pad:RightTrigger=0.2 | pad:RightTrigger=0.6 | pad:RightTrigger=0", "started, performed 0.6 | performed 0.8 | canceled" },
        { "vehicle", "Vehicle/Steering", "key:A | key:D | up:A", "started, performed -1 | canceled | started, performed 1" },
        // button without interaction: press point 0.5, release below 75 % of it
        { "vehicle", "Vehicle/Handbrake", "key:Space | up:Space", "started, performed 1 | canceled" },
        { "vehicle", "Vehicle/High Beam Lights", "pad:LeftStickY=-0.4 | pad:LeftStickY=-0.6 | pad:LeftStickY=-0.4 | pad:LeftStickY=-0.3", " | started, performed 0.6 | | canceled" },
        // press behaviours 1 and 2, a custom press point, pass-through
        { "small", "M/OnRelease", "key:X | up:X", "started | performed 0" },
        { "small", "M/Both", "key:X | up:X", "performed 1 | performed 0" },
        { "small", "M/Deep", "pad:RightTrigger=0.8 | pad:RightTrigger=0.95 | pad:RightTrigger=0.7 | pad:RightTrigger=0.6", " | started, performed 0.95 | | canceled" },
        { "small", "M/Pass", "pad:LeftTrigger=0.3 | | pad:LeftTrigger=0.5 | pad:LeftTrigger=0", "performed 0.3 | | performed 0.5 | performed 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CallbacksPerFrame(string map, string actionPath, string frames, string expected)
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(map == "vehicle" ? InputRig.FixtureText : Small);
        asset.Enable();
        var action = asset.FindAction(actionPath)!;
        rig.Record(action);
        // A frame without input lets the enabled action settle at rest, so the first scripted
        // input is a change from rest and not a control already held at enabling.
        rig.Frame();
        var got = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            ActionValueTests.Apply(rig.Devices, frame);
            rig.Frame();
            // Events are taken after each frame rather than once at the end, so a callback that
            // comes a frame early or late fails the test.
            got.Add(rig.TakeEvents());
        }
        // Split keeps empty cells, so the frames in which nothing may happen are compared too.
        Assert.Equal(expected.Split('|').Select(s => s.Trim()), got);
    }

    [Fact]
    public void InitialStateCheckDecidesWhetherAHeldControlCounts()
    {
        using var rig = new InputRig();
        var fixture = InputActionAsset.FromJson(InputRig.FixtureText);
        var small = InputActionAsset.FromJson(Small);
        rig.Devices.KeyDown(KeyCode.W);
        rig.Devices.KeyDown(KeyCode.Space);
        rig.Devices.KeyDown(KeyCode.H);
        // The keys are down and processed before either asset is enabled, so the actions meet
        // controls that were already held.
        rig.Frame();
        var throttle = fixture.FindAction("Vehicle/Throttle")!;
        var handbrake = fixture.FindAction("Vehicle/Handbrake")!;
        var hold = small.FindAction("M/Hold")!;
        var checkedHold = small.FindAction("M/Checked")!;
        rig.Record(handbrake);
        fixture.Enable();
        small.Enable();
        rig.Frame();
        // A value action picks up the held key at once. A button ignores it unless
        // initialStateCheck is set, which is the only difference between Hold and Checked.
        Assert.Equal(1f, throttle.ReadValue<float>());
        Assert.True(checkedHold.IsPressed());
        Assert.Equal(0f, handbrake.ReadValue<float>());
        Assert.False(hold.IsPressed());
        Assert.Equal("", rig.TakeEvents());

        // The ignored press never started the action, so its release raises nothing either; only
        // the new press below counts.
        rig.Devices.KeyUp(KeyCode.Space);
        rig.Frame();
        Assert.Equal("", rig.TakeEvents());
        rig.Devices.KeyDown(KeyCode.Space);
        rig.Frame();
        Assert.Equal(1f, handbrake.ReadValue<float>());
        Assert.Equal("started, performed 1", rig.TakeEvents());
    }

    [Fact]
    public void DisablingCancelsWhatIsInProgressAndStopsUpdates()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        asset.Enable();
        var look = asset.FindAction("Camera/Look Back")!;
        rig.Record(look);
        rig.Devices.KeyDown(KeyCode.B);
        rig.Frame();
        Assert.Equal("started, performed 1", rig.TakeEvents());
        asset.FindActionMap("Camera")!.Disable();
        // No frame has run since Disable: the cancel is raised inside that call.
        Assert.Equal("canceled", rig.TakeEvents());
        Assert.False(look.enabled);
        Assert.Equal(InputActionPhase.Disabled, look.phase);
        rig.Devices.KeyUp(KeyCode.B);
        rig.Frame();
        Assert.Equal("", rig.TakeEvents());
        // Disabling one map leaves the asset's other maps enabled.
        Assert.True(asset.FindActionMap("Vehicle")!.enabled);
        Assert.False(asset.FindActionMap("Camera")!.enabled);
    }

    [Fact]
    public void ACallbackThatDisablesItsActionLeavesItDisabled()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        asset.Enable();
        var throttle = asset.FindAction("Vehicle/Throttle")!;
        rig.Record(throttle);
        bool once = true;
        throttle.started += _ =>
        {
            // Disables only on the first start, so that the Enable further down can bring the
            // action back without being undone by this handler.
            if (once) throttle.Disable();
            once = false;
        };
        rig.Devices.KeyDown(KeyCode.W);
        rig.Frame();
        Assert.False(throttle.enabled);
        Assert.Equal(0f, throttle.ReadValue<float>());
        // Disabling inside started cancels the action right there, and the performed that would
        // have followed is left out.
        Assert.Equal("started, canceled", rig.TakeEvents());
        rig.Frame();
        Assert.Equal("", rig.TakeEvents());
        throttle.Enable();
        // W has been held all along, and as a value action the throttle starts again from it
        // without a new press.
        rig.Frame();
        Assert.Equal(1f, throttle.ReadValue<float>());
        Assert.Equal("started, performed 1", rig.TakeEvents());
    }

    [Fact]
    public void ACallbackThatThrowsIsLoggedAndTheOthersStillRun()
    {
        using var log = Log.Capture();
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        asset.Enable();
        var record = asset.FindAction("Optional/Record")!;
        int calls = 0;
        // The throwing handler is added first, so the count of 1 shows that the handlers after it
        // are still reached.
        record.performed += _ => throw new InvalidOperationException("boom");
        record.performed += _ => calls++;
        rig.Devices.TapKey(KeyCode.R);
        rig.Frame();
        Assert.Equal(1, calls);
        Assert.True(log.Contains("Optional/Record", LogLevel.Error));
    }

    [Fact]
    public void ContextCarriesPhaseValueAndControl()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        asset.Enable();
        var contexts = new List<InputAction.CallbackContext>();
        var throttle = asset.FindAction("Vehicle/Throttle")!;
        // Both callbacks fill the same list, so the indexes below also check their order:
        // performed on the press, then canceled on the release.
        throttle.performed += contexts.Add;
        throttle.canceled += contexts.Add;
        rig.Devices.KeyDown(KeyCode.UpArrow);
        rig.Frame();
        rig.Devices.KeyUp(KeyCode.UpArrow);
        rig.Frame();
        Assert.Equal(2, contexts.Count);
        Assert.True(contexts[0].performed);
        // This is read after the release frame has run and still gives 1, so a stored context
        // keeps the value of its own callback.
        Assert.Equal(1f, contexts[0].ReadValue<float>());
        Assert.True(contexts[0].ReadValueAsButton());
        Assert.Same(throttle, contexts[0].action);
        // The path names the composite that produced the value, not the arrow key that was
        // pressed.
        Assert.Equal("1DAxis(minValue=0)", contexts[0].controlPath);
        Assert.True(contexts[1].canceled);
        Assert.Equal(0f, contexts[1].ReadValue<float>());
        Assert.True(throttle.WasReleasedThisFrame());
    }

    [Fact]
    public void EnabledActionsAllocateNothingPerFrame()
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        asset.Enable();
        rig.Devices.ConnectGamepad(0);
        rig.Devices.ConnectJoystick(0, ActionValueTests.Wheel);
        rig.Devices.KeyDown(KeyCode.W);
        rig.Devices.SetGamepadAxis(0, GamepadAxis.RightStickX, 0.7f);
        // Thirty frames with the held input run first, so that allocations made on first use stay
        // out of the measurement.
        rig.Frame(30);
        Assert.Equal(0, SteadyAllocations.Measure(() => rig.System.Update(1f / 60f)));
    }
}
