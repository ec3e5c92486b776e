namespace Platform.Physics;

/// <summary>A hinge motor: target velocity in degrees per second and the torque it may use.</summary>
public struct JointMotor
{
    public float targetVelocity;
    public float force;
    public bool freeSpin;

    public JointMotor(float targetVelocity, float force, bool freeSpin = false)
    {
        this.targetVelocity = targetVelocity;
        this.force = force;
        this.freeSpin = freeSpin;
    }
}
