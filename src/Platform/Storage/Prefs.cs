namespace Platform.Storage;

/// <summary>The player's preference store for game code: the one in the data folder unless a scope replaced it.</summary>
public static class Prefs
{
    private static readonly object _lock = new();
    private static PreferenceStore? _default;
    [ThreadStatic] private static PreferenceStore? _scoped;

    public const string FileName = "prefs.json";

    public static PreferenceStore Store
    {
        get
        {
            if (_scoped is not null) return _scoped;
            lock (_lock) return _default ??= new PreferenceStore(Path.Combine(DataFolder.Path, FileName));
        }
    }

    /// <summary>Uses another store on this thread until disposed (tests).</summary>
    public static IDisposable Use(PreferenceStore store)
    {
        var previous = _scoped;
        _scoped = store;
        return new Scope(previous);
    }

    private sealed class Scope(PreferenceStore? previous) : IDisposable
    {
        public void Dispose() => _scoped = previous;
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
}
