namespace Platform.Physics;

/// <summary>Whether a query reports trigger colliders: the world's default, never, or always.</summary>
public enum QueryTriggerInteraction
{
    UseGlobal,
    Ignore,
    Collide,
}
