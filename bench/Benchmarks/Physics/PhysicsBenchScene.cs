/*
 * Lays out the static boxes and cars that the step and ray benchmarks run against. Build creates
 * them inside the scene load callback and sets the cars driving afterwards. BlockCentre and
 * BoxPosition are pure functions of an index, which lets the step benchmark place the same bodies
 * in its bare library world. Body sizes and masses are repeated there by hand, so a change here
 * has to be made in both places.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// A city-like layout: square blocks 40 m wide, each lined with 20 static boxes, and a car rig
/// circling in the middle of as many blocks as there are cars.
/// </summary>
internal static class PhysicsBenchScene
{
    public const int StaticBoxes = 2000;
    public const int BoxesPerBlock = 20;
    public const float Block = 40f;
    public const int BlocksPerRow = 10;

    /// <summary>Centre of block i and the local offsets of its boxes along the block's edges.</summary>
    public static Vector3 BlockCentre(int i) => new((i % BlocksPerRow) * Block, 0f, (i / BlocksPerRow) * Block);

    /// <summary>
    /// Boxes 0 to 19 belong to block 0, 20 to 39 to block 1, and so on. Box 27 is block 1, k = 7,
    /// side 1, slot 2: along is 0 and the offset (0, 1.5, 18), giving (40, 1.5, 18).
    /// </summary>
    public static Vector3 BoxPosition(int i)
    {
        int block = i / BoxesPerBlock, k = i % BoxesPerBlock;
        var c = BlockCentre(block);
        // Four sides of five slots are built into this arithmetic, so BoxesPerBlock has to stay
        // 20.
        int side = k / 5, slot = k % 5;
        float along = -16f + slot * 8f;
        var offset = side switch
        {
            0 => new Vector3(along, 1.5f, -18f),
            1 => new Vector3(along, 1.5f, 18f),
            2 => new Vector3(-18f, 1.5f, along),
            _ => new Vector3(18f, 1.5f, along),
        };
        return c + offset;
    }

    public static readonly Vector3 BoxSize = new(3f, 3f, 3f);

    /// <summary>Builds the scene in the engine and returns the cars' wheels.</summary>
    public static List<WheelCollider[]> Build(Engine engine, int cars)
    {
        var all = new List<WheelCollider[]>();
        engine.LoadScene("bench", s =>
        {
            var ground = new SceneObject("Ground");
            // The top face lies at y = 0, where the 3 m boxes centred at 1.5 stand. The slab spans
            // -120 to 480 on both axes, beyond the block centres at 0 to 360.
            ground.Transform.Position = new Vector3(180f, -0.5f, 180f);
            ground.AddComponent<BoxCollider>().size = new Vector3(600f, 1f, 600f);
            for (int i = 0; i < StaticBoxes; i++)
            {
                var o = new SceneObject($"Box{i}");
                o.Transform.Position = BoxPosition(i);
                o.AddComponent<BoxCollider>().size = BoxSize;
            }
            // Starting 9 m off the centre leaves room to circle inside the box faces, 16.5 m from
            // it.
            for (int c = 0; c < cars; c++) all.Add(Car(BlockCentre(c) + new Vector3(-9f, 0.45f, 0f)));
        });
        foreach (var wheels in all)
        {
            // Relies on the mount order in Car: 0 and 1 are the front pair, which steers, 2 and 3
            // the rear pair, which drives.
            wheels[2].motorTorque = wheels[3].motorTorque = 120f;
            wheels[0].steerAngle = wheels[1].steerAngle = 15f;
        }
        return all;
    }

    private static WheelCollider[] Car(Vector3 position)
    {
        var o = new SceneObject("Car");
        o.Transform.Position = position;
        var body = o.AddComponent<BoxCollider>();
        body.size = new Vector3(1.8f, 0.6f, 4.2f);
        body.center = new Vector3(0f, 0.3f, 0f);
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = 1350f;
        rb.drag = 0.1f;
        rb.centerOfMass = new Vector3(0f, 0.1f, 0f);
        var wheels = new WheelCollider[4];
        var mounts = new[] { new Vector3(-0.8f, 0f, 1.3f), new Vector3(0.8f, 0f, 1.3f), new Vector3(-0.8f, 0f, -1.3f), new Vector3(0.8f, 0f, -1.3f) };
        for (int i = 0; i < 4; i++)
        {
            var wo = new SceneObject($"Wheel{i}", o.Transform);
            wo.Transform.LocalPosition = mounts[i];
            var w = wo.AddComponent<WheelCollider>();
            w.radius = 0.35f;
            w.suspensionDistance = 0.2f;
            w.suspensionSpring = new JointSpring(45000f, 2500f, 0.5f);
            wheels[i] = w;
        }
        return wheels;
    }
}
