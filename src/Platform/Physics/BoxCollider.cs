/*
 * Turns a local centre and size into a convex box under the object's scale; a finite new value
 * reports a shape change, others are dropped.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A box given by its centre and full size in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { if (PhysicsConvert.IsFinite(value)) { _center = value; ShapeChanged(); } } }
    public Vector3 size { get => _size; set { if (PhysicsConvert.IsFinite(value)) { _size = value; ShapeChanged(); } } }

    internal override bool GeometryKey(out Vector3 a, out Vector3 b) { a = _center; b = _size; return true; }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = _center * scale;
        rotation = Quaternion.Identity;
        // Mirrored or flat scales still give a usable box: size 2 at scale -3 becomes 6, and 0
        // becomes 0.0001.
        var s = _size * scale;
        return new BoxShape(SafeSize(s.X), SafeSize(s.Y), SafeSize(s.Z));
    }
}
