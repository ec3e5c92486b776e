/*
 * Turns throttle, brake, handbrake and steering inputs into wheel torques, steer angles and direct
 * velocity changes. Move runs one full update and does nothing while m_Rigidbody is null; OnStart
 * fetches it. m_CurrentTorque and m_OldRotation carry over between calls, so the slip read at the
 * end of one Move shapes the thrust of the next. Wheels 0 and 1 steer, 2 and 3 take the handbrake,
 * and setting torque or steer angle skips a missing wheel.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// The traffic car's simple drive model: motor torque on the driven wheels with a traction
/// limiter, brakes, a steering assist that turns the velocity with the heading, a top speed and
/// downforce.
/// </summary>
public sealed class CarMove : Component
{
    public const float MphPerMetrePerSecond = 2.2369363f;

    public CarWheels? carWheels;
    public CarDriveType m_CarDriveType = CarDriveType.FourWheelDrive;
    public float m_MaximumSteerAngle = 25f;
    public float m_SteerHelper = 0.7f;
    public float m_TractionControl = 1f;
    public float m_FullTorqueOverAllWheels = 2000f;
    public float m_ReverseTorque = 150f;
    public float m_MaxHandbrakeTorque = 100000000f;
    public float m_Downforce = 100f;
    public SpeedType m_SpeedType = SpeedType.MPH;
    public float m_Topspeed = 140f;
    public float m_SlipLimit = 0.4f;
    public float m_BrakeTorque = 20000f;
    public float m_SteerAngle;
    public float m_OldRotation;
    public float m_CurrentTorque;
    public Rigidbody? m_Rigidbody;

    public bool Skidding { get; private set; }
    public float BrakeInput { get; private set; }
    public float AccelInput { get; private set; }
    public float CurrentSpeed => (m_Rigidbody?.velocity.Length() ?? 0f) * MphPerMetrePerSecond;
    public float MaxSpeed => m_Topspeed;
    public float CurrentSteerAngle => m_SteerAngle;

    protected override void OnCreate()
    {
        // A carWheels assigned beforehand is kept; the lookup only fills a null.
        carWheels ??= GetComponent<CarWheels>();
    }

    protected override void OnStart()
    {
        // Replaces whatever the field held, so a value configured before start does not last.
        m_MaxHandbrakeTorque = float.MaxValue;
        m_Rigidbody = GetComponent<Rigidbody>();
        // With m_TractionControl at 1 this gives 2000 - 1 * 2000 = 0, and AdjustTorque then builds
        // the torque up; at 0 the car starts with the full 2000.
        m_CurrentTorque = m_FullTorqueOverAllWheels - m_TractionControl * m_FullTorqueOverAllWheels;
    }

    private WheelCollider?[] Wheels => carWheels?.WheelColliders ?? [];

    private WheelCollider? Wheel(int i)
    {
        var w = Wheels;
        // The cast turns a negative index into a huge one, so a single comparison rejects both
        // ends of the range.
        return (uint)i < (uint)w.Length ? w[i] : null;
    }

    public void Move(float accel, float footbrake, float handbrake, float steering)
    {
        var body = m_Rigidbody;
        if (body == null) return;
        steering = Math.Clamp(steering, -1f, 1f);
        AccelInput = accel = Math.Clamp(accel, 0f, 1f);
        // Footbrake arrives as -1 to 0 and is flipped here: -0.6 becomes a brake strength of 0.6,
        // and positive input counts as none.
        BrakeInput = footbrake = -Math.Clamp(footbrake, -1f, 0f);
        handbrake = Math.Clamp(handbrake, 0f, 1f);
        m_SteerAngle = steering * m_MaximumSteerAngle;
        if (Wheel(0) is { } w0) w0.steerAngle = m_SteerAngle;
        if (Wheel(1) is { } w1) w1.steerAngle = m_SteerAngle;

        SteerHelper(body);
        ApplyDrive(accel, footbrake, body);
        CapSpeed(body);
        // Must follow ApplyDrive, which writes brakeTorque on these same wheels while the car
        // rolls forward and would overwrite the handbrake.
        if (handbrake > 0f)
        {
            float t = handbrake * m_MaxHandbrakeTorque;
            if (Wheel(2) is { } w2) w2.brakeTorque = t;
            if (Wheel(3) is { } w3) w3.brakeTorque = t;
        }
        body.AddForce(-body.Transform.Up * (m_Downforce * body.velocity.Length()));
        TractionControl();
    }

    private void SteerHelper(Rigidbody body)
    {
        // One airborne or missing wheel ends the assist and leaves m_OldRotation at its last
        // grounded heading.
        foreach (var w in Wheels)
            if (w == null || !w.isGrounded) return;
        float heading = body.Transform.EulerAngles.Y;
        // A jump of 10 degrees or more, as after a landing or when the angle wraps from 359 to 1,
        // only records the new heading; otherwise the velocity would swing abruptly.
        if (MathF.Abs(m_OldRotation - heading) < 10f)
        {
            // A heading change of 3 degrees at 0.7 turns the velocity by 2.1 degrees.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (heading - m_OldRotation) * m_SteerHelper * Mathx.Deg2Rad);
            body.velocity = Vector3.Transform(body.velocity, turn);
        }
        m_OldRotation = heading;
    }

    private void ApplyDrive(float accel, float footbrake, Rigidbody body)
    {
        float thrust;
        // m_CurrentTorque is a total for the car, so it is split by the number of driven wheels:
        // 2000 gives 500 each on four, 1000 each on two.
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                thrust = accel * (m_CurrentTorque / 4f);
                for (int i = 0; i < 4; i++) if (Wheel(i) is { } w) w.motorTorque = thrust;
                break;
            case CarDriveType.FrontWheelDrive:
                thrust = accel * (m_CurrentTorque / 2f);
                if (Wheel(0) is { } f0) f0.motorTorque = thrust;
                if (Wheel(1) is { } f1) f1.motorTorque = thrust;
                break;
            case CarDriveType.RearWheelDrive:
                thrust = accel * (m_CurrentTorque / 2f);
                if (Wheel(2) is { } r2) r2.motorTorque = thrust;
                if (Wheel(3) is { } r3) r3.motorTorque = thrust;
                break;
        }
        var v = body.velocity;
        // Decides whether the foot brake slows the car or drives it backwards. The threshold is 5
        // mph whatever m_SpeedType says, since CurrentSpeed is in mph.
        bool rollingForward = CurrentSpeed > 5f && VectorMath.Angle(body.Transform.Forward, v) < 50f;
        for (int i = 0; i < 4; i++)
        {
            if (Wheel(i) is not { } w) continue;
            if (rollingForward) w.brakeTorque = m_BrakeTorque * footbrake;
            else if (footbrake > 0f)
            {
                w.brakeTorque = 0f;
                // Replaces the thrust set above, on all four wheels whatever the drive type.
                w.motorTorque = -m_ReverseTorque * footbrake;
            }
        }
    }

    /// <summary>
    /// Scales velocity down without changing its direction. At 140 mph the limit is about 62.6 m/s,
    /// so 70 m/s is cut to that.
    /// </summary>
    private void CapSpeed(Rigidbody body)
    {
        float speed = body.velocity.Length();
        float inUnits = speed * (m_SpeedType == SpeedType.MPH ? MphPerMetrePerSecond : 3.6f);
        if (inUnits > m_Topspeed && speed > 0f)
            body.velocity = body.velocity * ((m_Topspeed / (m_SpeedType == SpeedType.MPH ? MphPerMetrePerSecond : 3.6f)) / speed);
    }

    private void TractionControl()
    {
        switch (m_CarDriveType)
        {
            case CarDriveType.FourWheelDrive:
                for (int i = 0; i < 4; i++) AdjustTorque(Wheel(i));
                break;
            case CarDriveType.RearWheelDrive:
                AdjustTorque(Wheel(2));
                AdjustTorque(Wheel(3));
                break;
            case CarDriveType.FrontWheelDrive:
                AdjustTorque(Wheel(0));
                AdjustTorque(Wheel(1));
                break;
        }
    }

    private void AdjustTorque(WheelCollider? w)
    {
        if (w == null || !w.GetGroundHit(out var hit)) return;
        // Because the test allows exactly 0, torque can dip to -10 at full traction control; the
        // next call then takes the other branch and raises it again, even while slipping.
        if (hit.forwardSlip >= m_SlipLimit && m_CurrentTorque >= 0f) m_CurrentTorque -= 10f * m_TractionControl;
        else
        {
            m_CurrentTorque += 10f * m_TractionControl;
            if (m_CurrentTorque > m_FullTorqueOverAllWheels) m_CurrentTorque = m_FullTorqueOverAllWheels;
        }
        Skidding = hit.forwardSlip >= m_SlipLimit;
    }
}
