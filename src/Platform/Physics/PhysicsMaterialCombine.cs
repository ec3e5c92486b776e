namespace Platform.Physics;

/// <summary>How two touching surfaces combine their friction or bounciness.</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
