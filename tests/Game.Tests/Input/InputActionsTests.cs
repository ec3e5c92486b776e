/*
 * Checks that the action map asset and the typed wrapper Movra_InputActions agree on maps,
 * actions, schemes and identifiers. The constructor makes an engine with the embedded game assets
 * current, which has to happen before Load is called. The last test passes its own text to the
 * wrapper instead.
 */
using Game.Input;
using Platform.Input;

namespace Game.Tests.Input;

public sealed class InputActionsTests : IDisposable
{
    private readonly Platform.Core.Engine _engine = new Platform.Core.Engine().WithGameAssets();

    public InputActionsTests() => _engine.MakeCurrent();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Action_map_asset_has_every_map_action_and_scheme()
    {
        // Opened before Load, so that any complaint made while reading the asset is caught.
        using var log = Platform.Core.Log.Capture();
        using var actions = Movra_InputActions.Load();
        // every binding path, processor and interaction is one the runtime understands
        Assert.Empty(log.Entries);
        Assert.Equal("Movra_InputActions", actions.asset.name);
        Assert.Equal(1, actions.asset.version);
        Assert.Equal(["Vehicle", "Camera", "Optional"], actions.asset.actionMaps.Select(m => m.name));
        // The counts are exact, so adding or removing an action in the asset means changing them
        // here.
        Assert.Equal(23, actions.Vehicle.Get().actions.Count);
        Assert.Equal(4, actions.Camera.Get().actions.Count);
        Assert.Equal(2, actions.Optional.Get().actions.Count);
        Assert.Equal("Keyboard Mouse", actions.KeyboardMouseScheme.name);
        Assert.Equal("Gamepad", actions.GamepadScheme.name);
        Assert.Equal("G920", actions.G920Scheme.name);
        Assert.Equal("Oculus Quest", actions.OculusQuestScheme.name);
        // A C# name cannot begin with a digit, hence the underscore that the asset's own name
        // lacks.
        Assert.Equal("6thGear", actions.Vehicle._6thGear.name);
        Assert.Equal("Start/Stop Engine", actions.Vehicle.StartStopEngine.name);
        Assert.Equal("ScaleVector2(x=0.1,y=0.1);InvertVector2", actions.Camera.Zoom.processors);
        // A lookup by map and action name must give the very object behind the typed property.
        Assert.Same(actions.Optional.Replay, actions.FindAction("Optional/Replay"));
    }

    [Fact]
    public void Every_identifier_is_unique()
    {
        using var actions = Movra_InputActions.Load();
        var ids = new List<string?>();
        // Maps, actions and bindings share one list, so a clash between different kinds is found
        // as well.
        foreach (var map in actions.asset.actionMaps)
        {
            ids.Add(map.id);
            ids.AddRange(map.actions.Select(a => a.id));
            ids.AddRange(map.bindings.Select(b => b.id));
        }
        Assert.DoesNotContain(null, ids);
        // Case is ignored: two identifiers that differ only in case count as duplicates.
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void A_text_without_one_of_the_maps_fails_hard()
    {
        // The text is well formed but lacks the Camera and Optional maps, so the failure comes
        // from the missing maps and not from the syntax.
        const string text = """{ "version": 1, "name": "x", "maps": [ { "name": "Vehicle", "id": "1", "actions": [], "bindings": [] } ] }""";
        Assert.ThrowsAny<Exception>(() => new Movra_InputActions(text));
    }
}
