using System.Numerics;

namespace Platform.Physics;

/// <summary>One point of a contact, seen from the body receiving the callback.</summary>
public struct ContactPoint
{
    public Vector3 point;
    /// <summary>Points away from the other collider, toward this one.</summary>
    public Vector3 normal;
    /// <summary>Distance between the surfaces at the point (negative when overlapping).</summary>
    public float separation;
    public Collider thisCollider;
    public Collider otherCollider;
    /// <summary>Impulse this point applied to this body in the step, in N·s.</summary>
    public Vector3 impulse;
}
