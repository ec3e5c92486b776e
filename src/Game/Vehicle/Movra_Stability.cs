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
    // fast aids act on this step's contact slip and size their cut to the torque the tyre can carry,
    // less the further the slip has run past the threshold, so the wheel is held near its grip peak.
    private static float Release(float requested, float grip, float slip, float threshold)
    {
        if (requested <= 0f) return 0f;
        float over = MathF.Abs(slip) > threshold ? threshold / MathF.Abs(slip) : 1f;
        float allowed = MathF.Min(grip, requested) * over;
        return Mathx.Clamp01(1f - allowed / requested);
    }

    private void TcsWheel(Movra_CarController car, Movra_WheelCollider wheel)
    {
        float slip = wheel.ContactSlipForward;
        float torque = MathF.Abs(wheel.motorTorque);
        bool spinning = (car.direction == 1 && slip >= engageTCSThreshold) || (car.direction == -1 && slip <= -engageTCSThreshold);
        // more drive than the tyre can take would spin it up within the step
        bool wouldSpin = wheel.isGrounded && slip * car.direction > 0f && torque > wheel.GripTorque;
        if (!spinning && !wouldSpin) return;
        float cut = TCSIntensity * Release(torque, wheel.GripTorque, spinning ? slip : 0f, engageTCSThreshold);
        if (cut <= 0f) return;
        wheel.CutTractionTCS(cut);
        TCSEngaged = true;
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
            AbsWheel(axle, axle.leftWheelCollider!);
            AbsWheel(axle, axle.rightWheelCollider!);
        }
    }

    private void AbsWheel(Movra_Axle axle, Movra_WheelCollider wheel)
    {
        float slip = wheel.ContactSlipForward;
        bool slipping = MathF.Abs(slip) * axle.brakeInput >= engageABSThreshold;
        // more brake than the tyre can take would lock it within the step
        bool wouldLock = wheel.isGrounded && axle.brakeInput > 0f && wheel.brakeTorque > wheel.GripTorque;
        if (!slipping && !wouldLock) return;
        float threshold = engageABSThreshold / MathF.Max(axle.brakeInput, 1e-3f);
        float cut = ABSIntensity * Release(wheel.brakeTorque, wheel.GripTorque, slipping ? slip : 0f, threshold);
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
