namespace Platform.Physics;

/// <summary>A contact between two colliders as reported to components (filled by the physics world).</summary>
public class Collision
{
}
