using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class ConventionTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    // euler (pitch, yaw, roll), a local axis, where it must point in the world
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]   // positive yaw turns +z toward +x
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]  // positive pitch tips the nose down
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, -1f, 0f, 0f)]  // positive roll turns +y toward -x
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]  // right turns to -z under +90 yaw
    public void EulerAxes(float p, float y, float r, float lx, float ly, float lz, float wx, float wy, float wz) =>
        Near(new Vector3(wx, wy, wz), Vector3.Transform(new Vector3(lx, ly, lz), Euler.ToQuaternion(p, y, r)));

    [Fact]
    public void RollIsAppliedFirstThenPitchThenYaw()
    {
        var q = Euler.ToQuaternion(30, 60, 45);
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 60 * Mathx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * Mathx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 45 * Mathx.Deg2Rad);
        var v = new Vector3(0.2f, 0.7f, -0.4f);
        Near(Vector3.Transform(v, manual), Vector3.Transform(v, q));
        // the same by steps: roll the vector, then pitch it, then yaw it
        var stepped = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Euler.ToQuaternion(0, 0, 45)), Euler.ToQuaternion(30, 0, 0)), Euler.ToQuaternion(0, 60, 0));
        Near(stepped, Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(0f, 370f, 0f, 0f, 10f, 0f)]
    [InlineData(45f, 180f, 0f, 45f, 180f, 0f)]
    public void EulerAnglesReadBackInZeroTo360(float p, float y, float r, float ep, float ey, float er)
    {
        var back = Euler.FromQuaternion(Euler.ToQuaternion(p, y, r));
        Assert.Equal(ep, back.X, 2);
        Assert.Equal(ey, back.Y, 2);
        Assert.Equal(er, back.Z, 2);
    }

    [Fact]
    public void EulerRoundTripsThroughRandomRotations()
    {
        var rng = new Random(4);
        for (int i = 0; i < 500; i++)
        {
            var q = Euler.ToQuaternion(rng.NextSingle() * 170 - 85, rng.NextSingle() * 720 - 360, rng.NextSingle() * 720 - 360);
            var q2 = Euler.ToQuaternion(Euler.FromQuaternion(q));
            Assert.True(VectorMath.Angle(q, q2) < 0.05f, $"{q} vs {q2}");
        }
    }
}
