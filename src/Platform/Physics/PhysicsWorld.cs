using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// The physics of the active scene: bodies, colliders, wheels and joints over the rigid-body
/// library. Each fixed step runs: pending forces and kinematic moves, wheel forces, the world
/// step, body poses to transforms, joint breaks, then contact and trigger callbacks.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private World _world = null!;
    private readonly TriangleEdgeCollisionFilter _edgeFilter = new();
    private readonly BroadFilter _broadFilter;
    private readonly NarrowFilter _narrowFilter;

    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<WheelCollider> _wheels = [];
    private readonly List<Joint> _joints = [];
    private readonly Dictionary<ulong, IColliderShape> _shapeById = [];
    private readonly uint[] _layerCollides = new uint[Layers.Count];
    private readonly HashSet<long> _ignoredPairs = [];

    private readonly List<Vector3> _tmpVertices = [];
    private readonly List<int> _tmpIndices = [];
    private readonly List<RigidBodyShape> _tmpShapes = [];
    private readonly List<Collider> _tmpColliders = [];
    // a body's parts while it is taken out of the world (walked while the body's own lists change)
    private readonly List<Collider> _unregColliders = [];
    private readonly List<WheelCollider> _unregWheels = [];

    // transforms of the registered bodies, colliders and wheels: a sync visits only those that moved
    private readonly TransformWatch _watch = new();
    private readonly List<Rigidbody> _syncBodies = [];

    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _substeps = 1;
    private int _stepIndex;
    private bool _stepping;

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
        _broadFilter = new BroadFilter(this);
        _narrowFilter = new NarrowFilter(this);
        _sweepPre = AcceptProxy;
        CreateWorld();
    }

    // ---- settings ----
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) { Log.Warning($"Gravity {value} refused."); return; }
            _gravity = value;
            _world.Gravity = value.ToJ();
            foreach (var rb in _bodies) rb._jb?.SetActivationState(true);
        }
    }

    /// <summary>Push transforms moved by code to the bodies before each step and query.</summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Whether queries report triggers when they use the global setting.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Solver sub-steps per fixed step (1 = none).</summary>
    public int SubstepCount
    {
        get => _substeps;
        set { _substeps = Math.Clamp(value, 1, 16); _world.SubstepCount = _substeps; }
    }

    /// <summary>Whether contacts and joints are solved in a repeatable order: always, so a run repeats from its inputs.</summary>
    public bool Deterministic => _world.SolveMode == SolveMode.Deterministic;

    /// <summary>Whether bodies at rest may sleep (stop simulating until something wakes them).</summary>
    public bool AllowSleeping
    {
        get => _allowSleeping;
        set { _allowSleeping = value; _world.AllowDeactivation = value; if (!value) WakeAll(); }
    }

    private bool _allowSleeping = true;

    /// <summary>Friction used by colliders without a material.</summary>
    public float DefaultFriction { get; set; } = 0.6f;

    public int BodyCount => _bodies.Count;
    public int StaticColliderCount => _staticColliders.Count;

    /// <summary>Colliders without a body (static geometry), for tools that read the level's shape.</summary>
    internal IReadOnlyList<Collider> StaticColliders => _staticColliders;
    public int StepIndex => _stepIndex;

    /// <summary>Length of the last fixed step (the default step before the first).</summary>
    public float LastStepDt { get; private set; } = 0.02f;

    // ---- layers ----
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count) { Log.Warning($"IgnoreLayerCollision: layers {a}, {b} must be 0..31."); return; }
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
        WakeAll();
    }

    public bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (_layerCollides[a] & (1u << b)) == 0;

    /// <summary>Whether objects on the two layers collide.</summary>
    public bool LayersCollide(int a, int b) => (_layerCollides[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The mask of layers that collide with a layer.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < Layers.Count ? (int)_layerCollides[layer] : 0;

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a is null || b is null) return;
        long key = PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
        a._body?._jb?.SetActivationState(true);
        b._body?._jb?.SetActivationState(true);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a is not null && b is not null && _ignoredPairs.Contains(PairKey(a, b));

    internal static long PairKey(Collider a, Collider b)
    {
        uint x = (uint)a.InstanceId, y = (uint)b.InstanceId;
        return x < y ? ((long)x << 32) | y : ((long)y << 32) | x;
    }

    private void WakeAll()
    {
        foreach (var rb in _bodies) rb._jb?.SetActivationState(true);
    }

    internal bool CanCollide(Collider a, Collider b)
    {
        if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        if (a._body is { } ra && !ra.detectCollisions) return false;
        if (b._body is { } rb && !rb.detectCollisions) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b))) return false;
        return true;
    }

    // ---- world life ----
    private void CreateWorld()
    {
        _world = new World
        {
            Gravity = _gravity.ToJ(),
            BroadPhaseFilter = _broadFilter,
            NarrowPhaseFilter = _narrowFilter,
            SubstepCount = _substeps,
            AllowDeactivation = _allowSleeping,
            // every world, the one made for each scene load included: runs repeat across processes
            SolveMode = SolveMode.Deterministic,
        };
        _world.PreStep += OnWorldPreStep;
    }

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        // every component left in OnDisable; start the next scene from an empty world
        ClearAllTracking();
        _watch.Clear();
        _staticTriggerVersion++;
        foreach (var rb in _syncBodies) rb._syncQueued = false;
        _syncBodies.Clear();
        _bodyGrid.Clear();
        _bodies.Clear();
        _staticColliders.Clear();
        _wheels.Clear();
        _joints.Clear();
        _shapeById.Clear();
        _world.Dispose();
        CreateWorld();
    }

    protected internal override void OnDetach()
    {
        if (!_world.IsDisposed) _world.Dispose();
    }

    // ---- registration ----
    internal void Register(Rigidbody rb)
    {
        if (rb._world is not null && rb._registeredId == rb.InstanceId) return;
        if (rb._registeredId != rb.InstanceId) rb.ForgetCopiedState();
        rb._world = this;
        rb._registeredId = rb.InstanceId;
        rb._index = _bodies.Count;
        _bodies.Add(rb);
        _watch.Watch(rb.Transform);
        // a body parked by its last disable comes back instead of a new one (the library cannot re-add a removed body)
        var jb = rb._parkedJb is { } parked && ReferenceEquals(parked.World, _world) && parked.IsValid ? parked : _world.CreateRigidBody();
        if (rb._parkedJb is not null) jb.DeactivationTime = rb._parkedDeactivationTime;
        rb._parkedJb = null;
        jb.Tag = rb;
        rb._jb = jb;
        jb.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.useGravity;
        jb.AllowedMotion = Rigidbody.ToMotionAxes(rb.constraints);
        rb._dampingDt = -1f;

        _tmpColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_tmpColliders);
        // the scratch list is walked by index: attaching does not touch it
        for (int ci = 0; ci < _tmpColliders.Count; ci++)
        {
            var c = _tmpColliders[ci];
            if (!c._registered || !ReferenceEquals(FindOwner(c), rb) || ReferenceEquals(c._body, rb)) continue;
            if (c is WheelCollider w)
            {
                if (w._body is { } was) { was._wheels.Remove(w); UpdateSprungMasses(was); }
                AttachWheel(w);
                continue;
            }
            Detach(c);
            AttachTo(c, rb);
        }
        RebuildBody(rb);
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        rb._prevPos = rb._curPos = pos;
        rb._prevRot = rb._curRot = rot;
        if (!rb.isKinematic)
        {
            var v = rb.velocity;
            var w = rb.angularVelocity;
            jb.Velocity = v.ToJ();
            jb.AngularVelocity = w.ToJ();
        }
        foreach (var j in _joints)
            if (ReferenceEquals(j.connectedBody, rb) || ReferenceEquals(j.SceneObject, rb.SceneObject)) j.MarkDirty();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!ReferenceEquals(rb._world, this) || rb._jb is null) return;
        var jb = rb._jb;
        var colliders = _unregColliders;
        var wheels = _unregWheels;
        colliders.Clear();
        colliders.AddRange(rb._colliders);
        wheels.Clear();
        wheels.AddRange(rb._wheels);
        // all parts leave at once: one shape clear instead of a rebuild per collider
        foreach (var c in colliders)
        {
            c._body = null;
            ForgetShapes(c);
        }
        rb._colliders.Clear();
        rb._wheels.Clear();
        // only the joints on this body or hanging from it lose their constraints (and are built again once it is back)
        foreach (var j in _joints)
            if (ReferenceEquals(j._body, rb) || ReferenceEquals(j.connectedBody, rb))
            {
                j.DestroyConstraints();
                j.MarkDirty();
            }
        var v = jb.Velocity.ToN();
        var av = jb.AngularVelocity.ToN();
        Park(rb, jb);
        rb._parkedJb = jb;
        _bodyGrid.Remove(rb);
        _watch.Unwatch(rb.Transform);
        rb._jb = null;
        rb._world = null;
        rb.velocity = v;
        rb.angularVelocity = av;
        int i = rb._index;
        if (i >= 0 && i < _bodies.Count && ReferenceEquals(_bodies[i], rb))
        {
            var last = _bodies[^1];
            _bodies[i] = last;
            last._index = i;
            _bodies.RemoveAt(_bodies.Count - 1);
        }
        rb._index = -1;
        // parts of an object going inactive are about to leave too: they do not become static geometry on the way
        foreach (var c in colliders) if (c._registered && StaysOn(c)) Attach(c);
        foreach (var w in wheels) { w._body = null; if (w._registered && StaysOn(w)) AttachWheel(w); }
        colliders.Clear();
        wheels.Clear();
    }

    // one by one: the library's bulk removal and addition allocate on every call
    private static void RemoveShapes(JBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private static bool StaysOn(Collider c) => !c.IsDestroyed && !c.SceneObject.IsDestroyed && c.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Takes a body out of the simulation while keeping it for its next enable: no shapes (no contacts,
    /// triggers or queries), no joints, no motion, no forces. It stays awake (a shapeless body at rest
    /// costs next to nothing), so it comes back awake at once, as a new body does.
    /// </summary>
    private static void Park(Rigidbody rb, JBody jb)
    {
        RemoveShapes(jb);
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        jb.Data.DeltaVelocity = JVector.Zero;
        jb.Data.DeltaAngularVelocity = JVector.Zero;
        jb.Force = JVector.Zero;
        jb.Torque = JVector.Zero;
        jb.AffectedByGravity = false;
        rb._parkedDeactivationTime = jb.DeactivationTime;
        jb.DeactivationTime = TimeSpan.MaxValue;
        jb.SetActivationState(true);
    }

    /// <summary>A destroyed body's parked library body leaves the world for good.</summary>
    internal void ReleaseParked(Rigidbody rb)
    {
        if (rb._parkedJb is { } jb && ReferenceEquals(jb.World, _world) && jb.IsValid) _world.Remove(jb);
        rb._parkedJb = null;
    }

    internal void Register(Collider c)
    {
        if (c._registered && c._registeredId == c.InstanceId) return;
        if (c._registeredId != c.InstanceId) c.ForgetCopiedState();
        c._registeredId = c.InstanceId;
        c._world = this;
        c._registered = true;
        c._transform = c.Transform;
        _watch.Watch(c._transform);
        if (c is WheelCollider w)
        {
            _wheels.Add(w);
            AttachWheel(w);
            return;
        }
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c._registered || !ReferenceEquals(c._world, this)) return;
        if (c is WheelCollider w)
        {
            _wheels.Remove(w);
            if (w._body is { } owner) { owner._wheels.Remove(w); UpdateSprungMasses(owner); }
            w._body = null;
        }
        else Detach(c);
        _bodyOnlyTriggers.Remove(c);
        EndPairsOf(c);
        if (c._transform is { } t) _watch.Unwatch(t);
        c._registered = false;
        c._world = null;
    }

    internal void ColliderChanged(Collider c)
    {
        c._bodyShape = null;
        if (!c._registered) return;
        if (c is WheelCollider w) { w.RelativePoseChanged(); if (w._body is { } b) UpdateSprungMasses(b); return; }
        if (c._body is { } rb) RebuildBody(rb);
        else RebuildStatic(c);
    }

    internal void MaterialChanged(Collider c)
    {
        if (!c._registered) return;
        if (c._body is { } rb && rb._jb is { } jb) ApplyMaterial(jb, rb._colliders);
        else if (c._staticBody is { } sb) ApplyMaterial(sb, c);
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r._jb is not null && r._registeredId == r.InstanceId && !r.IsDestroyed) return r;
        }
        return null;
    }

    /// <summary>
    /// A body on the collider's way up whose enable is still to come in this activation (a collider
    /// listed before its body): the body takes the collider when it registers.
    /// </summary>
    private static bool OwnerPending(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody r && r._jb is null && r.Enabled && !r.IsActiveAndEnabled && !r.IsDestroyed && r.SceneObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    private void Attach(Collider c)
    {
        var owner = FindOwner(c);
        if (owner is not null)
        {
            AttachTo(c, owner);
            RebuildBody(owner);
        }
        else if (OwnerPending(c))
        {
            // not static geometry for the moment in between
        }
        else
        {
            _staticColliders.Add(c);
            RebuildStatic(c);
        }
    }

    private static void AttachTo(Collider c, Rigidbody owner)
    {
        owner._colliders.Add(c);
        c._body = owner;
    }

    /// <summary>Takes a collider's shapes out of the world (body or static) and forgets its owner.</summary>
    private void Detach(Collider c)
    {
        if (c._body is { } rb)
        {
            rb._colliders.Remove(c);
            c._body = null;
            if (rb._jb is not null) RebuildBody(rb);
            c._shapes.Clear();
        }
        else if (c._staticBody is { } sb)
        {
            ForgetShapes(c);
            _world.Remove(sb);
            c._staticBody = null;
            _staticColliders.Remove(c);
            if (c.isTrigger) _staticTriggerVersion++;
        }
        // between bodies (its body left or is still to come): nothing of it is in the world
        else ForgetShapes(c);
    }

    private void AttachWheel(WheelCollider w)
    {
        var owner = FindOwner(w);
        w._body = owner;
        if (owner is null) return;
        owner._wheels.Add(w);
        w.RelativePoseChanged();
        UpdateSprungMasses(owner);
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c._shapes) _shapeById.Remove(s.ShapeId);
        c._shapes.Clear();
    }

    // ---- building shapes ----
    private static Matrix4x4 BodyFrameInverse(Vector3 pos, Quaternion rot) =>
        Matrix4x4.CreateTranslation(-pos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rot));

    internal static Matrix4x4 RelativeTo(Transform child, Vector3 framePos, Quaternion frameRot) =>
        child.LocalToWorld * BodyFrameInverse(framePos, frameRot);

    private static void Decompose(in Matrix4x4 m, out Vector3 scale, out Quaternion rot, out Vector3 trans)
    {
        if (!Matrix4x4.Decompose(m, out scale, out rot, out trans) || !PhysicsConvert.IsFinite(rot))
        {
            trans = m.Translation;
            scale = Vector3.One;
            rot = Quaternion.Identity;
        }
        rot = Quaternion.Normalize(rot);
    }

    /// <summary>Rebuilds a body's compound shape and mass properties from its colliders.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        var jb = rb._jb;
        if (jb is null) return;
        foreach (var c in rb._colliders) ForgetShapes(c);
        RemoveShapes(jb);

        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var inv = BodyFrameInverse(pos, rot);
        _tmpShapes.Clear();
        float volume = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in rb._colliders)
        {
            c._relative = c.Transform.LocalToWorld * inv;
            c._syncedVersion = c.Transform.Version;
            if (!BuildConvex(c, c._relative, dynamic: true)) continue;
            if (c.isTrigger) continue;
            foreach (var s in c._shapes)
            {
                s.CalculateMassInertia(out _, out var com, out float m);
                volume += m;
                weighted += com.ToN() * m;
            }
        }
        if (!rb.CenterOfMassSet) rb._com = volume > 1e-9f ? weighted / volume : Vector3.Zero;
        var shift = rb._com.ToJ();
        var inertia = new JSymmetricMatrix();
        float shapeMass = 0f;
        foreach (var c in rb._colliders)
            foreach (var s in c._shapes)
            {
                var cs = (ColliderConvexShape)s;
                cs.Translation -= shift;
                if (c.isTrigger) continue;
                cs.CalculateMassInertia(out var I, out _, out float m);
                inertia = JSymmetricMatrix.Add(in inertia, in I);
                shapeMass += m;
            }
        float mass = rb.MassInternal;
        Matrix4x4 inertiaN;
        if (rb.InertiaSet) inertiaN = rb.SetInertiaMatrix();
        else if (shapeMass > 1e-9f) inertiaN = PhysicsConvert.ToN(inertia) * (mass / shapeMass);
        else inertiaN = Matrix4x4.CreateScale(mass / 6f);
        inertiaN.M44 = 1f;
        for (int i = 0; i < 3; i++)
        {
            // keep the tensor invertible for thin or point-like bodies
            float floor = mass * 1e-6f;
            if (i == 0) inertiaN.M11 = MathF.Max(inertiaN.M11, floor);
            if (i == 1) inertiaN.M22 = MathF.Max(inertiaN.M22, floor);
            if (i == 2) inertiaN.M33 = MathF.Max(inertiaN.M33, floor);
        }
        rb._inertiaBody = inertiaN;

        foreach (var c in rb._colliders) _tmpShapes.AddRange(c._shapes);
        for (int i = 0; i < _tmpShapes.Count; i++) jb.AddShape(_tmpShapes[i], MassInertiaUpdateMode.Preserve);
        foreach (var s in _tmpShapes) _shapeById[s.ShapeId] = (IColliderShape)s;
        // moving bodies keep their tree nodes fitted as they go; only new static geometry calls for a regroup
        _tmpShapes.Clear();
        var I2 = PhysicsConvert.ToJSymmetric(inertiaN);
        try { jb.SetMassInertia(in I2, mass, false); }
        catch (ArgumentException)
        {
            var fallback = JSymmetricMatrix.CreateScale(mass / 6f, mass / 6f, mass / 6f);
            jb.SetMassInertia(in fallback, mass, false);
        }
        ApplyMaterial(jb, rb._colliders);
        jb.Position = (pos + Vector3.Transform(rb._com, rot)).ToJ();
        jb.Orientation = rot.ToJ();
        rb._syncedVersion = t.Version;
        UpdateSprungMasses(rb);
        if (jb.MotionType != MotionType.Static) jb.SetActivationState(true);
        _bodyGrid.Place(rb, jb.Position, BodyShapeGrid.ReachOf(rb, jb.Position));
    }

    /// <summary>Builds a collider's convex shape placed by a relative matrix; false when it has none.</summary>
    private bool BuildConvex(Collider c, in Matrix4x4 relative, bool dynamic)
    {
        if (c.BodyOnlyTrigger) { TrackBodyOnlyTrigger(c); return false; }
        _bodyOnlyTriggers.Remove(c);
        Decompose(relative, out var scale, out var rot, out var trans);
        if (dynamic && ReuseBodyShape(c, scale, rot, trans)) return true;
        RigidBodyShape? inner;
        Vector3 offset;
        Quaternion localRot;
        try { inner = c.CreateConvexShape(scale, out offset, out localRot); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Collider '{c.Name}' has invalid geometry ({e.Message}); it has no shape.");
            return false;
        }
        if (inner is null)
        {
            if (dynamic && c is MeshCollider or TerrainCollider)
                Log.Warning($"Collider '{c.Name}': triangle geometry cannot move with a body; mark the mesh convex.");
            return false;
        }
        if (dynamic && c is MeshCollider { convex: false })
            Log.Warning($"Mesh collider '{c.Name}' on a moving body is used as its convex hull.");
        var translation = trans + Vector3.Transform(offset, rot);
        var finalRot = rot * localRot;
        if (!dynamic && translation.LengthSquared() < 1e-12f && MathF.Abs(MathF.Abs(finalRot.W) - 1f) < 1e-7f)
        {
            // centred static shapes skip the transform wrapper: exact ray tests and cheaper support maps
            if (inner is BoxShape box) { c._shapes.Add(new ColliderBoxShape(c, box.Size)); return true; }
            if (inner is SphereShape sphere) { c._shapes.Add(new ColliderSphereShape(c, sphere.Radius)); return true; }
        }
        var shape = new ColliderConvexShape(c, inner, translation.ToJ(), PhysicsConvert.RotationMatrix(finalRot), !dynamic);
        c._shapes.Add(shape);
        if (dynamic && c.GeometryKey(out var keyA, out var keyB))
        {
            c._bodyShape = shape;
            c._bodyShapeScale = scale;
            c._bodyShapeOffset = offset;
            c._bodyShapeRot = localRot;
            c._bodyShapeKeyA = keyA;
            c._bodyShapeKeyB = keyB;
        }
        else if (dynamic) c._bodyShape = null;
        return true;
    }

    /// <summary>
    /// A collider on a body keeps its last shape: rebuilt at the same scale (a rebuild, or a parked body
    /// enabled again) it is placed anew instead of made again; a changed size or scale builds a new one.
    /// </summary>
    private static bool ReuseBodyShape(Collider c, Vector3 scale, Quaternion rot, Vector3 trans)
    {
        if (c._bodyShape is not { } shape) return false;
        if (!ReferenceEquals(shape.Collider, c) || shape.RigidBody is not null
            || !c.GeometryKey(out var a, out var b) || a != c._bodyShapeKeyA || b != c._bodyShapeKeyB
            || Vector3.DistanceSquared(scale, c._bodyShapeScale) > 1e-10f * MathF.Max(1f, c._bodyShapeScale.LengthSquared()))
        {
            c._bodyShape = null;
            return false;
        }
        shape.Translation = (trans + Vector3.Transform(c._bodyShapeOffset, rot)).ToJ();
        shape.Transformation = PhysicsConvert.RotationMatrix(rot * c._bodyShapeRot);
        c._shapes.Add(shape);
        return true;
    }

    /// <summary>Rebuilds the static body of a collider without a rigid body.</summary>
    private void RebuildStatic(Collider c)
    {
        _staticTriggerVersion++;
        ForgetShapes(c);
        if (c._staticBody is { } old) { _world.Remove(old); c._staticBody = null; }
        var t = c.Transform;
        var jb = _world.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        c._staticBody = jb;
        c._staticScale = t.LossyScale;
        c._syncedVersion = t.Version;
        var scaleOnly = Matrix4x4.CreateScale(c._staticScale);
        _tmpVertices.Clear();
        _tmpIndices.Clear();
        bool triangles = c is MeshCollider { convex: false } or TerrainCollider && c.GetTriangles(_tmpVertices, _tmpIndices);
        if (triangles) BuildTriangles(c, scaleOnly);
        else BuildConvex(c, scaleOnly, dynamic: false);
        if (c._shapes.Count > 0) jb.AddShapes(c._shapes, MassInertiaUpdateMode.Preserve);
        foreach (var s in c._shapes) _shapeById[s.ShapeId] = (IColliderShape)s;
        _shapesAddedSinceOptimize += c._shapes.Count;
        ApplyMaterial(jb, c);
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
    }

    private void BuildTriangles(Collider c, in Matrix4x4 relative)
    {
        var verts = new JVector[_tmpVertices.Count];
        for (int i = 0; i < verts.Length; i++) verts[i] = Vector3.Transform(_tmpVertices[i], relative).ToJ();
        var idx = _tmpIndices.ToArray();
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(verts, idx, true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Warning($"Collider '{c.Name}': triangle data rejected ({e.Message}); it has no shape.");
            return;
        }
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) c._shapes.Add(new ColliderTriangleShape(c, mesh, i));
    }

    private void ApplyMaterial(JBody jb, List<Collider> colliders)
    {
        PhysicsMaterial? m = null;
        foreach (var c in colliders)
            if (!c.isTrigger && c.material is { } cm) { m = cm; break; }
        SetMaterial(jb, m);
    }

    private void ApplyMaterial(JBody jb, Collider c) => SetMaterial(jb, c.material);

    private void SetMaterial(JBody jb, PhysicsMaterial? m)
    {
        jb.Friction = m?.dynamicFriction ?? DefaultFriction;
        jb.Restitution = m?.bounciness ?? 0f;
    }

    // ---- transform sync ----
    /// <summary>Pushes transforms moved by code to the bodies and static colliders.</summary>
    public void SyncTransforms() => SyncTransformsCore();

    private void SyncTransformsCore()
    {
        var moved = _watch.Take();
        for (int i = 0; i < moved.Count; i++) RouteMoved(moved[i]);
        for (int i = 0; i < _syncBodies.Count; i++)
        {
            var rb = _syncBodies[i];
            rb._syncQueued = false;
            SyncBody(rb);
        }
        _syncBodies.Clear();
    }

    /// <summary>Hands a moved transform to what it carries: its body, its collider's body, or its static collider.</summary>
    private void RouteMoved(Transform t)
    {
        var comps = t.SceneObject.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            switch (comps[k])
            {
                case Rigidbody rb when ReferenceEquals(rb._world, this) && rb._jb is not null:
                    QueueBodySync(rb);
                    break;
                case WheelCollider w when w._registered && ReferenceEquals(w._world, this):
                    if (w._body is { } wb) QueueBodySync(wb);
                    break;
                case Collider c when c._registered && ReferenceEquals(c._world, this):
                    if (c._body is { } cb) QueueBodySync(cb);
                    else SyncStatic(c);
                    break;
            }
        }
    }

    private void QueueBodySync(Rigidbody rb)
    {
        if (rb._syncQueued || rb._jb is null) return;
        rb._syncQueued = true;
        _syncBodies.Add(rb);
    }

    private void SyncBody(Rigidbody rb)
    {
        if (rb._jb is null) return;
        var t = rb.Transform;
        if (t.Version != rb._syncedVersion) PushPose(rb);
        bool rebuild = false;
        var cols = rb._colliders;
        Matrix4x4 inv = default;
        bool haveInv = false;
        for (int k = 0; k < cols.Count; k++)
        {
            var c = cols[k];
            int v = c.Transform.Version;
            if (v == c._syncedVersion) continue;
            c._syncedVersion = v;
            if (!haveInv) { inv = BodyFrameInverse(t.Position, t.Rotation); haveInv = true; }
            var rel = c.Transform.LocalToWorld * inv;
            if (!NearlyEqual(rel, c._relative)) rebuild = true;
        }
        var wheels = rb._wheels;
        for (int k = 0; k < wheels.Count; k++)
        {
            var w = wheels[k];
            if (w.Transform.Version != w._syncedVersion) { w._syncedVersion = w.Transform.Version; w.RelativePoseChanged(); }
        }
        if (rebuild) RebuildBody(rb);
    }

    private void SyncStatic(Collider c)
    {
        var t = c._transform!;
        if (t.Version == c._syncedVersion || c._staticBody is not { } sb) return;
        if (!NearlyEqual(t.LossyScale, c._staticScale)) { RebuildStatic(c); return; }
        sb.Position = t.Position.ToJ();
        sb.Orientation = t.Rotation.ToJ();
        c._syncedVersion = t.Version;
        if (c.isTrigger) _staticTriggerVersion++;
    }

    /// <summary>Runs <see cref="SyncTransforms"/> when automatic syncing is on (queries and reads).</summary>
    internal void SyncIfNeeded()
    {
        if (!AutoSyncTransforms || _stepping || _watch.MovedCount == 0) return;
        SyncTransformsCore();
    }

    /// <summary>
    /// Forgets what a pose written here queued (the body's own transform, colliders and wheels, all
    /// marked in step by the writer); anything else it moved, a body nested under it, stays queued.
    /// </summary>
    private void ForgetOwnWrite(Rigidbody rb, int queuedBefore)
    {
        int n = _watch.MovedCount;
        if (n == queuedBefore) return;
        var own = rb.Transform;
        for (int i = queuedBefore; i < n; i++)
        {
            var t = _watch.MovedAt(i);
            if (ReferenceEquals(t, own) || Carries(rb, t)) continue;
            return;
        }
        _watch.ForgetFrom(queuedBefore);
    }

    private static bool Carries(Rigidbody rb, Transform t)
    {
        var cols = rb._colliders;
        for (int k = 0; k < cols.Count; k++) if (ReferenceEquals(cols[k]._transform, t)) return true;
        var wheels = rb._wheels;
        for (int k = 0; k < wheels.Count; k++) if (ReferenceEquals(wheels[k]._transform, t)) return true;
        return false;
    }

    /// <summary>Teleports a body to its transform's pose.</summary>
    internal void PushPose(Rigidbody rb)
    {
        var jb = rb._jb;
        if (jb is null) return;
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        // each pose setter of the library refits the body's shapes in the query tree: the turn is written
        // straight into the body's data, so the position's setter refits them once, for both
        jb.Data.Orientation = rot.ToJ();
        jb.Position = (pos + Vector3.Transform(rb._com, rot)).ToJ();
        _bodyGrid.Follow(rb, jb.Position);
        rb._prevPos = rb._curPos = pos;
        rb._prevRot = rb._curRot = rot;
        rb._syncedVersion = t.Version;
        if (jb.MotionType != MotionType.Static) jb.SetActivationState(true);
    }

    private static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b)
    {
        const float e = 1e-5f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M13 - b.M13) < e
            && MathF.Abs(a.M21 - b.M21) < e && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M23 - b.M23) < e
            && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e && MathF.Abs(a.M33 - b.M33) < e
            && MathF.Abs(a.M41 - b.M41) < e && MathF.Abs(a.M42 - b.M42) < e && MathF.Abs(a.M43 - b.M43) < e;
    }

    private static bool NearlyEqual(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    // ---- the step ----
    protected internal override void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        _stepIndex++;
        LastStepDt = dt;
        SyncIfNeeded();
        MaintainTree();
        BuildPendingJoints();
        PreStepBodies(dt);
        _stepping = true;
        try
        {
            for (int i = 0; i < _wheels.Count; i++) _wheels[i].Simulate(dt);
            for (int i = 0; i < _wheels.Count; i++) _wheels[i].ApplyPending();
            for (int i = 0; i < _joints.Count; i++) _joints[i].BeforeStep(dt);
            _world.Step(dt, false);
        }
        finally { _stepping = false; }
        PostStepBodies(dt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep(dt);
        CheckJointBreaks(dt);
        CollectContacts();
        CollectTriggers();
        DispatchEvents();
    }

    private int _shapesAddedSinceOptimize;

    /// <summary>After a large batch of new geometry (a scene load), regroup the query tree once: rays get much cheaper.</summary>
    private void MaintainTree()
    {
        if (_shapesAddedSinceOptimize < 256) return;
        _shapesAddedSinceOptimize = 0;
        int proxies = _world.DynamicTree.Proxies.Count;
        _world.DynamicTree.Optimize(Math.Clamp(40000 / Math.Max(proxies, 1), 1, 20), 0.5f, false);
    }

    private void PreStepBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb._jb!;
            if (rb._dampingDt != dt)
            {
                jb.Damping = (DampingFactor(rb.drag, dt), DampingFactor(rb.angularDrag, dt));
                rb._dampingDt = dt;
            }
            rb._prevPos = rb._curPos;
            rb._prevRot = rb._curRot;
            if (!jb.IsActive)
            {
                // a sleeping body is at rest: drop what was left in its velocities when it fell asleep
                if (!rb._restZeroed && !rb._wakeVelocity)
                {
                    ref var d = ref jb.Data;
                    d.Velocity = JVector.Zero;
                    d.AngularVelocity = JVector.Zero;
                    rb._restZeroed = true;
                }
            }
            else rb._restZeroed = false;
            // A body asked to sleep falls asleep at the start of a later library step. Until it does, its
            // wheels push nothing (a push would keep it awake), so it is held where it rests: no
            // velocity and no gravity, and nothing sinks. One still awake after a few steps is carried again.
            if (rb._sleepRequested)
            {
                if (!jb.IsActive || ++rb._sleepRequestSteps > 8)
                {
                    rb._sleepRequested = false;
                    rb._sleepRequestSteps = 0;
                    jb.AffectedByGravity = rb.useGravity;
                }
                else if (jb.MotionType == MotionType.Dynamic)
                {
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                    jb.AffectedByGravity = false;
                }
            }
            if (jb.MotionType == MotionType.Kinematic)
            {
                if (rb._hasMoveTarget)
                {
                    var curRot = jb.Orientation.ToN();
                    var targetRot = rb._moveRotationSet ? rb._moveRotation : curRot;
                    var targetCom = rb._movePosition + Vector3.Transform(rb._com, targetRot);
                    jb.Velocity = ((targetCom - jb.Position.ToN()) / dt).ToJ();
                    var dq = targetRot * Quaternion.Conjugate(curRot);
                    if (dq.W < 0f) dq = -dq;
                    float sin = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
                    var w = sin > 1e-7f ? new Vector3(dq.X, dq.Y, dq.Z) / sin * (2f * MathF.Atan2(sin, dq.W) / dt) : Vector3.Zero;
                    jb.AngularVelocity = w.ToJ();
                    rb._hasMoveTarget = false;
                    rb._moveRotationSet = false;
                    rb._kinematicMoving = true;
                }
                else if (rb._kinematicMoving)
                {
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                    rb._kinematicMoving = false;
                }
                rb.ClearPending();
            }
            else if (rb._hasPending)
            {
                var v = jb.Velocity.ToN() + rb._accel * dt + rb._dv;
                var angular = rb._torque * dt + rb._angImpulse;
                var wv = jb.AngularVelocity.ToN() + rb._angAccel * dt + rb._angDv;
                if (angular != Vector3.Zero)
                {
                    var a = angular.ToJ();
                    wv += JVector.Transform(in a, in jb.Data.InverseInertiaWorld).ToN();
                }
                rb.ClearPending();
                if (PhysicsConvert.IsFinite(v) && PhysicsConvert.IsFinite(wv))
                {
                    jb.Velocity = v.ToJ();
                    jb.AngularVelocity = wv.ToJ();
                }
            }
            rb._preStepVelocity = jb.Velocity.ToN();
            if (rb._wakeVelocity) { _waking.Add(rb); rb._wakeVelocity = false; }
        }
    }

    // bodies woken with a set velocity: the library wakes them at the start of its step, so the
    // velocity is written again once they are awake
    private readonly List<Rigidbody> _waking = [];

    private void OnWorldPreStep(TimeStep step)
    {
        foreach (var rb in _waking)
        {
            if (rb._jb is not { } jb) continue;
            jb.Velocity = rb.linearVelocityRequested.ToJ();
            jb.AngularVelocity = rb.angularVelocityRequested.ToJ();
        }
        _waking.Clear();
    }

    /// <summary>
    /// A body held up by wheels keeps receiving impulses, which the library counts as activity:
    /// after a second at rest with no drive it is put to sleep here (inputs wake it again).
    /// </summary>
    private void RestCheck(Rigidbody rb, JBody jb, float dt)
    {
        if (!_allowSleeping || !jb.IsActive) { rb._restTime = 0f; return; }
        var (angular, linear) = jb.DeactivationThreshold;
        // a car on springs must be really still before it freezes in its pose
        angular = MathF.Min(angular, 0.02f);
        linear = MathF.Min(linear, 0.02f);
        bool still = jb.Velocity.LengthSquared() < linear * linear && jb.AngularVelocity.LengthSquared() < angular * angular;
        foreach (var w in rb._wheels) if (w.motorTorque != 0f) { still = false; break; }
        rb._restTime = still ? rb._restTime + dt : 0f;
        if (rb._restTime >= (float)jb.DeactivationTime.TotalSeconds)
        {
            rb._restTime = 0f;
            rb._sleepRequested = true;
            rb._sleepRequestSteps = 0;
            jb.SetActivationState(false);
        }
    }

    private static float DampingFactor(float perSecond, float dt) => perSecond <= 0f ? 0f : Math.Clamp(perSecond * dt / (1f + perSecond * dt), 0f, 1f);

    private void PostStepBodies(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb._jb!;
            if (jb.MotionType == MotionType.Static) continue;
            var p = jb.Position.ToN();
            var q = jb.Orientation.ToN();
            if (!PhysicsConvert.IsFinite(p) || !PhysicsConvert.IsFinite(q))
            {
                Log.Error($"Rigidbody '{rb.Name}' reached a non-finite state; reset to its last pose at rest.");
                jb.Position = (rb._curPos + Vector3.Transform(rb._com, rb._curRot)).ToJ();
                jb.Orientation = rb._curRot.ToJ();
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                _bodyGrid.Follow(rb, jb.Position);
                continue;
            }
            _bodyGrid.Follow(rb, jb.Position);
            if (jb.MotionType == MotionType.Dynamic)
            {
                var w = jb.AngularVelocity.ToN();
                float max = rb.maxAngularVelocity;
                if (w.LengthSquared() > max * max) jb.AngularVelocity = (w * (max / w.Length())).ToJ();
                var v = jb.Velocity.ToN();
                float maxV = rb.maxLinearVelocity;
                if (v.LengthSquared() > maxV * maxV) jb.Velocity = (v * (maxV / v.Length())).ToJ();
            }
            if (rb._wheels.Count > 0 && jb.MotionType == MotionType.Dynamic) RestCheck(rb, jb, dt);
            var pos = p - Vector3.Transform(rb._com, q);
            if (pos == rb._curPos && q == rb._curRot) continue;
            rb._curPos = pos;
            rb._curRot = q;
            WritePose(rb, pos, q);
        }
    }

    protected internal override void Render(float interpolation)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.interpolation != RigidbodyInterpolation.Interpolate || rb._jb is not { MotionType: MotionType.Dynamic }) continue;
            if (rb._prevPos == rb._curPos && rb._prevRot == rb._curRot) continue;
            WritePose(rb, Vector3.Lerp(rb._prevPos, rb._curPos, interpolation), Quaternion.Slerp(rb._prevRot, rb._curRot, interpolation));
        }
    }

    /// <summary>Moves a body's transform to where the simulation has it; its colliders and wheels stay in step.</summary>
    private void WritePose(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        int queued = _watch.MovedCount;
        var t = rb.Transform;
        t.SetPositionAndRotation(pos, rot);
        rb._syncedVersion = t.Version;
        // the colliders' transforms are left stale (reading their versions would bring each up to date
        // every step): their queued moves are forgotten below, and a later sync of the body finds
        // them where they sit on it and rebuilds nothing
        var wheels = rb._wheels;
        for (int k = 0; k < wheels.Count; k++) wheels[k]._syncedVersion = wheels[k].Transform.Version;
        ForgetOwnWrite(rb, queued);
    }

    // ---- wheels ----
    /// <summary>Shares the body's mass among its wheels so that their weighted centre is the centre of mass.</summary>
    internal static void UpdateSprungMasses(Rigidbody rb)
    {
        var wheels = rb._wheels;
        int n = wheels.Count;
        if (n == 0) return;
        float m = rb.MassInternal;
        float mx = 0, mz = 0;
        for (int i = 0; i < n; i++) { var p = wheels[i].MountInBody; mx += p.X; mz += p.Z; }
        mx /= n; mz /= n;
        float sxx = 0, sxz = 0, szz = 0;
        for (int i = 0; i < n; i++)
        {
            var p = wheels[i].MountInBody;
            float dx = p.X - mx, dz = p.Z - mz;
            sxx += dx * dx; sxz += dx * dz; szz += dz * dz;
        }
        float bx = m * (rb._com.X - mx), bz = m * (rb._com.Z - mz);
        float det = sxx * szz - sxz * sxz;
        float l1 = 0, l2 = 0;
        if (MathF.Abs(det) > 1e-9f) { l1 = (bx * szz - bz * sxz) / det; l2 = (sxx * bz - sxz * bx) / det; }
        else if (sxx > 1e-9f) l1 = bx / sxx;
        else if (szz > 1e-9f) l2 = bz / szz;
        float sum = 0;
        for (int i = 0; i < n; i++)
        {
            var p = wheels[i].MountInBody;
            float w = MathF.Max(0f, m / n + l1 * (p.X - mx) + l2 * (p.Z - mz));
            wheels[i]._sprungMass = w;
            sum += w;
        }
        for (int i = 0; i < n; i++) wheels[i]._sprungMass = sum > 0 ? wheels[i]._sprungMass * m / sum : m / n;
    }

    internal World JitterWorld => _world;

    // ---- joints ----
    internal void Register(Joint j)
    {
        if (j._world is not null && j._registeredId == j.InstanceId) return;
        if (j._registeredId != j.InstanceId) j.ForgetCopiedState();
        j._registeredId = j.InstanceId;
        j._world = this;
        j.MarkDirty();
        _joints.Add(j);
    }

    internal void Unregister(Joint j)
    {
        if (!ReferenceEquals(j._world, this)) return;
        j.DestroyConstraints();
        _joints.Remove(j);
        j._world = null;
    }

    private void BuildPendingJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j._dirty && !j.IsDestroyed) j.TryBuild(_world);
        }
    }

    private void CheckJointBreaks(float dt)
    {
        float sub = dt / _substeps;
        for (int i = _joints.Count - 1; i >= 0; i--)
        {
            var j = _joints[i];
            if (j.IsDestroyed) continue;
            if (j.Measure(sub)) j.Break();
        }
    }

    // ---- filters ----
    private sealed class BroadFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // static geometry never touches static geometry: reject it before any lookups
            if (!Classify(proxyA, out var ca, out bool staticA) || !Classify(proxyB, out var cb, out bool staticB)) return true;
            if (staticA && staticB) return false;
            return owner.CanCollide(ca!, cb!);
        }

        private static bool Classify(IDynamicTreeProxy p, out Collider? c, out bool staticGeometry)
        {
            switch (p)
            {
                case ColliderBoxShape b: c = b.Collider; staticGeometry = true; return true;
                case ColliderConvexShape s: c = s.Collider; staticGeometry = s.StaticGeometry; return true;
                case ColliderTriangleShape t: c = t.Collider; staticGeometry = true; return true;
                case ColliderSphereShape sp: c = sp.Collider; staticGeometry = true; return true;
                default: c = null; staticGeometry = false; return false;
            }
        }
    }

    private sealed class NarrowFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b)
            {
                var ca = a.Collider;
                var cb = b.Collider;
                if (ca.isTrigger || cb.isTrigger)
                {
                    owner.RecordTrigger(ca, cb);
                    return false;
                }
            }
            return owner._edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
