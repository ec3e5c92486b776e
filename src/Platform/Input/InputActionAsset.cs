using Platform.Core;

namespace Platform.Input;

/// <summary>
/// A set of action maps and control schemes read from a JSON action-map text. Broken parts are
/// logged (one line each) and left out; what remains works.
/// </summary>
public sealed class InputActionAsset
{
    private readonly List<InputActionMap> _maps = [];
    private readonly List<InputControlScheme> _schemes = [];
    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);
    private InputBinding? _bindingMask;
    private IReadOnlyList<string>? _devices;

    internal InputActionAsset(string name, int version)
    {
        this.name = name;
        this.version = version;
    }

    public string name { get; }
    public int version { get; }
    public IReadOnlyList<InputActionMap> actionMaps => _maps;
    public IReadOnlyList<InputControlScheme> controlSchemes => _schemes;

    internal List<InputActionMap> MapList => _maps;
    internal List<InputControlScheme> SchemeList => _schemes;
    internal int MaskVersion { get; private set; }

    /// <summary>Reads an action-map text. Never throws: a text that cannot be read gives an empty asset and a log line.</summary>
    public static InputActionAsset FromJson(string? json) => ActionMapParser.Parse(json);

    public bool enabled
    {
        get
        {
            foreach (var m in _maps) if (m.enabled) return true;
            return false;
        }
    }

    /// <summary>Only bindings whose groups share a name with the mask take part; null lets all in.</summary>
    public InputBinding? bindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            MasksChanged();
        }
    }

    /// <summary>Device layouts bindings may read ("Keyboard", "Gamepad", "Joystick", "HID::name"); null for all.</summary>
    public IReadOnlyList<string>? devices
    {
        get => _devices;
        set
        {
            _devices = value?.ToArray();
            MasksChanged();
        }
    }

    internal void MasksChanged() => MaskVersion++;

    public void Enable()
    {
        foreach (var m in _maps) m.Enable();
    }

    public void Disable()
    {
        foreach (var m in _maps) m.Disable();
    }

    /// <summary>The map with that name (case-insensitive) or id; null when missing.</summary>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        if (!string.IsNullOrEmpty(nameOrId))
        {
            foreach (var m in _maps)
                if (m.name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase)) return m;
            foreach (var m in _maps)
                if (InputBinding.IdEquals(m.id, nameOrId)) return m;
        }
        if (throwIfNotFound) throw new ArgumentException($"No action map '{nameOrId}' in '{name}'.", nameof(nameOrId));
        return null;
    }

    /// <summary>"Map/Action", an action name (first map that has it) or an action id; null when missing.</summary>
    public InputAction? FindAction(string nameOrPath, bool throwIfNotFound = false)
    {
        InputAction? found = null;
        if (!string.IsNullOrEmpty(nameOrPath))
        {
            int slash = nameOrPath.IndexOf('/');
            if (slash > 0)
            {
                var map = FindActionMap(nameOrPath[..slash]);
                found = map?.FindAction(nameOrPath[(slash + 1)..]);
            }
            if (found is null)
            {
                foreach (var m in _maps)
                {
                    found = m.FindAction(nameOrPath);
                    if (found is not null) break;
                }
            }
        }
        if (found is null && throwIfNotFound) throw new ArgumentException($"No action '{nameOrPath}' in '{name}'.", nameof(nameOrPath));
        return found;
    }

    /// <summary>Index within its map of the first binding matching the mask, -1 when none.</summary>
    public int FindBinding(InputBinding mask, out InputAction? action)
    {
        action = null;
        foreach (var m in _maps)
        {
            int i = m.FindBinding(mask, out action);
            if (i >= 0) return i;
        }
        return -1;
    }

    /// <summary>Index of the scheme with that name (case-insensitive), -1 when missing.</summary>
    public int FindControlSchemeIndex(string schemeName)
    {
        for (int i = 0; i < _schemes.Count; i++)
            if (_schemes[i].name.Equals(schemeName, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>
    /// Puts a path over one binding (by id, else by action and original path). A path this runtime
    /// cannot resolve is refused with a log line and the binding keeps what it had.
    /// </summary>
    public bool ApplyBindingOverride(string? actionName, string? bindingId, string? originalPath, string? overridePath)
    {
        foreach (var map in _maps)
        {
            for (int i = 0; i < map.BindingList.Count; i++)
            {
                var b = map.BindingList[i];
                if (b.isComposite) continue;
                bool match = bindingId is not null
                    ? InputBinding.IdEquals(b.id, bindingId)
                    : actionName is not null && originalPath is not null && ActionMatches(map, b, actionName) &&
                      string.Equals(b.path, originalPath, StringComparison.OrdinalIgnoreCase);
                if (!match) continue;
                if (!string.IsNullOrEmpty(overridePath) && ControlPaths.Resolve(overridePath, out string? error) is null)
                {
                    Log.Warning($"Key binding for '{map.name}/{b.action}' not changed: '{SimulatedAccelerometer.Shorten(overridePath)}' ({error}).");
                    return false;
                }
                b.overridePath = string.IsNullOrEmpty(overridePath) ? null : overridePath;
                map.Rebuild();
                return true;
            }
        }
        Log.Warning($"Key binding override for '{SimulatedAccelerometer.Shorten(actionName ?? bindingId ?? "?")}' matches no binding; ignored.");
        return false;
    }

    private static bool ActionMatches(InputActionMap map, InputBinding b, string actionName)
    {
        if (b.action is null) return false;
        return actionName.Equals(b.action, StringComparison.OrdinalIgnoreCase) ||
               actionName.Equals(map.name + "/" + b.action, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Drops every override.</summary>
    public void RemoveAllBindingOverrides()
    {
        foreach (var map in _maps)
        {
            bool any = false;
            foreach (var b in map.BindingList)
            {
                any |= b.overridePath is not null;
                b.overridePath = null;
            }
            if (any) map.Rebuild();
        }
    }

    /// <summary>Logs a line once for this asset (and at most 200 lines in all).</summary>
    internal void LogOnce(string message)
    {
        if (_logged.Count >= 200) return;
        if (!_logged.Add(message)) return;
        Log.Warning(_logged.Count == 200 ? message + " (further problems in this action map are not logged)" : message);
    }

    public override string ToString() => name;
}
