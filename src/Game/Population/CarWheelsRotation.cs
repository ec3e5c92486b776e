using System.Numerics;
using Platform.Maths;

namespace Game.Population;

public static class CarWheelsRotation
{
    /// <summary>Signed angle in degrees from <paramref name="v1"/> to <paramref name="v2"/> about the axis <paramref name="n"/>.</summary>
    public static float AngleSigned(Vector3 v1, Vector3 v2, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * Mathx.Rad2Deg;
}
