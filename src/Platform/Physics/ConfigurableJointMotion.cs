namespace Platform.Physics;

/// <summary>How a joint axis may move.</summary>
public enum ConfigurableJointMotion
{
    Locked,
    Limited,
    Free,
}
