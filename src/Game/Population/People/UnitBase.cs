using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Population.People;

/// <summary>Base of the road users that look around: visibility tests shared by their sight.</summary>
public abstract class UnitBase : Component
{
    public List<Transform> visiblePoints = [];

    /// <summary>
    /// Whether <paramref name="point"/> lies within <paramref name="distance"/> of <paramref name="from"/> and
    /// no more than <paramref name="angle"/> degrees off its forward direction.
    /// </summary>
    public static bool IsAvailablePoint(Transform? from, Vector3 point, float angle, float distance)
    {
        if (from is null || from.SceneObject.IsDestroyed) return false;
        var to = point - from.Position;
        if (to.LengthSquared() > distance * distance) return false;
        var fwd = from.Forward;
        if (VectorMath.Equal(VectorMath.NormalizeOrZero(to), fwd)) return true;
        return VectorMath.Angle(fwd, to) <= angle;
    }

    /// <summary>An available point whose ray from <paramref name="from"/>, on <paramref name="mask"/>, first hits a collider of <paramref name="target"/>.</summary>
    public static bool IsVisibleObject(Transform? from, Vector3 point, SceneObject? target, float angle, float distance, int mask)
    {
        if (target is null || !IsAvailablePoint(from, point, angle, distance)) return false;
        var dir = VectorMath.NormalizeOrZero(point - from!.Position);
        if (!Physics.Raycast(from.Position, dir, out var hit, distance, mask, QueryTriggerInteraction.Collide)) return false;
        var o = hit.collider?.SceneObject;
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, target)) return true;
        return false;
    }

    /// <summary>The same test for another unit, aimed at its position.</summary>
    public static bool IsVisibleUnit(UnitBase? unit, Transform? from, float angle, float distance, int mask) =>
        unit is not null && !unit.IsDestroyed && IsVisibleObject(from, unit.Transform.Position, unit.SceneObject, angle, distance, mask);
}
