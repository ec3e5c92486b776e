/*
 * Copies a tree in two passes that share one map from originals to copies. CopyNode first builds
 * the objects, transforms and components, whose fields still hold the originals' values;
 * RemapFields then goes through each copied component's fields and replaces them by what CopyValue
 * returns, which looks engine references up in the map. The second pass has to wait for the first,
 * since a field may refer to an object that is copied later. ObjectRecycler also calls CopyValue,
 * with the map it was given.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Platform.Assets;

namespace Platform.Core;

/// <summary>
/// Deep copy of an object tree. Scene objects, transforms and components inside the copied tree
/// are remapped to their copies; ones outside stay as they are. Arrays and lists are copied,
/// [Serializable] plain data is copied field by field, assets and other classes stay shared,
/// delegates (runtime subscriptions) are not carried over.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fieldCache = new();

    /// <summary>The lookup tables of one copy, kept by the target scene and reused by its next copy.</summary>
    internal sealed class Scratch
    {
        /// <summary>
        /// Compares by reference, so a type that overrides Equals cannot make two originals share
        /// one entry.
        /// </summary>
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component src, Component dst)> Pairs = [];
        public bool InUse;
    }

    public static SceneObject Instantiate(SceneObject original, Scene target, Transform? parent, (Vector3 pos, Quaternion rot)? pose)
    {
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        // a copy made while another is being made (from a remapping hook) gets tables of its own
        var scratch = target.CloneScratch.InUse ? new Scratch() : target.CloneScratch;
        scratch.InUse = true;
        var map = scratch.Map;
        var pairs = scratch.Pairs;
        try
        {
            SceneObject copy;
            using (target.BeginBuild())
            {
                // A parent from another scene is dropped here, and the copy is built without one.
                copy = CopyNode(original, target, parent?.SceneObject.Scene == target ? parent : null, map, pairs);
                // A given pose wins; with no parent the copy takes the original's world pose;
                // otherwise the local pose set by CopyNode stands. An original at local x = 1
                // under an unrotated, unscaled parent at x = 10 gives an unparented copy at x =
                // 11.
                if (pose is { } p) copy.Transform.SetPositionAndRotation(p.pos, p.rot);
                else if (parent is null)
                    copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
                foreach (var (src, dst) in pairs) RemapFields(dst, map);
            }
            return copy;
        }
        finally
        {
            // Runs on failure too: entries left behind would keep old objects in memory and let
            // the next copy resolve references to this copy's parts.
            map.Clear();
            pairs.Clear();
            scratch.InUse = false;
        }
    }

    private static SceneObject CopyNode(SceneObject src, Scene target, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name, target) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent is not null) dst.Transform.SetParent(parent, false);
        // Written after parenting, so the copy ends with the original's local values whatever
        // SetParent did to them.
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneShallow();
            cc.Enabled = c.Enabled;
            dst.AttachClone(cc);
            target.RegisterClone(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.Transform.Children)
            if (!child.SceneObject.IsDestroyed) CopyNode(child.SceneObject, target, dst.Transform, map, pairs);
        return dst;
    }

    private static void RemapFields(object obj, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(obj.GetType()))
        {
            var v = f.GetValue(obj);
            if (v is null) continue;
            var nv = CopyValue(v, map);
            // A delegate comes back as null and is cleared by this write; a value that stays
            // shared comes back as itself and needs none.
            if (!ReferenceEquals(v, nv)) f.SetValue(obj, nv);
        }
    }

    private static FieldInfo[] FieldsOf(Type t) => _fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Goes up the base types one at a time because reflection does not return a base class's
        // private fields from the derived type. It stops at Component, whose own fields are not
        // remapped.
        for (var x = type; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Fields skipped from here on keep what the shallow clone copied.
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
                if (f.FieldType.IsValueType && !ContainsReferences(f.FieldType)) continue;
                list.Add(f);
            }
        return list.ToArray();
    });

    private static bool ContainsReferences(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType);

    /// <summary>
    /// Returns v itself when it is to stay shared, which RemapFields detects by reference. The
    /// order of the cases matters: a type that remaps itself is asked before the general array,
    /// list and record rules apply.
    /// </summary>
    internal static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject or Transform:
                return map.TryGetValue(v, out var m) ? m : v;
            case Asset: return v;
            case Delegate: return null;
            case ICloneRemappable r: return r.CloneRemapped(x => CopyValue(x, map));
            case Array arr:
            {
                // Clone copies only the element references, so elements that may need remapping
                // are then replaced one by one. Arrays and lists are not entered in the map: two
                // fields that share one list end up with a list each.
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (!et.IsPrimitive && !et.IsEnum && et != typeof(string))
                    for (int i = 0; i < copy.Length; i++)
                        copy.SetValue(CopyValue(copy.GetValue(i), map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var type = v.GetType();
        if (type.IsValueType)
        {
            if (!ContainsReferences(type)) return v;
            // The fields are written into a separate box, so v stays unchanged; the caller has to
            // store the returned box.
            var boxed = RuntimeHelpersClone(v);
            RemapFields(boxed, map);
            return boxed;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !type.IsSubclassOf(typeof(Delegate)))
        {
            if (map.TryGetValue(v, out var already)) return already;
            var copy = RuntimeHelpersClone(v);
            // Entered before its fields are copied, so a record that refers back to itself finds
            // this copy instead of recursing forever. Two fields that name the same record also
            // get the same copy.
            map[v] = copy;
            RemapFields(copy, map);
            return copy;
        }
        return v;
    }

    private static readonly MethodInfo _memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object RuntimeHelpersClone(object v) => _memberwiseClone.Invoke(v, null)!;
}
