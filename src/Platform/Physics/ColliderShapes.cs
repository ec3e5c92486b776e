using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A library shape that knows the collider it was built for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

/// <summary>A convex collider shape placed in its body's frame (relative to the centre of mass).</summary>
internal sealed class ColliderConvexShape : TransformedShape, IColliderShape
{
    public ColliderConvexShape(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation, bool staticGeometry)
        : base(shape, in translation, in rotation)
    {
        Collider = collider;
        StaticGeometry = staticGeometry;
    }

    public Collider Collider { get; }

    /// <summary>Part of a collider without a body (never moves by simulation).</summary>
    public readonly bool StaticGeometry;

    // the placement is a rotation and an offset: the ray goes into the inner shape's frame, where a box or
    // sphere has an exact test, instead of the iterative test on the placed support map
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var m = Transformation;
        var rel = origin - Translation;
        JVector.TransposedTransform(in rel, in m, out var o);
        JVector.TransposedTransform(in direction, in m, out var d);
        bool hit = OriginalShape.LocalRayCast(in o, in d, out var n, out lambda);
        JVector.Transform(in n, in m, out normal);
        return hit;
    }
}

/// <summary>One triangle of a static mesh or terrain collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    public ColliderTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }

    public const bool StaticGeometry = true;
}

/// <summary>An unrotated, centred static box (the library's exact box ray test applies).</summary>
internal sealed class ColliderBoxShape : BoxShape, IColliderShape
{
    public ColliderBoxShape(Collider collider, JVector size) : base(size) => Collider = collider;

    public Collider Collider { get; }
}

/// <summary>A centred static sphere.</summary>
internal sealed class ColliderSphereShape : SphereShape, IColliderShape
{
    public ColliderSphereShape(Collider collider, float radius) : base(radius) => Collider = collider;

    public Collider Collider { get; }
}
