/*
 * Runs one scene through three sensor radii, 2, 12 and 1, and checks which trigger callbacks reach
 * the body that carries the sensor. Gravity is off for both bodies, so the radius alone decides
 * what overlaps.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class BodyOnlyTriggerTests
{
    [Fact]
    public void SphereTriggerOnABodySeesOtherBodiesAtItsCurrentRadiusAndNoStaticGeometry()
    {
        using var e = NewEngine();
        Rigidbody carrier = null!, other = null!;
        SphereCollider sensor = null!;
        ContactRecorder rec = null!;
        e.LoadScene("t", _ =>
        {
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(3, 0, 0);
            wall.AddComponent<BoxCollider>().size = new Vector3(1, 4, 4);
            carrier = Box("Carrier", Vector3.Zero, Vector3.One);
            carrier.useGravity = false;
            var s = new SceneObject("Sensor", carrier.Transform) { Layer = Layers.IgnoreRaycast };
            sensor = s.AddComponent<SphereCollider>();
            sensor.isTrigger = true;
            sensor.triggerDetectsStatic = false;
            sensor.radius = 2f;
            // The recorder sits on the carrier, not on the sensor child, so its counts show that a
            // child's trigger events reach the body's object.
            rec = carrier.SceneObject.AddComponent<ContactRecorder>();
            other = Box("Other", new Vector3(0, 0, 10), Vector3.One);
            other.useGravity = false;
        });
        e.Run(5);
        // the wall is inside the sphere but static: not reported
        Assert.Equal(0, rec.Enters);
        // grown at run time, the sphere reaches the other body
        sensor.radius = 12f;
        // At radius 12 the sphere covers the wall's x 2.5 to 3.5 and Other's near face at z 9.5,
        // so a single enter means the wall was left out.
        e.Run(3);
        Assert.Equal(1, rec.Enters);
        Assert.True(rec.Stays >= 1);
        Assert.Same(other.GetComponent<BoxCollider>(), rec.LastOther);
        sensor.radius = 1f;
        e.Run(3);
        Assert.Equal(1, rec.Exits);
        // the carrier's own mass is untouched by its sensor
        Assert.Equal(Vector3.Zero, carrier.velocity);
    }
}
