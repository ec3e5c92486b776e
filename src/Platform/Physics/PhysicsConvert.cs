/*
 * Translates vectors, quaternions and matrices component by component between System.Numerics and
 * the physics library, and checks values for NaN and infinity. Diagonalize stands apart: it finds
 * the principal values and axes of a symmetric 3x3 block by repeated plane rotations. Everything
 * here is static and keeps no state.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>Conversions between the engine's maths types and the physics library's.</summary>
internal static class PhysicsConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix RotationMatrix(Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Symmetric 3x3 matrix from the library type to rows of a Matrix4x4 (upper-left block).</summary>
    public static Matrix4x4 ToN(in JSymmetricMatrix m) => new(
        m.M11, m.M12, m.M13, 0,
        m.M12, m.M22, m.M23, 0,
        m.M13, m.M23, m.M33, 0,
        0, 0, 0, 1);

    /// <summary>
    /// Reads the upper triangle only, so the matrix must be symmetric: M21, M31 and M32 are
    /// ignored.
    /// </summary>
    public static JSymmetricMatrix ToJSymmetric(in Matrix4x4 m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    /// <summary>Eigen decomposition of a symmetric 3x3 block (Jacobi rotations): principal values and the rotation to their axes.</summary>
    public static void Diagonalize(in Matrix4x4 sym, out Vector3 values, out Quaternion rotation)
    {
        // Row-major 3x3 copy, element (r, c) at r * 3 + c; the lower triangle is filled from the
        // upper one.
        Span<float> a = stackalloc float[9] { sym.M11, sym.M12, sym.M13, sym.M12, sym.M22, sym.M23, sym.M13, sym.M23, sym.M33 };
        // Starts as the identity and gathers the rotations, so its columns end up as the axes.
        Span<float> v = stackalloc float[9] { 1, 0, 0, 0, 1, 0, 0, 0, 1 };
        for (int sweep = 0; sweep < 24; sweep++)
        {
            float off = a[1] * a[1] + a[2] * a[2] + a[5] * a[5];
            // Stops once the off-diagonal part is negligible; the sweep limit bounds the loop if
            // rounding keeps it above this.
            if (off < 1e-18f) break;
            for (int p = 0; p < 2; p++)
                for (int q = p + 1; q < 3; q++)
                {
                    float apq = a[p * 3 + q];
                    if (MathF.Abs(apq) < 1e-20f) continue;
                    float app = a[p * 3 + p], aqq = a[q * 3 + q];
                    float theta = (aqq - app) / (2f * apq);
                    // Tangent of the smaller angle that zeroes element (p, q). With diagonal
                    // entries 2 and 2 and apq 1, theta is 0 and the next line sets t to 1, a turn
                    // of 45 degrees; the diagonal becomes 1 and 3.
                    float t = MathF.Sign(theta) / (MathF.Abs(theta) + MathF.Sqrt(theta * theta + 1f));
                    // Sign(0) is 0, which would give no rotation at all and leave equal diagonal
                    // entries coupled.
                    if (theta == 0f) t = 1f;
                    float c = 1f / MathF.Sqrt(t * t + 1f), s = t * c;
                    for (int k = 0; k < 3; k++)
                    {
                        float akp = a[k * 3 + p], akq = a[k * 3 + q];
                        a[k * 3 + p] = c * akp - s * akq;
                        a[k * 3 + q] = s * akp + c * akq;
                    }
                    // The columns were rotated first; rotating the rows as well keeps the matrix
                    // symmetric and its eigenvalues unchanged.
                    for (int k = 0; k < 3; k++)
                    {
                        float apk = a[p * 3 + k], aqk = a[q * 3 + k];
                        a[p * 3 + k] = c * apk - s * aqk;
                        a[q * 3 + k] = s * apk + c * aqk;
                    }
                    for (int k = 0; k < 3; k++)
                    {
                        float vkp = v[k * 3 + p], vkq = v[k * 3 + q];
                        v[k * 3 + p] = c * vkp - s * vkq;
                        v[k * 3 + q] = s * vkp + c * vkq;
                    }
                }
        }
        // The values are in no sorted order; each belongs to the axis with the same index.
        values = new Vector3(a[0], a[4], a[8]);
        // columns of v are the axes; make it a proper rotation
        var x = new Vector3(v[0], v[3], v[6]);
        var y = new Vector3(v[1], v[4], v[7]);
        var z = Vector3.Cross(x, y);
        // The axes go in as rows because System.Numerics multiplies row vectors: the rotation
        // takes unit X to x.
        var rot = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(rot));
    }
}
