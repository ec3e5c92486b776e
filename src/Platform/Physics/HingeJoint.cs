/*
 * Builds a hinge from three constraints: a ball socket for the anchor, a hinge angle for the axis
 * and limits, and a motor. Build also stores the axis and a reference direction in body
 * coordinates, from which angle and velocity are computed at any later pose. The spring is no
 * constraint: BeforeStep applies it as an angular impulse computed from those two readings. Signs
 * follow this body relative to the other, the reverse of the library's sense, so limits and motor
 * speed are negated on the way in.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform.Maths;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Rotation about one axis through the anchor, with optional limits (degrees), a spring toward a
/// target angle (N·m per degree, N·m·s per degree) and a motor (degrees per second, N·m).
/// The angle is positive for a right-hand turn of this body about the axis relative to the other.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits, _useSpring, _useMotor;
    private JointLimits _limits;
    private JointSpring _spring;
    private JointMotor _motor;
    private BallSocket? _socket;
    private HingeAngle? _hinge;
    private AngularMotor? _angularMotor;
    private JBody? _b1, _b2;
    private Vector3 _axisInB1, _refInB1, _refInB2;

    /// <summary>
    /// Limits are fixed into the hinge constraint when it is created, so a change needs a rebuild;
    /// motor changes go straight to the live constraint.
    /// </summary>
    public bool useLimits { get => _useLimits; set { _useLimits = value; MarkDirty(); } }
    public JointLimits limits { get => _limits; set { _limits = value; MarkDirty(); } }
    /// <summary>
    /// BeforeStep reads the spring settings afresh on each call, so no rebuild is needed.
    /// </summary>
    public bool useSpring { get => _useSpring; set => _useSpring = value; }
    public JointSpring spring { get => _spring; set => _spring = value; }
    public bool useMotor { get => _useMotor; set { _useMotor = value; ApplyMotor(); } }
    public JointMotor motor { get => _motor; set { _motor = value; ApplyMotor(); } }

    /// <summary>Current hinge angle in degrees.</summary>
    public float angle
    {
        get
        {
            if (_b1 is null || _b2 is null) return 0f;
            var q1 = _b1.Orientation.ToN();
            var q2 = _b2.Orientation.ToN();
            var ax = Vector3.Transform(_axisInB1, q1);
            var r1 = Vector3.Transform(_refInB1, q1);
            var r2 = Vector3.Transform(_refInB2, q2);
            // Projects the other body's reference onto the plane of the axis, since the solver may
            // let the two bodies tilt slightly apart.
            r2 = Vector3.Normalize(r2 - ax * Vector3.Dot(r2, ax));
            // Signed angle from r2 to r1 about the axis, within ±180 degrees. With the axis on z,
            // r2 = (1,0,0) and r1 = (0,1,0), this is Atan2(1, 0), or 90 degrees.
            float a = MathF.Atan2(Vector3.Dot(Vector3.Cross(r2, r1), ax), Vector3.Dot(r1, r2));
            return a * Mathx.Rad2Deg;
        }
    }

    /// <summary>Relative angular speed about the axis in degrees per second.</summary>
    public float velocity
    {
        get
        {
            if (_b1 is null || _b2 is null) return 0f;
            var ax = Vector3.Transform(_axisInB1, _b1.Orientation.ToN());
            // This body minus the other, so the speed has the same sign as a growing angle.
            var rel = _b1.AngularVelocity.ToN() - _b2.AngularVelocity.ToN();
            return Vector3.Dot(rel, ax) * Mathx.Rad2Deg;
        }
    }

    internal override void Build(World world, JBody b1, JBody b2, Vector3 worldAnchor, Vector3 worldConnectedAnchor, Vector3 worldAxis)
    {
        _b1 = b1; _b2 = b2;
        var q1 = b1.Orientation.ToN();
        var q2 = b2.Orientation.ToN();
        // The conjugate of a unit quaternion is its inverse, so this takes the world axis into the
        // body's frame.
        _axisInB1 = Vector3.Transform(worldAxis, Quaternion.Conjugate(q1));
        // Both bodies store the same world direction, so the angle reads zero at the pose in which
        // the joint was built.
        var refWorld = Perpendicular(worldAxis);
        _refInB1 = Vector3.Transform(refWorld, Quaternion.Conjugate(q1));
        _refInB2 = Vector3.Transform(refWorld, Quaternion.Conjugate(q2));

        _socket = Add(world.CreateConstraint<BallSocket>(b1, b2));
        _socket.Initialize(worldAnchor.ToJ());
        _socket.Anchor2 = worldConnectedAnchor.ToJ();
        _hinge = Add(world.CreateConstraint<HingeAngle>(b1, b2));
        // the library measures the angle of body 2 against body 1: flip our limits into its sense
        var limit = _useLimits ? AngularLimit.FromDegree(-MathF.Max(_limits.min, _limits.max), -MathF.Min(_limits.min, _limits.max)) : AngularLimit.Full;
        // Limits of -10 to 60 arrive here as -60 to 10.
        _hinge.Initialize(worldAxis.ToJ(), limit);
        // Created even when the motor is off, so that switching it on later needs no rebuild; zero
        // torque keeps it idle.
        _angularMotor = Add(world.CreateConstraint<AngularMotor>(b1, b2));
        _angularMotor.Initialize(worldAxis.ToJ());
        ApplyMotor();
    }

    private void ApplyMotor()
    {
        // The setters may run before the first build or after removal; the stored values are then
        // applied by the next Build.
        if (_angularMotor is null || !_angularMotor.IsValid) return;
        bool on = _useMotor && !_motor.freeSpin;
        // A negative or non-finite force counts as zero, which leaves the motor without effect.
        _angularMotor.MaximumTorque = on ? MathF.Max(0f, float.IsFinite(_motor.force) ? _motor.force : 0f) : 0f;
        // the library drives body 2 against body 1: negate to drive this body
        _angularMotor.TargetVelocity = on && float.IsFinite(_motor.targetVelocity) ? -_motor.targetVelocity * Mathx.Deg2Rad : 0f;
        // Wakes the body, since a sleeping one would not respond to the new setting.
        _b1?.SetActivationState(true);
    }

    internal override void BeforeStep(float dt)
    {
        // The body references outlive the constraints, so the empty list is what tells that the
        // joint is not built.
        if (!_useSpring || _b1 is null || _b2 is null || _constraints.Count == 0) return;
        // Pulls toward the target and damps the speed, in degrees: spring 2, damper 0 and 10
        // degrees past the target give -20 N·m, which over a step of 0.02 s is an impulse of -0.4.
        float torque = -_spring.spring * (angle - _spring.targetPosition) - _spring.damper * velocity;
        if (!float.IsFinite(torque) || torque == 0f) return;
        var ax = Vector3.Transform(_axisInB1, _b1.Orientation.ToN());
        var imp = ax * (torque * dt);
        // Equal and opposite impulses keep the pair's total angular momentum unchanged when both
        // bodies are dynamic.
        ApplyAngular(_b1, imp);
        ApplyAngular(_b2, -imp);
    }

    private static void ApplyAngular(JBody b, Vector3 angularImpulse)
    {
        // Static and kinematic bodies, which impulses must not move, are left alone.
        if (b.MotionType != MotionType.Dynamic) return;
        var j = angularImpulse.ToJ();
        // World-space inverse inertia turns the impulse into a change of angular velocity.
        var dw = JVector.Transform(in j, in b.Data.InverseInertiaWorld);
        b.AngularVelocity += dw;
    }

    internal override void ReadImpulses(out Vector3 linear, out Vector3 angular)
    {
        // Sums up the socket and the hinge angle only; motor and spring are not added to the
        // reported load.
        linear = _socket?.Impulse.ToN() ?? Vector3.Zero;
        angular = _hinge?.Impulse.ToN() ?? Vector3.Zero;
    }

    private protected override void OnConstraintsDestroyed()
    {
        _socket = null; _hinge = null; _angularMotor = null;
    }
}
