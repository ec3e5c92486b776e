/*
 * Checks how a Rigidbody turns its settings and calls into motion: forces, mass properties, drag,
 * frozen axes, kinematic moves, sleep, interpolation and the refusal of bad input. Each test
 * builds a small scene in its own engine, changes the body after loading, runs a known number of
 * 0.02 s steps and compares the result with a value worked out by hand. Gravity is mostly off, so
 * that the tested effect alone moves the body. Vec3Comparer supplies the tolerance for vectors,
 * and a last test covers instantiated copies of a whole car.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The body has a mass of 4 and the step is 0.02 s. Force gives 100 · 0.02 / 4 = 0.5,
    /// Acceleration ignores the mass and gives 10 · 0.02 = 0.2, Impulse gives 8 / 4 = 2, and
    /// VelocityChange adds its 3 as it is.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 100f, 0.02f * 100f / 4f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.02f * 10f)]
    [InlineData(ForceMode.Impulse, 8f, 2f)]
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    public void ForceModesChangeVelocityAsTheirUnitsSay(ForceMode mode, float amount, float expectedDv)
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s => { rb = Box("b", Vector3.Zero, Vector3.One, 4f); rb.useGravity = false; rb.angularDrag = 0f; });
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        e.Run(1);
        Assert.Equal(expectedDv, rb.velocity.X, 4);
        Assert.True(rb.angularVelocity.Length() < 1e-5f);
    }

    [Fact]
    public void ForceOffTheCentreSpinsTheBody()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s => { rb = Box("b", Vector3.Zero, new Vector3(2f, 2f, 2f), 6f); rb.useGravity = false; rb.angularDrag = 0f; });
        // inertia of a 6 kg 2 m cube is 6·(4+4)/12 = 4 about each axis
        Assert.Equal(new Vector3(4f), rb.inertiaTensor, new Vec3Comparer(1e-3f));
        // The point is 1 m from the centre along x. The body sits unturned at the origin, so world
        // and local coordinates agree here.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 10f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        e.Run(1);
        // torque (1,0,0) x (0,0,10) = (0,-10,0): angular change −10/4 about y
        Assert.Equal(-2.5f, rb.angularVelocity.Y, 3);
        // The offset adds spin but takes nothing from the linear change, which is still impulse
        // over mass.
        Assert.Equal(10f / 6f, rb.velocity.Z, 3);
    }

    [Fact]
    public void CentreOfMassComesFromCollidersAndTheTransformStaysWhereTheAuthorPutIt()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s =>
        {
            var o = new SceneObject("compound");
            o.Transform.Position = new Vector3(5f, 10f, 0f);
            var a = new SceneObject("a", o.Transform);
            a.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            a.AddComponent<BoxCollider>();
            var b = new SceneObject("b", o.Transform);
            b.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
            b.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 3f);
            rb = o.AddComponent<Rigidbody>();
            rb.useGravity = false;
        });
        // The centre is weighted by volume: 1 m³ at x = 1 and 3 m³ at x = −1 give (1 − 3) / 4 =
        // −0.5.
        Assert.Equal(-0.5f, rb.centerOfMass.X, 3);
        Assert.Equal(new Vector3(4.5f, 10f, 0f), rb.worldCenterOfMass, new Vec3Comparer(1e-3f));
        e.Run(5);
        // The centre of mass lies 0.5 m from the object's origin, so a mix-up of the two when
        // poses are written back would move the transform.
        Assert.Equal(new Vector3(5f, 10f, 0f), rb.Transform.Position, new Vec3Comparer(1e-4f));
        // The override is in local space and replaces the whole vector: x goes back to the
        // object's 5 and y becomes 10 − 1 = 9.
        rb.centerOfMass = new Vector3(0f, -1f, 0f);
        Assert.Equal(new Vector3(5f, 9f, 0f), rb.worldCenterOfMass, new Vec3Comparer(1e-3f));
        rb.ResetCenterOfMass();
        Assert.Equal(-0.5f, rb.centerOfMass.X, 3);
        // Kept so that the reset can be compared with the tensor computed from the colliders.
        var auto = rb.inertiaTensor;
        rb.inertiaTensor = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector3(1f, 2f, 3f), rb.inertiaTensor);
        rb.ResetInertiaTensor();
        Assert.Equal(auto, rb.inertiaTensor, new Vec3Comparer(1e-3f));
    }

    /// <summary>
    /// Each step divides the velocity by 1 + drag · 0.02, so drag 1 takes 10 to about 9.80 after
    /// one step and to about 3.7 after fifty. This form slows the body without reversing it,
    /// however large the drag.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 10f / (1f + 0.02f) )]
    [InlineData(5f, 10f / (1f + 0.1f))]
    public void DragIsPerSecond(float drag, float after1Step)
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s => { rb = Box("b", Vector3.Zero, Vector3.One); rb.useGravity = false; rb.drag = drag; });
        rb.velocity = new Vector3(10f, 0f, 0f);
        e.Run(1);
        Assert.Equal(after1Step, rb.velocity.X, 2);
        e.Run(49);
        Assert.Equal(10f * MathF.Pow(1f / (1f + drag * 0.02f), 50), rb.velocity.X, 1);
    }

    /// <summary>
    /// A speed of 1 m/s over 50 steps of 0.02 s covers 1 m on a free axis, and a frozen axis must
    /// stay at 0.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 1f)]
    [InlineData(RigidbodyConstraints.FreezePositionZ, 1f, 0f)]
    [InlineData(RigidbodyConstraints.None, 1f, 1f)]
    public void FrozenAxesDoNotMove(RigidbodyConstraints c, float movesX, float movesZ)
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s => { rb = Box("b", Vector3.Zero, Vector3.One); rb.useGravity = false; rb.constraints = c; });
        rb.AddForce(new Vector3(1f, 0f, 1f), ForceMode.VelocityChange);
        e.Run(50);
        Assert.Equal(movesX, rb.Transform.Position.X, 2);
        Assert.Equal(movesZ, rb.Transform.Position.Z, 2);
    }

    [Fact]
    public void KinematicBodyFollowsMovePositionAndPushesABody()
    {
        using var e = NewEngine();
        Rigidbody pusher = null!, box = null!;
        e.LoadScene("t", s =>
        {
            Ground();
            pusher = Box("pusher", new Vector3(0f, 0.5f, 0f), Vector3.One, 100f);
            pusher.isKinematic = true;
            box = Box("box", new Vector3(0f, 0.5f, 1.5f), Vector3.One, 1f);
        });
        for (int i = 1; i <= 50; i++)
        {
            // A new target is given before each step, 0.04 m further on, which makes 2 m/s and
            // ends at 50 · 0.04 = 2.
            pusher.MovePosition(new Vector3(0f, 0.5f, i * 0.04f));
            e.Run(1);
        }
        Assert.Equal(2f, pusher.Transform.Position.Z, 3);
        // The pusher's front face ends at 2.5, so a unit box ahead of it has its centre near 3;
        // the limit leaves 0.1 m for contact overlap.
        Assert.True(box.Transform.Position.Z > 2.9f, $"box at {box.Transform.Position}");
    }

    [Fact]
    public void GravityOffFloatsAndSleepWakes()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s => { Ground(); rb = Box("b", new Vector3(0f, 0.5f, 0f), Vector3.One); });
        // Three simulated seconds at rest on the ground let the body fall asleep.
        e.Run(150);
        Assert.True(rb.IsSleeping());
        rb.WakeUp();
        rb.useGravity = false;
        rb.velocity = new Vector3(0f, 1f, 0f);
        e.Run(50);
        Assert.False(rb.IsSleeping());
        // At 1 m/s without gravity, one second lifts the centre from 0.5 to 1.5.
        Assert.Equal(1.5f, rb.Transform.Position.Y, 1);
    }

    [Fact]
    public void InterpolationBlendsTheRenderedPoseBetweenSteps()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s => { rb = Box("b", Vector3.Zero, Vector3.One); rb.useGravity = false; rb.interpolation = RigidbodyInterpolation.Interpolate; });
        rb.velocity = new Vector3(1f, 0f, 0f);
        // This frame runs one step, from 0 to 0.02, and these two poses are the ones blended next.
        // The body's position gives the simulated pose, and the transform gives the rendered one.
        e.RunFrame(0.02f);
        e.RunFrame(0.01f); // half a step: no step runs, the pose lies halfway
        Assert.Equal(0.01f, rb.Transform.Position.X, 3);
        Assert.Equal(0.02f, rb.position.X, 3);
        e.RunFrame(0.01f); // a step runs: the rendered pose trails the simulation by one step
        Assert.Equal(0.02f, rb.Transform.Position.X, 3);
        Assert.Equal(0.04f, rb.position.X, 3);
    }

    [Fact]
    public void NonFiniteInputIsRefused()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s => rb = Box("b", Vector3.Zero, Vector3.One));
        // Opened after loading, so the count at the end covers just the three calls that follow.
        using var log = Log.Capture();
        rb.mass = -1f;
        rb.AddForce(new Vector3(float.NaN, 0f, 0f));
        rb.velocity = new Vector3(float.PositiveInfinity, 0f, 0f);
        e.Run(2);
        Assert.Equal(1f, rb.mass);
        Assert.True(float.IsFinite(rb.Transform.Position.X));
        // One warning for each refused call: the mass, the force and the velocity.
        Assert.Equal(3, log.Entries.Count(l => l.Level == LogLevel.Warning));
    }
}

internal sealed class Vec3Comparer(float eps) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// Compares by distance, so eps bounds the error of the whole vector, not of each component.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= eps;
    /// <summary>
    /// Equal vectors must share a hash, and since nearness can link any two vectors through a chain
    /// of others, a constant is the value that keeps this rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class InstantiateTests
{
    [Fact]
    public void AnInstantiatedCarIsItsOwnBody()
    {
        using var e = NewEngine();
        Car car = null!;
        e.LoadScene("t", s => { Ground(); car = Car(new Vector3(0f, 0.45f, 0f)); });
        e.Run(20);
        // The copy is taken from a car that has already been simulated, and is placed 10 m aside
        // and 2 m up so that it must fall and settle by itself.
        var copy = SceneObject.Instantiate(car.Body.SceneObject, new Vector3(10f, 2f, 0f), Quaternion.Identity);
        var rb = copy.GetComponent<Rigidbody>()!;
        var wheels = copy.GetComponentsInChildren<WheelCollider>();
        e.Run(100);
        // Each car must own its physics body; a shared one would move both together.
        Assert.NotSame(car.Body._jb, rb._jb);
        Assert.Equal(2, e.World().BodyCount);
        Assert.InRange(rb.Transform.Position.Y, 0.3f, 0.45f);
        Assert.Equal(10f, rb.Transform.Position.X, 1);
        Assert.All(wheels, w => Assert.True(w.isGrounded));
        Assert.Equal(0f, car.Body.Transform.Position.X, 1);
        SceneObject.Destroy(copy);
        e.Run(2);
        // Read after two more frames, so the test does not ask for removal at the moment of
        // Destroy.
        Assert.Equal(1, e.World().BodyCount);
    }
}
