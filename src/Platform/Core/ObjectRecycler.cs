using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using Platform.Assets;

namespace Platform.Core;

/// <summary>
/// Puts the fields of a used copy back to what a fresh copy of its template would hold, in place:
/// plain values straight from the template, references into the template's tree remapped to the
/// copy's parts, and arrays, lists and plain-data records refilled in the copy's own buffers, so
/// that a copy taken again from its pool allocates nothing. Fields marked
/// <see cref="KeepOnRecycleAttribute"/> are left as they are.
/// </summary>
internal static class ObjectRecycler
{
    private sealed class Plan
    {
        public Action<object, object>? CopyPlain;
        public RefField[] Refs = [];
    }

    // a reference field read and written through generated code (reflection's accessors allocate)
    private sealed class RefField(Func<object, object?> get, Action<object, object?> set)
    {
        public readonly Func<object, object?> Get = get;
        public readonly Action<object, object?> Set = set;
    }

    // caches of code generated per type, the same for every engine
    private static readonly ConcurrentDictionary<Type, Plan> _plans = new();
    private static readonly ConcurrentDictionary<Type, Kind> _kinds = new();

    // how a value of a type is refilled in place: a list through its copier, a plain-data record field by field
    private sealed record Kind(Action<object, object, Dictionary<object, object>>? ListCopier, bool Record);

    private static Kind KindOf(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return new Kind(BuildListCopier(type.GetGenericArguments()[0]), false);
        return new Kind(null, !type.IsValueType && type.IsDefined(typeof(SerializableAttribute), false));
    }

    /// <summary>Sets <paramref name="dst"/>'s fields to a remapped copy of <paramref name="src"/>'s (same type).</summary>
    public static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        var plan = _plans.GetOrAdd(src.GetType(), BuildPlan);
        plan.CopyPlain?.Invoke(src, dst);
        var refs = plan.Refs;
        for (int i = 0; i < refs.Length; i++)
        {
            var f = refs[i];
            var was = f.Get(dst);
            var now = Restore(f.Get(src), was, map);
            if (!ReferenceEquals(was, now)) f.Set(dst, now);
        }
    }

    /// <summary>The value a fresh copy would hold for <paramref name="value"/>, reusing <paramref name="own"/> (the copy's present value) where it can.</summary>
    private static object? Restore(object? value, object? own, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string or Asset: return value;
            case EngineObject or Transform: return map.TryGetValue(value, out var m) ? m : value;
            case Delegate: return null;
            case Array source when own is Array mine && !ReferenceEquals(mine, source) && mine.GetType() == source.GetType() && mine.Length == source.Length
                && (source.Rank == 1 || source.GetType().GetElementType()!.IsValueType):
                if (source.GetType().GetElementType()!.IsValueType) Array.Copy(source, mine, source.Length);
                else
                {
                    var s = (object?[])source;
                    var d = (object?[])mine;
                    for (int i = 0; i < s.Length; i++) d[i] = Restore(s[i], d[i], map);
                }
                return mine;
        }
        var type = value.GetType();
        if (own is not null && !ReferenceEquals(own, value) && own.GetType() == type)
        {
            var kind = _kinds.GetOrAdd(type, KindOf);
            if (kind.ListCopier is { } copyList)
            {
                copyList(value, own, map);
                return own;
            }
            if (kind.Record)
            {
                CopyFields(value, own, map);
                return own;
            }
        }
        return ObjectCloner.CopyValue(value, map);
    }

    private static RefField Accessors(Type owner, FieldInfo f)
    {
        var get = new DynamicMethod("Get_" + f.Name, typeof(object), [typeof(object)], typeof(ObjectRecycler).Module, skipVisibility: true);
        var g = get.GetILGenerator();
        g.Emit(OpCodes.Ldarg_0);
        g.Emit(OpCodes.Castclass, owner);
        g.Emit(OpCodes.Ldfld, f);
        g.Emit(OpCodes.Ret);
        var set = new DynamicMethod("Set_" + f.Name, null, [typeof(object), typeof(object)], typeof(ObjectRecycler).Module, skipVisibility: true);
        var s = set.GetILGenerator();
        s.Emit(OpCodes.Ldarg_0);
        s.Emit(OpCodes.Castclass, owner);
        s.Emit(OpCodes.Ldarg_1);
        s.Emit(OpCodes.Castclass, f.FieldType);
        s.Emit(OpCodes.Stfld, f);
        s.Emit(OpCodes.Ret);
        return new RefField(get.CreateDelegate<Func<object, object?>>(), set.CreateDelegate<Action<object, object?>>());
    }

    private static Action<object, object, Dictionary<object, object>> BuildListCopier(Type element) =>
        typeof(ObjectRecycler).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(element).CreateDelegate<Action<object, object, Dictionary<object, object>>>();

    private static void CopyList<T>(object src, object dst, Dictionary<object, object> map)
    {
        var s = (List<T>)src;
        var d = (List<T>)dst;
        d.Clear();
        if (typeof(T).IsValueType) { d.AddRange(s); return; }
        for (int i = 0; i < s.Count; i++) d.Add((T)Restore(s[i], null, map)!);
    }

    private static Plan BuildPlan(Type type)
    {
        var plain = new List<FieldInfo>();
        var refs = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeepOnRecycleAttribute), false)) continue;
                // values (records of values included) and strings are copied as they stand
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) plain.Add(f);
                else refs.Add(f);
            }
        var plan = new Plan { Refs = [.. refs.Select(f => Accessors(type, f))] };
        if (plain.Count > 0)
        {
            var dm = new DynamicMethod("Recycle_" + type.Name, null, [typeof(object), typeof(object)], typeof(ObjectRecycler).Module, skipVisibility: true);
            var il = dm.GetILGenerator();
            foreach (var f in plain)
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
            il.Emit(OpCodes.Ret);
            plan.CopyPlain = dm.CreateDelegate<Action<object, object>>();
        }
        return plan;
    }
}
