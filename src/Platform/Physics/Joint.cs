using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Base of joints between this object's body and a connected body (or the world when none).
/// Anchors are in each body's local frame. A joint whose force or torque exceeds its break limits
/// is removed: <see cref="Broken"/> fires with the force, then the component is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _connectedAnchor;
    private bool _autoConfigure = true;
    private Vector3 _axis = Vector3.UnitX;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;
    private float _connectedMassScale = 1f;
    private float _massScale = 1f;
    private bool _warned;

    internal PhysicsWorld? _world;
    internal Rigidbody? _body;
    internal bool _dirty = true;
    internal readonly List<Constraint> _constraints = [];
    internal int _registeredId;

    /// <summary>An instantiated copy starts with the original's constraints in its fields: drop them, the copy builds its own.</summary>
    internal void ForgetCopiedState()
    {
        _world = null;
        _body = null;
        _constraints.Clear();
        OnConstraintsDestroyed();
        _dirty = true;
    }

    /// <summary>Raised once when the joint breaks, with the force that broke it.</summary>
    public event Action<Joint, float>? Broken;

    public Rigidbody? connectedBody { get => _connectedBody; set { _connectedBody = value; MarkDirty(); } }
    public Vector3 anchor { get => _anchor; set { if (PhysicsConvert.IsFinite(value)) { _anchor = value; MarkDirty(); } } }
    public Vector3 connectedAnchor { get => _connectedAnchor; set { if (PhysicsConvert.IsFinite(value)) { _connectedAnchor = value; _autoConfigure = false; MarkDirty(); } } }
    /// <summary>Derive the connected anchor from the anchor's current world position when the joint is built.</summary>
    public bool autoConfigureConnectedAnchor { get => _autoConfigure; set { _autoConfigure = value; MarkDirty(); } }
    public Vector3 axis { get => _axis; set { if (PhysicsConvert.IsFinite(value) && value.LengthSquared() > 1e-12f) { _axis = value; MarkDirty(); } } }
    /// <summary>Force in newtons above which the joint breaks (infinity: never).</summary>
    public float breakForce { get => _breakForce; set => _breakForce = float.IsNaN(value) ? _breakForce : MathF.Max(0f, value); }
    /// <summary>Torque in N·m above which the joint breaks (infinity: never).</summary>
    public float breakTorque { get => _breakTorque; set => _breakTorque = float.IsNaN(value) ? _breakTorque : MathF.Max(0f, value); }

    /// <summary>
    /// Scale of the connected body's mass as the joint sees it. The solver has no per-joint mass
    /// scaling, so values other than 1 are kept for callers but do not change the solve.
    /// </summary>
    public float connectedMassScale { get => _connectedMassScale; set => _connectedMassScale = float.IsFinite(value) && value > 0f ? value : _connectedMassScale; }
    public float massScale { get => _massScale; set => _massScale = float.IsFinite(value) && value > 0f ? value : _massScale; }

    public bool enableCollision { get; set; }

    /// <summary>Force the joint applied in the last step, in newtons.</summary>
    public Vector3 currentForce { get; private set; }
    /// <summary>Torque the joint applied in the last step, in N·m.</summary>
    public Vector3 currentTorque { get; private set; }

    internal void MarkDirty() => _dirty = true;

    protected override void OnCreate()
    {
        if (_registeredId != InstanceId) ForgetCopiedState();
    }

    protected override void OnEnable() => (SceneObject.Scene.Engine?.GetSystem<PhysicsWorld>())?.Register(this);

    protected override void OnDisable() => _world?.Unregister(this);

    /// <summary>Creates the library constraints at the current poses.</summary>
    internal bool TryBuild(World world)
    {
        _dirty = false;
        DestroyConstraints();
        _dirty = false;
        _body = GetComponent<Rigidbody>();
        if (_body?._jb is not { } b1)
        {
            if (!_warned) { _warned = true; Log.Warning($"Joint on '{Name}' needs an enabled Rigidbody on its object; it does nothing."); }
            return false;
        }
        JBody b2;
        if (_connectedBody is { } cb && cb)
        {
            if (cb._jb is null) return false;
            b2 = cb._jb;
            if (ReferenceEquals(b1, b2)) { Log.Warning($"Joint on '{Name}' connects its body to itself; ignored."); return false; }
        }
        else b2 = world.NullBody;
        var t = Transform;
        var worldAnchor = t.TransformPoint(_anchor);
        if (_autoConfigure) _connectedAnchor = _connectedBody is { } c && c ? c.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        var worldConnected = _connectedBody is { } c2 && c2 ? c2.Transform.TransformPoint(_connectedAnchor) : _connectedAnchor;
        var worldAxis = Vector3.Normalize(t.TransformDirection(_axis));
        try { Build(world, b1, b2, worldAnchor, worldConnected, worldAxis); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Joint on '{Name}' could not be built ({e.Message}).");
            DestroyConstraints();
            return false;
        }
        foreach (var con in _constraints) con.Tag = this;
        b1.SetActivationState(true);
        if (b2.MotionType == Jitter2.Dynamics.MotionType.Dynamic) b2.SetActivationState(true);
        return true;
    }

    internal abstract void Build(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis);

    /// <summary>The linear and angular impulses of the last solve, in world space.</summary>
    internal abstract void ReadImpulses(out Vector3 linear, out Vector3 angular);

    internal virtual void BeforeStep(float dt) { }

    internal void DestroyConstraints()
    {
        if (_world is { } w)
            foreach (var c in _constraints)
                if (c.IsValid) w.JitterWorld.Remove(c);
        _constraints.Clear();
        OnConstraintsDestroyed();
        _dirty = true;
    }

    private protected virtual void OnConstraintsDestroyed() { }

    /// <summary>Measures the joint's load; true when it exceeds the break limits.</summary>
    internal bool Measure(float substepDt)
    {
        if (_constraints.Count == 0) return false;
        ReadImpulses(out var lin, out var ang);
        currentForce = lin / substepDt;
        currentTorque = ang / substepDt;
        return currentForce.Length() > _breakForce || currentTorque.Length() > _breakTorque;
    }

    internal void Break()
    {
        float force = currentForce.Length();
        DestroyConstraints();
        _dirty = false;
        try { Broken?.Invoke(this, force); }
        catch (Exception e) { Log.Error($"Joint break handler on '{Name}' failed: {e}"); }
        Destroy(this);
    }

    private protected T Add<T>(T constraint) where T : Constraint
    {
        _constraints.Add(constraint);
        return constraint;
    }

    private protected static Vector3 Perpendicular(Vector3 axis)
    {
        var p = MathF.Abs(axis.Y) < 0.9f ? Vector3.Cross(axis, Vector3.UnitY) : Vector3.Cross(axis, Vector3.UnitX);
        return Vector3.Normalize(p);
    }
}
