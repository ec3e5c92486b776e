using Platform.Maths;

namespace Platform.Core;

/// <summary>
/// A loaded scene: its root objects in order, the per-frame call lists, routines, the destroy
/// queue and its own seeded random generator. A template store is a scene whose objects never
/// receive life-cycle calls; they are only copied from.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Stack<Scene>? _buildTargets;

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _pendingStarts = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject target, double at)> _scheduledDestroys = [];
    private long _nextSequence;
    private int _deferDepth;

    /// <summary>Bumped whenever a transform of this scene changes pose; lets services skip scans when nothing moved.</summary>
    public int TransformStamp { get; internal set; }

    internal readonly ObjectCloner.Scratch CloneScratch = new();

    internal readonly CallList FrameCalls = new();
    internal readonly CallList StepCalls = new();
    internal readonly CallList AfterFrameCalls = new();

    public Scene(string name, int buildIndex = -1, Engine? engine = null, bool isTemplateStore = false, int seed = 0)
    {
        Name = name;
        BuildIndex = buildIndex;
        Engine = engine;
        IsTemplateStore = isTemplateStore;
        Random = new SceneRandom(seed == 0 ? StableHash.Seed(name, 0) : seed);
        Routines = new RoutineScheduler(this);
        Pool = new ScenePool(this);
    }

    /// <summary>A scene loaded from its definition: the definition's name, index and parameters.</summary>
    public Scene(SceneDefinition definition, Engine engine, int seed) : this(definition.Name, definition.BuildIndex, engine, seed: seed)
    {
        Definition = definition;
    }

    /// <summary>The definition this scene was loaded from (null for stores and loose scenes).</summary>
    public SceneDefinition? Definition { get; }

    /// <summary>The variant being built: the definition's parameters (none for other scenes).</summary>
    public SceneParameters Parameters => Definition?.Parameters ?? SceneParameters.None;

    /// <summary>State higher layers keep per scene (singletons, the render data).</summary>
    public OwnedState Owned { get; } = new();

    public string Name { get; }
    public int BuildIndex { get; }
    public Engine? Engine { get; }
    public bool IsTemplateStore { get; }
    public bool IsUnloaded { get; private set; }
    public SceneRandom Random { get; }
    public RoutineScheduler Routines { get; }

    /// <summary>Copies of templates kept for reuse (road users that come and go).</summary>
    public ScenePool Pool { get; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Objects made without an explicit scene go here: the scene being built, else the current
    /// engine's active scene; with no engine current, a loose scene of their own that gets no calls.</summary>
    public static Scene DefaultTarget
    {
        get
        {
            if (_buildTargets is { Count: > 0 } stack) return stack.Peek();
            return Engine.TryCurrent?.ActiveScene ?? new Scene("Loose", isTemplateStore: true);
        }
    }

    /// <summary>While the returned scope lives, new objects go to this scene and life-cycle calls wait;
    /// when it ends, every active object is created and enabled in hierarchy order.</summary>
    public IDisposable BeginBuild()
    {
        (_buildTargets ??= new Stack<Scene>()).Push(this);
        _deferDepth++;
        return new BuildScope(this);
    }

    private sealed class BuildScope(Scene scene) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _buildTargets?.Pop();
            scene._deferDepth--;
            if (scene._deferDepth == 0) scene.SweepLifecycle();
        }
    }

    /// <summary>Holds life-cycle calls back like a build, without a build target (no allocation).</summary>
    internal void BeginDeferred() => _deferDepth++;

    internal void EndDeferred()
    {
        if (--_deferDepth == 0) SweepLifecycle();
    }

    internal bool LifecycleDeferred => _deferDepth > 0 || IsTemplateStore;

    // ---- roots ----
    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
        NoteDeferred(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    // ---- life cycle ----
    internal void OnComponentAdded(Component c)
    {
        c._sequence = ++_nextSequence;
        c._typeInfo = ComponentTypeInfo.Get(c.GetType());
        c._order = c._typeInfo.Order;
        if (LifecycleDeferred) { NoteDeferred(c.SceneObject); return; }
        if (!c.SceneObject.ActiveInHierarchy) return;
        Activate(c);
    }

    internal void RegisterClone(Component c)
    {
        c._sequence = ++_nextSequence;
        c._typeInfo = ComponentTypeInfo.Get(c.GetType());
        c._order = c._typeInfo.Order;
    }

    internal void OnObjectActivated(SceneObject o)
    {
        if (LifecycleDeferred) { NoteDeferred(o); return; }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!o.ActiveInHierarchy) return;
            var c = comps[i];
            if (!c.IsDestroyed) Activate(c);
        }
    }

    internal void OnObjectDeactivated(SceneObject o)
    {
        if (IsTemplateStore) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.StopAllRoutines();
            if (c._enableCalled) Deactivate(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (LifecycleDeferred) { NoteDeferred(c.SceneObject); return; }
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c._enableCalled) Deactivate(c);
    }

    private void Activate(Component c)
    {
        if (!c._created)
        {
            c._created = true;
            Invoke(c, static x => x.CallCreate());
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c._enableCalled) return;
        c._enableCalled = true;
        var info = c._typeInfo!;
        if (info.HasFrame) FrameCalls.Add(c);
        if (info.HasStep) StepCalls.Add(c);
        if (info.HasAfterFrame) AfterFrameCalls.Add(c);
        Invoke(c, static x => x.CallEnable());
        if (!c._started && !c._startQueued && c._enableCalled)
        {
            c._startQueued = true;
            _pendingStarts.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        c._enableCalled = false;
        var info = c._typeInfo!;
        if (info.HasFrame) FrameCalls.Remove(c);
        if (info.HasStep) StepCalls.Remove(c);
        if (info.HasAfterFrame) AfterFrameCalls.Remove(c);
        Invoke(c, static x => x.CallDisable());
    }

    // objects made or changed while the life cycle waited: the sweep at the end of the build visits
    // only their subtrees (an object made in a running scene does not walk the whole scene)
    private const int MaxNoted = 256;
    private readonly List<SceneObject> _noted = [];
    private readonly HashSet<SceneObject> _notedSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _sweepTops = [];
    private bool _notedOverflow;
    private Comparison<SceneObject>? _byHierarchy;

    private void NoteDeferred(SceneObject o)
    {
        if (_deferDepth == 0 || IsTemplateStore || _notedOverflow) return;
        if (_noted.Count >= MaxNoted) { _notedOverflow = true; return; }
        if (_notedSet.Add(o)) _noted.Add(o);
    }

    private void SweepLifecycle()
    {
        if (IsTemplateStore) return;
        if (_notedOverflow) foreach (var root in _roots.ToArray()) Sweep(root);
        else
        {
            // the topmost of the noted objects, in hierarchy order: what a sweep of every root would reach
            _sweepTops.Clear();
            foreach (var o in _noted)
            {
                if (o.IsDestroyed || !ReferenceEquals(o.Scene, this)) continue;
                bool covered = false;
                for (var t = o.Transform.Parent; t is not null && !covered; t = t.Parent) covered = _notedSet.Contains(t.SceneObject);
                if (!covered) _sweepTops.Add(o);
            }
            if (_sweepTops.Count > 1) _sweepTops.Sort(_byHierarchy ??= CompareHierarchyOrder);
            for (int i = 0; i < _sweepTops.Count; i++) Sweep(_sweepTops[i]);
            _sweepTops.Clear();
        }
        _noted.Clear();
        _notedSet.Clear();
        _notedOverflow = false;
    }

    /// <summary>Depth-first order of two objects of this scene, neither inside the other.</summary>
    private int CompareHierarchyOrder(SceneObject a, SceneObject b)
    {
        var ta = a.Transform;
        var tb = b.Transform;
        int da = Depth(ta), db = Depth(tb);
        while (da > db) { ta = ta.Parent!; da--; }
        while (db > da) { tb = tb.Parent!; db--; }
        if (ReferenceEquals(ta, tb)) return 0;
        while (!ReferenceEquals(ta.Parent, tb.Parent)) { ta = ta.Parent!; tb = tb.Parent!; }
        return ta.SiblingIndex.CompareTo(tb.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    internal void Sweep(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        OnObjectActivated(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Sweep(children[i].SceneObject);
    }

    /// <summary>Calls OnStart on every enabled component that has not started yet.</summary>
    internal void RunPendingStarts()
    {
        for (int i = 0; i < _pendingStarts.Count; i++)
        {
            var c = _pendingStarts[i];
            c._startQueued = false;
            if (c.IsDestroyed || c._started || !c._enableCalled) continue;
            c._started = true;
            Invoke(c, static x => x.CallStart());
        }
        _pendingStarts.Clear();
    }

    internal static void Invoke(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(c, e); }
    }

    internal static void ReportException(Component c, Exception e) =>
        Log.Error($"Exception in {c.GetType().Name} on '{(c.IsDestroyed ? "destroyed" : c.Name)}': {e}");

    // ---- destruction ----
    internal void MarkDestroyed(SceneObject o)
    {
        MarkSubtree(o);
        _destroyQueue.Add(o);
        if (IsTemplateStore) ProcessDestroyQueue();
    }

    /// <summary>A copy that never started, put straight into its pool: missing for every check, inactive.</summary>
    internal static void MarkSubtreeParked(SceneObject o)
    {
        o.IsDestroyed = true;
        o.SetActiveRaw(o.ActiveSelf, false);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) comps[i].IsDestroyed = true;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkSubtreeParked(children[i].SceneObject);
    }

    private static void MarkSubtree(SceneObject o)
    {
        o.IsDestroyed = true;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].IsDestroyed = true;
            comps[i].StopAllRoutines();
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) MarkSubtree(children[i].SceneObject);
    }

    internal void MarkDestroyed(Component c)
    {
        c.IsDestroyed = true;
        c.StopAllRoutines();
        _destroyQueue.Add(c);
        if (IsTemplateStore) ProcessDestroyQueue();
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        double now = Engine?.Clock.Time ?? 0;
        _scheduledDestroys.Add((target, now + delay));
    }

    internal void RunScheduledDestroys(double now)
    {
        for (int i = _scheduledDestroys.Count - 1; i >= 0; i--)
        {
            var (target, at) = _scheduledDestroys[i];
            if (target.IsDestroyed) { _scheduledDestroys.RemoveAt(i); continue; }
            if (now + 1e-9 < at) continue;
            _scheduledDestroys.RemoveAt(i);
            if (target is SceneObject o) SceneObject.Destroy(o);
            else if (target is Component c) Component.Destroy(c);
        }
    }

    /// <summary>Removes what was marked destroyed: disable and destroy calls, then detach.</summary>
    internal void ProcessDestroyQueue()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o:
                    TearDown(o);
                    if (o.Transform.Parent is { } p) p.DetachChildForDestroy(o.Transform);
                    else RemoveRoot(o);
                    if (o._poolEntry is { Returning: true } && !IsUnloaded && !_unloading)
                    {
                        o.Transform.DetachForPark();
                        ForgetScheduled(o);
                        Pool.Park(o);
                    }
                    break;
                case Component c when c.SceneObject.Components.Contains(c):
                    TearDown(c);
                    c.SceneObject.RemoveComponentEntry(c);
                    break;
            }
        }
        _destroyQueue.Clear();
    }

    private bool _unloading;

    // a parked object must not be destroyed later by what its last life scheduled
    private void ForgetScheduled(SceneObject o)
    {
        for (int i = _scheduledDestroys.Count - 1; i >= 0; i--)
        {
            var target = _scheduledDestroys[i].target;
            var owner = target as SceneObject ?? (target as Component)?.SceneObject;
            if (owner is not null && (ReferenceEquals(owner, o) || owner.Transform.IsChildOf(o.Transform))) _scheduledDestroys.RemoveAt(i);
        }
    }

    private void TearDown(SceneObject o)
    {
        // by index: what the calls add on the way is torn down too, and nothing is copied
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) TearDown(comps[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) TearDown(children[i].SceneObject);
        o.SetActiveRaw(o.ActiveSelf, false);
    }

    private void TearDown(Component c)
    {
        c.StopAllRoutines();
        if (c._enableCalled) Deactivate(c);
        if (c._created && !IsTemplateStore)
        {
            c._created = false;
            Invoke(c, static x => x.CallDestroyed());
        }
    }

    /// <summary>Destroys everything at once (scene replaced).</summary>
    internal void Unload()
    {
        _unloading = true;
        Pool.Clear();
        foreach (var root in _roots.ToArray()) MarkDestroyed(root);
        ProcessDestroyQueue();
        _pendingStarts.Clear();
        _scheduledDestroys.Clear();
        FrameCalls.Clear();
        StepCalls.Clear();
        AfterFrameCalls.Clear();
        Routines.Clear();
        IsUnloaded = true;
    }

    // ---- finding ----
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in _roots)
                if (r.Name == parts[0] && r.ActiveInHierarchy)
                {
                    var t = parts.Length > 1 ? r.Transform.Find(parts[1]) : r.Transform;
                    if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
                }
            return null;
        }
        SceneObject? found = null;
        foreach (var r in _roots)
        {
            found = FindIn(r, o => o.Name == name);
            if (found is not null) break;
        }
        return found;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in _roots)
        {
            var f = FindTagIn(r, tag);
            if (f is not null) return f;
        }
        return null;
    }

    // Tag lookups run every frame in game code: no delegate, no allocation.
    private static SceneObject? FindTagIn(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Tag == tag) return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = FindTagIn(children[i].SceneObject, tag);
            if (f is not null) return f;
        }
        return null;
    }

    public SceneObject[] FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var r in _roots)
            r.VisitHierarchy(o => { if (o.ActiveInHierarchy && o.Tag == tag) list.Add(o); });
        return list.ToArray();
    }

    private static SceneObject? FindIn(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveInHierarchy) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = FindIn(c.SceneObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots) r.GetComponentsInChildren(list, includeInactive);
        if (!includeInactive) list.RemoveAll(x => x is Component c && !c.Enabled);
        return list.ToArray();
    }

    public override string ToString() => $"Scene({Name})";
}
