using System.Reflection;

namespace Platform.Core;

/// <summary>
/// A multicast event with an authored list of listeners (component methods, copied and remapped when
/// the object is instantiated) plus run-time listeners (not copied). Listeners on destroyed components
/// are skipped. Invoking allocates nothing.
/// </summary>
public sealed class AuthoredEvent<T> : ICloneRemappable
{
    private readonly List<(EngineObject target, MethodInfo method, Action<T> call)> _persistent = [];
    private readonly List<Action<T>> _runtime = [];

    /// <summary>Authored listeners (the drivetrain counts its outputs with this).</summary>
    public int PersistentListenerCount => _persistent.Count;

    public int ListenerCount => _persistent.Count + _runtime.Count;

    /// <summary>Adds an authored listener: an instance method of a component or scene object.</summary>
    public void AddPersistentListener(Action<T> handler)
    {
        if (handler.Target is not EngineObject target)
            throw new ArgumentException("An authored listener must be a method of a component.", nameof(handler));
        _persistent.Add((target, handler.Method, handler));
    }

    public void RemovePersistentListener(Action<T> handler) =>
        _persistent.RemoveAll(p => ReferenceEquals(p.target, handler.Target) && p.method == handler.Method);

    public EngineObject GetPersistentTarget(int index) => _persistent[index].target;

    public void AddListener(Action<T> handler) => _runtime.Add(handler);

    public void RemoveListener(Action<T> handler) => _runtime.Remove(handler);

    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < _persistent.Count; i++)
        {
            var p = _persistent[i];
            if (p.target.IsDestroyed) continue;
            p.call(value);
        }
        for (int i = 0; i < _runtime.Count; i++) _runtime[i](value);
    }

    public object CloneRemapped(Func<object?, object?> remap)
    {
        var copy = new AuthoredEvent<T>();
        foreach (var (target, method, call) in _persistent)
        {
            var newTarget = remap(target) as EngineObject ?? target;
            var newCall = ReferenceEquals(newTarget, target) ? call : (Action<T>)method.CreateDelegate(typeof(Action<T>), newTarget);
            copy._persistent.Add((newTarget, method, newCall));
        }
        return copy;
    }
}
