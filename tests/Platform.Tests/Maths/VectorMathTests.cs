/*
 * Checks the tolerances and edge cases of the vector, colour and quaternion helpers. Results that
 * are rotations are judged by the angle between them or by where they send a known axis, not by
 * their components, because a quaternion and its negative are the same rotation.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class VectorMathTests
{
    /// <summary>
    /// Squaring explains the two close rows: 9e-6 squared is 8.1e-11, below the limit, and 1.1e-5
    /// squared is 1.21e-10, above it.
    /// </summary>
    [Theory]
    // dx: difference along x; equal when squared length < 1e-10
    [InlineData(0f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    public void VectorEqualityThreshold(float dx, bool equal) =>
        Assert.Equal(equal, VectorMath.Equal(new Vector3(1, 2, 3), new Vector3(1 + dx, 2, 3)));

    [Fact]
    public void ColourEqualityUsesAllFourComponents()
    {
        // Only alpha differs in both checks, so a comparison of red, green and blue alone would
        // fail the second one.
        Assert.True(new Color(0.5f, 0.5f, 0.5f, 1f) == new Color(0.5f, 0.5f, 0.5f, 1f + 5e-6f));
        Assert.False(new Color(0.5f, 0.5f, 0.5f, 1f) == new Color(0.5f, 0.5f, 0.5f, 0.99f));
    }

    /// <summary>
    /// A length of 1e-5 still counts as zero, while 2e-5 is scaled up to a full unit vector.
    /// </summary>
    [Theory]
    [InlineData(1e-5f, 0f)]
    [InlineData(2e-5f, 1f)]
    [InlineData(0f, 0f)]
    public void NormaliseToZeroBelowTheThreshold(float length, float expectedLength) =>
        Assert.Equal(expectedLength, VectorMath.NormalizeOrZero(new Vector3(length, 0, 0)).Length(), 5);

    [Theory]
    // from, to, degrees
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -3f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)] // zero length: 0
    public void AngleBetweenDirections(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, VectorMath.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Fact]
    public void SlerpClampsItsFactor()
    {
        var a = Quaternion.Identity;
        var b = Euler.ToQuaternion(0, 90, 0);
        // Factors of 2 and -1 must stop at the ends. Without clamping they would turn to 180 and
        // -90 degrees.
        Assert.Equal(0f, VectorMath.Angle(b, VectorMath.Slerp(a, b, 2f)), 3);
        Assert.Equal(0f, VectorMath.Angle(a, VectorMath.Slerp(a, b, -1f)), 3);
        Assert.Equal(45f, VectorMath.Angle(a, VectorMath.Slerp(a, b, 0.5f)), 2);
    }

    [Fact]
    public void LookRotationPointsForwardAlongTheDirection()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = VectorMath.LookRotation(dir, Vector3.UnitY);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        // The forward axis alone leaves the roll open, so this also checks that the result is not
        // upside down.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
        var f = VectorMath.FromToRotation(Vector3.UnitX, dir);
        Assert.True(Vector3.Distance(dir, Vector3.Transform(Vector3.UnitX, f)) < 1e-5f);
    }
}
