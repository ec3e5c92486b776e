/*
 * Tests fixed, hinge and configurable joints that tie one box to the world, as no connected body
 * is set. Each test configures the joint while the scene loads, drives the box by weight,
 * velocity, force or motor, and then compares position, angle or joint force with a tolerance.
 * Where a limit is tested, the extreme is sampled after every step or the push is kept up, so that
 * a short overshoot or a rebound does not hide the result.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class JointTests
{
    [Fact]
    public void FixedJointToTheWorldHoldsAWeight()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s =>
        {
            rb = Box("w", new Vector3(0f, 5f, 0f), Vector3.One, 10f);
            rb.SceneObject.AddComponent<FixedJoint>();
        });
        e.Run(100);
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, 0f), rb.Transform.Position) < 0.02f);
    }

    [Theory]
    [InlineData(500f, true)]
    [InlineData(50f, false)]
    public void JointBreaksAtItsBreakForce(float hangingMass, bool breaks)
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        FixedJoint joint = null!;
        float brokenWith = 0f;
        e.LoadScene("t", s =>
        {
            rb = Box("w", new Vector3(0f, 5f, 0f), Vector3.One, hangingMass);
            joint = rb.SceneObject.AddComponent<FixedJoint>();
            // The two cases lie well to either side: 500 * 9.81 = 4905 N breaks the joint, 50 *
            // 9.81 = 490.5 N does not.
            joint.breakForce = 2000f; // 200 kg at rest
            joint.Broken += (_, f) => brokenWith = f;
        });
        e.Run(50);
        // The variable still holds the joint it was given, so this comparison relies on the
        // component type's own equality, which treats a joint that has broken as null.
        Assert.Equal(breaks, joint == null);
        Assert.Equal(breaks, rb.Transform.Position.Y < 4f);
        // In the holding case the force must be near the weight, 490.5 N give or take 20 percent,
        // so from 392.4 to 588.6 N.
        if (breaks) Assert.True(brokenWith > 2000f);
        else Assert.InRange(joint!.currentForce.Length(), hangingMass * 9.81f * 0.8f, hangingMass * 9.81f * 1.2f);
    }

    [Theory]
    [InlineData(-30f, 45f)]
    [InlineData(-60f, 10f)]
    public void HingeSwingsWithinItsLimits(float min, float max)
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        HingeJoint hinge = null!;
        e.LoadScene("t", s =>
        {
            // a door: hinged about y at its left edge, pushed to spin both ways
            rb = Box("door", new Vector3(0.5f, 1f, 0f), new Vector3(1f, 2f, 0.1f), 20f);
            rb.useGravity = false;
            hinge = rb.SceneObject.AddComponent<HingeJoint>();
            // Half the door's width to the left of its centre at x 0.5, which puts the hinge line
            // at world x 0. The last check looks for the same point, (0, 1, 0).
            hinge.anchor = new Vector3(-0.5f, 0f, 0f);
            hinge.axis = Vector3.UnitY;
            hinge.useLimits = true;
            hinge.limits = new JointLimits(min, max);
        });
        e.Run(2);
        float lo = 0f, hi = 0f;
        rb.angularVelocity = new Vector3(0f, 4f, 0f);
        // The lowest and highest angles are kept over all steps because the door may bounce off a
        // stop and end elsewhere. Both start at 0, the door's angle at rest.
        for (int i = 0; i < 100; i++) { e.Run(1); lo = MathF.Min(lo, hinge.angle); hi = MathF.Max(hi, hinge.angle); }
        rb.angularVelocity = new Vector3(0f, -4f, 0f);
        for (int i = 0; i < 100; i++) { e.Run(1); lo = MathF.Min(lo, hinge.angle); hi = MathF.Max(hi, hinge.angle); }
        // Within 3 degrees on both sides: with a limit of 45 the door must get to at least 42 and
        // no further than 48.
        Assert.InRange(hi, max - 3f, max + 3f);
        Assert.InRange(lo, min - 3f, min + 3f);
        // the hinge point stays put
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 0f), rb.Transform.TransformPoint(hinge.anchor)) < 0.02f);
    }

    [Fact]
    public void HingeMotorDrivesAndSpringReturns()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        HingeJoint hinge = null!;
        e.LoadScene("t", s =>
        {
            rb = Box("wheel", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 0.2f), 5f);
            rb.useGravity = false;
            // No drag and no gravity, so nothing but the motor sets the speed the wheel settles
            // at.
            rb.angularDrag = 0f;
            hinge = rb.SceneObject.AddComponent<HingeJoint>();
            hinge.axis = Vector3.UnitZ;
            hinge.useMotor = true;
            hinge.motor = new JointMotor(90f, 100f);
        });
        e.Run(50);
        Assert.InRange(hinge.velocity, 85f, 95f);
        // The motor goes off before the spring takes over, or it would keep driving the wheel away
        // from the angle the spring pulls to.
        hinge.useMotor = false;
        hinge.useSpring = true;
        hinge.spring = new JointSpring(2f, 0.3f, 0f);
        e.Run(400);
        Assert.InRange(hinge.angle, -3f, 3f);
    }

    public static TheoryData<ConfigurableJointMotion, ConfigurableJointMotion, float, float> ConfigurableCases => new()
    {
        // linear x motion, angular x motion, push along x (N), largest x offset allowed (m)
        { ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, 500f, 0.02f },
        { ConfigurableJointMotion.Limited, ConfigurableJointMotion.Locked, 500f, 0.32f },
        { ConfigurableJointMotion.Free, ConfigurableJointMotion.Locked, 500f, 1e6f },
    };

    [Theory]
    [MemberData(nameof(ConfigurableCases))]
    public void ConfigurableJointLimitsLinearTravel(ConfigurableJointMotion linear, ConfigurableJointMotion angular, float push, float maxOffset)
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s =>
        {
            rb = Box("slider", new Vector3(0f, 2f, 0f), Vector3.One, 10f);
            rb.useGravity = false;
            var j = rb.SceneObject.AddComponent<ConfigurableJoint>();
            j.xMotion = linear;
            j.yMotion = ConfigurableJointMotion.Locked;
            j.zMotion = ConfigurableJointMotion.Locked;
            j.angularXMotion = angular;
            j.angularYMotion = ConfigurableJointMotion.Locked;
            j.angularZMotion = ConfigurableJointMotion.Locked;
            j.linearLimit = new SoftJointLimit(0.3f);
        });
        e.Run(2);
        // The push is renewed before each step. On 10 kg, 500 N gives 50 m/s², enough to hold the
        // slider hard against its stop.
        for (int i = 0; i < 100; i++) { rb.AddForce(new Vector3(push, 0f, 0f)); e.Run(1); }
        var p = rb.Transform.Position;
        Assert.True(p.X <= maxOffset, $"x {p.X}");
        // The huge bound of the free case doubles as a marker: there the slider must have
        // travelled beyond 5, and its drift in y and z is not checked.
        if (maxOffset < 1e5f) Assert.True(MathF.Abs(p.Y - 2f) < 0.02f && MathF.Abs(p.Z) < 0.02f, $"pos {p}");
        else Assert.True(p.X > 5f);
    }

    [Fact]
    public void ConfigurableJointSwingStaysInsideItsCone()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s =>
        {
            // a pendulum hanging from the world, swing limited to 20 degrees
            rb = Box("bob", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 0.2f), 5f);
            var j = rb.SceneObject.AddComponent<ConfigurableJoint>();
            // The top end of the 2 m rod, so the pivot is at world y 2 and the centre hangs 1 m
            // below it.
            j.anchor = new Vector3(0f, 1f, 0f);
            // Turns the joint's x axis along the rod. Angular x is then twist, left free, while
            // angular y and z are the swing that the 20 degree limits hold.
            j.axis = Vector3.UnitY;
            j.xMotion = j.yMotion = j.zMotion = ConfigurableJointMotion.Locked;
            j.angularXMotion = ConfigurableJointMotion.Free;
            j.angularYMotion = ConfigurableJointMotion.Limited;
            j.angularZMotion = ConfigurableJointMotion.Limited;
            j.angularYLimit = new SoftJointLimit(20f);
            j.angularZLimit = new SoftJointLimit(20f);
        });
        e.Run(2);
        // Reaching 20 degrees lifts the centre by only 1 - cos 20° ≈ 0.06 m, so this speed surely
        // carries the rod into its limit.
        rb.velocity = new Vector3(6f, 0f, 0f);
        float maxAngle = 0f;
        for (int i = 0; i < 150; i++)
        {
            e.Run(1);
            maxAngle = MathF.Max(maxAngle, VectorMath.Angle(Vector3.UnitY, rb.Transform.Up));
        }
        // The lower bound proves that the rod did swing; the upper one allows 3 degrees past the
        // limit.
        Assert.InRange(maxAngle, 15f, 23f);
    }
}
