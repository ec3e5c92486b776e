/*
 * Builds a complete car in code so that component tests need no scene assets. Build makes the
 * engine current, installs neutral settings, then creates the root, the drivetrain parts, their
 * torque links and the axles inside the scene callback. A test's own configure step runs last in
 * that callback and can therefore override what was set up. The fields keep references to the
 * created parts, so tests can reach them without searching the scene.
 */
using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Tests.Vehicle;

/// <summary>A car built in code for component tests: root, drivetrain, two axles with wheels, aids.</summary>
internal sealed class TestCar
{
    public Movra_CarController Car = null!;
    public Movra_Engine Engine = null!;
    public Movra_Clutch Clutch = null!;
    public Movra_Gearbox Gearbox = null!;
    public Movra_Differential Differential = null!;
    public Movra_Axles Axles = null!;
    /// <summary>
    /// Stays null, like Axles and Rear, when the car is built without axles, despite the non-null
    /// declaration; Rear is also null when only one axle is asked for.
    /// </summary>
    public Movra_Axle Front = null!;
    public Movra_Axle Rear = null!;
    public Movra_Stability Stability = null!;
    public Movra_AeroDynamics Aero = null!;
    public Movra_Input Input = null!;

    /// <summary>
    /// Turns off the behaviour override and fixed wheel colliders, so the values a test sets on the
    /// parts are the ones it works with.
    /// </summary>
    public static Movra_Settings NoPresetSettings() => new() { overrideBehavior = false, useFixedWheelColliders = false };

    /// <summary>Builds the car into a new scene; the engine runs with whatever systems it was made with.</summary>
    public static TestCar Build(Engine engine, Action<TestCar>? configure = null, bool withAxles = true, int axleCount = 2)
    {
        engine.MakeCurrent();
        // The name marks settings already installed by this helper. A later build that finds them
        // keeps the same object, including changes a test has made to it.
        if (Movra_Settings.Instance is null || Movra_Settings.Instance.Name != "test")
        {
            var s = NoPresetSettings();
            s.Name = "test";
            Movra_Settings.SetInstance(s);
        }
        var t = new TestCar();
        engine.LoadScene("car-test", _ =>
        {
            // Body and controller go on the root first, since the parts created below it look for
            // the controller in their parents.
            var root = new SceneObject("Car");
            root.AddComponent<Rigidbody>().mass = 1350f;
            t.Car = root.AddComponent<Movra_CarController>();
            t.Engine = Part<Movra_Engine>(root, "Engine");
            t.Clutch = Part<Movra_Clutch>(root, "Clutch");
            t.Gearbox = Part<Movra_Gearbox>(root, "Gearbox");
            t.Differential = Part<Movra_Differential>(root, "Differential");
            t.Stability = Part<Movra_Stability>(root, "Stability");
            t.Aero = Part<Movra_AeroDynamics>(root, "Aero");
            t.Input = Part<Movra_Input>(root, "Input");
            Part<Movra_OtherAddons>(root, "Addons");
            // Links the torque path from engine to clutch to gearbox to differential. A test may
            // add further listeners, such as a second differential on the gearbox.
            t.Engine.outputEvent.AddPersistentListener(t.Clutch.ReceiveOutput);
            t.Clutch.outputEvent.AddPersistentListener(t.Gearbox.ReceiveOutput);
            t.Gearbox.outputEvent.AddPersistentListener(t.Differential.ReceiveOutput);
            if (withAxles)
            {
                var axles = new SceneObject("Axles", root.Transform);
                t.Axles = axles.AddComponent<Movra_Axles>();
                t.Front = Axle(axles, "Front", 1.3f);
                t.Front.isSteer = true;
                t.Front.isBrake = true;
                if (axleCount > 1)
                {
                    t.Rear = Axle(axles, "Rear", -1.3f);
                    t.Rear.isBrake = true;
                    t.Rear.isHandbrake = true;
                    // Rear-wheel drive by default; with a single axle that axle is driven instead,
                    // so the differential still has an output.
                    t.Differential.connectedAxle = t.Rear;
                }
                else t.Differential.connectedAxle = t.Front;
            }
            // Runs while the scene is still being loaded, with all references above already filled
            // in.
            configure?.Invoke(t);
        });
        return t;
    }

    public static T Part<T>(SceneObject root, string name) where T : Component, new() =>
        new SceneObject(name, root.Transform).AddComponent<T>();

    /// <summary>
    /// The axle object stays at its default position, so z is carried by the wheels: 1.3 in front
    /// and -1.3 behind, with 0.8 to either side.
    /// </summary>
    private static Movra_Axle Axle(SceneObject parent, string name, float z)
    {
        var o = new SceneObject(name, parent.Transform);
        var axle = o.AddComponent<Movra_Axle>();
        axle.leftWheelCollider = Wheel(o, "WheelCollider_L", new Vector3(-0.8f, 0f, z));
        axle.rightWheelCollider = Wheel(o, "WheelCollider_R", new Vector3(0.8f, 0f, z));
        return axle;
    }

    /// <summary>
    /// The physical collider is added before the game's wheel component on the same object. The
    /// model is a sibling of the collider, not a child, and sits 0.1 lower.
    /// </summary>
    private static Movra_WheelCollider Wheel(SceneObject parent, string name, Vector3 local)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = local;
        var physical = o.AddComponent<WheelCollider>();
        physical.radius = 0.33f;
        var wheel = o.AddComponent<Movra_WheelCollider>();
        var model = new SceneObject(name + "_Model", parent.Transform);
        model.Transform.LocalPosition = local - new Vector3(0f, 0.1f, 0f);
        wheel.wheelModel = model.Transform;
        return wheel;
    }

    /// <summary>
    /// Runs lazily: the car's collider array is read when the caller starts to enumerate, not when
    /// this is called.
    /// </summary>
    public IEnumerable<Movra_WheelCollider> Wheels()
    {
        foreach (var w in Car.AllWheelColliders) yield return w;
    }
}
