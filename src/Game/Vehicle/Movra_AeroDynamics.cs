using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Vehicle;

/// <summary>
/// Centre of mass, speed-dependent downforce, air resistance (a low-speed resistance profile and
/// the drag of the body's frontal area), and righting a flipped car.
/// </summary>
[ExecutionOrder(-3)]
public sealed class Movra_AeroDynamics : Movra_Component
{
    public Transform? COM;
    public float downForce = 10f;
    public float airResistance = 10f;
    /// <summary>Drag coefficient of the body.</summary>
    public float dragCoefficient = 0.32f;
    /// <summary>Frontal area of the body, m².</summary>
    public float frontalArea = 2.2f;
    public bool dynamicCOM;
    public bool autoReset = true;
    public float autoResetTime = 3f;
    private float autoResetTimer;
    private bool _wasFlipped;
    private Vector3 _lastFooting;
    private float _lastFootingYaw;
    private bool _hasFooting;

    /// <summary>A car this far below the world's floor has fallen off it and is put back.</summary>
    public const float FallHeight = -60f;

    public float AutoResetTimer => autoResetTimer;

    private const float AirDensity = 1.225f;   // kg/m³ at sea level
    /// <summary>Below this speed (km/h) the car is at rest for the air: no pushes that would keep it awake.</summary>
    public const float DeadBand = 0.1f;

    public override void Reload()
    {
        autoResetTimer = 0f;
        _wasFlipped = false;
    }

    protected override void OnStart() => ApplyCom();

    private void ApplyCom()
    {
        var body = CarController?.Rigid;
        if (body == null || COM == null) return;
        body.centerOfMass = Transform.InverseTransformPoint(COM.Position);
    }

    /// <summary>Air resistance in newtons at a speed in km/h.</summary>
    public float AirResistanceAt(float speedKmh) =>
        airResistance * 50f * MathF.Min(MathF.Abs(speedKmh) / 35f, 1f) * (1f - 0.9f * MathF.Min(MathF.Abs(speedKmh) / 240f, 1f));

    /// <summary>Drag of the body in newtons at a speed in km/h: ½·ρ·Cd·A·v².</summary>
    public float BodyDragAt(float speedKmh)
    {
        float v = speedKmh / 3.6f;
        return 0.5f * AirDensity * dragCoefficient * frontalArea * v * v;
    }

    protected override void OnStep()
    {
        var car = CarController;
        var body = car?.Rigid;
        if (car == null || body == null) return;
        if (dynamicCOM) ApplyCom();
        var root = car.Transform;
        // the speed of this step, so the forces follow the body however many steps a frame holds
        float speed = Vector3.Dot(body.velocity, root.Forward) * 3.6f;
        // A car at rest gets no pushes: touching a resting body wakes it.
        if (MathF.Abs(speed) >= DeadBand)
        {
            float down = downForce * MathF.Abs(speed);
            if (down != 0f) body.AddForce(-root.Up * down);
            // against the direction of travel, whatever gear is in
            float drag = (AirResistanceAt(speed) + BodyDragAt(speed)) * MathF.Sign(speed);
            if (drag != 0f) body.AddForce(-root.Forward * drag);
        }
        if (autoReset) FlipCheck(car, body);
        FallCheck(car, body);
    }

    // Where the car last stood on all its wheels is the road it left; a fall below the world ends there.
    private void FallCheck(Movra_CarController car, Platform.Physics.Rigidbody body)
    {
        var t = car.Transform;
        if (AllWheelsDown(car))
        {
            _lastFooting = t.Position;
            _lastFootingYaw = t.EulerAngles.Y;
            _hasFooting = true;
        }
        if (t.Position.Y >= FallHeight || body.isKinematic) return;
        var back = _hasFooting ? _lastFooting + Vector3.UnitY * 0.5f : new Vector3(t.Position.X, 1f, t.Position.Z);
        t.SetPositionAndRotation(back, Euler.ToQuaternion(new Vector3(0f, _hasFooting ? _lastFootingYaw : t.EulerAngles.Y, 0f)));
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
        Log.Info($"{car.SceneObject.Name} fell below the world and was put back at ({back.X:0.0}, {back.Y:0.0}, {back.Z:0.0}).");
    }

    private static bool AllWheelsDown(Movra_CarController car)
    {
        var wheels = car.AllWheelColliders;
        if (wheels.Length == 0) return false;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i] == null || !wheels[i].isGrounded) return false;
        return true;
    }

    private void FlipCheck(Movra_CarController car, Platform.Physics.Rigidbody body)
    {
        float roll = car.Transform.EulerAngles.Z;
        bool flipped = MathF.Abs(car.speed) < 5f && !body.isKinematic && roll > 60f && roll < 300f;
        // A new episode starts from zero: time spent upright in between does not count toward a reset.
        if (flipped && !_wasFlipped) autoResetTimer = 0f;
        _wasFlipped = flipped;
        if (!flipped) return;
        autoResetTimer += Time.FixedDeltaTime;
        if (autoResetTimer <= autoResetTime) return;
        var t = car.Transform;
        float yaw = t.EulerAngles.Y;
        t.SetPositionAndRotation(t.Position + Vector3.UnitY * 3f, Euler.ToQuaternion(new Vector3(0f, yaw, 0f)));
        autoResetTimer = 0f;
        _wasFlipped = false;
    }
}
