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
