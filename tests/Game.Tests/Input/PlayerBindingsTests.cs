/*
 * Runs real key presses through the input manager and reads back the driving inputs, covering a
 * missing or broken action map, overridden keys, replaced legacy axes and the defaults. Most tests
 * call Start, which builds the engine, adds any extra systems, loads a scene with an input manager
 * and runs one frame. HoldAndRead and Frame then step time and return what the manager saw. The
 * two fallback tests set up their own engine, because they need a log capture or a broken asset
 * source in place first.
 */
using System.Numerics;
using Game.Input;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Input;

namespace Game.Tests.Input;

/// <summary>The action map the player drives with: the asset, its keyboard fallback and the player's overrides.</summary>
public sealed class PlayerBindingsTests : IDisposable
{
    private readonly HeadlessInputDevices _devices = new();
    private readonly Movra_Settings _settings = new() { overrideBehavior = false, Name = "bindings-test" };
    /// <summary>
    /// Nullable because the tests create it themselves, after preparing their settings and binding
    /// files; Dispose copes with a test that failed before that.
    /// </summary>
    private Engine? _engine;
    private Movra_InputManager _manager = null!;

    public void Dispose() => _engine?.Dispose();

    private Engine NewEngine()
    {
        var engine = new Engine(new InputSystem(_devices)).WithGameAssets();
        engine.MakeCurrent();
        Movra_Settings.SetInstance(_settings);
        return engine;
    }

    private void Start(params EngineSystem[] extra)
    {
        _engine = NewEngine();
        // Extra systems go in before the scene loads, so a PlayerBindings system is already
        // present when the input manager is created.
        foreach (var s in extra) _engine.AddSystem(s);
        _engine.LoadScene("bindings", _ => _manager = new SceneObject("Input").AddComponent<Movra_InputManager>());
        Frame();
    }

    private Movra_Inputs Frame()
    {
        _engine!.RunFrame(0.02f);
        return _manager.inputs;
    }

    /// <summary>
    /// Lets go of every key and runs a frame, so the previous key cannot leak into the result, then
    /// presses the new one and returns the throttle one frame later. The key is still down on
    /// return.
    /// </summary>
    private float HoldAndRead(KeyCode key)
    {
        _devices.ReleaseAll();
        Frame();
        _devices.KeyDown(key);
        return Frame().throttleInput;
    }

    /// <summary>
    /// Pairs an asset text with the reason expected in the log. Text that is not JSON is reported
    /// as lacking the 'Vehicle' map, and a valid file with an empty map as lacking its 'Throttle'
    /// action.
    /// </summary>
    public static TheoryData<string?, string> UnusableAssets => new()
    {
        { null, "is missing" },
        { "", "is unreadable" },
        { "this is not JSON", "is not usable: No action map 'Vehicle'" },
        { """{ "version": 1, "name": "x", "maps": [ { "name": "Vehicle", "actions": [], "bindings": [] } ] }""", "is not usable: No action 'Throttle'" },
    };

    [Theory]
    [MemberData(nameof(UnusableAssets))]
    public void An_unusable_action_map_asset_falls_back_to_the_keyboard_with_one_line(string? text, string reason)
    {
        _engine = NewEngine();
        // Capture starts after the engine is built, so the single expected message has to come
        // from reading the text.
        using var log = Log.Capture();
        using var actions = Movra_InputActions.FromText(text);
        Assert.Single(log.Entries, e => e.Message.Contains("using the built-in keyboard and mouse controls", StringComparison.Ordinal));
        Assert.True(log.Contains(reason), string.Join("\n", log.Entries.Select(e => e.Message)));

        // every action is there, bound to the keys the controls list
        actions.Enable();
        _devices.KeyDown(KeyCode.W);
        _devices.KeyDown(KeyCode.A);
        // A scroll of 2 is expected as a zoom of -0.2, so the fallback binding both inverts and
        // scales the wheel by 0.1.
        _devices.Scroll(new Vector2(0f, 2f));
        _engine.RunFrame(0.02f);
        Assert.Equal(1f, actions.Vehicle.Throttle.ReadValue<float>());
        Assert.Equal(-1f, actions.Vehicle.Steering.ReadValue<float>());
        Assert.Equal(-0.2f, actions.Camera.Zoom.ReadValue<Vector2>().Y, 4);
        int neutral = 0;
        // Counts callbacks rather than reading a value, so a tap that fired twice would fail the
        // test.
        actions.Vehicle.NGear.performed += _ => neutral++;
        _devices.TapKey(KeyCode.N);
        _engine.RunFrame(0.02f);
        Assert.Equal(1, neutral);
        // Sums the actions of all maps; adding or removing an action in the fallback means
        // changing this number.
        Assert.Equal(29, actions.asset.actionMaps.Sum(m => m.actions.Count));
    }

    /// <summary>
    /// Serves JSON that is cut off in the middle for the action map and null for other names.
    /// </summary>
    private sealed class BrokenActionMap : IAssetSource
    {
        public string? ReadText(string name) => name == Movra_InputActions.AssetName ? """{ "version": 1, "maps": [ """ : null;
        public IEnumerable<string> Names => [Movra_InputActions.AssetName];
    }

    [Fact]
    public void A_broken_action_map_file_is_reported_and_the_keyboard_still_drives()
    {
        _engine = new Engine(new InputSystem(_devices));
        _engine.Assets.AddSource(new BrokenActionMap());
        _engine.MakeCurrent();
        Movra_Settings.SetInstance(_settings);
        // The capture must be open before the scene loads, since creating the input manager is
        // what brings up both messages counted below.
        using var log = Log.Capture();
        _engine.LoadScene("bindings", _ => _manager = new SceneObject("Input").AddComponent<Movra_InputManager>());
        Frame();
        Assert.Equal(1f, HoldAndRead(KeyCode.W));
        Assert.Equal(1, log.Count("Asset 'Movra_InputActions' is broken"));
        Assert.Equal(1, log.Count("Action map 'Movra_InputActions' is unreadable; using the built-in keyboard and mouse controls."));
    }

    [Fact]
    public void The_players_overrides_change_what_the_keys_do_and_keep_the_others()
    {
        var file = new KeyBindingFile();
        file.SetOverride("Vehicle/Throttle", null, "<Keyboard>/w", "<Keyboard>/g");
        file.SetOverride("Vehicle/N Gear", null, "<Keyboard>/n", "<Keyboard>/h");
        // No throttle binding has the path '<Keyboard>/nothing', so this override finds nothing to
        // replace. That is why the log reports 2 of 3 applied.
        file.SetOverride("Vehicle/Throttle", null, "<Keyboard>/nothing", "<Keyboard>/j");
        using var log = Log.Capture();
        Start(new PlayerBindings(file));
        Assert.True(log.Contains("Key bindings: 2 of 3 overrides applied."));

        Assert.Equal(0f, HoldAndRead(KeyCode.W));
        Assert.Equal(1f, HoldAndRead(KeyCode.G));
        // Throttle has a second key; overriding W must leave the up arrow working.
        Assert.Equal(1f, HoldAndRead(KeyCode.UpArrow));

        var gears = new List<int>();
        // The event is static and outlives this engine, so the handler is kept in a variable and
        // removed in the finally block, even when a frame throws.
        Movra_InputManager.onGearShiftedTo onGear = gears.Add;
        Movra_InputManager.OnGearShiftedTo += onGear;
        try
        {
            // The up arrow is still held from the last HoldAndRead.
            _devices.ReleaseAll();
            _devices.TapKey(KeyCode.N);
            Frame();
            _devices.TapKey(KeyCode.H);
            Frame();
        }
        finally { Movra_InputManager.OnGearShiftedTo -= onGear; }
        // One entry shows that H shifted to neutral and that N no longer does.
        Assert.Equal([Movra_InputManager.NeutralGear], gears);
    }

    [Fact]
    public void Axes_named_in_the_file_replace_the_legacy_axes_when_the_bindings_are_added()
    {
        var file = new KeyBindingFile();
        file.Axes.Add(new InputAxis { name = Movra_LegacyAxes.Throttle, positiveButton = "g" });
        // Must be set before Start, so that the manager reads the legacy axes from its first
        // frame.
        _settings.useNewInputSystem = false;
        Start(new PlayerBindings(file));
        for (int i = 0; i < 20; i++) HoldAndRead(KeyCode.W);
        Assert.Equal(0f, _manager.inputs.throttleInput);
        _devices.KeyDown(KeyCode.G);
        // Legacy axes build up over time, so G is held for 20 frames of 0.02 s, or 0.4 s, before
        // full throttle is expected.
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(1f, _manager.inputs.throttleInput, 3);
    }

    [Fact]
    public void Without_bindings_the_action_map_path_adds_the_unchanged_ones_once()
    {
        Start();
        // The test added no such system, so finding one shows that starting the input manager did.
        // The later checks make sure its actions are the ones in use and that further frames add
        // no second system.
        var bindings = _engine!.GetSystem<PlayerBindings>();
        Assert.NotNull(bindings);
        Assert.Same(bindings!.CreatedActions, Movra_InputManager.newInputSystemActions);
        Assert.Equal(1f, HoldAndRead(KeyCode.W));
        Assert.Single(_engine.Systems.OfType<PlayerBindings>());
    }
}
