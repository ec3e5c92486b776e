/*
 * Turns six per-axis motion settings into the smallest set of solver constraints that expresses
 * them. The property setters only store a value and mark the joint dirty; Joint.TryBuild later
 * removes the old constraints and calls Build, which works out the joint frame in world space and
 * picks the constraints. Each constraint goes both into the base list, from which Joint tags and
 * removes it, and into a typed field or the plane list. ReadImpulses sums those typed references
 * into one force and one torque impulse, which Joint.Measure compares with the break limits.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A joint configured per axis. The joint frame is <see cref="Joint.axis"/> (x), the secondary
/// axis (y) and their cross product (z), fixed in this body. Each linear axis is locked, limited
/// to ±<see cref="linearLimit"/> or free; the angular x axis (twist) is limited between the low
/// and high limits, the y and z axes (swing) within a cone of the smaller of their limits.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 _secondary = Vector3.UnitY;
    private ConfigurableJointMotion _x, _y, _z, _ax, _ay, _az;
    private SoftJointLimit _linear, _lowX, _highX, _limY, _limZ;
    /// <summary>
    /// Each plane constraint is paired with its world direction, because its impulse is a scalar
    /// and needs a direction to become a vector.
    /// </summary>
    private readonly List<(PointOnPlane plane, Vector3 axis)> _planes = [];
    private BallSocket? _socket;
    private FixedAngle? _fixed;
    private HingeAngle? _hinge;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private Vector3 _twistAxis;

    public ConfigurableJoint()
    {
        // Locked is the enum's zero value, so without these lines a new joint would start fully
        // locked.
        _x = _y = _z = ConfigurableJointMotion.Free;
        _ax = _ay = _az = ConfigurableJointMotion.Free;
    }

    /// <summary>
    /// A non-finite vector, or one of length 1e-6 or less, is ignored and the old axis stays, since
    /// Build has to normalise it.
    /// </summary>
    public Vector3 secondaryAxis { get => _secondary; set { if (PhysicsConvert.IsFinite(value) && value.LengthSquared() > 1e-12f) { _secondary = value; MarkDirty(); } } }
    public ConfigurableJointMotion xMotion { get => _x; set { _x = value; MarkDirty(); } }
    public ConfigurableJointMotion yMotion { get => _y; set { _y = value; MarkDirty(); } }
    public ConfigurableJointMotion zMotion { get => _z; set { _z = value; MarkDirty(); } }
    public ConfigurableJointMotion angularXMotion { get => _ax; set { _ax = value; MarkDirty(); } }
    public ConfigurableJointMotion angularYMotion { get => _ay; set { _ay = value; MarkDirty(); } }
    public ConfigurableJointMotion angularZMotion { get => _az; set { _az = value; MarkDirty(); } }
    /// <summary>Linear limit in metres for limited linear axes.</summary>
    public SoftJointLimit linearLimit { get => _linear; set { _linear = value; MarkDirty(); } }
    public SoftJointLimit lowAngularXLimit { get => _lowX; set { _lowX = value; MarkDirty(); } }
    public SoftJointLimit highAngularXLimit { get => _highX; set { _highX = value; MarkDirty(); } }
    public SoftJointLimit angularYLimit { get => _limY; set { _limY = value; MarkDirty(); } }
    public SoftJointLimit angularZLimit { get => _limZ; set { _limZ = value; MarkDirty(); } }

    /// <summary>
    /// The axis arrives normalised, and b2 is the world's null body when nothing is connected. An
    /// ArgumentException or InvalidOperationException thrown here makes TryBuild remove whatever
    /// was already added.
    /// </summary>
    internal override void Build(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis)
    {
        var x = worldAxis;
        var sec = Vector3.Normalize(Transform.TransformDirection(_secondary));
        // Takes out the part of the secondary axis that lies along x: with x = (1,0,0) and sec =
        // (0.6,0.8,0), (0,0.8,0) remains and normalises to (0,1,0). If the two are nearly parallel
        // nothing usable remains, so any perpendicular serves.
        var y = sec - x * Vector3.Dot(sec, x);
        y = y.LengthSquared() > 1e-8f ? Vector3.Normalize(y) : Perpendicular(x);
        var z = Vector3.Cross(x, y);

        // Three locked axes amount to a point held on a point, so one ball socket replaces three
        // planes.
        if (_x == ConfigurableJointMotion.Locked && _y == ConfigurableJointMotion.Locked && _z == ConfigurableJointMotion.Locked)
        {
            _socket = Add(world.CreateConstraint<BallSocket>(b1, b2));
            _socket.Initialize(worldAnchor.ToJ());
            // Initialize takes a single anchor, so the connected body's own anchor has to be set
            // after it.
            _socket.Anchor2 = worldConnectedAnchor.ToJ();
        }
        else
        {
            AddLinear(world, b1, b2, _x, x, worldAnchor, worldConnectedAnchor);
            AddLinear(world, b1, b2, _y, y, worldAnchor, worldConnectedAnchor);
            AddLinear(world, b1, b2, _z, z, worldAnchor, worldConnectedAnchor);
        }

        // Locked swing leaves at most twist, which one constraint can cover; otherwise swing and
        // twist get a constraint each, and free ones get none.
        bool swingLocked = _ay == ConfigurableJointMotion.Locked && _az == ConfigurableJointMotion.Locked;
        if (swingLocked && _ax == ConfigurableJointMotion.Locked)
        {
            _fixed = Add(world.CreateConstraint<FixedAngle>(b1, b2));
            _fixed.Initialize();
        }
        else if (swingLocked)
        {
            _hinge = Add(world.CreateConstraint<HingeAngle>(b1, b2));
            _hinge.Initialize(x.ToJ(), _ax == ConfigurableJointMotion.Limited ? TwistLimit() : AngularLimit.Full);
        }
        else
        {
            if (_ay != ConfigurableJointMotion.Free || _az != ConfigurableJointMotion.Free)
            {
                // Free counts as 180 degrees and Locked as 0, and the smaller one sets the cone. Y
                // limited to 30 with z free gives 30; y locked with z free gives 0, which holds z
                // as well.
                float ly = _ay == ConfigurableJointMotion.Free ? 180f : _ay == ConfigurableJointMotion.Locked ? 0f : MathF.Abs(_limY.limit);
                float lz = _az == ConfigurableJointMotion.Free ? 180f : _az == ConfigurableJointMotion.Locked ? 0f : MathF.Abs(_limZ.limit);
                float cone = Math.Clamp(MathF.Min(ly, lz), 0f, 180f);
                _cone = Add(world.CreateConstraint<ConeLimit>(b1, b2));
                _cone.Initialize(x.ToJ(), AngularLimit.FromDegree(0f, cone));
            }
            if (_ax != ConfigurableJointMotion.Free)
            {
                _twist = Add(world.CreateConstraint<TwistAngle>(b1, b2));
                if (_ax == ConfigurableJointMotion.Locked) _twist.Initialize(x.ToJ(), x.ToJ());
                else _twist.Initialize(x.ToJ(), x.ToJ(), TwistLimit());
            }
        }
        _twistAxis = x;
    }

    private AngularLimit TwistLimit()
    {
        // Accepts the two limits in either order, then negates and swaps them because the library
        // measures body 2 against body 1: low -20 and high 45 become -45 to 20.
        float lo = MathF.Min(_lowX.limit, _highX.limit), hi = MathF.Max(_lowX.limit, _highX.limit);
        return AngularLimit.FromDegree(-hi, -lo);
    }

    private void AddLinear(World world, JBody b1, JBody b2, ConfigurableJointMotion motion, Vector3 dir, Vector3 a1, Vector3 a2)
    {
        if (motion == ConfigurableJointMotion.Free) return;
        var p = world.CreateConstraint<PointOnPlane>(b1, b2);
        _constraints.Add(p);
        // The sign of the limit is dropped, so 0.5 and -0.5 both allow travel from -0.5 to 0.5
        // along the direction.
        float l = MathF.Abs(_linear.limit);
        var limit = motion == ConfigurableJointMotion.Locked ? LinearLimit.Fixed : LinearLimit.FromMinMax(-l, l);
        p.Initialize(dir.ToJ(), a1.ToJ(), a2.ToJ(), limit);
        _planes.Add((p, dir));
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        // Build creates either the socket or planes, never both, so nothing is counted twice; with
        // all linear axes free the result is zero.
        linear = _socket?.Impulse.ToN() ?? Vector3.Zero;
        foreach (var (plane, dir) in _planes) linear += dir * plane.Impulse;
        angular = _fixed?.Impulse.ToN() ?? _hinge?.Impulse.ToN() ?? Vector3.Zero;
        // The cone reports only a scalar, so it is laid along one chosen perpendicular of the
        // twist axis; its direction is nominal.
        if (_cone is not null) angular += Perpendicular(_twistAxis) * _cone.Impulse;
        if (_twist is not null) angular += _twistAxis * _twist.Impulse;
    }

    private protected override void OnConstraintsDestroyed()
    {
        // Drops the typed references together with the base list, so ReadImpulses cannot read a
        // removed constraint.
        _planes.Clear();
        _socket = null; _fixed = null; _hinge = null; _cone = null; _twist = null;
    }
}
