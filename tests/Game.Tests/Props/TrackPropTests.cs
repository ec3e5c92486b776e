/*
 * Drives the track props (speed limiter, spike strip, teleporter, transport gate, press and
 * hammer) against a built car and checks what they do to it. The trigger tests make a car with Car
 * and a prop with Prop, then call the prop's trigger callback directly through Touch, so the
 * result can be asserted without waiting for a physics contact. The press and hammer tests load a
 * small scene instead and let frames do the work. xUnit creates a new instance of the class for
 * each test, so the engine field is shared only within one test.
 */
using System.Numerics;
using System.Reflection;
using Game.Scene;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Props;

public sealed class TrackPropTests : IDisposable
{
    private readonly Engine _engine = new(new PhysicsWorld());

    public void Dispose() => _engine.Dispose();

    // the engine's trigger callbacks, called as the physics world would
    private static void Touch(Component prop, string callback, Collider other) =>
        typeof(Component).GetMethod(callback, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(prop, [other]);

    /// <summary>
    /// The collider and the gravity setting go in while the car is being assembled, and the
    /// caller's own changes run last, so they can build on both. Without gravity the car stays
    /// where the tests expect it. The frame at the end lets start-up work finish before a prop
    /// touches the car.
    /// </summary>
    private TestCar Car(Action<TestCar>? more = null)
    {
        var t = TestCar.Build(_engine, t =>
        {
            t.Car.SceneObject.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1f, 4f);
            t.Car.Rigid!.useGravity = false;
            more?.Invoke(t);
        });
        _engine.RunFrame(0.02f);
        return t;
    }

    /// <summary>
    /// The trigger box is added before the component under test, so it is already there when that
    /// component comes to life.
    /// </summary>
    private static T Prop<T>(string name, Vector3 at, Vector3 size) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return o.AddComponent<T>();
    }

    // props the tests touch by hand stand away from the cars, so the physics world never touches them too
    private static readonly Vector3 Far = new(0f, 0f, -500f);

    private static Collider Hull(TestCar t) => t.Car.GetComponent<BoxCollider>()!;

    [Fact]
    public void The_speed_limiter_gives_each_car_back_its_own_damping_and_stops_a_standing_car_from_nothing()
    {
        SceneObject? second = null;
        var t = Car(c =>
        {
            second = new SceneObject("Other Car");
            second.Transform.Position = new Vector3(10f, 0f, 0f);
            second.AddComponent<Rigidbody>().drag = 0.3f;
            second.AddComponent<BoxCollider>();
            second.AddComponent<Game.Vehicle.Movra_CarController>();
        });
        var other = second!.GetComponent<Game.Vehicle.Movra_CarController>()!;
        var limiter = Prop<Movra_SpeedLimiter>("Limiter", Far, new Vector3(10f, 3f, 40f));
        _engine.RunFrame(0.02f);
        // Set after the frames and before the first touch, so 0.05 is the damping the limiter
        // finds and has to give back. Until a car is touched, DefaultDrag reads -1, meaning
        // nothing captured.
        t.Car.Rigid!.drag = 0.05f;
        Assert.Equal(-1f, limiter.DefaultDrag);
        t.Car.speed = 100f;
        Touch(limiter, "OnTriggerStay", Hull(t));
        // Damping inside the limiter follows speed: 100 gives 2 here, and the standing car below
        // gets 0 although it came in with 0.3.
        Assert.Equal(2f, t.Car.Rigid.drag, 4);
        other.speed = 0f;
        Touch(limiter, "OnTriggerStay", other.GetComponent<BoxCollider>()!);
        // standing still inside: no damping at all
        Assert.Equal(0f, other.Rigid!.drag);
        // The cars leave in the reverse of the order they came in. A single stored value would
        // hand the first car's 0.05 to the second, so getting 0.3 back shows that values are kept
        // per car.
        Touch(limiter, "OnTriggerExit", other.GetComponent<BoxCollider>()!);
        Touch(limiter, "OnTriggerExit", Hull(t));
        Assert.Equal(0.3f, other.Rigid.drag);
        Assert.Equal(0.05f, t.Car.Rigid.drag);
        Assert.Equal(0.05f, limiter.DefaultDrag);
        // a car leaving that was never captured keeps what it has (never the −1 of nothing captured)
        Touch(limiter, "OnTriggerExit", Hull(t));
        Assert.Equal(0.05f, t.Car.Rigid.drag);
    }

    /// <summary>
    /// The box is centred at z = 0.65 and its depth is chosen so that its front face lies at z =
    /// halfDepth. With 1.4 it spans -0.1 to 1.4 and holds the front wheel centres at 1.3; with 1.25
    /// it spans 0.05 to 1.25 and misses them by 0.05.
    /// </summary>
    [Theory]
    [InlineData(1.4f, true)]
    [InlineData(1.25f, false)]
    public void The_spike_strip_deflates_only_wheels_whose_centre_is_inside_its_box(float halfDepth, bool deflated)
    {
        var t = Car();
        // the front wheels stand at z = 1.3: a box reaching just short of them misses them
        var strip = Prop<Movra_SpikeStrip>("Spikes", new Vector3(0f, 0f, 0.65f), new Vector3(4f, 2f, 2f * (halfDepth - 0.65f)));
        _engine.RunFrame(0.02f);
        Touch(strip, "OnTriggerStay", Hull(t));
        Assert.Equal(deflated, t.Front.leftWheelCollider!.deflated);
        Assert.Equal(deflated, t.Front.rightWheelCollider!.deflated);
        // The strip is handed the hull of the whole car, yet the rear wheels stay intact because
        // each wheel is judged by its own position.
        Assert.False(t.Rear.leftWheelCollider!.deflated);
    }

    [Fact]
    public void A_disabled_spike_strip_deflates_nothing_and_colliders_of_no_car_are_ignored()
    {
        var t = Car();
        var strip = Prop<Movra_SpikeStrip>("Spikes", Vector3.Zero, new Vector3(4f, 2f, 6f));
        _engine.RunFrame(0.02f);
        var stray = new SceneObject("Stray").AddComponent<BoxCollider>();
        Touch(strip, "OnTriggerStay", stray);
        // Reflection calls the callback whether or not the component is enabled, so the strip
        // itself has to respect the flag. Its box reaches 3 units each way from the origin, enough
        // to hold the front wheels if it did act.
        strip.Enabled = false;
        Touch(strip, "OnTriggerStay", Hull(t));
        Assert.All(t.Car.AllWheelColliders, w => Assert.False(w.deflated));
    }

    [Fact]
    public void The_teleporter_ignores_the_cars_own_trigger_volumes_but_the_transport_gate_does_not()
    {
        var t = Car();
        // The sensor is a child of the car, so a prop can find the car from it just as from the
        // hull. Being a trigger is what sets it apart.
        var sensor = new SceneObject("Sensor", t.Car.Transform).AddComponent<BoxCollider>();
        sensor.isTrigger = true;
        var teleporter = Prop<Movra_Teleporter>("Teleporter", Far, Vector3.One);
        teleporter.spawnPoint = new SceneObject("Destination").Transform;
        teleporter.spawnPoint.Position = new Vector3(0f, 0f, 100f);
        var gate = Prop<Movra_TransportOnTrigger>("Gate", Far + new Vector3(0f, 0f, 10f), Vector3.One);
        gate.transportToHere = new SceneObject("Gate Destination").Transform;
        gate.transportToHere.SetPositionAndRotation(new Vector3(50f, 0f, 0f), Euler.ToQuaternion(0f, 90f, 0f));
        _engine.RunFrame(0.02f);
        Touch(teleporter, "OnTriggerEnter", sensor);
        Assert.True(t.Car.Transform.Position.Z < 1f);
        // The speed is given only now, so the zero checked after the hull touch comes from the
        // teleporter's reset and not from a car that was already at rest.
        t.Car.Rigid!.velocity = new Vector3(0f, 0f, 10f);
        Touch(teleporter, "OnTriggerEnter", Hull(t));
        Assert.Equal(100f, t.Car.Transform.Position.Z, 2);
        Assert.Equal(Vector3.Zero, t.Car.Rigid.velocity);

        // With both resets off the gate moves only the position: the destination is turned by 90
        // degrees, but the car must keep its heading and its speed of 10.
        gate.resetRotation = false;
        gate.resetVelocity = false;
        t.Car.Rigid.velocity = new Vector3(0f, 0f, 10f);
        var heading = t.Car.Transform.Rotation;
        Touch(gate, "OnTriggerEnter", sensor);
        Assert.Equal(50f, t.Car.Transform.Position.X, 2);
        // The dot product of two unit quaternions is close to 1 for the same orientation. A turn
        // of 90 degrees would give about 0.707.
        Assert.True(Quaternion.Dot(heading, t.Car.Transform.Rotation) > 0.9999f);
        Assert.Equal(10f, t.Car.Rigid.velocity.Z, 3);
    }

    [Fact]
    public void The_press_pushes_its_body_up_and_down_by_its_length_at_its_speed()
    {
        var o = new SceneObject("Press");
        Movra_CrashPress press = null!;
        _engine.MakeCurrent();
        _engine.LoadScene("press", _ =>
        {
            o = new SceneObject("Press");
            var body = o.AddComponent<Rigidbody>();
            body.useGravity = false;
            press = o.AddComponent<Movra_CrashPress>();
            press.ResetToDefaults();
            press.length = 2f;
        });
        using var log = Log.Capture();
        var rigid = o.GetComponent<Rigidbody>()!;
        float dt = _engine.Clock.FixedDeltaTime;
        float up = 0f, down = 0f;
        // Each frame lasts one fixed step, so the change of velocity over a frame divided by dt is
        // the acceleration of that step. Five seconds are enough to pass 3π/2, about 4.71.
        for (int i = 0; i < (int)(5f / dt); i++)
        {
            var before = rigid.velocity.Y;
            _engine.RunFrame(dt);
            // Time at the start of the step just run. The half-step windows pick the step nearest
            // the sine's peak at π/2 and its trough at 3π/2, where a length of 2 must show as 2
            // and -2.
            float clock = Time.FixedTime - dt;
            float a = (rigid.velocity.Y - before) / dt;
            if (MathF.Abs(clock - MathF.PI / 2f) < dt / 2f) up = a;
            if (MathF.Abs(clock - 3f * MathF.PI / 2f) < dt / 2f) down = a;
        }
        Assert.Equal(2f, up, 1);
        Assert.Equal(-2f, down, 1);
        // without a joint the press says so and keeps pushing; the hinge body stands at the hinge point
        Assert.Equal(1, log.Count("Configurable Joint of the Press not found!"));
        Assert.True(press.Enabled);
        Assert.True(press.Hinge!.isKinematic);
        Assert.Equal("Hinge_Press", press.Hinge.SceneObject.Name);
    }

    /// <summary>
    /// Unlike the press, which keeps running without a joint, the hammer must be disabled by the
    /// end of its first frame. It is given a body so that only the joint is missing.
    /// </summary>
    [Fact]
    public void A_hammer_without_a_joint_switches_itself_off()
    {
        Movra_CrashHammer hammer = null!;
        _engine.MakeCurrent();
        _engine.LoadScene("hammer", _ =>
        {
            var o = new SceneObject("Hammer");
            o.AddComponent<Rigidbody>();
            hammer = o.AddComponent<Movra_CrashHammer>();
        });
        _engine.RunFrame(0.02f);
        Assert.False(hammer.Enabled);
    }
}
