/*
 * Builds engines, colliders, rigid bodies and a four-wheeled car, so that a physics test states
 * just the positions and sizes it cares about. The builders take no engine argument: a test first
 * calls NewEngine, which makes its engine current, and then calls them inside a LoadScene
 * callback. Run advances the loaded scene by whole frames of Dt, and World reaches the physics
 * system for its counters. Car returns a record through which a test drives the body and wheels.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Small scene builders shared by the physics tests.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// A frame of this length runs one step at the default fixed step, so 50 frames make one
    /// simulated second.
    /// </summary>
    public const float Dt = 0.02f;

    public static Engine NewEngine()
    {
        var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        return engine;
    }

    public static PhysicsWorld World(this Engine e) => e.GetSystem<PhysicsWorld>()!;

    public static void Run(this Engine e, int steps)
    {
        for (int i = 0; i < steps; i++) e.RunFrame(Dt);
    }

    public static BoxCollider Ground(Vector3? size = null, Vector3? position = null, Quaternion? rotation = null)
    {
        var o = new SceneObject("Ground");
        // With the default height of 1 this centre puts the top face at y = 0, so a unit box rests
        // on it at y = 0.5.
        o.Transform.Position = position ?? new Vector3(0f, -0.5f, 0f);
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = o.AddComponent<BoxCollider>();
        box.size = size ?? new Vector3(400f, 1f, 400f);
        return box;
    }

    public static Rigidbody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    public static Rigidbody Sphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A 1350 kg car body (box) on four wheel colliders, wheelbase 2.6 m, track 1.6 m.</summary>
    public static Car Car(Vector3 position, Quaternion? rotation = null, string name = "Car")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var body = o.AddComponent<BoxCollider>();
        body.size = new Vector3(1.8f, 0.6f, 4.2f);
        body.center = new Vector3(0f, 0.3f, 0f);
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = 1350f;
        // Set by hand, this lies 0.2 m below the centre of the body box at y = 0.3.
        rb.centerOfMass = new Vector3(0f, 0.1f, 0f);
        var wheels = new WheelCollider[4];
        // The order matters: Steer turns indices 0 and 1, the pair at z = +1.3, and Motor treats
        // indices from 2 up as the rear pair.
        var mounts = new[] { new Vector3(-0.8f, 0f, 1.3f), new Vector3(0.8f, 0f, 1.3f), new Vector3(-0.8f, 0f, -1.3f), new Vector3(0.8f, 0f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var wo = new SceneObject($"{name}Wheel{i}", o.Transform);
            wo.Transform.LocalPosition = mounts[i];
            var w = wo.AddComponent<WheelCollider>();
            w.radius = 0.35f;
            w.mass = 20f;
            w.suspensionDistance = 0.2f;
            w.suspensionSpring = new JointSpring(45000f, 2500f, 0.5f);
            wheels[i] = w;
        }
        return new Car(rb, wheels);
    }
}

internal sealed record Car(Rigidbody Body, WheelCollider[] Wheels)
{
    public void Brake(float torque) { foreach (var w in Wheels) w.brakeTorque = torque; }
    /// <summary>
    /// The torque goes to each driven wheel in full. Undriven wheels are written as 0, so a change
    /// from all wheels to the rear pair leaves no old torque in front.
    /// </summary>
    public void Motor(float torque, bool rearOnly = true) { for (int i = 0; i < 4; i++) Wheels[i].motorTorque = !rearOnly || i >= 2 ? torque : 0f; }
    public void Steer(float degrees) { Wheels[0].steerAngle = degrees; Wheels[1].steerAngle = degrees; }
}
