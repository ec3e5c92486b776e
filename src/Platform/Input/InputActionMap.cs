/*
 * Groups actions with the bindings that drive them, and finds either by name, id or mask. Both
 * lists start empty and are filled through the internal ActionList and BindingList, while public
 * readers see the same lists through read-only interfaces. The map stores no enabled flag of its
 * own: that state is worked out from its actions. A mask change is announced to the owning asset,
 * and Rebuild hands the map to ActionMapParser to resolve it again.
 */
using Platform.Core;

namespace Platform.Input;

/// <summary>A named group of actions with their bindings, enabled and disabled together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> _actions = [];
    private readonly List<InputBinding> _bindings = [];
    private InputBinding? _bindingMask;

    internal InputActionMap(InputActionAsset asset, string name, string? id)
    {
        this.asset = asset;
        this.name = name;
        this.id = id;
    }

    public string name { get; }
    public string? id { get; }
    public InputActionAsset asset { get; }
    public IReadOnlyList<InputAction> actions => _actions;
    /// <summary>Every binding of the map in file order, composite heads and parts included.</summary>
    public IReadOnlyList<InputBinding> bindings => _bindings;

    public bool enabled
    {
        get
        {
            // One enabled action is enough, so a partly disabled map still reads true; an empty
            // map reads false.
            foreach (var a in _actions) if (a.enabled) return true;
            return false;
        }
    }

    public InputBinding? bindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            // This raises the asset's MaskVersion, even when the same mask is set again.
            asset.MasksChanged();
        }
    }

    internal List<InputAction> ActionList => _actions;
    internal List<InputBinding> BindingList => _bindings;

    public void Enable()
    {
        foreach (var a in _actions) a.Enable();
    }

    public void Disable()
    {
        foreach (var a in _actions) a.Disable();
    }

    /// <summary>The action with that name (case-insensitive) or id; null when missing.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        if (!string.IsNullOrEmpty(nameOrId))
        {
            // All names are tried before any id, so a name match wins over an id match on an
            // earlier action.
            foreach (var a in _actions)
                if (a.name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase)) return a;
            foreach (var a in _actions)
                if (InputBinding.IdEquals(a.id, nameOrId)) return a;
        }
        if (throwIfNotFound) throw new ArgumentException($"No action '{nameOrId}' in map '{name}'.", nameof(nameOrId));
        return null;
    }

    /// <summary>Index in <see cref="bindings"/> of the first binding matching the mask, -1 when none.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        action = null;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (!mask.Matches(b)) continue;
            // A binding without an action looks up an empty name and gets null, so a valid index
            // can come with a null action.
            action = FindAction(b.action ?? "");
            return i;
        }
        return -1;
    }

    /// <summary>
    /// Needed after a binding's overridePath changes, as the asset does when it sets or clears
    /// overrides.
    /// </summary>
    internal void Rebuild() => ActionMapParser.ResolveMap(this);

    public override string ToString() => name;

    internal void LogOnce(string message) => asset.LogOnce(message);

    internal static void Warn(string message) => Log.Warning(message);
}
