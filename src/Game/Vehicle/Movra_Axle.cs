/*
 * Turns drive torque and driver inputs into torques and steering for the two wheels of one axle.
 * Each frame it copies the car's _P inputs and notes ground contact; each physics step it ramps
 * steering and brake pressure, applies anti-roll forces, scales the torques and passes them to the
 * wheels as the role flags allow. Motor torque arrives separately through ReceiveOutput and is
 * scaled in place, so a fresh delivery has to precede each step.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Vehicle;

/// <summary>
/// Joins two wheels: motor torques from its differential, brake, handbrake and steering from the
/// driver's inputs, an anti-roll bar on the body.
/// </summary>
[ExecutionOrder(-5)]
public sealed class Movra_Axle : Movra_Component
{
    public Transform? leftWheelModel;
    public Transform? rightWheelModel;
    public Movra_WheelCollider? leftWheelCollider;
    public Movra_WheelCollider? rightWheelCollider;
    /// <summary>
    /// Newtons per unit of difference in suspension travel, where 1 is the full stroke.
    /// </summary>
    public float antirollForce = 500f;
    public bool isPower;
    public bool isSteer;
    public bool isBrake;
    public bool isHandbrake;
    public float powerMultiplier = 1f;
    public float steerMultiplier = 1f;
    public float brakeMultiplier = 1f;
    public float handbrakeMultiplier = 1f;
    public float throttleInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    public float steerAngle;
    public float steerSpeed = 1f;
    /// <summary>
    /// True when either wheel touches; it keeps its last value while a wheel collider is missing.
    /// </summary>
    public bool isGrounded;
    public float maxBrakeTorque = 3500f;
    /// <summary>
    /// Seconds the hydraulics take to bring the brake pressure from released to full (0: at once).
    /// Stronger brakes reach the tyres' limit earlier in that rise.
    /// </summary>
    public float brakeBuildUpTime;
    /// <summary>
    /// Follows brakeInput at the build-up rate and must survive between steps, as the ramp
    /// continues from it.
    /// </summary>
    private float _brakePressure;
    public float maxSteerAngle = 40f;
    public float tractionHelpedSidewaysStiffness = 1f;
    public float producedMotorTorqueNM_Left;
    public float producedMotorTorqueNM_Right;
    public float producedBrakeTorqueNM;
    public float producedHandbrakeTorqueNM;

    public void ReceiveOutput(float left, float right)
    {
        producedMotorTorqueNM_Left = left;
        producedMotorTorqueNM_Right = right;
    }

    /// <summary>
    /// Clears inputs, ramps and torques, so steering restarts from centre and brake pressure from
    /// zero; tuning values and role flags stay.
    /// </summary>
    public override void Reload()
    {
        throttleInput = brakeInput = steerInput = handbrakeInput = 0f;
        steerAngle = _brakePressure = 0f;
        producedMotorTorqueNM_Left = producedMotorTorqueNM_Right = producedBrakeTorqueNM = producedHandbrakeTorqueNM = 0f;
        tractionHelpedSidewaysStiffness = 1f;
    }

    protected override void OnFrame()
    {
        var car = CarController;
        if (car == null) return;
        throttleInput = car.throttleInput_P;
        brakeInput = car.brakeInput_P;
        steerInput = car.steerInput_P;
        handbrakeInput = car.handbrakeInput_P;
        if (leftWheelCollider != null && rightWheelCollider != null)
            isGrounded = Touches(leftWheelCollider) || Touches(rightWheelCollider);
    }

    private static bool Touches(Movra_WheelCollider wheel)
    {
        var physical = wheel.WheelCollider;
        return physical != null && physical.Enabled && physical.isGrounded;
    }

    protected override void OnStep()
    {
        var car = CarController;
        if (car == null) return;
        float dt = Time.FixedDeltaTime;
        if (leftWheelCollider != null) leftWheelCollider.connectedAxle = this;
        if (rightWheelCollider != null) rightWheelCollider.connectedAxle = this;

        // The angle moves at 150 units per second times steerSpeed: from centre to a lock of 40
        // takes about 0.27 s at steerSpeed 1.
        steerAngle = Mathx.MoveTowards(steerAngle, steerInput * maxSteerAngle, 150f * steerSpeed * dt);
        // With a build-up time of 0.2 s and a 0.02 s step the pressure may change by 0.1 per step,
        // so a full rise or release takes ten steps.
        _brakePressure = brakeBuildUpTime > 0f ? Mathx.MoveTowards(_brakePressure, brakeInput, dt / brakeBuildUpTime) : brakeInput;
        producedBrakeTorqueNM = _brakePressure * maxBrakeTorque;
        producedHandbrakeTorqueNM = maxBrakeTorque * handbrakeInput;
        AntiRoll(car);

        // The scaling overwrites the delivered values. A multiplier of 0.5 turns 100 into 50, and
        // a second step without a new ReceiveOutput would start from 50.
        producedMotorTorqueNM_Left *= powerMultiplier;
        producedMotorTorqueNM_Right *= powerMultiplier;
        producedBrakeTorqueNM *= brakeMultiplier;
        producedHandbrakeTorqueNM *= handbrakeMultiplier;
        if (isPower)
        {
            leftWheelCollider?.AddMotorTorque(producedMotorTorqueNM_Left);
            rightWheelCollider?.AddMotorTorque(producedMotorTorqueNM_Right);
        }
        if (isSteer)
        {
            leftWheelCollider?.ApplySteering(steerMultiplier * steerAngle);
            rightWheelCollider?.ApplySteering(steerMultiplier * steerAngle);
        }
        // The brake torque is for the whole axle: 3500 at full pressure gives each wheel 1750.
        if (isBrake)
        {
            leftWheelCollider?.AddBrakeTorque(0.5f * producedBrakeTorqueNM);
            rightWheelCollider?.AddBrakeTorque(0.5f * producedBrakeTorqueNM);
        }
        // Inputs below 0.2 do nothing. At 0.2 the torque starts at 700 of 3500, 350 per wheel, not
        // from zero.
        if (isHandbrake && handbrakeInput >= 0.2f)
        {
            leftWheelCollider?.AddHandbrakeTorque(0.5f * producedHandbrakeTorqueNM);
            rightWheelCollider?.AddHandbrakeTorque(0.5f * producedHandbrakeTorqueNM);
        }
    }

    private void AntiRoll(Movra_CarController car)
    {
        var left = leftWheelCollider;
        var right = rightWheelCollider;
        if (left == null || right == null) return;
        var pl = left.WheelCollider;
        var pr = right.WheelCollider;
        if (pl == null || pr == null || !pl.Enabled || !pr.Enabled) return;
        if (left.wheelHit.collider == null || right.wheelHit.collider == null) return;
        // A contact point at the world origin is taken as no contact, so no force is computed from
        // an unset hit.
        if (VectorMath.Equal(left.wheelHit.point, Vector3.Zero) || VectorMath.Equal(right.wheelHit.point, Vector3.Zero)) return;
        var rigid = car.Rigid;
        if (rigid == null) return;
        float travelL = Travel(left, pl);
        float travelR = Travel(right, pr);
        // If the left wheel hangs at 0.75 and the right is pressed to 0.25, the force is 0.5 × 500
        // = 250: the body is pushed down on the left and up on the right, which levels it.
        float force = (travelL - travelR) * antirollForce;
        if (force == 0f) return;
        if (left.isGrounded) rigid.AddForceAtPosition(left.Transform.Up * -force, left.Transform.Position, ForceMode.Force);
        if (right.isGrounded) rigid.AddForceAtPosition(right.Transform.Up * force, right.Transform.Position, ForceMode.Force);
    }

    /// <summary>
    /// Suspension extension as a share of the stroke, 0 pressed in and 1 hanging. With radius 0.35,
    /// stroke 0.2 and contact 0.45 below the wheel's origin it is 0.5. A wheel in the air counts as
    /// 1, and a stroke of zero gives 0 to avoid a division by zero.
    /// </summary>
    private static float Travel(Movra_WheelCollider wheel, WheelCollider physical)
    {
        if (!wheel.isGrounded) return 1f;
        float y = wheel.Transform.InverseTransformPoint(wheel.wheelHit.point).Y;
        float s = physical.suspensionDistance;
        return s <= 0f ? 0f : (-y - physical.radius) / s;
    }
}
