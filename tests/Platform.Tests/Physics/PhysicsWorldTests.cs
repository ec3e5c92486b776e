/*
 * Checks the physics world as a whole: equal inputs replay to equal results, a scene load discards
 * the earlier bodies and colliders, and the fixed step can change after loading. Each run makes
 * and disposes its own engine, so no body carries over between them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class PhysicsWorldTests
{
    /// <summary>
    /// Returns the car's position first, then those of the six boxes, after five simulated seconds.
    /// The box heights repeat as 0.5, 1.6 and 2.7, so some start above others.
    /// </summary>
    private static Vector3[] Drive()
    {
        using var e = NewEngine();
        Car car = null!;
        var boxes = new List<Rigidbody>();
        e.LoadScene("t", s =>
        {
            Ground();
            car = Car(new Vector3(0f, 0.45f, 0f));
            for (int i = 0; i < 6; i++) boxes.Add(Box($"b{i}", new Vector3(0.3f * i - 0.8f, 0.5f + 1.1f * (i % 3), 12f), Vector3.One, 50f));
        });
        car.Motor(600f);
        car.Steer(3f);
        e.Run(250);
        return [car.Body.Transform.Position, .. boxes.Select(b => b.Transform.Position)];
    }

    [Fact]
    public void SameInputsGiveTheSameRunBitForBit()
    {
        var a = Drive();
        var b = Drive();
        // The vectors are compared without a tolerance, so a difference in rounding fails too.
        Assert.Equal(a, b);
        Assert.True(a[0].Z > 5f, "the car drove into the boxes");
    }

    [Fact]
    public void LoadingASceneStartsFromAnEmptyWorld()
    {
        using var e = NewEngine();
        e.LoadScene("a", s => { Ground(); Box("b", new Vector3(0f, 1f, 0f), Vector3.One); });
        e.Run(5);
        Assert.Equal(1, e.World().BodyCount);
        Assert.Equal(1, e.World().StaticColliderCount);
        Rigidbody rb = null!;
        e.LoadScene("b", s => rb = Box("c", new Vector3(0f, 1f, 0f), Vector3.One));
        Assert.True(e.World().Deterministic, "the rebuilt world keeps the repeatable solve order");
        Assert.Equal(1, e.World().BodyCount);
        Assert.Equal(0, e.World().StaticColliderCount);
        // The ray comes down at z = 5, clear of the new box, so it could hit just a leftover
        // ground.
        Assert.False(Platform.Physics.Physics.Raycast(new Vector3(0f, 10f, 5f), -Vector3.UnitY, out _));
        e.Run(50);
        Assert.True(rb.Transform.Position.Y < 0f, "nothing left of the old ground");
    }

    [Fact]
    public void FixedStepIsSettable()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s => { rb = Box("b", Vector3.Zero, Vector3.One); rb.useGravity = false; });
        Time.FixedDeltaTime = 0.01f;
        rb.velocity = new Vector3(1f, 0f, 0f);
        // A 0.02 s frame holds two steps of 0.01 s, and at 1 m/s they move the body 0.02 m.
        e.RunFrame(0.02f);
        Assert.Equal(2, e.World().StepIndex);
        Assert.Equal(0.01f, e.World().LastStepDt);
        Assert.Equal(0.02f, rb.Transform.Position.X, 4);
    }
}
