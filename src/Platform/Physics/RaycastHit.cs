using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>The result of a ray or shape cast.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public Rigidbody? rigidbody;
    public Transform transform;
}
