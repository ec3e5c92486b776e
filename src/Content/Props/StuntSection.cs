using System.Numerics;
using Content.Cars;
using Game.Scene;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Content.Props;

/// <summary>
/// A stunt lane of the test track, met in a row heading +z from the "stunts" spawn point: a swinging
/// hammer, a press, a shredder, a spike strip, a repair station, a speed limiter, a teleporter that
/// stops the car further on, a transport gate that keeps its speed, and a stack of loose boxes.
/// </summary>
public static class StuntSection
{
    public const string SpawnName = "stunts";

    /// <summary>Distances along the lane (metres from the spawn point) of each prop.</summary>
    public const float HammerAt = 60f, PressAt = 110f, ShredderAt = 160f, SpikesAt = 210f, RepairAt = 240f,
        LimiterFrom = 280f, LimiterTo = 330f, TeleporterAt = 370f, TeleportTo = 420f, TransportAt = 480f, TransportTo = 540f, BoxesAt = 600f;

    private static readonly Color Steel = new(0.45f, 0.47f, 0.5f, 1f), Warning = new(0.95f, 0.65f, 0.1f, 1f),
        Dark = new(0.12f, 0.12f, 0.13f, 1f), Green = new(0.2f, 0.75f, 0.35f, 1f), Blue = new(0.25f, 0.45f, 0.95f, 1f);

    public static void Build(Vector3 origin)
    {
        var root = new SceneObject("Stunt Section");
        root.Transform.Position = origin;
        SpawnPoints.Add(SpawnName, origin + new Vector3(0f, 0.7f, 0f), Quaternion.Identity);
        Hammer(root, HammerAt);
        Press(root, PressAt);
        Shredder(root, ShredderAt);
        // tall enough to hold the wheel centres of a car rolling over it (the strip itself is flat)
        Trigger<Movra_SpikeStrip>(root, "Spike Strip", new Vector3(7f, 1.4f, 0.8f), new Vector3(0f, 0.7f, SpikesAt), Dark, 0.06f);
        Trigger<Movra_RepairStation>(root, "Repair Station", new Vector3(6f, 3f, 6f), new Vector3(0f, 1.5f, RepairAt), Green, 0.04f);
        float limiterLength = LimiterTo - LimiterFrom;
        Trigger<Movra_SpeedLimiter>(root, "Speed Limiter", new Vector3(7f, 3f, limiterLength), new Vector3(0f, 1.5f, LimiterFrom + limiterLength / 2f), Warning, 0.03f);
        var teleporter = Trigger<Movra_Teleporter>(root, "Teleporter", new Vector3(7f, 3f, 1f), new Vector3(0f, 1.5f, TeleporterAt), Blue, 3f);
        teleporter.spawnPoint = Marker(root, "Teleporter Destination", new Vector3(0f, 0.7f, TeleportTo));
        var gate = Trigger<Movra_TransportOnTrigger>(root, "Transport Gate", new Vector3(7f, 3f, 1f), new Vector3(0f, 1.5f, TransportAt), Blue, 3f);
        gate.transportToHere = Marker(root, "Transport Destination", new Vector3(0f, 0.7f, TransportTo));
        gate.resetVelocity = false;
        gate.resetRotation = false;
        Boxes(root, BoxesAt);
    }

    private static Transform Marker(SceneObject root, string name, Vector3 at)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    private static T Trigger<T>(SceneObject root, string name, Vector3 size, Vector3 at, Color color, float shownHeight) where T : Component, new()
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        // a strip painted on the road, or a gate frame for the tall ones
        if (shownHeight < 1f) PropVisuals.Box(o, name + " Paint", new Vector3(size.X, shownHeight, size.Z), new Vector3(0f, shownHeight / 2f - at.Y, 0f), color);
        else
        {
            PropVisuals.Box(o, name + " Post L", new Vector3(0.3f, size.Y, 0.3f), new Vector3(-size.X / 2f, 0f, 0f), color);
            PropVisuals.Box(o, name + " Post R", new Vector3(0.3f, size.Y, 0.3f), new Vector3(size.X / 2f, 0f, 0f), color);
            PropVisuals.Box(o, name + " Lintel", new Vector3(size.X + 0.3f, 0.3f, 0.3f), new Vector3(0f, size.Y / 2f, 0f), color);
        }
        return o.AddComponent<T>();
    }

    private static (SceneObject o, Rigidbody body, ConfigurableJoint joint) Hung(SceneObject root, string name, Vector3 at, float mass, Vector3 hingeLocal)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        var body = o.AddComponent<Rigidbody>();
        body.mass = mass;
        body.angularDrag = 0.4f;
        var joint = o.AddComponent<ConfigurableJoint>();
        joint.anchor = hingeLocal;
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Locked;
        var hinge = new SceneObject("Hinge Point", o.Transform);
        hinge.Transform.LocalPosition = hingeLocal;
        return (o, body, joint);
    }

    // a 400 kg head on a 5.5 m arm, swinging across the lane near its own period
    private static void Hammer(SceneObject root, float z)
    {
        var (o, body, joint) = Hung(root, "Crash Hammer", new Vector3(0f, 1.3f, z), 400f, new Vector3(0f, 5.5f, 0f));
        // a hinge along the lane: the joint's own axis turns, limited to 70° either way
        joint.axis = Vector3.UnitZ;
        joint.angularXMotion = ConfigurableJointMotion.Limited;
        joint.lowAngularXLimit = new SoftJointLimit(-70f);
        joint.highAngularXLimit = new SoftJointLimit(70f);
        var arm = o.AddComponent<BoxCollider>();
        arm.center = new Vector3(0f, 2.75f, 0f);
        arm.size = new Vector3(0.25f, 5f, 0.25f);
        var head = o.AddComponent<BoxCollider>();
        head.size = new Vector3(1.2f, 1.2f, 2.4f);
        PropVisuals.Box(o, "Arm", arm.size, arm.center, Steel);
        PropVisuals.Box(o, "Head", head.size, Vector3.Zero, Warning);
        var hammer = o.AddComponent<Movra_CrashHammer>();
        hammer.hingePoint = o.Transform.Find("Hinge Point");
        hammer.torque = new Vector3(5f, 0f, 0f);
        hammer.speed = MathF.Sqrt(9.81f / 5.5f);
        Frame(root, z, 6.8f + 1.3f);
    }

    // a 2 t block over the lane that rises and falls 1.2 m either side of its rest height
    private static void Press(SceneObject root, float z)
    {
        var (o, body, joint) = Hung(root, "Crash Press", new Vector3(0f, 3.4f, z), 2000f, Vector3.Zero);
        body.useGravity = false;
        joint.yMotion = ConfigurableJointMotion.Limited;
        joint.linearLimit = new SoftJointLimit(1.2f);
        var block = o.AddComponent<BoxCollider>();
        block.size = new Vector3(4f, 1f, 3f);
        PropVisuals.Box(o, "Block", block.size, Vector3.Zero, Steel);
        var press = o.AddComponent<Movra_CrashPress>();
        press.hingePoint = o.Transform.Find("Hinge Point");
        press.length = 6f;
        press.speed = 1.2f;
        Frame(root, z, 5.5f);
    }

    // a bar across the lane at bumper height, spinning about the vertical
    private static void Shredder(SceneObject root, float z)
    {
        var (o, body, joint) = Hung(root, "Crash Shredder", new Vector3(0f, 0.6f, z), 300f, Vector3.Zero);
        body.useGravity = false;
        body.maxAngularVelocity = 3f;
        // a hinge about the vertical: the joint's own axis turns freely
        joint.axis = Vector3.UnitY;
        joint.angularXMotion = ConfigurableJointMotion.Free;
        var bar = o.AddComponent<BoxCollider>();
        bar.size = new Vector3(6f, 0.5f, 0.4f);
        PropVisuals.Box(o, "Bar", bar.size, Vector3.Zero, Warning);
        var shredder = o.AddComponent<Movra_CrashShredder>();
        shredder.hingePoint = o.Transform.Find("Hinge Point");
        shredder.direction = Vector3.UnitY;
        shredder.force = 4f;
    }

    // posts and a beam the hammer and press hang from (drawn only: the lane stays open)
    private static void Frame(SceneObject root, float z, float height)
    {
        var frame = new SceneObject("Frame", root.Transform);
        frame.Transform.LocalPosition = new Vector3(0f, 0f, z);
        PropVisuals.Box(frame, "Post L", new Vector3(0.4f, height, 0.4f), new Vector3(-4.5f, height / 2f, 0f), Dark);
        PropVisuals.Box(frame, "Post R", new Vector3(0.4f, height, 0.4f), new Vector3(4.5f, height / 2f, 0f), Dark);
        PropVisuals.Box(frame, "Beam", new Vector3(9.4f, 0.4f, 0.4f), new Vector3(0f, height, 0f), Dark);
        foreach (float x in (float[])[-4.5f, 4.5f])
        {
            var post = new SceneObject("Post Collider", frame.Transform);
            post.Transform.LocalPosition = new Vector3(x, height / 2f, 0f);
            post.AddComponent<BoxCollider>().size = new Vector3(0.4f, height, 0.4f);
        }
    }

    // loose boxes stacked three, two, one: they rest until a car hits them
    private static void Boxes(SceneObject root, float z)
    {
        int n = 0;
        for (int row = 0; row < 3; row++)
            for (int i = 0; i < 3 - row; i++)
            {
                var o = new SceneObject("Loose Box " + n++, root.Transform);
                o.Transform.LocalPosition = new Vector3((i - (2 - row) / 2f) * 0.72f, 0.35f + row * 0.7f, z);
                o.AddComponent<BoxCollider>().size = new Vector3(0.7f, 0.7f, 0.7f);
                o.AddComponent<Rigidbody>().mass = 25f;
                PropVisuals.Box(o, "Crate", new Vector3(0.7f, 0.7f, 0.7f), Vector3.Zero, new Color(0.7f, 0.5f, 0.3f, 1f));
                o.AddComponent<Movra_Prop>();
            }
    }
}
