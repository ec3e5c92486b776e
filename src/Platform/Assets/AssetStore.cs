using System.Text.Json;
using Platform.Core;
using Platform.Storage;

namespace Platform.Assets;

/// <summary>
/// An engine's assets by name: JSON texts from the registered sources (deserialised once and
/// cached) and code-built assets registered by name. A missing or broken asset logs one line and
/// yields null.
/// </summary>
public sealed class AssetStore
{
    // the store whose asset is being read on this thread: references inside it resolve there
    [ThreadStatic] private static AssetStore? _reading;

    private readonly object _lock = new();
    private readonly List<IAssetSource> _sources = [];
    private readonly Dictionary<(Type, string), object?> _cache = [];
    private readonly Dictionary<string, object> _registered = new(StringComparer.Ordinal);
    private readonly HashSet<(Type, string)> _loading = [];

    public void AddSource(IAssetSource source)
    {
        lock (_lock)
        {
            if (!_sources.Contains(source)) _sources.Add(source);
        }
    }

    /// <summary>Registers a code-built asset under a name (replacing an earlier one).</summary>
    public void Register(string name, object asset)
    {
        lock (_lock)
        {
            _registered[name] = asset;
            if (asset is Asset a && string.IsNullOrEmpty(a.Name)) a.Name = name;
        }
    }

    public bool Exists(string name)
    {
        lock (_lock) return _registered.ContainsKey(name) || _sources.Any(s => s.Names.Contains(name));
    }

    public IEnumerable<string> Names
    {
        get
        {
            lock (_lock) return _registered.Keys.Concat(_sources.SelectMany(s => s.Names)).Distinct().ToArray();
        }
    }

    /// <summary>The named asset as T, or null (with one log line) when missing or broken.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"Asset of type {typeof(T).Name} requested without a name.");
            return null;
        }
        lock (_lock)
        {
            if (_registered.TryGetValue(name, out var reg))
            {
                if (reg is T t) return t;
                Log.Error($"Asset '{name}' is a {reg.GetType().Name}, not a {typeof(T).Name}.");
                return null;
            }
            var key = (typeof(T), name);
            if (_cache.TryGetValue(key, out var cached)) return (T?)cached;
            if (!_loading.Add(key))
            {
                Log.Error($"Asset '{name}' refers to itself.");
                return null;
            }
            try
            {
                T? loaded = LoadFromSources<T>(name);
                _cache[key] = loaded;
                return loaded;
            }
            finally { _loading.Remove(key); }
        }
    }

    private T? LoadFromSources<T>(string name) where T : class
    {
        string? text = null;
        foreach (var s in _sources)
        {
            text = s.ReadText(name);
            if (text is not null) break;
        }
        if (text is null)
        {
            Log.Error($"Asset '{name}' not found.");
            return null;
        }
        var outer = _reading;
        _reading = this;
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, JsonRecords.Options);
            if (value is null)
            {
                Log.Error($"Asset '{name}' is empty.");
                return null;
            }
            if (value is Asset a && string.IsNullOrEmpty(a.Name)) a.Name = name;
            return value;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Asset '{name}' is broken: {e.Message}");
            return null;
        }
        finally { _reading = outer; }
    }

    /// <summary>Where a reference read on this thread resolves: the store reading an asset, else the current engine's.</summary>
    internal static AssetStore ForReferences => _reading ?? Engine.Current.Assets;

    /// <summary>Forgets cached loads (tests, hot reload).</summary>
    public void ClearCache()
    {
        lock (_lock) _cache.Clear();
    }
}
