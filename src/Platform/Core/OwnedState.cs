namespace Platform.Core;

/// <summary>
/// State an engine or a scene owns on behalf of code that lives above it (the game's event hub,
/// scene singletons, loaded settings): one instance per type, gone with its owner.
/// </summary>
public sealed class OwnedState
{
    private readonly Dictionary<Type, object> _items = [];

    /// <summary>This owner's instance of T, made on first use.</summary>
    public T Get<T>() where T : class, new() => GetOrAdd(static () => new T());

    /// <summary>This owner's instance of T, made by the factory on first use.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        if (_items.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create();
        _items[typeof(T)] = made;
        return made;
    }

    /// <summary>This owner's instance of T, or null when there is none yet.</summary>
    public T? Find<T>() where T : class => _items.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Replaces this owner's instance of T; null forgets it.</summary>
    public void Set<T>(T? value) where T : class
    {
        if (value is null) _items.Remove(typeof(T));
        else _items[typeof(T)] = value;
    }
}
