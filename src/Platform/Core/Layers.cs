namespace Platform.Core;

/// <summary>The 32 object layers and their names, shared by physics masks and camera culling.</summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    /// <summary>Drawn only by overlay cameras (a model shown in a corner of the screen, say), never by the scene's views.</summary>
    public const int Overlay = 31;
    public const int AllMask = ~0;

    private static readonly string[] _names = new string[Count];
    private static readonly object _lock = new();

    static Layers()
    {
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        _names[Overlay] = "Overlay";
        for (int i = 0; i < Count; i++) _names[i] ??= "";
    }

    /// <summary>Names a layer; an out-of-range index is refused with a log line.</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= Count)
        {
            Log.Warning($"Layer index {layer} is outside 0..31; '{name}' not defined.");
            return;
        }
        lock (_lock) _names[layer] = name;
    }

    public static string LayerToName(int layer) => (uint)layer < Count ? _names[layer] : "";

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (_lock)
        {
            for (int i = 0; i < Count; i++)
                if (_names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (uint)layer < Count && (mask & (1 << layer)) != 0;
}
