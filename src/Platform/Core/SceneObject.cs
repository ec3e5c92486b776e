using System.Numerics;

namespace Platform.Core;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a transform and components.
/// It is active in the hierarchy when it and all its ancestors are active.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private int _layer;

    /// <summary>Creates an object at the root of the scene being built, or of the active scene.</summary>
    public SceneObject(string name = "Object") : this(name, Scene.DefaultTarget) { }

    public SceneObject(string name, Scene scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene.AddRoot(this);
        _activeInHierarchy = _activeSelf;
    }

    /// <summary>Creates an object under a parent (local pose at the parent's origin).</summary>
    public SceneObject(string name, Transform parent) : this(name, parent.SceneObject.Scene)
    {
        Transform.SetParent(parent, false);
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value >= Layers.Count)
            {
                Log.Warning($"Layer {value} is outside 0..31 on '{Name}'; keeping {_layer}.");
                return;
            }
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public Scene Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive(Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);
    }

    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var c in Transform.Children) c.SceneObject.SetLayerRecursively(layer);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Bind(this);
        _components.Add(c);
        Scene.OnComponentAdded(c);
    }

    internal void AttachClone(Component c)
    {
        c.Bind(this);
        _components.Add(c);
    }

    internal void RemoveComponentEntry(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    /// <summary>Self, then ancestors; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            o.GetComponents(list);
        }
        return list.ToArray();
    }

    /// <summary>Self, then descendants depth first with children in order; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return null;
        var found = GetComponent<T>();
        if (found is not null) return found;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Visits this object and its descendants depth first, children in order.</summary>
    public void VisitHierarchy(Action<SceneObject> visit)
    {
        visit(this);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.VisitHierarchy(visit);
    }

    // ---- creation and destruction ----

    public static SceneObject Instantiate(SceneObject original) =>
        ObjectCloner.Instantiate(original, Scene.DefaultTarget, null, null);

    public static SceneObject Instantiate(SceneObject original, Transform? parent) =>
        ObjectCloner.Instantiate(original, parent?.SceneObject.Scene ?? Scene.DefaultTarget, parent, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Instantiate(original, parent?.SceneObject.Scene ?? Scene.DefaultTarget, parent, (position, rotation));

    /// <summary>Marks the object and its subtree destroyed now; it is removed at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.Scene.MarkDestroyed(obj);
    }

    /// <summary>Destroys after a delay in scaled seconds.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        obj.Scene.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Finds an active object by name in the active scene (a '/'-path descends from a root).</summary>
    public static SceneObject? Find(string name) => Scene.DefaultTarget.Find(name);

    public static SceneObject? FindWithTag(string tag) => Scene.DefaultTarget.FindWithTag(tag);

    public static SceneObject[] FindObjectsWithTag(string tag) => Scene.DefaultTarget.FindObjectsWithTag(tag);

    // ---- internal bookkeeping ----

    internal void OnParentChanged(SceneObject? oldParent, SceneObject? newParent)
    {
        if (oldParent is null) Scene.RemoveRoot(this);
        if (newParent is null) Scene.AddRoot(this);
        if (newParent is not null && !ReferenceEquals(newParent.Scene, Scene))
            MoveToScene(newParent.Scene);
        RefreshActive(newParent?.ActiveInHierarchy ?? true);
    }

    private void MoveToScene(Scene target)
    {
        Scene = target;
        foreach (var child in Transform.Children) child.SceneObject.MoveToScene(target);
    }

    internal void RefreshActive(bool parentActive)
    {
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (now) Scene.OnObjectActivated(this);
            else Scene.OnObjectDeactivated(this);
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.RefreshActive(now);
    }

    /// <summary>Set on copies made by a <see cref="ScenePool"/>: where the copy goes back to.</summary>
    internal ScenePool.Entry? _poolEntry;

    /// <summary>The template this object was copied from by its scene's pool (none for other objects).</summary>
    public SceneObject? PoolTemplate => _poolEntry?.Template;

    /// <summary>A parked object's own state back to its template's, as a fresh copy starts (life cycle not yet run).</summary>
    internal void ResetFrom(SceneObject template)
    {
        IsDestroyed = false;
        AssignNewId();
        Name = template.Name;
        Tag = template.Tag;
        _layer = template._layer;
        _activeSelf = template._activeSelf;
        _activeInHierarchy = false;
    }

    internal void SetActiveRaw(bool activeSelf, bool activeInHierarchy)
    {
        _activeSelf = activeSelf;
        _activeInHierarchy = activeInHierarchy;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
