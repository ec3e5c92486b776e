/*
 * Fuzzes the action map reader and the input system behind it with CsCheck. One test damages the
 * text of the vehicle map, either as a JSON tree or as raw characters; the other assembles maps
 * from lists of valid and broken pieces. Both hand the text to Exercise, which reads it, enables
 * the asset, feeds a few frames of random input and fails on an exception or a value that is not
 * finite. Sample sets how long a test runs and keeps the log off the console meanwhile.
 */
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Platform.Core;
using Platform.Input;
using Xunit.Abstractions;

namespace Platform.Tests.Input;

/// <summary>
/// Random damage to the vehicle map and random maps built from the format's pieces: reading,
/// enabling and running must never throw. Runs a few hundred cases by default; set
/// MOVRA_FUZZ_SECONDS to fuzz each test for that many seconds instead.
/// </summary>
public class ActionMapFuzzTests(ITestOutputHelper output)
{
    private static readonly string Fixture = InputRig.FixtureText;

    /// <summary>
    /// Gives -1 when the variable is missing, not a number, zero or negative, and otherwise at most
    /// 300: "60" gives 60, "900" gives 300 and "0" gives -1.
    /// </summary>
    private static int Seconds => int.TryParse(Environment.GetEnvironmentVariable("MOVRA_FUZZ_SECONDS"), out int s) && s > 0 ? Math.Min(s, 300) : -1;

    private static void Sample<T>(Gen<T> gen, Action<T> assert, ITestOutputHelper output)
    {
        int seconds = Seconds;
        // thousands of expected warnings would only flood the console; captures still see them
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            // Without a time set, 300 cases run; with 60 seconds the case count is -1 and time is
            // the limit. Two threads run cases at once, so a case must build its own rig and tree
            // and share only data that nobody changes.
            gen.Sample(assert, writeLine: line =>
            {
                output.WriteLine(line);
                if (seconds > 0) Console.WriteLine("fuzz: " + line);
            }, iter: seconds > 0 ? -1 : 300, time: seconds, threads: 2);
        }
        finally { Log.WriteToConsole = console; }
    }

    /// <summary>Reads, enables, drives a few frames with keys, pad and wheel input, disables.</summary>
    private static void Exercise(string text, int inputSeed)
    {
        using var rig = new InputRig();
        using var log = Log.Capture();
        var asset = InputActionAsset.FromJson(text);
        asset.Enable();
        // Seeded from the generated case, so the same case feeds the same input when it is run
        // again.
        var r = new Random(inputSeed);
        rig.Devices.ConnectGamepad(0);
        rig.Devices.ConnectJoystick(0, ActionValueTests.Wheel);
        for (int f = 0; f < 3; f++)
        {
            // The upper bound of Next is exclusive and the lower one skips key 0. The axes below
            // get values from -1 up to but not including 1, and the buttons go from 1 to 32.
            rig.Devices.SetKey((KeyCode)r.Next(1, InputDeviceState.KeyCount), r.Next(2) == 0);
            rig.Devices.SetGamepadAxis(0, (GamepadAxis)r.Next(GamepadState.AxisCount), r.NextSingle() * 2 - 1);
            rig.Devices.SetJoystickAxis(0, (JoystickAxis)r.Next(JoystickState.AxisCount), r.NextSingle() * 2 - 1);
            rig.Devices.SetJoystickButton(0, r.Next(1, 33), r.Next(2) == 0);
            rig.Devices.MoveMouse(new System.Numerics.Vector2(r.Next(-50, 50), r.Next(-50, 50)));
            rig.Frame();
            foreach (var map in asset.actionMaps)
                foreach (var a in map.actions)
                {
                    float v = a.ReadValue<float>();
                    // NaN or infinity raises no exception by itself, so it is turned into one here
                    // for the sampler to report.
                    if (!float.IsFinite(v)) throw new InvalidOperationException($"{a} read {v}");
                }
        }
        // A damaged or generated map may lack this action, hence the null check. When it exists,
        // the asset is then disabled with one action already off.
        asset.FindAction("Vehicle/Throttle")?.Disable();
        rig.Frame();
        asset.Disable();
    }

    /// <summary>
    /// Pieces that break the syntax or leave a string open, and numbers out of range: 1e39 is too
    /// large for a float and -1e309 for a double.
    /// </summary>
    private static readonly string[] _tokens =
        ["{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1e309", "1e39", "\"<Keyboard>/\"", "\"1DAxis(\"", "\"Scale(factor=\"", "\\u0000", "\"\\uD800\"", "0", "\"maps\"", "\"bindings\""];

    /// <summary>
    /// Factories rather than nodes, because a JsonNode can have only one parent and the same
    /// replacement may be used several times.
    /// </summary>
    private static readonly Func<JsonNode?>[] _replacements =
    [
        () => null, () => JsonValue.Create(3), () => JsonValue.Create(-1e38), () => JsonValue.Create(true), () => JsonValue.Create(""),
        () => JsonValue.Create("<Keyboard>/nokey"), () => JsonValue.Create("1DAxis(minValue=1e99)"), () => JsonValue.Create("Scale(factor=)"),
        () => JsonValue.Create(new string('x', 3000)), () => new JsonObject(), () => new JsonArray(), () => new JsonArray(new JsonArray(new JsonArray())),
        () => JsonValue.Create("\uD800"), () => JsonValue.Create("Press(behavior=2,pressPoint=0.0001)"), () => JsonValue.Create("Normalize(min=0,max=0)"),
    ];

    /// <summary>
    /// Lists a node before its children, so the root is at index 0. A JSON null is represented by a
    /// null reference and not by a node, so it is skipped and cannot be picked for an edit.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v is not null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v is not null) Collect(v, into); }
    }

    /// <summary>Edits that keep the text valid JSON: replace, remove or repeat a node anywhere in the tree.</summary>
    private static string DamageTree((int Kind, int Node, int Replacement, int Count)[] edits)
    {
        // Parsed anew for each case, because the edits change the tree.
        var root = JsonNode.Parse(Fixture)!;
        foreach (var (kind, nodeIndex, replacement, count) in edits)
        {
            var nodes = new List<JsonNode>();
            // Collected again for each edit, since the one before may have removed or added nodes.
            // The modulo then fits any generated index to the current count: index 100 among 30
            // nodes picks node 10.
            Collect(root, nodes);
            var node = nodes[nodeIndex % nodes.Count];
            var parent = node.Parent;
            // The root has no parent to replace it in or remove it from, so that edit does
            // nothing.
            if (parent is null) continue;
            switch (kind)
            {
                case 0:
                    var value = _replacements[replacement % _replacements.Length]();
                    if (parent is JsonObject po) po[node.GetPropertyName()] = value;
                    else if (parent is JsonArray pa) pa[pa.IndexOf(node)] = value;
                    break;
                case 1:
                    if (parent is JsonObject ro) ro.Remove(node.GetPropertyName());
                    else if (parent is JsonArray ra) ra.Remove(node);
                    break;
                default:
                    // Only array elements are repeated, as an object cannot hold a name twice.
                    // Each repeat is a clone because the node already belongs to this array.
                    if (parent is JsonArray da)
                        for (int i = 0; i < count; i++) da.Add(node.DeepClone());
                    break;
            }
        }
        return root.ToJsonString();
    }

    [Fact]
    public void DamagedVehicleMapNeverThrows()
    {
        var treeEdit = Gen.Select(Gen.Int[0, 2], Gen.Int[0, 100_000], Gen.Int[0, 100], Gen.Int[1, 40]);
        var textEdit = Gen.Select(Gen.Int[0, 3], Gen.Int[0, Fixture.Length], Gen.Int[0, 64], Gen.Int[0, _tokens.Length - 1], Gen.Char);
        // Bounds are inclusive. The first number picks the kind of damage: 0 edits the raw text
        // and 1 to 3 edit the tree, so about three cases in four remain valid JSON and get past
        // the parser.
        var gen = Gen.Select(Gen.Int[0, 3], treeEdit.Array[1, 6], textEdit.Array[1, 4], Gen.Int);
        Sample(gen, t =>
        {
            if (t.Item1 > 0)
            {
                Exercise(DamageTree(t.Item2), t.Item4);
                return;
            }
            var sb = new StringBuilder(Fixture);
            foreach (var (kind, pos, len, token, c) in t.Item3)
            {
                // Positions were drawn for the undamaged text, and an earlier edit may have
                // shortened it: position 500 in a text cut to 200 becomes 200. Inserting there
                // appends, removing takes nothing, and the overwrite below is skipped because no
                // character stands there.
                int p = Math.Min(pos, sb.Length);
                switch (kind)
                {
                    case 0: sb.Length = p; break;
                    case 1: sb.Remove(p, Math.Min(len, sb.Length - p)); break;
                    case 2: sb.Insert(p, _tokens[token]); break;
                    default: if (p < sb.Length) sb[p] = c; break;
                }
            }
            Exercise(sb.ToString(), t.Item4);
        }, output);
    }

    private static readonly string[] _paths =
    [
        "<Keyboard>/w", "<Keyboard>/shift", "<Keyboard>/anyKey", "<Keyboard>/", "<Mouse>/delta", "<Mouse>/scroll/y", "<Mouse>/position/x",
        "<Gamepad>/leftStick", "<Gamepad>/leftStick/x", "<Gamepad>/dpad/up", "<Gamepad>/rightTrigger", "<Gamepad>/buttonSouth",
        "<Joystick>/stick/up", "<Joystick>/button32", "<Joystick>/button0", "<Joystick>/hat", "<HID::Logitech G920 Driving Force Racing Wheel for Xbox One>/rz",
        "<HID::>/z", "<XRController>{RightHand}/trigger", "<XRController>{LeftHand/thumbstick", "<Toaster>/x", "", "<", "<>/", "1DAxis(minValue=0)",
        "1DAxis(whichSideWins=7)", "2DVector(mode=2)", "2DVector(mode=", "3DAxis",
    ];

    /// <summary>
    /// The last entry multiplies by 1e36, which a float still holds. A binding and its action can
    /// both draw it, and the product of the two would be beyond float range, while Exercise demands
    /// finite readings.
    /// </summary>
    private static readonly string[] _processors =
    [
        "", "Scale(factor=2)", "Scale(factor=NaN)", "ScaleVector2(x=1e30,y=-1e30)", "InvertVector2", "Invert", "Normalize(min=1,max=-1,zero=1)",
        "Normalize(min=1,max=1)", "StickDeadzone", "StickDeadzone(min=0.9,max=0.1)", "AxisDeadzone(min=0,max=1e-9)", "Clamp(min=-1,max=1)",
        "NormalizeVector2", "Wobble", "Scale(factor=2;Invert", "(;;)", "Scale(factor=1e9);Scale(factor=1e9);Scale(factor=1e9);Scale(factor=1e9)",
    ];

    private static readonly string[] _interactions = ["", "Press", "Press(behavior=1)", "Press(behavior=2)", "Press(pressPoint=0)", "Press(pressPoint=1e-30)", "Hold", "Press(behavior=9)"];
    private static readonly string[] _types = ["Value", "Button", "PassThrough", "value", "Sideways", "2"];
    private static readonly string[] _controls = ["Axis", "Button", "Vector2", "Stick", "Quaternion"];
    private static readonly string[] _partNames = ["negative", "positive", "up", "down", "left", "right", "middle"];
    /// <summary>
    /// Names that may collide or confuse a lookup: two that differ only in case, one containing the
    /// slash that separates map from action, and empty ones. "Vehicle" and "Throttle" let Exercise
    /// sometimes find the action it disables.
    /// </summary>
    private static readonly string[] _names = ["A", "B", "a", "A/B", "Vehicle", "", " ", "Ünïcødé", "Throttle"];

    /// <summary>
    /// Quotes and escapes a piece, so the generated text stays valid JSON and the cases test its
    /// content rather than the parser.
    /// </summary>
    private static string Q(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    [Fact]
    public void GeneratedMapsNeverThrow()
    {
        var action = Gen.Select(Gen.Int[0, _names.Length - 1], Gen.Int[0, _types.Length - 1], Gen.Int[0, _controls.Length - 1],
            Gen.Int[0, _processors.Length - 1], Gen.Int[0, _interactions.Length - 1], Gen.Bool)
            .Select(t => $"{{\"name\": {Q(_names[t.Item1])}, \"type\": {Q(_types[t.Item2])}, \"expectedControlType\": {Q(_controls[t.Item3])}, " +
                         $"\"processors\": {Q(_processors[t.Item4])}, \"interactions\": {Q(_interactions[t.Item5])}, \"initialStateCheck\": {(t.Item6 ? "true" : "false")}}}");
        // One number from 0 to 2 makes a binding plain, a composite or a part, so it is never both
        // of the latter. Parts are drawn independently and may come without a composite before
        // them; action names may match no action in the map.
        var binding = Gen.Select(Gen.Int[0, _paths.Length - 1], Gen.Int[0, _processors.Length - 1], Gen.Int[0, _interactions.Length - 1],
            Gen.Int[0, _names.Length - 1], Gen.Int[0, 2], Gen.Int[0, _partNames.Length - 1], Gen.Int[0, 3])
            .Select(t => $"{{\"name\": {Q(_partNames[t.Item6])}, \"path\": {Q(_paths[t.Item1])}, \"processors\": {Q(_processors[t.Item2])}, " +
                         $"\"interactions\": {Q(_interactions[t.Item3])}, \"action\": {Q(_names[t.Item4])}, \"groups\": {Q(t.Item7 == 0 ? "" : "G" + t.Item7)}, " +
                         $"\"isComposite\": {(t.Item5 == 1 ? "true" : "false")}, \"isPartOfComposite\": {(t.Item5 == 2 ? "true" : "false")}}}");
        // Empty lists and repeated names are allowed, so a map may have bindings but no actions,
        // or several actions with the same name.
        var map = Gen.Select(Gen.Int[0, _names.Length - 1], action.Array[0, 6], binding.Array[0, 12])
            .Select(t => $"{{\"name\": {Q(_names[t.Item1])}, \"actions\": [{string.Join(",", t.Item2)}], \"bindings\": [{string.Join(",", t.Item3)}]}}");
        var gen = Gen.Select(map.Array[0, 4], Gen.Int, Gen.Int[0, 3]);
        Sample(gen, t =>
        {
            string text = $"{{\"version\": 1, \"name\": \"fuzz\", \"maps\": [{string.Join(",", t.Item1)}], \"controlSchemes\": [{{\"name\": \"G1\", \"bindingGroup\": \"G1\"}}]}}";
            using var rig = new InputRig();
            var asset = InputActionAsset.FromJson(text);
            if (t.Item3 > 0) asset.bindingMask = InputBinding.MaskByGroup("G" + t.Item3);
            Exercise(text, t.Item2);
        }, output);
    }
}
