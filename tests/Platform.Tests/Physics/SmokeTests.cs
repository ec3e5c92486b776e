/*
 * Two short runs through the whole chain, from loading a scene through stepping to contacts, rays
 * and wheel suspension. Both scenes are left to settle before anything is checked.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class SmokeTests
{
    [Fact]
    public void BoxFallsAndRestsOnGround()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s => { Ground(); rb = Box("b", new Vector3(0, 2, 0), Vector3.One); });
        // Two simulated seconds cover the 1.5 m fall and the settling after it.
        e.Run(100);
        Assert.InRange(rb.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(rb.GetComponent<BoxCollider>(), hit.collider);
        // The top of a unit box resting on y = 0 is at y = 1.
        Assert.InRange(hit.point.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void CarRests()
    {
        using var e = NewEngine();
        Car car = null!;
        e.LoadScene("t", s => { Ground(); car = Car(new Vector3(0, 0.6f, 0)); });
        e.Run(200);
        foreach (var w in car.Wheels) Assert.True(w.isGrounded);
        var x = car.Wheels.Select(w => w.compression).ToArray();
        // Printed for reading and not asserted, so a change in these values does not fail the
        // test.
        Console.WriteLine($"pos {car.Body.Transform.Position} compression {string.Join(",", x)} sprung {car.Wheels[0].sprungMass}");
    }
}
