using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// A simulated body. Its colliders are those on its object and descendants (down to another body).
/// The object's transform is the body frame; the centre of mass is an offset in that frame.
/// Forces added between steps are applied in the next physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    internal PhysicsWorld? _world;
    internal JBody? _jb;
    // the library body kept while this body is disabled, taken back by the next enable
    [KeepOnRecycle] internal JBody? _parkedJb;
    [KeepOnRecycle] internal TimeSpan _parkedDeactivationTime;
    internal readonly List<Collider> _colliders = [];
    internal readonly List<WheelCollider> _wheels = [];
    internal int _syncedVersion = int.MinValue;
    internal int _index = -1;
    internal int _registeredId;
    internal bool _syncQueued;
    // where the body-only rays have the body filed, and how far its shapes reach from its centre
    internal bool _gridFiled, _gridLarge;
    internal int _gridX0, _gridZ0, _gridX1, _gridZ1, _gridQuery;
    internal float _gridReach;
    internal JVector _gridCentre;

    /// <summary>An instantiated copy starts with the original's bookkeeping: drop it.</summary>
    internal void ForgetCopiedState()
    {
        _jb = null;
        // a pooled copy keeps its own parked body; a copy of another object must not share the original's
        if (_parkedJb is not null && !ReferenceEquals(_parkedJb.Tag, this)) _parkedJb = null;
        _world = null;
        _colliders.Clear();
        _wheels.Clear();
        _index = -1;
        _syncedVersion = int.MinValue;
        _syncQueued = false;
        _wakeVelocity = false;
        _gridFiled = false;
    }

    private float _mass = 1f;
    internal Vector3 _com;
    private bool _comSet;
    internal Matrix4x4 _inertiaBody = Matrix4x4.Identity;
    private Vector3 _inertiaSetValue;
    private Quaternion _inertiaSetRotation = Quaternion.Identity;
    private bool _inertiaSet;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private RigidbodyConstraints _constraints;

    // state kept while no library body exists, and pending inputs for the next step
    private Vector3 _velocity, _angularVelocity;
    internal Vector3 _accel, _dv, _torque, _angAccel, _angImpulse, _angDv;
    internal bool _hasPending;
    internal bool _hasMoveTarget;
    internal Vector3 _movePosition;
    internal Quaternion _moveRotation;
    internal bool _moveRotationSet;
    internal bool _kinematicMoving;

    // poses for render interpolation and velocity before the step (contact reports)
    internal Vector3 _prevPos, _curPos;
    internal Quaternion _prevRot = Quaternion.Identity, _curRot = Quaternion.Identity;
    internal Vector3 _preStepVelocity;
    internal float _dampingDt = -1f;

    // ---- mass ----
    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"Rigidbody '{Name}': mass {value} refused; kept {_mass}."); return; }
            _mass = value;
            _world?.RebuildBody(this);
        }
    }

    /// <summary>Centre of mass in the body's local frame; computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => _com;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            _comSet = true;
            _com = value;
            _world?.RebuildBody(this);
        }
    }

    internal bool CenterOfMassSet => _comSet;

    public void ResetCenterOfMass()
    {
        _comSet = false;
        _world?.RebuildBody(this);
    }

    public Vector3 worldCenterOfMass => _jb is not null ? _jb.Position.ToN() : Transform.Position + Vector3.Transform(_com, Transform.Rotation);

    /// <summary>Principal moments of inertia (kg·m²) about the centre of mass.</summary>
    public Vector3 inertiaTensor
    {
        get
        {
            if (_inertiaSet) return _inertiaSetValue;
            PhysicsConvert.Diagonalize(_inertiaBody, out var v, out _);
            return v;
        }
        set
        {
            if (!PhysicsConvert.IsFinite(value) || value.X <= 0 || value.Y <= 0 || value.Z <= 0) { Log.Warning($"Rigidbody '{Name}': inertia tensor {value} refused."); return; }
            _inertiaSetValue = value;
            if (!_inertiaSet) { PhysicsConvert.Diagonalize(_inertiaBody, out _, out var r); _inertiaSetRotation = r; }
            _inertiaSet = true;
            _world?.RebuildBody(this);
        }
    }

    /// <summary>Rotation of the principal axes relative to the body frame.</summary>
    public Quaternion inertiaTensorRotation
    {
        get
        {
            if (_inertiaSet) return _inertiaSetRotation;
            PhysicsConvert.Diagonalize(_inertiaBody, out _, out var r);
            return r;
        }
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            if (!_inertiaSet) { PhysicsConvert.Diagonalize(_inertiaBody, out var v, out _); _inertiaSetValue = v; }
            _inertiaSetRotation = Quaternion.Normalize(value);
            _inertiaSet = true;
            _world?.RebuildBody(this);
        }
    }

    internal bool InertiaSet => _inertiaSet;

    internal Matrix4x4 SetInertiaMatrix()
    {
        var r = Matrix4x4.CreateFromQuaternion(_inertiaSetRotation);
        var d = Matrix4x4.CreateScale(_inertiaSetValue);
        return Matrix4x4.Transpose(r) * d * r;
    }

    public void ResetInertiaTensor()
    {
        _inertiaSet = false;
        _world?.RebuildBody(this);
    }

    // ---- damping and limits ----
    /// <summary>Linear damping per second: velocity is scaled by 1 / (1 + drag · dt) each step.</summary>
    public float drag { get => _drag; set { if (float.IsFinite(value)) { _drag = MathF.Max(0f, value); _dampingDt = -1f; } } }

    /// <summary>Angular damping per second, like <see cref="drag"/>.</summary>
    public float angularDrag { get => _angularDrag; set { if (float.IsFinite(value)) { _angularDrag = MathF.Max(0f, value); _dampingDt = -1f; } } }

    /// <summary>Largest angular speed in rad/s.</summary>
    public float maxAngularVelocity { get => _maxAngularVelocity; set { if (float.IsFinite(value)) _maxAngularVelocity = MathF.Max(0f, value); } }

    public float maxLinearVelocity { get; set; } = 1e4f;

    // ---- velocities ----
    public Vector3 velocity
    {
        get => _jb is not null ? _jb.Velocity.ToN() : _velocity;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) { Log.Warning($"Rigidbody '{Name}': velocity {value} refused."); return; }
            _velocity = value;
            if (_jb is not null && _jb.MotionType != MotionType.Static)
            {
                _jb.Velocity = value.ToJ();
                if (!_jb.IsActive) { if (!_wakeVelocity) _angularVelocity = _jb.AngularVelocity.ToN(); _wakeVelocity = true; _jb.SetActivationState(true); }
            }
        }
    }

    internal bool _wakeVelocity;
    internal bool _restZeroed;
    internal float _restTime;
    internal bool _sleepRequested;
    internal int _sleepRequestSteps;
    internal Vector3 linearVelocityRequested => _velocity;
    internal Vector3 angularVelocityRequested => _angularVelocity;

    public Vector3 linearVelocity { get => velocity; set => velocity = value; }

    /// <summary>Angular velocity in rad/s, world frame.</summary>
    public Vector3 angularVelocity
    {
        get => _jb is not null ? _jb.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) { Log.Warning($"Rigidbody '{Name}': angular velocity {value} refused."); return; }
            _angularVelocity = value;
            if (_jb is not null && _jb.MotionType != MotionType.Static)
            {
                _jb.AngularVelocity = value.ToJ();
                if (!_jb.IsActive) { if (!_wakeVelocity) _velocity = _jb.Velocity.ToN(); _wakeVelocity = true; _jb.SetActivationState(true); }
            }
        }
    }

    // ---- flags ----
    /// <summary>A kinematic body is moved by code (transform, MovePosition) and pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_jb is not null)
            {
                _jb.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { _jb.Velocity = JVector.Zero; _jb.AngularVelocity = JVector.Zero; }
                _jb.SetActivationState(true);
            }
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (_jb is not null)
            {
                // the library prepares a step's gravity at the end of the step before: take it back or add it now
                if (_jb.MotionType == MotionType.Dynamic && _world is not null)
                    _jb.Data.DeltaVelocity += (_world.Gravity * (value ? 1f : -1f) * _world.LastStepDt / (float)_world.SubstepCount).ToJ();
                _jb.AffectedByGravity = value;
                _jb.SetActivationState(true);
            }
        }
    }

    /// <summary>When false the body's colliders touch nothing (queries still see them).</summary>
    public bool detectCollisions
    {
        get => _detectCollisions;
        set
        {
            _detectCollisions = value;
            _jb?.SetActivationState(true);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (_jb is not null) _jb.AllowedMotion = ToMotionAxes(value);
        }
    }

    public RigidbodyInterpolation interpolation { get; set; }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ---- pose ----
    /// <summary>Position of the body frame (the object's origin) in the simulation.</summary>
    public Vector3 position
    {
        get
        {
            if (_jb is null) return Transform.Position;
            var rot = _jb.Orientation.ToN();
            return _jb.Position.ToN() - Vector3.Transform(_com, rot);
        }
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            Transform.Position = value;
            _world?.PushPose(this);
        }
    }

    public Quaternion rotation
    {
        get => _jb is not null ? _jb.Orientation.ToN() : Transform.Rotation;
        set
        {
            if (!PhysicsConvert.IsFinite(value)) return;
            Transform.Rotation = value;
            _world?.PushPose(this);
        }
    }

    /// <summary>Moves a kinematic body to the position over the next step (pushing what is in the way); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!PhysicsConvert.IsFinite(target)) return;
        if (_isKinematic && _jb is not null) { _movePosition = target; _hasMoveTarget = true; if (!_moveRotationSet) _moveRotation = rotation; }
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        if (!PhysicsConvert.IsFinite(target)) return;
        if (_isKinematic && _jb is not null)
        {
            if (!_hasMoveTarget) _movePosition = position;
            _moveRotation = Quaternion.Normalize(target);
            _moveRotationSet = true;
            _hasMoveTarget = true;
        }
        else rotation = target;
    }

    // ---- forces ----
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force)) return;
        switch (mode)
        {
            case ForceMode.Force: _accel += force / _mass; break;
            case ForceMode.Acceleration: _accel += force; break;
            case ForceMode.Impulse: _dv += force / _mass; break;
            default: _dv += force; break;
        }
        _hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(torque)) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angAccel += torque; break;
            case ForceMode.Impulse: _angImpulse += torque; break;
            default: _angDv += torque; break;
        }
        _hasPending = true;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force) || !PhysicsConvert.IsFinite(position)) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(position - worldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += torque * _mass; break;
            case ForceMode.Impulse: _angImpulse += torque; break;
            default: _angImpulse += torque * _mass; break;
        }
    }

    /// <summary>A push away from a point, falling off linearly to zero at the radius.</summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var com = worldCenterOfMass;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var d = com - from;
        float dist = d.Length();
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    // ---- sleep ----
    public void Sleep() => _jb?.SetActivationState(false);

    public void WakeUp() => _jb?.SetActivationState(true);

    public bool IsSleeping() => _jb is not null && !_jb.IsActive;

    private bool Accept(Vector3 v)
    {
        if (PhysicsConvert.IsFinite(v)) return true;
        Log.Warning($"Rigidbody '{Name}': non-finite force or torque {v} ignored.");
        return false;
    }

    internal void ClearPending()
    {
        _accel = _dv = _torque = _angAccel = _angImpulse = _angDv = Vector3.Zero;
        _hasPending = false;
    }

    internal float MassInternal => _mass;

    protected override void OnCreate()
    {
        if (_registeredId != InstanceId) ForgetCopiedState();
    }

    protected override void OnEnable() => (SceneObject.Scene.Engine?.GetSystem<PhysicsWorld>())?.Register(this);

    protected override void OnDisable() => _world?.Unregister(this);

    protected override void OnDestroyed()
    {
        // a copy going back to its pool keeps its parked body for the next life
        if (_parkedJb is null || SceneObject._poolEntry is { Returning: true }) return;
        SceneObject.Scene?.Engine?.GetSystem<PhysicsWorld>()?.ReleaseParked(this);
    }
}
