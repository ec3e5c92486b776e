using System.Numerics;
using Platform.Core;

namespace Platform.Assets;

/// <summary>
/// Object trees registered by name and built once, on first use, into a template store where they
/// get no life-cycle calls; instances are deep copies made into the active scene.
/// </summary>
public static class Templates
{
    private static readonly object _lock = new();
    private static readonly Dictionary<string, Func<SceneObject>> _builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);
    private static readonly Scene _store = new("Templates", isTemplateStore: true);

    public static void Register(string name, Func<SceneObject> build)
    {
        lock (_lock)
        {
            _builders[name] = build;
            _built.Remove(name);
        }
    }

    public static bool Exists(string name)
    {
        lock (_lock) return _builders.ContainsKey(name);
    }

    public static IEnumerable<string> Names
    {
        get
        {
            lock (_lock) return _builders.Keys.ToArray();
        }
    }

    /// <summary>The template's root (do not change it), or null with a log line when unknown or broken.</summary>
    public static SceneObject? Get(string name)
    {
        lock (_lock)
        {
            if (_built.TryGetValue(name, out var t) && !t.IsDestroyed) return t;
            if (!_builders.TryGetValue(name, out var build))
            {
                Log.Error($"Template '{name}' not found.");
                return null;
            }
            try
            {
                SceneObject root;
                using (_store.BeginBuild()) root = build();
                _built[name] = root;
                return root;
            }
            catch (Exception e)
            {
                Log.Error($"Template '{name}' failed to build: {e.Message}");
                return null;
            }
        }
    }

    public static SceneObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var t = Get(name);
        return t is null ? null : SceneObject.Instantiate(t, position, rotation, parent);
    }

    public static SceneObject? Instantiate(string name)
    {
        var t = Get(name);
        return t is null ? null : SceneObject.Instantiate(t);
    }
}
