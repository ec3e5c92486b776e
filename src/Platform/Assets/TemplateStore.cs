using System.Numerics;
using Platform.Core;

namespace Platform.Assets;

/// <summary>
/// An engine's object trees registered by name and built once, on first use, into a template
/// scene where they get no life-cycle calls; instances are deep copies made into the active scene.
/// </summary>
public sealed class TemplateStore
{
    private readonly object _lock = new();
    private readonly Dictionary<string, Func<SceneObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);
    private readonly Scene _store = new("Templates", isTemplateStore: true);

    public void Register(string name, Func<SceneObject> build)
    {
        lock (_lock)
        {
            _builders[name] = build;
            _built.Remove(name);
        }
    }

    public bool Exists(string name)
    {
        lock (_lock) return _builders.ContainsKey(name);
    }

    public IEnumerable<string> Names
    {
        get
        {
            lock (_lock) return _builders.Keys.ToArray();
        }
    }

    /// <summary>The template's root (do not change it), or null with a log line when unknown or broken.</summary>
    public SceneObject? Get(string name)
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

    public SceneObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var t = Get(name);
        return t is null ? null : SceneObject.Instantiate(t, position, rotation, parent);
    }

    public SceneObject? Instantiate(string name)
    {
        var t = Get(name);
        return t is null ? null : SceneObject.Instantiate(t);
    }
}
