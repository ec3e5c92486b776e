namespace Platform.Physics;

/// <summary>A spring with damper; for wheels the target position is a fraction 0..1 of the suspension travel.</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
