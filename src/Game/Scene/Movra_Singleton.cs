using Platform.Core;

namespace Game.Scene;

/// <summary>Scene singleton: the live instance, else one found in the scene, else a new object named after the type.</summary>
public abstract class Movra_Singleton<T> : Component where T : Movra_Singleton<T>, new()
{
    private static readonly object _lock = new();
    // One engine per thread: each thread's scene has its own singleton.
    [ThreadStatic] private static T? _instance;

    public static T Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance != null) return _instance;
                _instance = FindObjectOfType<T>();
                if (_instance != null) return _instance;
                var go = new SceneObject(typeof(T).Name);
                _instance = go.AddComponent<T>();
                return _instance;
            }
        }
    }

    /// <summary>The live instance without creating one.</summary>
    public static T? Existing
    {
        get
        {
            lock (_lock) return _instance != null ? _instance : null;
        }
    }
}
