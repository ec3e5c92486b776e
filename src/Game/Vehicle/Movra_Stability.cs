using System.Numerics;
using Game.Scene;
using Platform.Core;
using Platform.Maths;

namespace Game.Vehicle;

/// <summary>
/// Driving aids: ABS, ESP, TCS, steering/traction/angular-drag/turn helpers and the drift assist.
/// They run after the axles and before the wheels, so every cut lands in the step it was decided in.
/// </summary>
[ExecutionOrder(-4)]
public sealed class Movra_Stability : Movra_Component
{
    public bool ABS = true;
    public bool ESP = true;
    public bool TCS = true;
    public float engageABSThreshold = 0.35f;
    public float engageESPThreshold = 0.5f;
    public float engageTCSThreshold = 0.35f;
    public float ABSIntensity = 1f;
    public float ESPIntensity = 1f;
    public float TCSIntensity = 1f;
    public bool ABSEngaged;
    public bool ESPEngaged;
    public bool TCSEngaged;
    public bool steeringHelper = true;
    public bool tractionHelper = true;
    public bool angularDragHelper;
    public bool turnHelper;
    public float steerHelperStrength = 0.1f;
    public float tractionHelperStrength = 0.1f;
    public float angularDragHelperStrength = 0.1f;
    public float turnHelperStrength = 0.1f;
    /// <summary>Time (s) in which the fast aids bring a wheel's slip back to their target.</summary>
    public const float SlipHoldTime = 0.03f;

    /// <summary>
    /// ABS holds the slip a little under its threshold: the curve is flat near its peak, and a wheel
    /// pushed past the peak locks within a step.
    /// </summary>
    public const float DefaultAbsTargetShare = 0.9f;

    /// <summary>The most a finer ABS calibration holds of the peak slip; any nearer and a wheel tips over it.</summary>
    public const float MaxAbsTargetShare = 0.98f;

    /// <summary>
    /// The share of the peak slip this car's ABS holds a braking wheel at; a sharper calibration (the
    /// brake upgrade's) holds it nearer the peak and so uses more of the tyre. Held to (0, <see cref="MaxAbsTargetShare"/>].
    /// </summary>
    public float absTargetShare = DefaultAbsTargetShare;

    /// <summary>Ground speed (m/s) under which ABS leaves the brakes alone, as real systems do: a stopping or held car keeps its full brake.</summary>
    public const float AbsMinimumSpeed = 1.5f;

    private Transform? velocityDirection;
    private Transform? steeringDirection;
    private float velocityAngle;
    private float oldRotation;
    private float angle;
    private float angularVelo;

    public override void Reload()
    {
        ABSEngaged = ESPEngaged = TCSEngaged = false;
        velocityAngle = oldRotation = angle = angularVelo = 0f;
    }

    protected override void OnStep()
    {
        var car = CarController;
        if (car == null) return;
        float dt = Time.FixedDeltaTime;
        if (ESP) RunESP(car);
        if (TCS) RunTCS(car);
        if (ABS) RunABS(car);
        bool grounded = car.IsGrounded;
        if (steeringHelper && grounded) SteerHelper(car);
        if (tractionHelper && grounded) TractionHelper(car);
        if (angularDragHelper && car.Rigid is { } body)
            body.angularDrag = 10f * Mathx.Clamp01(MathF.Abs(car.speed) * angularDragHelperStrength / 1000f);
        if (turnHelper && grounded) TurnHelper(car, dt);
        if (Movra_Settings.Instance?.SelectedBehaviorType is { driftMode: true }) Drift(car);
    }

    // The aids read both wheels of an axle; an axle missing a wheel is skipped rather than crashing.
    private static bool Whole(Movra_Axle? axle) => axle != null && axle.leftWheelCollider != null && axle.rightWheelCollider != null;

    private void RunESP(Movra_CarController car)
    {
        ESPEngaged = false;
        if (car.AxleManager == null) return;
        var front = car.FrontAxle;
        var rear = car.RearAxle;
        if (!Whole(front) || !Whole(rear)) return;
        float f = front!.leftWheelCollider!.wheelSlipAmountSideways + front.rightWheelCollider!.wheelSlipAmountSideways;
        float r = rear!.leftWheelCollider!.wheelSlipAmountSideways + rear.rightWheelCollider!.wheelSlipAmountSideways;
        ESPEngaged = MathF.Abs(f) >= engageESPThreshold || MathF.Abs(r) >= engageESPThreshold;
        if (MathF.Abs(f) >= engageESPThreshold && front.isBrake)
        {
            float b = front.maxBrakeTorque * ESPIntensity * 0.25f;
            front.leftWheelCollider.AddBrakeTorque(b * MathF.Max(-r, 0f));
            front.rightWheelCollider.AddBrakeTorque(b * MathF.Max(r, 0f));
        }
        if (MathF.Abs(r) >= engageESPThreshold && rear.isBrake)
        {
            float b = rear.maxBrakeTorque * ESPIntensity * 0.25f;
            rear.leftWheelCollider.AddBrakeTorque(b * MathF.Max(-f, 0f));
            rear.rightWheelCollider.AddBrakeTorque(b * MathF.Max(f, 0f));
        }
    }

    private void RunTCS(Movra_CarController car)
    {
        TCSEngaged = false;
        if (car.AxleManager == null) return;
        var axles = car.poweredAxles;
        for (int i = 0; i < axles.Count; i++)
        {
            var axle = axles[i];
            if (!Whole(axle)) continue;
            TcsWheel(car, axle.leftWheelCollider!);
            TcsWheel(car, axle.rightWheelCollider!);
        }
    }

    // A real wheel spins up or locks within a few steps, faster than the smoothed slip follows: the two
    // fast aids act on this step's contact slip. Up to the target slip each allows what the tyre passes
    // there (the tyre is stiff: the wheel settles at that slip within the step). Past it, what the tyre
    // passes at the present slip (less, beyond the peak) less the torque that turns the wheel back to the
    // target within SlipHoldTime: a locking or spinning wheel is released until it rolls again, in a time
    // in seconds, not steps.
    private static float HoldTorque(Movra_CarController car, Movra_WheelCollider wheel, float slip, float target)
    {
        var physical = wheel.WheelCollider;
        if (physical == null || !wheel.isGrounded) return 0f;
        var curve = wheel.ForwardCurve;
        float r = physical.radius;
        // the load of the coming step, carried on from the last change (the body pitches under braking)
        float load = MathF.Max(wheel.wheelHit.force + MathF.Min(wheel.bumpForce, 0f), 0f);
        float over = MathF.Abs(slip) - target;
        float passed = r * load * curve.stiffness * MathF.Abs(curve.Evaluate(target + MathF.Max(over, 0f)));
        if (over <= 0f) return passed;
        float d = MathF.Max(GroundSpeed(car, wheel), Platform.Physics.WheelCollider.SlipSpeedFloor);
        float hold = MathF.Max(SlipHoldTime, 2f * Time.FixedDeltaTime);
        // spin change that moves the slip back by the overshoot, over the hold time
        float turn = physical.spinInertia * over * d / (Platform.Physics.WheelCollider.ForwardSlipScale * r * hold);
        return MathF.Max(passed - turn, 0f);
    }

    // speed of the ground under the wheel along its rolling direction, m/s
    private static float GroundSpeed(Movra_CarController car, Movra_WheelCollider wheel) =>
        car.Rigid is { } body ? MathF.Abs(Vector3.Dot(body.GetPointVelocity(wheel.wheelHit.point), wheel.wheelHit.forwardDir)) : 0f;

    private static float Cut(float requested, float allowed) => requested > 0f ? Mathx.Clamp01(1f - allowed / requested) : 0f;

    private void TcsWheel(Movra_CarController car, Movra_WheelCollider wheel)
    {
        float slip = wheel.ContactSlipForward;
        float torque = MathF.Abs(wheel.motorTorque);
        if (!wheel.isGrounded || torque <= 0f) return;
        bool spinning = (car.direction == 1 && slip >= engageTCSThreshold) || (car.direction == -1 && slip <= -engageTCSThreshold);
        // slipping against the travel (a wheel braked by the engine) is not traction control's business
        if (!spinning && slip * car.direction < 0f) return;
        float target = MathF.Min(engageTCSThreshold, wheel.ForwardCurve.extremumSlip);
        float cut = TCSIntensity * Cut(torque, HoldTorque(car, wheel, slip, target));
        if (cut > 0f) wheel.CutTractionTCS(cut);
        // a wheel spinning past the threshold engages the aid even when its torque needs no cut
        if (cut > 0f || spinning) TCSEngaged = true;
    }

    private void RunABS(Movra_CarController car)
    {
        ABSEngaged = false;
        if (car.AxleManager == null) return;
        var axles = car.brakedAxles;
        for (int i = 0; i < axles.Count; i++)
        {
            var axle = axles[i];
            if (!Whole(axle)) continue;
            AbsWheel(car, axle, axle.leftWheelCollider!);
            AbsWheel(car, axle, axle.rightWheelCollider!);
        }
    }

    private void AbsWheel(Movra_CarController car, Movra_Axle axle, Movra_WheelCollider wheel)
    {
        if (!wheel.isGrounded || axle.brakeInput <= 0f || wheel.brakeTorque <= 0f) return;
        if (GroundSpeed(car, wheel) < AbsMinimumSpeed) return;
        float slip = wheel.ContactSlipForward;
        // the threshold scales with the pedal (slip × brake input): a light pedal lets the slip run further
        float share = absTargetShare > 0f && absTargetShare <= MaxAbsTargetShare ? absTargetShare : DefaultAbsTargetShare;
        float target = share * MathF.Min(engageABSThreshold / axle.brakeInput, wheel.ForwardCurve.extremumSlip);
        // the engine's drag on a driven wheel (torque against its turning) brakes it too: the brake gets what is left
        var physical = wheel.WheelCollider;
        float drag = physical != null && wheel.motorTorque * physical.rpm < 0f ? MathF.Abs(wheel.motorTorque) : 0f;
        float cut = ABSIntensity * Cut(wheel.brakeTorque, MathF.Max(HoldTorque(car, wheel, slip, target) - drag, 0f));
        if (cut <= 0f) return;
        wheel.CutBrakeABS(cut);
        ABSEngaged = true;
    }

    private void SteerHelper(Movra_CarController car)
    {
        float y = Transform.EulerAngles.Y;
        if (MathF.Abs(oldRotation - y) < 10f && y != oldRotation && car.Rigid is { } body)
        {
            var turn = VectorMath.AngleAxis((y - oldRotation) * steerHelperStrength * 0.5f, Vector3.UnitY);
            body.velocity = Vector3.Transform(body.velocity, turn);
        }
        oldRotation = y;
    }

    private void TractionHelper(Movra_CarController car)
    {
        var front = car.FrontAxle;
        var body = car.Rigid;
        if (front == null || body == null) return;
        var up = Transform.Up;
        var v = body.velocity;
        var d = VectorMath.NormalizeOrZero(v - up * Vector3.Dot(v, up));
        angle = -MathF.Asin(Mathx.Clamp(Vector3.Dot(Vector3.Cross(Transform.Forward, d), up), -1f, 1f));
        angularVelo = body.angularVelocity.Y;
        front.tractionHelpedSidewaysStiffness = angle * front.steerAngle < 0f
            ? 1f - Mathx.Clamp01(MathF.Abs(angularVelo) * tractionHelperStrength)
            : 1f;
    }

    private void TurnHelper(Movra_CarController car, float dt)
    {
        var body = car.Rigid;
        if (body == null) return;
        bool made = false;
        if (steeringDirection == null)
        {
            var s = new SceneObject("Steering Direction", Transform);
            s.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
            s.Transform.LocalScale = new Vector3(0.1f, 0.1f, 3f);
            steeringDirection = s.Transform;
            made = true;
        }
        if (velocityDirection == null)
        {
            var v = new SceneObject("Velocity Direction", Transform);
            v.Transform.LocalPosition = new Vector3(-1f, 2f, 0f);
            v.Transform.LocalScale = new Vector3(0.1f, 0.1f, 3f);
            velocityDirection = v.Transform;
            made = true;
        }
        if (made) return;
        var local = Transform.InverseTransformDirection(body.velocity);
        velocityAngle = body.angularVelocity.Y * 180f / MathF.PI * (local.Z < 0f ? -1f : 1f);
        var target = VectorMath.AngleAxis(Mathx.Clamp(velocityAngle / 3f, -45f, 45f), Vector3.UnitY);
        velocityDirection.LocalRotation = VectorMath.Slerp(velocityDirection.LocalRotation, target, 5f * dt);
        float steer = car.FrontAxle != null ? car.FrontAxle.steerAngle : 0f;
        steeringDirection.LocalRotation = VectorMath.AngleAxis(steer, Vector3.UnitY);
        var qs = steeringDirection.LocalRotation;
        var qv = velocityDirection.LocalRotation;
        float a = MathF.Abs(Quaternion.Dot(qs, qv)) > 0.999999f ? 0f : VectorMath.Angle(qs, qv);
        if (qs.Y <= qv.Y) a = -a;
        float torque = a * (Mathx.Clamp(local.Z, -10f, 10f) / 5000f) * turnHelperStrength;
        if (torque == 0f) return;
        body.AddRelativeTorque(Vector3.UnitY * torque, Platform.Physics.ForceMode.VelocityChange);
    }

    private void Drift(Movra_CarController car)
    {
        var body = car.Rigid;
        if (body == null) return;
        float f = 0f, s = 0f;
        var rear = car.RearAxle;
        if (Whole(rear))
        {
            f = (rear!.leftWheelCollider!.wheelSlipAmountForward + rear.rightWheelCollider!.wheelSlipAmountForward) * 0.5f;
            s = (rear.leftWheelCollider.wheelSlipAmountSideways + rear.rightWheelCollider.wheelSlipAmountSideways) * 0.5f;
        }
        float f2 = f * f * MathF.Sign(f);
        body.AddRelativeTorque(Vector3.UnitY * (car.steerInput_P * car.direction), Platform.Physics.ForceMode.Acceleration);
        body.AddForceAtPosition(Transform.Forward * (4500f * s * s * MathF.Min(MathF.Abs(10f * f2), 1f) * car.direction), Transform.Position, Platform.Physics.ForceMode.Force);
        body.AddForceAtPosition(Transform.Right * (1500f * s * s * MathF.Sign(s) * car.direction), Transform.Position, Platform.Physics.ForceMode.Force);
    }
}
