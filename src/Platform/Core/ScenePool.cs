using System.Numerics;

namespace Platform.Core;

/// <summary>
/// Copies of templates kept for reuse, per template, on one scene. <see cref="Take"/> hands out a
/// parked copy (or makes one when none waits) and <see cref="Return"/> ends a copy's life and parks
/// it. A copy lives each life exactly as a fresh one would: returning runs OnDisable and OnDestroyed
/// at the end of the frame, as destroying does, and takes it out of the scene; taking restores every
/// object's name, tag, layer, active flag and local pose and every component's fields to the
/// template's (see <see cref="IRecyclable"/> and <see cref="KeepOnRecycleAttribute"/>), then runs
/// OnCreate, OnEnable and OnStart again, with new instance ids.
/// </summary>
public sealed class ScenePool
{
    /// <summary>What a pooled copy carries: its template and the parts of both, paired.</summary>
    internal sealed class Entry(SceneObject template)
    {
        public readonly SceneObject Template = template;
        public Dictionary<object, object>? Map;
        public List<(SceneObject Template, SceneObject Copy)>? Nodes;
        public List<IRecyclable>? Hooks;
        // components added to the copy during its first life (at spawn), with a constructed one each to restore them from
        public readonly List<(Component Added, Component Fresh)> Added = new(4);
        public bool Returning;
    }

    private readonly Scene _scene;
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _parked = new(ReferenceEqualityComparer.Instance);
    // returned copies whose last contact and trigger reports are still to go out (they do in the next physics step)
    private readonly Queue<(SceneObject Copy, int Step)> _cooling = new();

    internal ScenePool(Scene scene) => _scene = scene;

    /// <summary>Copies made because no parked one waited.</summary>
    public int Created { get; private set; }

    /// <summary>Copies handed out again.</summary>
    public int Reused { get; private set; }

    /// <summary>Copies given back.</summary>
    public int Returned { get; private set; }

    /// <summary>Returned copies that no longer matched their template (a part added or removed) and were dropped.</summary>
    public int Discarded { get; private set; }

    /// <summary>Copies of <paramref name="template"/> waiting to be taken.</summary>
    public int ParkedCount(SceneObject template)
    {
        int n = _parked.TryGetValue(template, out var s) ? s.Count : 0;
        foreach (var (copy, _) in _cooling)
            if (ReferenceEquals(copy._poolEntry?.Template, template)) n++;
        return n;
    }

    /// <summary>Whether a parked copy of <paramref name="template"/> is ready to be taken (taking one then makes nothing new).</summary>
    public bool CanTake(SceneObject template)
    {
        Mature();
        return _parked.TryGetValue(template, out var s) && s.Count > 0;
    }

    private int StepCount => _scene.Engine?.Clock.StepCount ?? int.MaxValue;

    // copies returned before the last physics step are ready: the ends of their contacts and overlaps have been reported
    private void Mature()
    {
        int now = StepCount;
        while (_cooling.Count > 0 && (now == int.MaxValue || _cooling.Peek().Step < now))
        {
            var copy = _cooling.Dequeue().Copy;
            var template = copy._poolEntry!.Template;
            if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<SceneObject>();
            stack.Push(copy);
        }
    }

    /// <summary>A copy of <paramref name="template"/> at a world pose under <paramref name="parent"/> (the root when none).</summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (parent is not null && !ReferenceEquals(parent.SceneObject.Scene, _scene)) parent = null;
        Mature();
        if (_parked.TryGetValue(template, out var stack) && stack.Count > 0)
        {
            var o = stack.Pop();
            Revive(o, parent, position, rotation);
            Reused++;
            return o;
        }
        var copy = ObjectCloner.Instantiate(template, _scene, parent, (position, rotation));
        var entry = new Entry(template);
        // paired now, while the copy is made, so that its first return allocates nothing
        if (Pair(entry, copy)) copy._poolEntry = entry;
        Created++;
        return copy;
    }

    /// <summary>
    /// Makes copies of <paramref name="template"/> until at least <paramref name="count"/> wait, none of them
    /// started (a scene fills its pools while it is built, so that taking later finds one).
    /// </summary>
    public void Reserve(SceneObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_scene.IsTemplateStore || _scene.IsUnloaded) return;
        for (int have = ParkedCount(template); have < count; have++)
        {
            _scene.BeginDeferred();
            try
            {
                var copy = ObjectCloner.Instantiate(template, _scene, null, null);
                var entry = new Entry(template);
                if (!Pair(entry, copy)) { SceneObject.Destroy(copy); return; }
                copy._poolEntry = entry;
                // out of the scene before its life could begin: the sweep at the end passes it by
                _scene.RemoveRoot(copy);
                Scene.MarkSubtreeParked(copy);
                if (!_parked.TryGetValue(template, out var stack)) _parked[template] = stack = new Stack<SceneObject>();
                stack.Push(copy);
            }
            finally
            {
                _scene.EndDeferred();
            }
        }
    }

    /// <summary>
    /// Ends the life of a copy made by <see cref="Take"/>: it counts as destroyed from now on and is
    /// parked at the end of the frame. Any other object is destroyed.
    /// </summary>
    public void Return(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj._poolEntry is not { } entry || !ReferenceEquals(obj.Scene, _scene)) { SceneObject.Destroy(obj); return; }
        entry.Returning = true;
        Returned++;
        _scene.MarkDestroyed(obj);
    }

    /// <summary>A returned copy, torn down and out of the hierarchy: kept for its template if its parts still match.</summary>
    internal void Park(SceneObject o)
    {
        var entry = o._poolEntry!;
        entry.Returning = false;
        if (!StillMatches(entry))
        {
            Discarded++;
            o._poolEntry = null;
            return;
        }
        if (entry.Hooks is { } hooks)
            foreach (var h in hooks) CallHook(h, returned: true);
        _cooling.Enqueue((o, StepCount));
    }

    // pairs the copy's objects and components with the template's, once per copy; false when they no longer match
    private static bool Pair(Entry entry, SceneObject copy)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var nodes = new List<(SceneObject, SceneObject)>();
        if (!PairNode(entry.Template, copy, map, nodes)) return false;
        entry.Map = map;
        entry.Nodes = nodes;
        foreach (var (_, node) in nodes)
            foreach (var c in node.Components)
                if (c is IRecyclable r) (entry.Hooks ??= []).Add(r);
        return true;
    }

    // the copy has the template's parts still; components added in its first life (at spawn) are noted once,
    // objects made under it during a life (torn down with it) are let go: a fresh copy has none
    private bool StillMatches(Entry entry)
    {
        int added = 0;
        foreach (var (t, c) in entry.Nodes!)
        {
            for (int i = c.Transform.ChildCount - 1; i >= t.Transform.ChildCount; i--) c.Transform.GetChild(i).DetachForPark();
            int more = c.Components.Count - t.Components.Count;
            if (more < 0 || t.Transform.ChildCount != c.Transform.ChildCount) return false;
            added += more;
        }
        var known = entry.Added!;
        if (added == known.Count) return true;
        if (known.Count > 0) return false;
        foreach (var (t, c) in entry.Nodes!)
            for (int i = t.Components.Count; i < c.Components.Count; i++)
            {
                var extra = c.Components[i];
                known.Add((extra, FreshOf(extra.GetType())));
                if (extra is IRecyclable r) (entry.Hooks ??= []).Add(r);
            }
        return true;
    }

    // a constructed component per type, what a component added at spawn is restored from (it is never attached)
    private readonly Dictionary<Type, Component> _fresh = [];

    private Component FreshOf(Type type)
    {
        if (!_fresh.TryGetValue(type, out var c)) _fresh[type] = c = (Component)Activator.CreateInstance(type)!;
        return c;
    }

    private static bool PairNode(SceneObject t, SceneObject c, Dictionary<object, object> map, List<(SceneObject, SceneObject)> nodes)
    {
        var tc = t.Components;
        var cc = c.Components;
        if (tc.Count != cc.Count || t.Transform.ChildCount != c.Transform.ChildCount) return false;
        for (int i = 0; i < tc.Count; i++)
        {
            if (tc[i].GetType() != cc[i].GetType()) return false;
            map[tc[i]] = cc[i];
        }
        map[t] = c;
        map[t.Transform] = c.Transform;
        nodes.Add((t, c));
        for (int i = 0; i < t.Transform.ChildCount; i++)
            if (!PairNode(t.Transform.GetChild(i).SceneObject, c.Transform.GetChild(i).SceneObject, map, nodes)) return false;
        return true;
    }

    private void Revive(SceneObject o, Transform? parent, Vector3 position, Quaternion rotation)
    {
        var entry = o._poolEntry!;
        var map = entry.Map!;
        _scene.BeginDeferred();
        try
        {
            foreach (var (t, c) in entry.Nodes!)
            {
                c.ResetFrom(t);
                if (!ReferenceEquals(c, o)) c.Transform.CopyLocalRaw(t.Transform);
                var tc = t.Components;
                var cc = c.Components;
                for (int i = 0; i < tc.Count; i++)
                {
                    ObjectRecycler.CopyFields(tc[i], cc[i], map);
                    cc[i].ResetForNewLife(tc[i].Enabled);
                    _scene.RegisterClone(cc[i]);
                }
            }
            foreach (var (c, fresh) in entry.Added)
                {
                    ObjectRecycler.CopyFields(fresh, c, map);
                    c.ResetForNewLife(fresh.Enabled);
                    _scene.RegisterClone(c);
                }
            if (entry.Hooks is { } hooks)
                foreach (var h in hooks) CallHook(h, returned: false);
            var tt = entry.Template.Transform;
            o.Transform.AttachFromPark(parent, tt.LocalPosition, tt.LocalRotation, tt.LocalScale);
            o.Transform.SetPositionAndRotation(position, rotation);
            o.RefreshActive(parent?.SceneObject.ActiveInHierarchy ?? true);
        }
        finally
        {
            _scene.EndDeferred();
        }
    }

    private static void CallHook(IRecyclable hook, bool returned)
    {
        try
        {
            if (returned) hook.OnReturnedToPool();
            else hook.OnTakenFromPool();
        }
        catch (Exception e) { Scene.ReportException((Component)hook, e); }
    }

    /// <summary>Forgets every parked copy (the scene is unloaded).</summary>
    internal void Clear()
    {
        _parked.Clear();
        _cooling.Clear();
    }
}
