namespace Platform.Physics;

/// <summary>How a force or torque is applied: over the step with mass, over the step ignoring mass, at once with mass, at once ignoring mass.</summary>
public enum ForceMode
{
    Force,
    Acceleration,
    Impulse,
    VelocityChange,
}
