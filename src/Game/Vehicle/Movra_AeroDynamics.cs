using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Vehicle;

/// <summary>Centre of mass, speed-dependent downforce and air resistance, and righting a flipped car.</summary>
[ExecutionOrder(-3)]
public sealed class Movra_AeroDynamics : Movra_Component
{
    public Transform? COM;
    public float downForce = 10f;
    public float airResistance = 10f;
    public bool dynamicCOM;
    public bool autoReset = true;
    public float autoResetTime = 3f;
    private float autoResetTimer;
    private bool _wasFlipped;

    public float AutoResetTimer => autoResetTimer;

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

    protected override void OnStep()
    {
        var car = CarController;
        var body = car?.Rigid;
        if (car == null || body == null) return;
        if (dynamicCOM) ApplyCom();
        var root = car.Transform;
        // A car at rest gets no zero pushes: touching a resting body wakes it.
        float down = downForce * MathF.Abs(car.speed);
        if (down != 0f) body.AddForce(-root.Up * down);
        float drag = AirResistanceAt(car.speed) * car.direction;
        if (drag != 0f) body.AddForce(-root.Forward * drag);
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
