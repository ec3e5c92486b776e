using Game.Input;
using Platform.Core;
using Platform.Input;

namespace Game.Shell;

/// <summary>
/// The keyboard keys of the driver's actions, as the settings screen lists and changes them. A
/// change goes into the live action map and into keybindings.json at once. A row always keeps a key
/// (there is no clearing); a key another action already uses, or one the menus need, is refused.
/// </summary>
public sealed class KeyRebinding
{
    public sealed record Row(string Action, string? Part, string OriginalPath, string Path)
    {
        public string Label => Part switch
        {
            null => Action,
            "negative" when Action == "Steering" => "Steer Left",
            "positive" when Action == "Steering" => "Steer Right",
            "negative" or "positive" => Action,
            _ => $"{Action} ({Part})",
        };
        public string Key => Path.StartsWith(KeyboardPrefix, StringComparison.Ordinal) ? Path[KeyboardPrefix.Length..] : Path;
    }

    public const string KeyboardPrefix = "<Keyboard>/";
    public const string MapName = "Vehicle";

    private static readonly KeyCode[] Reserved = [KeyCode.Escape, KeyCode.Return, KeyCode.F3, KeyCode.F4];

    private readonly PlayerBindings _bindings;
    private readonly string? _filePath;

    public KeyRebinding(PlayerBindings bindings, string? filePath)
    {
        _bindings = bindings;
        _filePath = filePath;
    }

    /// <summary>One row per keyboard binding of the driver's actions, in the map's order.</summary>
    public List<Row> Rows()
    {
        var rows = new List<Row>();
        var map = _bindings.Actions.asset.FindActionMap(MapName);
        if (map is null) return rows;
        foreach (var action in map.actions)
        {
            foreach (var b in action.bindings)
            {
                if (b.isComposite) continue;
                string path = b.effectivePath;
                if (!path.StartsWith(KeyboardPrefix, StringComparison.Ordinal)) continue;
                rows.Add(new Row(action.name, b.isPartOfComposite ? b.name : null, b.path ?? path, path));
            }
        }
        return rows;
    }

    /// <summary>The control-path name of a key the screen can bind, or null.</summary>
    public static string? PathName(KeyCode key)
    {
        if (key >= KeyCode.A && key <= KeyCode.Z) return ((char)('a' + (key - KeyCode.A))).ToString();
        if (key >= KeyCode.Alpha0 && key <= KeyCode.Alpha9) return "digit" + (key - KeyCode.Alpha0);
        return key switch
        {
            KeyCode.UpArrow => "upArrow",
            KeyCode.DownArrow => "downArrow",
            KeyCode.LeftArrow => "leftArrow",
            KeyCode.RightArrow => "rightArrow",
            KeyCode.Space => "space",
            KeyCode.LeftShift => "leftShift",
            KeyCode.RightShift => "rightShift",
            KeyCode.LeftControl => "leftCtrl",
            KeyCode.RightControl => "rightCtrl",
            KeyCode.LeftAlt => "leftAlt",
            KeyCode.Tab => "tab",
            _ => null,
        };
    }

    /// <summary>Binds the row to the key; null when done, else why it was refused.</summary>
    public string? Rebind(Row row, KeyCode key)
    {
        if (Array.IndexOf(Reserved, key) >= 0) return $"{key} is kept for the menus.";
        string? name = PathName(key);
        if (name is null) return $"{key} cannot be bound.";
        string path = KeyboardPrefix + name;
        if (path == row.Path) return null;
        foreach (var other in Rows())
            if (other.Path == path && (other.Action != row.Action || other.Part != row.Part))
                return $"{name} is already the key of {other.Label}.";
        if (!_bindings.Actions.asset.ApplyBindingOverride($"{MapName}/{row.Action}", null, row.OriginalPath, path))
            return "The binding could not be changed.";
        _bindings.File.SetOverride($"{MapName}/{row.Action}", null, row.OriginalPath, path);
        if (_filePath is not null && !_bindings.File.Save(_filePath)) return "The key bindings could not be saved.";
        Log.Info($"Key binding: {row.Label} is now {name}.");
        return null;
    }
}
