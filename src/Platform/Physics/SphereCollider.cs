/*
 * Builds a Jitter sphere from a local centre and radius; both setters ignore non-finite input and
 * otherwise call ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Platform.Physics;

/// <summary>A sphere given by its centre and radius in the object's local frame (scaled by the largest axis).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center { get => _center; set { if (PhysicsConvert.IsFinite(value)) { _center = value; ShapeChanged(); } } }
    public float radius { get => _radius; set { if (float.IsFinite(value)) { _radius = MathF.Abs(value); ShapeChanged(); } } }

    internal override bool GeometryKey(out Vector3 a, out Vector3 b) { a = _center; b = new Vector3(_radius, 0f, 0f); return true; }

    internal override RigidBodyShape CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = _center * scale;
        rotation = Quaternion.Identity;
        // A sphere cannot stretch, so the largest absolute axis scales the radius: 0.5 under scale
        // (1, -3, 2) gives 1.5 before SafeSize, while the offset scales per axis and keeps signs.
        var a = Vector3.Abs(scale);
        return new SphereShape(SafeSize(_radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z))));
    }
}
