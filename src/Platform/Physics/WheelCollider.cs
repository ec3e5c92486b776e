using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using Platform.Maths;

namespace Platform.Physics;

/// <summary>
/// A ray-cast wheel on a child object of a car body. Each step it casts from the mount point
/// (the wheel centre at full compression) down the suspension, pushes the body up with a spring
/// and damper, drives and brakes the wheel's spin and applies tyre forces from the friction curves.
/// The wheel never collides as a shape and its ray ignores its own body.
/// </summary>
public sealed class WheelCollider : Collider
{
    /// <summary>Ground speed (m/s) under which slip is measured against this floor.</summary>
    public const float SlipSpeedFloor = 0.5f;
    private const float HoldSpeed = 0.15f;       // m/s of the contact patch under which the tyre sticks
    private const float HoldCorrection = 0.2f;   // share of the drift from the sticking point corrected per step
    private const float HoldRange = 0.05f;       // m the patch may drift before the sticking point moves

    /// <summary>
    /// Forward slip unit: slip ratio × this, so curves with an extremum slip of 0.4 peak at a slip
    /// ratio of 0.1, where real tyres do.
    /// </summary>
    public const float ForwardSlipScale = 4f;

    /// <summary>Sideways slip unit: slip angle in radians × this (extremum 0.4 ≈ 0.13 rad, 7.6°).</summary>
    public const float SidewaysSlipScale = 3f;

    /// <summary>Spin inertia (kg·m²) of a road wheel and tyre of <see cref="ReferenceRadius"/>.</summary>
    private const float ReferenceInertia = 1.2f;
    private const float ReferenceRadius = 0.32f;

    private Vector3 _center;
    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private JointSpring _spring = new(35000f, 4500f, 0.5f);
    private float _forceAppPointDistance;
    private float _dampingRate = 0.25f;
    private WheelFrictionCurve _forward = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    private WheelFrictionCurve _sideways = new(0.2f, 1f, 0.5f, 0.75f, 1f);
    private float _motorTorque, _brakeTorque, _steerAngle;
    private bool _warnedInput;

    internal float _sprungMass;
    internal Vector3 MountInBody;
    private Quaternion _relRot = Quaternion.Identity;
    private float _omega;
    private float _spinAngle;
    private bool _grounded;
    private WheelHit _hit;
    private float _drop;
    private Vector3 _anchor;
    private bool _anchorValid;
    private float _lastBrake, _lastSteer;
    private float _subThreshold = 5f;
    private int _subBelow = 1, _subAbove = 1;

    // ---- parameters ----
    /// <summary>Mount point in the object's local frame: the wheel centre at full compression.</summary>
    public Vector3 center { get => _center; set { if (PhysicsConvert.IsFinite(value)) { _center = value; ShapeChanged(); } } }
    public float radius { get => _radius; set => _radius = Positive(value, _radius, 0.01f); }
    /// <summary>Mass of the wheel in kg. The spin follows <see cref="spinInertia"/>, not this mass.</summary>
    public float mass { get => _mass; set => _mass = Positive(value, _mass, 0.01f); }

    /// <summary>
    /// Spin inertia in kg·m²: that of a real wheel and tyre of this radius (1.2 at 0.32 m, growing
    /// with the square of the radius), whatever mass the wheel is given.
    /// </summary>
    public float spinInertia => ReferenceInertia * (_radius / ReferenceRadius) * (_radius / ReferenceRadius);
    /// <summary>Suspension travel in metres.</summary>
    public float suspensionDistance { get => _suspensionDistance; set => _suspensionDistance = float.IsFinite(value) ? MathF.Max(0f, value) : _suspensionDistance; }

    /// <summary>
    /// Spring (N/m), damper (N·s/m) and target position: the rest point of the spring as a fraction
    /// of the travel, 1 at full extension, 0 at full compression.
    /// </summary>
    public JointSpring suspensionSpring
    {
        get => _spring;
        set
        {
            if (!float.IsFinite(value.spring) || !float.IsFinite(value.damper) || !float.IsFinite(value.targetPosition)) { WarnInput("suspension spring"); return; }
            _spring = new JointSpring(MathF.Max(0f, value.spring), MathF.Max(0f, value.damper), Math.Clamp(value.targetPosition, 0f, 1f));
        }
    }

    /// <summary>Height above the contact point, along the suspension, where the wheel's forces act.</summary>
    public float forceAppPointDistance { get => _forceAppPointDistance; set => _forceAppPointDistance = float.IsFinite(value) ? value : _forceAppPointDistance; }
    /// <summary>Spin damping in N·m per rad/s.</summary>
    public float wheelDampingRate { get => _dampingRate; set => _dampingRate = float.IsFinite(value) ? MathF.Max(0f, value) : _dampingRate; }
    public WheelFrictionCurve forwardFriction { get => _forward; set => _forward = Sanitize(value, _forward); }
    public WheelFrictionCurve sidewaysFriction { get => _sideways; set => _sideways = Sanitize(value, _sideways); }

    /// <summary>Drive torque in N·m; positive drives forward.</summary>
    public float motorTorque { get => _motorTorque; set { if (float.IsFinite(value)) _motorTorque = value; else WarnInput("motor torque"); } }
    /// <summary>Brake torque in N·m; never negative. It stops the wheel and never reverses it.</summary>
    public float brakeTorque { get => _brakeTorque; set { if (float.IsFinite(value)) _brakeTorque = MathF.Max(0f, value); else WarnInput("brake torque"); } }
    /// <summary>Steer angle in degrees about the wheel's up axis; positive turns toward +x.</summary>
    public float steerAngle { get => _steerAngle; set { if (float.IsFinite(value)) _steerAngle = value; else WarnInput("steer angle"); } }

    // ---- read-outs ----
    /// <summary>Spin in revolutions per minute; positive when rolling forward.</summary>
    public float rpm => _omega * 60f / (2f * MathF.PI);
    public bool isGrounded => _grounded;
    /// <summary>The share of the body's mass this wheel carries, from the centre of mass.</summary>
    public float sprungMass => _sprungMass;
    /// <summary>Suspension compression in metres from full extension (last step).</summary>
    public float compression { get; private set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>World pose of the wheel centre with steer and spin, for the visual wheel.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = Transform;
        var rot = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        pos = t.TransformPoint(_center) - up * _drop;
        quat = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * Mathx.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle));
    }

    /// <summary>Sub-steps the wheels of this body: below the speed (m/s) use the first count, above it the second.</summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        var targets = _body?._wheels;
        if (targets is null || targets.Count == 0) { ApplySubsteps(speedThreshold, stepsBelowThreshold, stepsAboveThreshold); return; }
        foreach (var w in targets) w.ApplySubsteps(speedThreshold, stepsBelowThreshold, stepsAboveThreshold);
    }

    private void ApplySubsteps(float threshold, int below, int above)
    {
        _subThreshold = float.IsFinite(threshold) ? MathF.Max(0f, threshold) : _subThreshold;
        _subBelow = Math.Clamp(below, 1, 64);
        _subAbove = Math.Clamp(above, 1, 64);
    }

    internal override bool IsShapeCollider => false;

    private void WarnInput(string what)
    {
        if (_warnedInput) return;
        _warnedInput = true;
        Log.Warning($"Wheel '{Name}': non-finite {what} ignored.");
    }

    private static float Positive(float v, float old, float min) => float.IsFinite(v) ? MathF.Max(min, v) : old;

    private static WheelFrictionCurve Sanitize(WheelFrictionCurve c, WheelFrictionCurve old)
    {
        if (!float.IsFinite(c.extremumSlip) || !float.IsFinite(c.extremumValue) || !float.IsFinite(c.asymptoteSlip) || !float.IsFinite(c.asymptoteValue) || !float.IsFinite(c.stiffness)) return old;
        return new WheelFrictionCurve(MathF.Max(1e-3f, c.extremumSlip), MathF.Max(0f, c.extremumValue), MathF.Max(0f, c.asymptoteSlip), MathF.Max(0f, c.asymptoteValue), MathF.Max(0f, c.stiffness));
    }

    internal void RelativePoseChanged()
    {
        var rb = _body;
        if (rb is null) return;
        var rel = PhysicsWorld.RelativeTo(Transform, rb.Transform.Position, rb.Transform.Rotation);
        if (!Matrix4x4.Decompose(rel, out _, out var r, out _)) r = Quaternion.Identity;
        _relRot = Quaternion.Normalize(r);
        MountInBody = Vector3.Transform(_center, rel);
        _syncedVersion = Transform.Version;
    }

    // ---- simulation ----
    private float Inertia => spinInertia;

    private Jitter2.Dynamics.RigidBody? _pendingBody, _pendingGround;
    private Vector3 _pendingImpulse, _pendingPoint, _pendingContact;

    internal void Simulate(float dt)
    {
        var rb = _body;
        var jb = rb?._jb;
        var world = _world;
        if (rb is null || jb is null || world is null) { _grounded = false; return; }
        bool dynamic = jb.MotionType == MotionType.Dynamic;
        if (!jb.IsActive && dynamic)
        {
            // a resting car stays asleep until its inputs change
            if (_motorTorque != 0f || _brakeTorque != _lastBrake || _steerAngle != _lastSteer) jb.SetActivationState(true);
            _lastBrake = _brakeTorque; _lastSteer = _steerAngle;
            return;
        }
        _lastBrake = _brakeTorque; _lastSteer = _steerAngle;
        if (rb._sleepRequested)
        {
            // falling asleep at the start of this step: push nothing, so it sleeps as it rests
            if (_motorTorque != 0f) { rb._sleepRequested = false; jb.AffectedByGravity = rb.useGravity; jb.SetActivationState(true); }
            else return;
        }

        var bodyRot = jb.Orientation.ToN();
        var com = jb.Position.ToN();
        var rbPos = com - Vector3.Transform(rb._com, bodyRot);
        var mount = rbPos + Vector3.Transform(MountInBody, bodyRot);
        var wheelRot = bodyRot * _relRot;
        var up = Vector3.Transform(Vector3.UnitY, wheelRot);
        var fwd = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(up, _steerAngle * Mathx.Deg2Rad) * wheelRot);
        float travel = _suspensionDistance + _radius;
        float I = Inertia;

        if (!world.RaycastFor(mount, -up, travel, rb, SceneObject.Layer, out var ray, this))
        {
            _grounded = false;
            _anchorValid = false;
            _drop = _suspensionDistance;
            compression = 0f;
            SpinFree(dt, I);
            _hit = default;
            return;
        }

        _grounded = true;
        float x = travel - ray.distance;
        compression = x;
        _drop = Math.Clamp(ray.distance - _radius, 0f, _suspensionDistance);
        float x0 = (1f - _spring.targetPosition) * _suspensionDistance;

        var v = jb.Velocity.ToN();
        var w = jb.AngularVelocity.ToN();
        var groundBody = ray.rigidbody?._jb;
        Vector3 gv = Vector3.Zero, gw = Vector3.Zero, gc = Vector3.Zero;
        bool groundMoves = groundBody is not null && groundBody.MotionType != MotionType.Static;
        if (groundMoves) { gv = groundBody!.Velocity.ToN(); gw = groundBody.AngularVelocity.ToN(); gc = groundBody.Position.ToN(); }

        var contact = ray.point;
        var vMount = v + Vector3.Cross(w, mount - com) - (groundMoves ? gv + Vector3.Cross(gw, contact - gc) : Vector3.Zero);
        float xdot = -Vector3.Dot(vMount, up);
        float load = MathF.Max(0f, _spring.spring * (x - x0) + _spring.damper * xdot);

        var n = ray.normal;
        var fwdG = fwd - n * Vector3.Dot(fwd, n);
        float fl = fwdG.Length();
        fwdG = fl > 1e-6f ? fwdG / fl : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, wheelRot), n));
        var sideG = Vector3.Cross(n, fwdG);

        var vPatch = v + Vector3.Cross(w, contact - com) - (groundMoves ? gv + Vector3.Cross(gw, contact - gc) : Vector3.Zero);
        float vLong = Vector3.Dot(vPatch, fwdG);
        float vLat = Vector3.Dot(vPatch, sideG);
        float m = MathF.Max(_sprungMass, 1f);
        var g = rb.useGravity ? world.Gravity : Vector3.Zero;
        float gLong = Vector3.Dot(g, fwdG), gLat = Vector3.Dot(g, sideG);
        float D = MathF.Max(MathF.Abs(vLong), SlipSpeedFloor);

        // sticking point for the tyre at rest
        bool hold = vLong * vLong + vLat * vLat < HoldSpeed * HoldSpeed;
        float errLong = 0f, errLat = 0f;
        if (hold)
        {
            if (!_anchorValid) { _anchor = contact; _anchorValid = true; }
            var err = contact - _anchor;
            errLong = Vector3.Dot(err, fwdG);
            errLat = Vector3.Dot(err, sideG);
            if (errLong * errLong + errLat * errLat > HoldRange * HoldRange) { _anchor = contact; errLong = errLat = 0f; }
        }
        else _anchorValid = false;

        int steps = MathF.Abs(vLong) < _subThreshold ? _subBelow : _subAbove;
        float h = dt / steps;
        float fxLoad = _forward.stiffness * load, fyLoad = _sideways.stiffness * load;
        float fxMax = _forward.Peak * fxLoad, fyMax = _sideways.Peak * fyLoad;
        float impLong = 0f, impLat = 0f;
        float vl = vLong, vt = vLat;
        for (int s = 0; s < steps; s++)
        {
            float fx = Longitudinal(h, dt, vl, gLong, m, I, fxLoad, fxMax, D, hold, errLong, out float omegaLocked, out float torque, out bool locked);
            float fy;
            if (hold)
            {
                float target = -HoldCorrection * errLat / dt;
                fy = Math.Clamp(m * (target - vt) / h - m * gLat, -fyMax, fyMax);
            }
            else fy = SolveForce(-(vt + h * gLat), h / m, fyLoad, _sideways, D, lateral: true);

            // keep the pair inside the friction ellipse
            float rx = fxMax > 1e-6f ? fx / fxMax : 0f, ry = fyMax > 1e-6f ? fy / fyMax : 0f;
            float r2 = rx * rx + ry * ry;
            if (r2 > 1f)
            {
                float k = 1f / MathF.Sqrt(r2);
                fx *= k; fy *= k;
            }
            if (locked && !(r2 > 1f)) _omega = omegaLocked;
            else CommitSpin(h, I, torque, fx, brakeApplied: _brakeTorque > 0f);
            vl += h * (fx / m + gLong);
            vt += h * (fy / m + gLat);
            impLong += fx * h;
            impLat += fy * h;
        }

        var impulse = fwdG * impLong + sideG * impLat + up * (load * dt);
        if (!PhysicsConvert.IsFinite(impulse) || !float.IsFinite(_omega))
        {
            _omega = 0f;
            return;
        }
        if (dynamic)
        {
            // applied after every wheel has read the body's state, so no wheel sees another's push
            // (in sequence, the order of the wheels would steer the car)
            _pendingBody = jb;
            _pendingImpulse = impulse;
            _pendingPoint = ray.point + up * _forceAppPointDistance;
            _pendingGround = groundMoves && groundBody!.MotionType == MotionType.Dynamic && groundBody.IsActive ? groundBody : null;
            _pendingContact = contact;
        }

        _hit = new WheelHit
        {
            point = contact,
            normal = n,
            forwardDir = fwdG,
            sidewaysDir = sideG,
            // the forward slip the force was solved for: spin and ground speed both at the end of the step
            // (the new spin against the old ground speed reads a·dt as slip, more the longer the step)
            forwardSlip = ForwardSlipScale * (_omega * _radius - vl) / D,
            sidewaysSlip = SidewaysSlipScale * MathF.Atan2(vLat, D),
            force = load,
            collider = ray.collider,
        };
    }

    /// <summary>Hands this step's tyre and suspension impulse to the body (and to a moving ground).</summary>
    internal void ApplyPending()
    {
        if (_pendingBody is null) return;
        ApplyImpulse(_pendingBody, _pendingImpulse, _pendingPoint);
        if (_pendingGround is not null) ApplyImpulse(_pendingGround, -_pendingImpulse, _pendingContact);
        _pendingBody = null;
        _pendingGround = null;
    }

    private static void ApplyImpulse(Jitter2.Dynamics.RigidBody body, Vector3 impulse, Vector3 point)
    {
        var j = impulse.ToJ();
        var p = point.ToJ();
        body.ApplyImpulse(in j, in p, false);
    }

    /// <summary>
    /// Longitudinal tyre force for one sub-step, solved together with the wheel spin (implicitly, so
    /// a light wheel on a stiff tyre stays stable). Reports whether the brake holds the wheel locked.
    /// </summary>
    private float Longitudinal(float h, float dt, float vl, float gLong, float m, float I, float fxLoad, float fxMax, float D, bool hold, float errLong, out float omegaLocked, out float torque, out bool locked)
    {
        float r = _radius;
        float c = _dampingRate;
        omegaLocked = 0f;
        locked = false;
        torque = _motorTorque;
        if (_brakeTorque > 0f)
        {
            float fLock = hold
                ? Math.Clamp(m * (-HoldCorrection * errLong / dt - vl) / h - m * gLong, -fxMax, fxMax)
                : SolveForce(-(vl + h * gLong), h / m, fxLoad, _forward, D, lateral: false);
            // brake torque needed to bring the wheel to rest in this sub-step
            float needed = -I * _omega / h - _motorTorque + r * fLock;
            if (MathF.Abs(needed) <= _brakeTorque)
            {
                locked = true;
                torque = _motorTorque + needed;
                return fLock;
            }
            torque = _motorTorque + MathF.Sign(needed) * _brakeTorque;
        }
        float ic = I + c * h;
        float u0 = r * (I * _omega + h * torque) / ic - (vl + h * gLong);
        float a = h * (r * r / ic + 1f / m);
        return SolveForce(u0, a, fxLoad, _forward, D, lateral: false);
    }

    private void CommitSpin(float h, float I, float torque, float fx, bool brakeApplied)
    {
        float ic = I + _dampingRate * h;
        float next = (I * _omega + h * (torque - _radius * fx)) / ic;
        if (brakeApplied && next * _omega < 0f) next = 0f;
        _omega = next;
    }

    /// <summary>Solves F = load · curve(slip(u0 − a·F)) for F by bisection; the curve is odd, so F has the sign of u0.</summary>
    private static float SolveForce(float u0, float a, float stiffLoad, in WheelFrictionCurve curve, float D, bool lateral)
    {
        if (stiffLoad <= 0f || !(MathF.Abs(u0) > 1e-7f)) return 0f;
        float sign = MathF.Sign(u0);
        float absU = MathF.Abs(u0);
        float invD = 1f / D;
        float lo = 0f, hi = stiffLoad * curve.Peak;
        float tolerance = MathF.Max(1e-4f * hi, 1e-3f);
        // g(F) = F − load·curve(slip) rises from g(0) ≤ 0 to g(peak) ≥ 0: Newton steps kept inside the bracket
        float k0 = stiffLoad * curve.InitialSlope * (lateral ? SidewaysSlipScale : ForwardSlipScale) * invD;
        float f = Math.Clamp(k0 * absU / (1f + k0 * a), lo, hi);
        for (int i = 0; i < 16; i++)
        {
            float u = (absU - a * f) * invD;
            float slip, dslip;
            if (lateral) { slip = SidewaysSlipScale * FastAtan(u); dslip = SidewaysSlipScale / (1f + u * u); }
            else { slip = ForwardSlipScale * u; dslip = ForwardSlipScale; }
            float value = stiffLoad * (slip >= 0f ? curve.EvaluatePositive(slip, out float slope) : -curve.EvaluatePositive(-slip, out slope));
            float g = f - value;
            if (g > 0f) hi = f; else lo = f;
            float dg = 1f + stiffLoad * slope * dslip * a * invD;
            float next = dg > 1e-6f ? f - g / dg : 0.5f * (lo + hi);
            if (!(next > lo && next < hi)) next = 0.5f * (lo + hi);
            if (MathF.Abs(next - f) < tolerance) { f = next; break; }
            f = next;
        }
        return sign * f;
    }

    /// <summary>Arc tangent within about 0.1 degree, for the force solve (read-outs use the exact one).</summary>
    private static float FastAtan(float x)
    {
        float ax = MathF.Abs(x);
        float t = ax > 1f ? 1f / ax : ax;
        float r = t * (MathF.PI / 4f) - t * (t - 1f) * (0.2447f + 0.0663f * t);
        if (ax > 1f) r = MathF.PI / 2f - r;
        return x < 0f ? -r : r;
    }

    private void SpinFree(float dt, float I)
    {
        float ic = I + _dampingRate * dt;
        float next = (I * _omega + dt * _motorTorque) / ic;
        float brake = _brakeTorque * dt / I;
        if (MathF.Abs(next) <= brake) next = 0f;
        else next -= MathF.Sign(next) * brake;
        _omega = float.IsFinite(next) ? next : 0f;
    }

    internal void AfterStep(float dt)
    {
        _spinAngle += _omega * dt;
        if (_spinAngle > MathF.PI * 2f || _spinAngle < -MathF.PI * 2f) _spinAngle %= MathF.PI * 2f;
    }
}
