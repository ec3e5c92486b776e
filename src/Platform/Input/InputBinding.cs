namespace Platform.Input;

/// <summary>
/// One binding of an action: a control path (or a composite and its parts), processors,
/// interactions and the groups (control schemes) it belongs to. Also used as a mask: the fields
/// that are set must match, groups by any shared name.
/// </summary>
public sealed class InputBinding
{
    private string? _groups;
    private string[] _groupList = [];

    public string? id { get; init; }
    public string? name { get; init; }
    public string? path { get; init; }
    public string? interactions { get; init; }
    public string? processors { get; init; }
    /// <summary>Name of the action it drives (within its map).</summary>
    public string? action { get; init; }
    public bool isComposite { get; init; }
    public bool isPartOfComposite { get; init; }

    /// <summary>Semicolon-separated group names ("Keyboard Mouse;Gamepad").</summary>
    public string? groups
    {
        get => _groups;
        init
        {
            _groups = value;
            _groupList = SplitGroups(value);
        }
    }

    /// <summary>A path the player chose instead of <see cref="path"/>; null when none.</summary>
    public string? overridePath { get; internal set; }

    public string effectivePath => overridePath ?? path ?? "";

    internal string[] GroupList => _groupList;

    public static InputBinding MaskByGroup(string group) => new() { groups = group };

    public static InputBinding MaskByGroups(params string[] groups) => new() { groups = string.Join(";", groups) };

    internal static string[] SplitGroups(string? groups) =>
        string.IsNullOrWhiteSpace(groups) ? [] : groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Whether this mask's groups share a name with the given groups (true when the mask has none).</summary>
    internal bool GroupsMatch(string[] bindingGroups)
    {
        if (_groupList.Length == 0) return true;
        foreach (var g in _groupList)
            foreach (var b in bindingGroups)
                if (g.Equals(b, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Whether a binding matches this mask: every field set here must agree.</summary>
    public bool Matches(InputBinding binding)
    {
        if (binding is null) return false;
        if (id is not null && !IdEquals(id, binding.id)) return false;
        if (name is not null && !name.Equals(binding.name, StringComparison.OrdinalIgnoreCase)) return false;
        if (path is not null && !path.Equals(binding.effectivePath, StringComparison.OrdinalIgnoreCase) &&
            !path.Equals(binding.path, StringComparison.OrdinalIgnoreCase)) return false;
        if (action is not null && !action.Equals(binding.action, StringComparison.OrdinalIgnoreCase)) return false;
        if (_groupList.Length > 0 && !GroupsMatch(binding._groupList)) return false;
        return true;
    }

    internal static bool IdEquals(string? a, string? b)
    {
        if (a is null || b is null) return false;
        return a.Trim('{', '}').Equals(b.Trim('{', '}'), StringComparison.OrdinalIgnoreCase);
    }

    public override string ToString() =>
        isComposite ? $"{name} ({path})" : $"{(isPartOfComposite ? name + ": " : "")}{effectivePath}{(string.IsNullOrEmpty(groups) ? "" : " [" + groups + "]")}";
}
