using System.Numerics;

namespace Platform.Maths;

/// <summary>
/// World conventions, stated once: the world is left-handed with +x right, +y up and +z forward.
/// Euler angles are degrees (x = pitch, y = yaw, z = roll), applied roll about z first, then pitch
/// about x, then yaw about y; a positive yaw turns +z toward +x, a positive pitch tips the nose
/// (+z) down toward -y, a positive roll turns +y toward -x. Angles read back lie in [0, 360).
/// </summary>
public static class Euler
{
    /// <summary>Rotation from Euler angles in degrees.</summary>
    public static Quaternion ToQuaternion(float pitch, float yaw, float roll)
    {
        Quaternion qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Mathx.Deg2Rad);
        Quaternion qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathx.Deg2Rad);
        Quaternion qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Mathx.Deg2Rad);
        // product applies right to left: roll, then pitch, then yaw
        return qy * qx * qz;
    }

    public static Quaternion ToQuaternion(Vector3 euler) => ToQuaternion(euler.X, euler.Y, euler.Z);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // rotation matrix entries for R = Ry * Rx * Rz (column vectors)
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2f * (y * z - w * x);          // row 1 col 2 : -sin(pitch)
        float sinPitch = Mathx.Clamp(-m12, -1f, 1f);
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) < 0.999999f)
        {
            pitch = MathF.Asin(sinPitch);
            float m02 = 2f * (x * z + w * y);
            float m22 = 1f - 2f * (x * x + y * y);
            yaw = MathF.Atan2(m02, m22);
            float m10 = 2f * (x * y + w * z);
            float m11 = 1f - 2f * (x * x + z * z);
            roll = MathF.Atan2(m10, m11);
        }
        else
        {
            // gimbal lock: fold roll into yaw
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            float m01 = 2f * (x * y - w * z);
            float m00 = 1f - 2f * (y * y + z * z);
            yaw = MathF.Atan2(-m01, m00);
            roll = 0f;
        }
        return new Vector3(Wrap(pitch * Mathx.Rad2Deg), Wrap(yaw * Mathx.Rad2Deg), Wrap(roll * Mathx.Rad2Deg));
    }

    private static float Wrap(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        if (r >= 360f - 1e-4f) r = 0f;
        return r;
    }
}
