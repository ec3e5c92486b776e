/*
 * Reads a component type's order attribute and overridden calls by reflection and caches the
 * result by type, so later Get calls for that type skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Core;

/// <summary>Per component type: its execution order and which per-frame calls it overrides.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> _cache = new();

    public int Order { get; }
    public bool HasFrame { get; }
    public bool HasStep { get; }
    public bool HasAfterFrame { get; }

    private ComponentTypeInfo(Type t)
    {
        Order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        HasFrame = Overrides(t, "OnFrame");
        HasStep = Overrides(t, "OnStep");
        HasAfterFrame = Overrides(t, "OnAfterFrame");
    }

    public static ComponentTypeInfo Get(Type t) => _cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    /// <summary>
    /// The lookup finds the most derived parameterless version, so a declaring type other than
    /// Component means a class below it declares its own.
    /// </summary>
    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
