/*
 * Checks the structure that InputActionAsset.FromJson builds from the shared vehicle fixture: its
 * maps, actions, bindings, ids and control schemes. Each test parses the text again, so no asset
 * is shared between them. No engine frames run here; the last test asks a control scheme about a
 * device state it fills by hand. Names, counts and positions are tied to the fixture, so an edit
 * there has to be matched here.
 */
using Platform.Core;
using Platform.Input;

namespace Platform.Tests.Input;

public class ActionMapParsingTests
{
    [Fact]
    public void VehicleFixtureParsesWithoutAComplaint()
    {
        // Capture starts before parsing so that a warning raised while reading the JSON is seen by
        // the next assertion.
        using var log = Log.Capture();
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
        Assert.Equal("Movra_InputActions", asset.name);
        Assert.Equal(1, asset.version);
        // The comparison includes order. The scheme order below matters to other tests too, which
        // reach schemes by index 0, 2 and 3.
        Assert.Equal(["Vehicle", "Camera", "Optional"], asset.actionMaps.Select(m => m.name));
        Assert.Equal(["Keyboard Mouse", "Gamepad", "G920", "Oculus Quest"], asset.controlSchemes.Select(s => s.name));
        Assert.Equal(29, asset.actionMaps.Sum(m => m.actions.Count));
        Assert.All(asset.actionMaps.SelectMany(m => m.actions), a => Assert.NotNull(a.id));
        Assert.All(asset.actionMaps.SelectMany(m => m.bindings), b => Assert.NotNull(b.id));
    }

    /// <summary>
    /// "Vehicle/Start/Stop Engine" has a slash inside the action name: the map is "Vehicle" and the
    /// rest is the action, so a lookup that split at the last slash would fail this row.
    /// </summary>
    [Theory]
    [InlineData("Vehicle/Throttle", InputActionType.Value, "Axis", true, 10)]
    [InlineData("Vehicle/Brake", InputActionType.Value, "Axis", true, 9)]
    [InlineData("Vehicle/Steering", InputActionType.Value, "Axis", true, 11)]
    [InlineData("Vehicle/Handbrake", InputActionType.Button, "Button", false, 6)]
    [InlineData("Vehicle/Start/Stop Engine", InputActionType.Button, "Button", false, 3)]
    [InlineData("Vehicle/NOS", InputActionType.Value, "Axis", true, 7)]
    [InlineData("Vehicle/N Gear", InputActionType.Button, "Button", false, 2)]
    [InlineData("Vehicle/6thGear", InputActionType.Button, "Button", false, 1)]
    [InlineData("Vehicle/Clutch", InputActionType.Value, "Axis", true, 1)]
    [InlineData("Camera/Orbit", InputActionType.Value, "Vector2", true, 7)]
    [InlineData("Camera/Zoom", InputActionType.Value, "Vector2", true, 1)]
    [InlineData("Optional/Replay", InputActionType.Button, "Button", false, 1)]
    public void ActionsKeepTheirTypeControlInitialCheckAndBindings(string path, InputActionType type, string control, bool initial, int bindingCount)
    {
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        var a = asset.FindAction(path);
        Assert.NotNull(a);
        Assert.Equal(type, a.type);
        Assert.Equal(control, a.expectedControlType);
        Assert.Equal(initial, a.initialStateCheck);
        Assert.Equal(bindingCount, a.bindings.Count);
    }

    [Fact]
    public void LookupsByNameIdAndMask()
    {
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        var throttle = asset.FindAction("Vehicle/Throttle")!;
        // A bare name is looked up across the maps and ignores case. Assert.Same requires the very
        // same object from each kind of lookup, not an equal copy.
        Assert.Same(throttle, asset.FindAction("throttle"));
        Assert.Same(throttle, asset.FindAction(throttle.id!));
        Assert.Same(throttle, asset.FindAction("{" + throttle.id + "}"));
        Assert.Same(throttle, asset.FindActionMap("Vehicle")!.FindAction("Throttle"));
        Assert.Null(asset.FindAction("Vehicle/Nitro"));
        Assert.Null(asset.FindActionMap("Boat"));
        Assert.Throws<ArgumentException>(() => asset.FindAction("Nope", throwIfNotFound: true));
        Assert.Equal(2, asset.FindControlSchemeIndex("G920"));
        Assert.Equal(-1, asset.FindControlSchemeIndex("Wheel"));

        // A mask restricts only by the fields it sets, so here the path alone decides. The index
        // returned counts within the action's own map, which is why it is used on the Camera
        // bindings below.
        int i = asset.FindBinding(new InputBinding { path = "<Keyboard>/b" }, out var lookBack);
        Assert.True(i >= 0);
        Assert.Equal("Look Back", lookBack!.name);
        Assert.Equal("<Keyboard>/b", asset.FindActionMap("Camera")!.bindings[i].path);
        // The path still matches, but the added group does not, and both must hold.
        Assert.Equal(-1, asset.FindBinding(new InputBinding { path = "<Keyboard>/b", groups = "Gamepad" }, out _));
        Assert.True(asset.FindBinding(new InputBinding { action = "Clutch", groups = "G920" }, out var clutch) >= 0);
        Assert.Equal("Clutch", clutch!.name);
    }

    [Fact]
    public void ControlSchemesKeepGroupsAndDeviceNeeds()
    {
        var asset = InputActionAsset.FromJson(InputRig.FixtureText);
        var km = asset.controlSchemes[0];
        Assert.Equal("Keyboard Mouse", km.bindingGroup);
        var need = Assert.Single(km.deviceRequirements);
        Assert.Equal("<Keyboard>", need.controlPath);
        Assert.False(need.isOptional);
        Assert.Empty(asset.controlSchemes[3].deviceRequirements);

        // A fresh state has no pad connected, yet it meets the keyboard requirement.
        var state = new InputDeviceState();
        Assert.True(km.IsSatisfiedBy(state));
        var pad = new InputControlScheme("p", "p", [new("<Gamepad>", false, false)]);
        Assert.False(pad.IsSatisfiedBy(state));
        // Slot 2 is used to show that a pad need not be in the first slot to satisfy the scheme.
        state.Gamepads[2].Connected = true;
        Assert.True(pad.IsSatisfiedBy(state));
    }
}
