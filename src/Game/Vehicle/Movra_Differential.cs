/*
 * Turns the torque received from the gearbox into one output per wheel and hands both to the
 * connected axle. In each physics step OnStep reads the two wheel speeds, Split derives the slip
 * shares and outputs from them, and the axle receives the result and is marked as powered. While
 * overrideDifferential is set, this path and ReceiveOutput stand still, and outputs come from
 * calls to OverrideDifferential instead.
 */
using Platform.Core;
using Platform.Maths;

namespace Game.Vehicle;

/// <summary>Multiplies the gearbox torque by the final drive and splits it between the two wheels of its axle.</summary>
[ExecutionOrder(-6)]
public sealed class Movra_Differential : Movra_Component
{
    public enum DifferentialType
    {
        Open = 0,
        Limited = 1,
        FullLocked = 2,
        Direct = 3,
    }

    public bool overrideDifferential;
    public DifferentialType differentialType = DifferentialType.Limited;
    public float limitedSlipRatio = 80f;
    public float finalDriveRatio = 3.73f;
    public float receivedTorqueAsNM;
    public float producedTorqueAsNM;
    public float leftWheelRPM;
    public float rightWheelRPM;
    public float wheelSlipRatio;
    public float leftWheelSlipRatio;
    public float rightWheelSlipRatio;
    public float outputLeft;
    public float outputRight;
    public Movra_Axle? connectedAxle;

    public void ReceiveOutput(Movra_Output output)
    {
        if (!overrideDifferential) receivedTorqueAsNM = output.NM;
    }

    public void OverrideDifferential(float targetOutputLeft, float targetOutputRight)
    {
        outputLeft = targetOutputLeft;
        outputRight = targetOutputRight;
        // The fields are written before the axle check, so they show the requested values even
        // when no axle takes them.
        producedTorqueAsNM = targetOutputLeft + targetOutputRight;
        if (connectedAxle == null)
        {
            Log.Warning($"Differential on '{SceneObject.Name}' has no connected axle; the override reaches no wheel.");
            return;
        }
        connectedAxle.ReceiveOutput(outputLeft, outputRight);
        connectedAxle.isPower = true;
    }

    public override void Reload()
    {
        producedTorqueAsNM = leftWheelRPM = rightWheelRPM = 0f;
        wheelSlipRatio = leftWheelSlipRatio = rightWheelSlipRatio = 0f;
        outputLeft = outputRight = 0f;
    }

    protected override void OnStep()
    {
        if (overrideDifferential || connectedAxle == null) return;
        leftWheelRPM = WheelRpm(connectedAxle.leftWheelCollider);
        rightWheelRPM = WheelRpm(connectedAxle.rightWheelCollider);
        Split();
        connectedAxle.ReceiveOutput(outputLeft, outputRight);
        connectedAxle.isPower = true;
    }

    /// <summary>Splits the received torque by type from the two wheel speeds (public for tests and tools).</summary>
    public void Split()
    {
        float s = leftWheelRPM + rightWheelRPM;
        float d = leftWheelRPM - rightWheelRPM;
        // Speed difference over speed sum, from 0 for equal wheels to 1 when one stands still; 300
        // and 100 RPM give 200 / 400 = 0.5. The zero test avoids dividing by zero at standstill.
        wheelSlipRatio = s == 0f ? 0f : Mathx.Clamp01(MathF.Abs(d) / s);
        switch (differentialType)
        {
            case DifferentialType.Open:
                SetSlips(d, wheelSlipRatio);
                break;
            case DifferentialType.Limited:
                // A higher limitedSlipRatio shrinks the share: at 80 a slip of 0.5 becomes 0.5 *
                // 0.2 = 0.1. With 1000 Nm after the final drive, the faster wheel then gets 400
                // and the slower 600.
                wheelSlipRatio *= 1f - Mathx.Clamp01(limitedSlipRatio / 100f);
                SetSlips(d, wheelSlipRatio);
                break;
            case DifferentialType.FullLocked:
                SetSlips(d, 0.5f);
                break;
            default:
                // Direct, and any undefined enum value, lands here: zero shares give both wheels
                // exactly half.
                leftWheelSlipRatio = rightWheelSlipRatio = 0f;
                break;
        }
        float p = producedTorqueAsNM = receivedTorqueAsNM * finalDriveRatio;
        outputLeft = 0.5f * p - leftWheelSlipRatio * p;
        outputRight = 0.5f * p - rightWheelSlipRatio * p;
    }

    private void SetSlips(float d, float share)
    {
        // The two shares are equal and opposite, so the outputs still add up to the produced
        // torque; the positive share lowers its wheel's output.
        if (d >= 0f)
        {
            leftWheelSlipRatio = share;
            rightWheelSlipRatio = -share;
        }
        else
        {
            leftWheelSlipRatio = -share;
            rightWheelSlipRatio = share;
        }
    }

    private static float WheelRpm(Movra_WheelCollider? wheel)
    {
        // A missing or inactive wheel counts as standing still. The absolute value below keeps the
        // speed sum from cancelling out when the car rolls backwards.
        if (wheel == null || !wheel.IsActiveAndEnabled) return 0f;
        var physical = wheel.WheelCollider;
        return physical == null ? 0f : MathF.Abs(physical.rpm);
    }
}
