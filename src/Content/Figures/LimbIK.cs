using System.Numerics;
using Platform.Maths;

namespace Content.Figures;

/// <summary>
/// Two-bone reach for a limb hanging along -y from its joint: where the middle joint (knee, elbow) goes
/// and the rotations of both bones, the middle joint bending towards a pole direction. Out of reach the
/// limb points straight at the target.
/// </summary>
public static class LimbIK
{
    /// <param name="joint">the limb's root joint, in the parent part's frame</param>
    /// <param name="target">where the end (sole, hand) should be, same frame</param>
    /// <param name="upper">root to middle joint length</param>
    /// <param name="lower">middle joint to end length</param>
    /// <param name="pole">the way the middle joint points (front of the knee, back of the elbow)</param>
    /// <param name="front">where the bones' front (+z) faces; the pole when not given (legs), its opposite suits arms</param>
    /// <returns>the upper bone's rotation in the parent frame and the lower bone's in the upper one's</returns>
    public static (Quaternion upper, Quaternion lower) Solve(Vector3 joint, Vector3 target, float upper, float lower, Vector3 pole, Vector3? front = null)
    {
        var d = target - joint;
        float len = d.Length();
        var dir = len > 1e-6f ? d / len : -Vector3.UnitY;
        float dist = Math.Clamp(len, MathF.Abs(upper - lower) + 1e-4f, upper + lower - 1e-4f);
        var side = pole - dir * Vector3.Dot(pole, dir);
        if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(dir, Vector3.UnitX);
        side = Vector3.Normalize(side);
        float along = (upper * upper - lower * lower + dist * dist) / (2f * dist);
        float across = MathF.Sqrt(MathF.Max(0f, upper * upper - along * along));
        var middle = joint + dir * along + side * across;
        var end = joint + dir * dist;
        var face = front ?? pole;
        var upperRot = Bone(middle - joint, face);
        var lowerWorld = Bone(end - middle, face);
        return (upperRot, Quaternion.Normalize(Quaternion.Inverse(upperRot) * lowerWorld));
    }

    /// <summary>The rotation taking -y to the bone's direction, with the bone's +z turned towards front.</summary>
    public static Quaternion Bone(Vector3 along, Vector3 front)
    {
        var y = Vector3.Normalize(-along);
        var z = front - y * Vector3.Dot(front, y);
        if (z.LengthSquared() < 1e-8f) z = Vector3.Cross(Vector3.UnitX, y);
        return VectorMath.LookRotation(z, y);
    }
}
