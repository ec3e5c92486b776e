/*
 * Feeds damaged or oversized action maps to InputActionAsset.FromJson and checks both the log and
 * what remains usable. Broken holds texts that are wrong as a whole or in their outline; HalfRight
 * holds one bad piece placed next to a good action, which must keep working. The remaining tests
 * cover float overflow, the limits on text size and action count, and the cap on logged problems.
 * Log capture starts before parsing in the tests that inspect messages, since many problems are
 * reported while the text is read.
 */
using Platform.Core;
using Platform.Input;

namespace Platform.Tests.Input;

/// <summary>Broken, hostile and half-right action maps: log lines, no crash, the good parts still work.</summary>
public class HostileActionMapTests
{
    /// <summary>
    /// The double dollar sign makes single braces plain JSON and double braces the insertion
    /// points. Both extras follow an existing array entry, so a non-empty one must begin with a
    /// comma or the whole text becomes invalid.
    /// </summary>
    private static string WithBindings(string extraActions, string extraBindings) => $$"""
    { "version": 1, "name": "t", "maps": [ { "name": "M",
        "actions": [ { "name": "Good", "type": "Button" } {{extraActions}} ],
        "bindings": [ { "path": "<Keyboard>/w", "action": "Good" } {{extraBindings}} ] } ] }
    """;

    /// <summary>
    /// Each row pairs a text with a fragment that must occur somewhere in the log; other lines may
    /// appear beside it. The 5000 open brackets check that deep nesting ends as an ordinary parse
    /// error and not as a stack overflow.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "", "empty" },
        { "   ", "empty" },
        { "null", "must be a JSON object" },
        { "[1,2]", "must be a JSON object" },
        { "{", "not valid JSON" },
        { "{\"maps\": 5}", "\"maps\" is not an array" },
        { "{\"maps\": [7, {\"name\": 3}, {\"actions\": []}]}", "is not an object" },
        { "{\"version\": \"one\", \"maps\": []}", "\"version\" is not a whole number" },
        { "{\"name\": {\"x\": 1}, \"maps\": []}", "\"name\" is not a string" },
        { "{\"maps\": [{\"name\": \"M\", \"actions\": {}, \"bindings\": \"all\"}]}", "\"actions\" is not an array" },
        { "{\"maps\": [{\"name\": \"M\"}, {\"name\": \"M\"}]}", "a second map named 'M'" },
        { "{\"controlSchemes\": [{\"name\": 1}, {\"name\": \"S\", \"devices\": [3, {\"devicePath\": 4}]}], \"maps\": []}", "control scheme" },
        { new string('[', 5000), "not valid JSON" },
        { "{\"maps\": [" + string.Join(",", Enumerable.Repeat("{\"name\": \"M\"}", 10)) + "]}", "a second map" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenTextsLogAndGiveWhatCanBeRead(string text, string expectedLog)
    {
        using var log = Log.Capture();
        using var rig = new InputRig();
        // Even an empty text must give an asset object, because Enable, a frame and Disable are
        // run on it next.
        var asset = InputActionAsset.FromJson(text);
        asset.Enable();
        rig.Frame();
        asset.Disable();
        // The second argument prints the captured messages on failure, which shows what was logged
        // instead of the expected fragment.
        Assert.True(log.Contains(expectedLog), string.Join("\n", log.Entries.Select(e => e.Message)));
    }

    /// <summary>
    /// The extra bindings avoid the W key, which drives "Good", so the value read in the test can
    /// come only from the intact binding. Each row must cause exactly one warning; a row with two
    /// faults would fail.
    /// </summary>
    public static TheoryData<string, string, string> HalfRight => new()
    {
        // extra actions, extra bindings, the one line expected
        { "", ", { \"path\": \"<Keyboard>/hyperspace\", \"action\": \"Good\" }", "unknown key 'hyperspace'" },
        { "", ", { \"path\": \"<Toaster>/lever\", \"action\": \"Good\" }", "unknown device layout 'Toaster'" },
        { "", ", { \"path\": \"Keyboard/w\", \"action\": \"Good\" }", "a path starts with <Layout>" },
        { "", ", { \"path\": \"<Gamepad>/leftStick/sideways\", \"action\": \"Good\" }", "unknown gamepad control" },
        { "", ", { \"path\": \"<Joystick>/button99\", \"action\": \"Good\" }", "unknown joystick control" },
        { "", ", { \"path\": \"<Keyboard>/a\", \"processors\": \"Wobble(amount=2)\", \"action\": \"Good\" }", "unknown processor 'Wobble'" },
        { "", ", { \"path\": \"<Keyboard>/a\", \"processors\": \"Scale(factor=abc)\", \"action\": \"Good\" }", "not a usable number" },
        { "", ", { \"path\": \"<Keyboard>/a\", \"processors\": \"Scale(factor=1e40)\", \"action\": \"Good\" }", "not a usable number" },
        { "", ", { \"path\": \"<Keyboard>/a\", \"processors\": \"Scale(strength=2)\", \"action\": \"Good\" }", "has no parameter 'strength'" },
        { "", ", { \"path\": \"<Keyboard>/a\", \"interactions\": \"Hold(duration=1)\", \"action\": \"Good\" }", "unknown interaction 'Hold'" },
        { "", ", { \"path\": \"<Keyboard>/a\", \"processors\": \"Scale(factor=2\", \"action\": \"Good\" }", "is not closed" },
        { "", ", { \"path\": \"3DAxis\", \"isComposite\": true, \"action\": \"Good\" }, { \"name\": \"up\", \"path\": \"<Keyboard>/a\", \"isPartOfComposite\": true, \"action\": \"Good\" }", "unknown composite '3DAxis'" },
        { "", ", { \"path\": \"1DAxis(minValue=zero)\", \"isComposite\": true, \"action\": \"Good\" }", "not a usable number" },
        { "", ", { \"path\": \"1DAxis\", \"isComposite\": true, \"action\": \"Good\" }, { \"name\": \"sideways\", \"path\": \"<Keyboard>/a\", \"isPartOfComposite\": true, \"action\": \"Good\" }", "has no part 'sideways'" },
        { "", ", { \"name\": \"up\", \"path\": \"<Keyboard>/a\", \"isPartOfComposite\": true, \"action\": \"Good\" }", "part without a composite" },
        { "", ", { \"path\": \"<Keyboard>/a\", \"action\": \"Missing\" }", "names no action of the map ('Missing')" },
        { "", ", { \"path\": 12, \"action\": \"Good\" }", "\"path\" is not a string" },
        { "", ", { \"path\": \"<Keyboard>/a\", \"action\": \"Good\", \"isComposite\": \"yes\" }", "\"isComposite\" is not true or false" },
        { ", { \"name\": \"Good\" }", "", "a second action of that name" },
        { ", { \"name\": \"Odd\", \"type\": \"Sideways\" }", "", "unknown action type 'Sideways'" },
        { ", { \"name\": \"Odd\", \"processors\": \"Wobble\" }", "", "unknown processor 'Wobble'" },
        { ", { \"name\": \"Odd\", \"initialStateCheck\": 3 }", "", "\"initialStateCheck\" is not true or false" },
    };

    [Theory]
    [MemberData(nameof(HalfRight))]
    public void OneBadPieceIsOneLineAndTheRestWorks(string actions, string bindings, string expectedLog)
    {
        using var log = Log.Capture();
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson(WithBindings(actions, bindings));
        asset.Enable();
        // W belongs to the good binding from WithBindings. Reading 1 afterwards proves that the
        // bad neighbour did not take the action or its map down.
        rig.Devices.KeyDown(KeyCode.W);
        rig.Frame();
        Assert.Equal(1f, asset.FindAction("M/Good")!.ReadValue<float>());
        // ToList fixes the warnings at this point, before the extra frames run, so the count and
        // the message are checked on the same set.
        var warnings = log.AtLeast(LogLevel.Warning).ToList();
        // Assert.True is used for the count because it can carry the messages into the failure
        // text.
        Assert.True(warnings.Count == 1, string.Join("\n", warnings.Select(e => e.Message)));
        Assert.Contains(expectedLog, warnings[0].Message);
        // the same problems again in another frame are not logged again
        rig.Frame(3);
        Assert.Single(log.AtLeast(LogLevel.Warning));
    }

    /// <summary>
    /// A float ends near 3.4e38. Five factors of 1e9 make 1e45, which overflows directly. Four make
    /// 1e36, which still fits, but squaring it for a vector length gives 1e72 and overflows there,
    /// so the first and last rows reach the limit by another way.
    /// </summary>
    [Theory]
    // a float control read by a vector action (found by the fuzz test), and plain overflows
    [InlineData("Stick", "leftStick/x", "Scale(factor=1e9);Scale(factor=1e9);Scale(factor=1e9);Scale(factor=1e9)")]
    [InlineData("Axis", "leftStick/x", "Scale(factor=1e9);Scale(factor=1e9);Scale(factor=1e9);Scale(factor=1e9);Scale(factor=1e9)")]
    [InlineData("Axis", "leftStick", "ScaleVector2(x=1e9,y=1e9);ScaleVector2(x=1e9,y=1e9);ScaleVector2(x=1e9,y=1e9);ScaleVector2(x=1e9,y=1e9)")]
    public void ValuesThatOverflowReadAsRest(string control, string path, string processors)
    {
        using var rig = new InputRig();
        var asset = InputActionAsset.FromJson($$"""
            { "maps": [ { "name": "M", "actions": [ { "name": "A", "expectedControlType": "{{control}}" } ],
              "bindings": [ { "path": "<Gamepad>/{{path}}", "processors": "{{processors}}", "action": "A" } ] } ] }
            """);
        asset.Enable();
        // The pad is connected before its axes are set, and both axes are at full deflection so
        // that the scale factors act on 1.
        rig.Devices.ConnectGamepad(0);
        rig.Devices.SetGamepadAxis(0, GamepadAxis.LeftStickX, 1f);
        rig.Devices.SetGamepadAxis(0, GamepadAxis.LeftStickY, 1f);
        rig.Frame();
        var a = asset.FindAction("M/A")!;
        // The same action is read as a float and as a vector whatever its control type, and both
        // reads must give finite numbers.
        Assert.True(float.IsFinite(a.ReadValue<float>()));
        Assert.True(float.IsFinite(a.ReadValue<System.Numerics.Vector2>().X));
    }

    [Fact]
    public void HugeTextsAreRefusedOrCapped()
    {
        using var log = Log.Capture();
        // The padding is plain spaces inside otherwise valid JSON, so the text is refused for its
        // size of over 5 MiB and not for its syntax.
        var tooLarge = InputActionAsset.FromJson("{\"maps\": []" + new string(' ', 5 * 1024 * 1024) + "}");
        Assert.Empty(tooLarge.actionMaps);
        Assert.True(log.Contains("more than"));

        // Clearing separates the two halves: the phrase "more than" occurs in both messages.
        log.Clear();
        var actions = string.Join(",", Enumerable.Range(0, 3000).Select(i => $"{{\"name\": \"a{i}\"}}"));
        var many = InputActionAsset.FromJson($"{{\"maps\": [{{\"name\": \"M\", \"actions\": [{actions}]}}]}}");
        // Of 3000 actions 1024 are kept, and the 1976 dropped ones share a single log line.
        Assert.Equal(1024, many.actionMaps[0].actions.Count);
        Assert.Equal(1, log.Count("more than 1024 actions"));
    }

    [Fact]
    public void ProblemLinesAreCappedPerAsset()
    {
        using var log = Log.Capture();
        // The number in each key name makes the 1000 problems differ, so merging equal messages
        // could not bring the count down to the cap.
        var bindings = string.Join(",", Enumerable.Range(0, 1000).Select(i => $"{{\"path\": \"<Keyboard>/nokey{i}\", \"action\": \"A\"}}"));
        // The asset is not needed: parsing alone reports the unknown keys, with no Enable and no
        // frame.
        InputActionAsset.FromJson($"{{\"maps\": [{{\"name\": \"M\", \"actions\": [{{\"name\": \"A\"}}], \"bindings\": [{bindings}]}}]}}");
        Assert.Equal(200, log.AtLeast(LogLevel.Warning).Count());
    }
}
