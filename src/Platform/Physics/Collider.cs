using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Core;
using Platform.Maths;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Base of every collider. A collider on an object with a <see cref="Rigidbody"/> in its ancestors
/// becomes part of that body's compound shape; without one it is static geometry.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    internal PhysicsWorld? _world;
    internal Rigidbody? _body;
    internal JBody? _staticBody;
    internal readonly List<RigidBodyShape> _shapes = [];
    internal int _syncedVersion = int.MinValue;
    internal Matrix4x4 _relative;
    internal Vector3 _staticScale;
    internal bool _registered;
    internal Transform? _transform;
    internal int _registeredId;
    // the last shape built for a body, with what it was built from: reused while the geometry stays
    [KeepOnRecycle] internal ColliderConvexShape? _bodyShape;
    [KeepOnRecycle] internal Vector3 _bodyShapeScale;
    [KeepOnRecycle] internal Vector3 _bodyShapeOffset, _bodyShapeKeyA, _bodyShapeKeyB;
    [KeepOnRecycle] internal Quaternion _bodyShapeRot;

    /// <summary>An instantiated copy starts with the original's bookkeeping: drop it.</summary>
    internal void ForgetCopiedState()
    {
        _registered = false;
        _world = null;
        _body = null;
        _staticBody = null;
        _shapes.Clear();
        _syncedVersion = int.MinValue;
        _transform = null;
        OnCopied();
    }

    private protected virtual void OnCopied() { }

    /// <summary>A trigger reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value || (value && !IsShapeCollider)) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// Whether a trigger reports static geometry too. A sphere trigger with this off sees only the
    /// colliders of bodies, which keeps even a very large one cheap.
    /// </summary>
    public bool triggerDetectsStatic
    {
        get => _triggerDetectsStatic;
        set
        {
            if (_triggerDetectsStatic == value) return;
            _triggerDetectsStatic = value;
            ShapeChanged();
        }
    }

    private bool _triggerDetectsStatic = true;

    /// <summary>
    /// A trigger that looks for bodies only stays out of the broad phase (whose cost grows with the
    /// level the trigger spans); the world tests it against the bodies directly.
    /// </summary>
    internal bool BodyOnlyTrigger => _isTrigger && !_triggerDetectsStatic && this is SphereCollider;

    /// <summary>Surface identity and friction; null means the world's default.</summary>
    public PhysicsMaterial? material
    {
        get => _material;
        set
        {
            _material = value;
            _world?.MaterialChanged(this);
        }
    }

    public PhysicsMaterial? sharedMaterial { get => material; set => material = value; }

    /// <summary>The body this collider is part of, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody => _registered && _registeredId == InstanceId ? _body : GetComponentInParent<Rigidbody>();

    /// <summary>Whether the collider takes part in collisions and queries.</summary>
    public bool enabled { get => Enabled; set => Enabled = value; }

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds
    {
        get
        {
            if (_registered && _shapes.Count > 0)
            {
                _world?.SyncIfNeeded();
                bool first = true;
                var b = new Bounds();
                foreach (var s in _shapes)
                {
                    var box = s.WorldBoundingBox;
                    if (first) { b.SetMinMax(box.Min.ToN(), box.Max.ToN()); first = false; }
                    else { b.Encapsulate(box.Min.ToN()); b.Encapsulate(box.Max.ToN()); }
                }
                return b;
            }
            return new Bounds(Transform.Position, Vector3.Zero);
        }
    }

    /// <summary>The point of the collider nearest to a world point (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (!_registered || _shapes.Count == 0) return position;
        _world?.SyncIfNeeded();
        var point = SupportPrimitives.CreatePoint();
        var pos = position.ToJ();
        var ori = JQuaternion.Identity;
        float best = float.PositiveInfinity;
        Vector3 result = position;
        foreach (var s in _shapes)
        {
            if (BoxClosestPoint(s, position, out var onBox, out float boxDist))
            {
                if (boxDist <= 0f) return position;
                if (boxDist < best) { best = boxDist; result = onBox; }
                continue;
            }
            if (!s.Distance(in point, in ori, in pos, out _, out var pointB, out _, out float dist)) return position;
            if (dist < best)
            {
                best = dist;
                result = pointB.ToN();
            }
        }
        return result;
    }

    /// <summary>The exact closest point of a box shape (placed on its body, maybe turned and offset); false for other shapes.</summary>
    private static bool BoxClosestPoint(RigidBodyShape s, Vector3 position, out Vector3 point, out float distance)
    {
        point = position;
        distance = 0f;
        JVector half, local;
        JMatrix m = JMatrix.Identity;
        JVector offset = JVector.Zero;
        var body = s.RigidBody;
        if (body is null) return false;
        var rel = position.ToJ() - body.Position;
        var ori = body.Orientation;
        JVector.ConjugatedTransform(in rel, in ori, out var inBody);
        switch (s)
        {
            case ColliderBoxShape box:
                half = box.Size * 0.5f;
                local = inBody;
                break;
            case ColliderConvexShape { OriginalShape: BoxShape inner } placed:
                half = inner.Size * 0.5f;
                m = placed.Transformation;
                offset = placed.Translation;
                var fromCentre = inBody - offset;
                JVector.TransposedTransform(in fromCentre, in m, out local);
                break;
            default:
                return false;
        }
        var clamped = new JVector(Math.Clamp(local.X, -half.X, half.X), Math.Clamp(local.Y, -half.Y, half.Y), Math.Clamp(local.Z, -half.Z, half.Z));
        distance = (clamped - local).Length();
        if (distance <= 0f) return true;
        JVector.Transform(in clamped, in m, out var back);
        back += offset;
        JVector.Transform(in back, in ori, out var world);
        point = (world + body.Position).ToN();
        return true;
    }

    /// <summary>The collider's convex shape in its own frame, sized by the given scale; null when it has none.</summary>
    /// <summary>What a body shape of this collider is built from (with the scale); false where a shape is never reused.</summary>
    internal virtual bool GeometryKey(out Vector3 a, out Vector3 b) { a = b = default; return false; }

    internal virtual RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        return null;
    }

    /// <summary>Triangles of a static mesh in the collider's local frame (unscaled); false when it has none.</summary>
    internal virtual bool GetTriangles(List<Vector3> vertices, List<int> indices) => false;

    /// <summary>Wheels are rays, not shapes.</summary>
    internal virtual bool IsShapeCollider => true;

    /// <summary>Called by subclasses when their geometry changed.</summary>
    protected void ShapeChanged() => _world?.ColliderChanged(this);

    protected override void OnCreate()
    {
        if (_registeredId != InstanceId) ForgetCopiedState();
    }

    protected override void OnEnable() => (SceneObject.Scene.Engine?.GetSystem<PhysicsWorld>())?.Register(this);

    protected override void OnDisable() => _world?.Unregister(this);

    internal static float SafeSize(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-4f) : 1e-4f;
}
