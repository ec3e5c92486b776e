using Platform.Core;
using Platform.Input;

namespace Game.Input;

/// <summary>
/// The player's controls on one engine: the action map (the "Movra_InputActions" asset with the
/// overrides of the player's key-binding file laid over it, its buttons wired to the input
/// manager's events) and the legacy axes named in the same file. The game adds it at start with
/// the file from the data folder; an engine without it gets the unchanged bindings on the first use
/// of the action-map path.
/// </summary>
public sealed class PlayerBindings : EngineSystem
{
    private Movra_InputActions? _actions;

    public PlayerBindings(KeyBindingFile? file = null) => File = file ?? new KeyBindingFile();

    /// <summary>The player's overrides (empty when there is no file).</summary>
    public KeyBindingFile File { get; }

    /// <summary>Reads keybindings.json from the data folder; a broken one is set aside with one log line.</summary>
    public static PlayerBindings FromDataFolder() => new(KeyBindingFile.Load(KeyBindingFile.DefaultPath));

    /// <summary>The engine's bindings, added with the unchanged ones when the game set up none.</summary>
    public static PlayerBindings Of(Engine engine) => engine.GetSystem<PlayerBindings>() ?? engine.AddSystem(new PlayerBindings());

    /// <summary>The action map, made (and enabled) on first use, which must find this engine current.</summary>
    public Movra_InputActions Actions => _actions ??= CreateActions();

    /// <summary>The action map when it has been made, else null.</summary>
    public Movra_InputActions? CreatedActions => _actions;

    protected override void OnAttach()
    {
        if (Engine.GetSystem<InputSystem>() is { } input) File.ApplyTo(input);
    }

    protected override void OnDetach()
    {
        _actions?.Dispose();
        _actions = null;
    }

    private Movra_InputActions CreateActions()
    {
        // the asset and the input service the actions register with are the current engine's
        if (Engine.TryCurrent != Engine) throw new InvalidOperationException("Player bindings are made with their engine current.");
        var actions = Movra_InputActions.Load();
        if (File.Bindings.Count > 0)
        {
            int applied = File.ApplyTo(actions.asset);
            Log.Info($"Key bindings: {applied} of {File.Bindings.Count} overrides applied.");
        }
        actions.Enable();
        Movra_InputManager.AttachCallbacks(actions);
        return actions;
    }
}
