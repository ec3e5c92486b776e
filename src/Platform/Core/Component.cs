using System.Collections;
using Platform.Physics;

namespace Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order over a component's life:
/// <see cref="OnCreate"/> once (when its object is first active), <see cref="OnEnable"/> on every
/// switch on, <see cref="OnStart"/> once before its first frame or step, <see cref="OnStep"/> per
/// physics step, <see cref="OnFrame"/> per frame, <see cref="OnAfterFrame"/> after all frame
/// updates, contact and trigger callbacks, <see cref="OnDisable"/> on every switch off and
/// <see cref="OnDestroyed"/> once at removal. Exceptions thrown from a callback are logged and
/// do not stop other components.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    internal bool _created;
    internal bool _started;
    internal bool _enableCalled;
    internal bool _startQueued;
    internal long _sequence;
    internal int _order;
    internal ComponentTypeInfo? _typeInfo;
    internal List<Routine>? _routines;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>The enabled flag of this component itself.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _sceneObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enableCalled && !IsDestroyed;

    /// <summary>Position in the per-frame and per-step call order (lower first).</summary>
    public int ExecutionOrder => _order;

    internal void Bind(SceneObject owner) => _sceneObject = owner;

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.IsDestroyed = false;
        c.AssignNewId();
        c._sceneObject = null;
        c._created = false;
        c._started = false;
        c._enableCalled = false;
        c._startQueued = false;
        c._routines = null;
        c._sequence = 0;
        return c;
    }

    /// <summary>Back to the state of a fresh copy's component before its first life-cycle call (a pooled object taken again).</summary>
    internal void ResetForNewLife(bool enabled)
    {
        IsDestroyed = false;
        AssignNewId();
        _enabled = enabled;
        _created = false;
        _started = false;
        _enableCalled = false;
        _startQueued = false;
        _routines?.Clear();
    }

    // ---- life cycle ----
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnStart() { }
    protected virtual void OnFrame() { }
    protected virtual void OnStep() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroyed() { }

    // ---- physics callbacks, delivered to components on the body's object and the collider's ----
    protected virtual void OnContactBegin(Collision collision) { }
    protected virtual void OnContactPersist(Collision collision) { }
    protected virtual void OnContactEnd(Collision collision) { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }

    // engine-side entry points to the protected callbacks
    internal void CallCreate() => OnCreate();
    internal void CallEnable() => OnEnable();
    internal void CallStart() => OnStart();
    internal void CallFrame() => OnFrame();
    internal void CallStep() => OnStep();
    internal void CallAfterFrame() => OnAfterFrame();
    internal void CallDisable() => OnDisable();
    internal void CallDestroyed() => OnDestroyed();
    internal void CallContactBegin(Collision c) => OnContactBegin(c);
    internal void CallContactPersist(Collision c) => OnContactPersist(c);
    internal void CallContactEnd(Collision c) => OnContactEnd(c);
    internal void CallTriggerEnter(Collider c) => OnTriggerEnter(c);
    internal void CallTriggerStay(Collider c) => OnTriggerStay(c);
    internal void CallTriggerExit(Collider c) => OnTriggerExit(c);

    // ---- lookups ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>The first component of the type in the active scene, in hierarchy order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Scene.DefaultTarget.FindObjectOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Scene.DefaultTarget.FindObjectsOfType<T>(includeInactive);

    // ---- destruction ----
    /// <summary>Marks the component destroyed now; it is removed at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component._sceneObject is null) return;
        component.SceneObject.Scene.MarkDestroyed(component);
    }

    public static void Destroy(Component? component, float delaySeconds)
    {
        if (component is null || component.IsDestroyed || component._sceneObject is null) return;
        if (delaySeconds <= 0f) { Destroy(component); return; }
        component.SceneObject.Scene.ScheduleDestroy(component, delaySeconds);
    }

    // ---- routines ----
    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive or destroyed.");
            var dead = new Routine(this, routine);
            dead.MarkStopped();
            return dead;
        }
        var r = new Routine(this, routine);
        (_routines ??= []).Add(r);
        SceneObject.Scene.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);

    public override string ToString() => $"{GetType().Name} on {_sceneObject?.Name ?? "(none)"}";
}
