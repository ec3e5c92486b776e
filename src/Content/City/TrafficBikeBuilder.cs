using System.Numerics;
using Content.Meshes;
using Game.Population;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// Motorbikes in the car lanes: a body on two wheel colliders, so the traffic controller turns and
/// pushes it instead of steering wheels; held upright about the ground axes, with the visible bike
/// and rider leaning into turns (<see cref="BikeLean"/>). Tagged "Car" on layer 9 like the cars, so
/// cars queue behind it and it behind them.
/// </summary>
public static class TrafficBikeBuilder
{
    /// <summary>The paints the motorbikes come in (one template each).</summary>
    public static readonly int[] Paints = [0, 1];

    public const float Mass = 260f;
    public const float WheelBase = 1.45f;
    public const float WheelRadius = 0.31f;
    public const float Length = 2.1f;
    public const float Width = 0.8f;
    /// <summary>Height of the rider's helmet above the ground.</summary>
    public const float Height = 1.6f;

    public static string TemplateName(int paint) => $"Traffic_Motorbike_{paint}";

    /// <summary>Registers (once) and returns the motorbike templates.</summary>
    public static List<SceneObject> Templates(CityPalette palette)
    {
        var list = new List<SceneObject>();
        (Mesh Head, Mesh Tail)? lamps = null;
        foreach (int paint in Paints)
        {
            string name = TemplateName(paint);
            if (!Platform.Assets.Templates.Exists(name))
            {
                int p = paint;
                Platform.Assets.Templates.Register(name, () => Build(p, palette, lamps ??= LampMeshes()));
            }
            if (Platform.Assets.Templates.Get(name) is { } t) list.Add(t);
        }
        return list;
    }

    public static SceneObject Build(int paint, CityPalette palette, (Mesh Head, Mesh Tail) lamps)
    {
        var surface = palette.Surface;
        var root = new SceneObject(TemplateName(paint)) { Tag = PopulationTags.Car };
        var body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.angularDrag = 2f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        // it stays up: only its heading turns
        body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.centerOfMass = new Vector3(0f, 0.55f, 0f);

        // the first box is the frame between the wheels, the second the bike with its rider (the look-ahead's box)
        var frame = root.AddComponent<BoxCollider>();
        frame.center = new Vector3(0f, 0.5f, 0f);
        frame.size = new Vector3(0.35f, 0.35f, WheelBase);
        var whole = root.AddComponent<BoxCollider>();
        whole.center = new Vector3(0f, 0.35f + (Height - 0.35f) / 2f, 0f);
        whole.size = new Vector3(Width, Height - 0.35f, Length);

        var lean = new SceneObject("Lean", root.Transform);
        var shell = new SceneObject("Body", lean.Transform);
        shell.AddComponent<MeshFilter>().sharedMesh = BikeMesh(CityPalette.CarPaint(paint));
        shell.AddComponent<MeshRenderer>().sharedMaterial = surface;
        TrafficLamps.Add(shell, "Headlight", lamps.Head, palette.TrafficHeadlights);
        TrafficLamps.Add(shell, "Taillight", lamps.Tail, palette.TrafficTaillights);

        var tyres = new Transform?[2];
        var tyreMesh = ParkedCarBuilder.WheelMesh(WheelRadius, 0.14f, false);
        for (int i = 0; i < 2; i++)
        {
            float z = i == 0 ? WheelBase / 2f : -WheelBase / 2f;
            var wc = TrafficWheels.Add(root, i == 0 ? "WheelCollider_F" : "WheelCollider_R", 0f, z, WheelRadius, 12f, 0.12f, 0.5f, Mass * 9.81f / 2f, 0.6f, out _);
            // the controller sets the bike's velocity itself: the tyres only carry it
            wc.forwardFriction = Slick(TrafficWheels.ForwardGrip);
            wc.sidewaysFriction = Slick(TrafficWheels.SideGrip);
            var hub = new SceneObject(i == 0 ? "Wheel_F" : "Wheel_R", lean.Transform);
            hub.Transform.LocalPosition = new Vector3(0f, WheelRadius, z);
            var spin = new SceneObject("Spin", hub.Transform);
            var tyre = new SceneObject("Tyre", spin.Transform);
            tyre.AddComponent<MeshFilter>().sharedMesh = tyreMesh;
            tyre.AddComponent<MeshRenderer>().sharedMaterial = surface;
            tyres[i] = spin.Transform;
        }
        var look = root.AddComponent<BikeLean>();
        look.lean = lean.Transform;
        look.wheels = tyres;
        look.wheelRadius = WheelRadius;
        Content.Sounds.EngineSoundTemplates.AddTraffic(root, Content.Sounds.EngineSoundSet.Motorbike);
        root.SetLayerRecursively(PopulationTags.CarLayer);
        return root;
    }

    private static WheelFrictionCurve Slick(WheelFrictionCurve c) =>
        c with { extremumValue = 0.2f, asymptoteValue = 0.1f, stiffness = 0.2f };

    private static readonly Color Dark = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Chrome = new(0.65f, 0.66f, 0.68f);
    private static readonly Color Jacket = new(0.2f, 0.22f, 0.28f);
    private static readonly Color Helmet = new(0.9f, 0.9f, 0.88f);
    private static readonly Color Skin = new(0.78f, 0.6f, 0.48f);

    private static (Mesh Head, Mesh Tail) LampMeshes() =>
        (TrafficLamps.Boxes("City_TrafficMotorbike_Headlight", Content.Cars.CarEffects.HeadlightLensColor, (new Vector3(0f, 0.82f, WheelBase / 2f - 0.04f), new Vector3(0.14f, 0.12f, 0.03f))),
         TrafficLamps.Boxes("City_TrafficMotorbike_Taillight", Content.Cars.CarEffects.TaillightLensColor, (new Vector3(0f, 0.66f, -0.83f), new Vector3(0.12f, 0.05f, 0.03f))));

    // frame, tank and seat, forks and bars, and the rider sitting on it, in the bike's frame (ground at y 0)
    private static Mesh BikeMesh(Color paint)
    {
        var b = new MeshBuilder();
        float hw = WheelBase / 2f;
        b.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.24f, 0.22f, WheelBase * 0.7f), Dark);
        b.AddBevelledBox(new Vector3(0f, 0.78f, 0.22f), new Vector3(0.34f, 0.24f, 0.55f), 0.06f, paint);
        b.AddBox(new Vector3(0f, 0.78f, -0.32f), new Vector3(0.3f, 0.1f, 0.6f), Dark);
        b.AddBevelledBox(new Vector3(0f, 0.62f, -0.62f), new Vector3(0.26f, 0.16f, 0.4f), 0.04f, paint);
        // forks from the front axle up to the bars
        foreach (int side in new[] { -1, 1 })
            b.AddBox(new Vector3(side * 0.09f, 0.62f, hw - 0.12f), new Vector3(0.05f, 0.62f, 0.05f), Chrome);
        b.AddBox(new Vector3(0f, 0.98f, hw - 0.22f), new Vector3(0.7f, 0.04f, 0.04f), Dark);
        b.AddBox(new Vector3(0f, 0.82f, hw - 0.08f), new Vector3(0.18f, 0.16f, 0.06f), Dark);
        b.AddBox(new Vector3(0f, 0.3f, -0.2f), new Vector3(0.12f, 0.1f, 0.7f), Chrome);
        // the rider: legs along the tank, body leaning to the bars, helmet
        foreach (int side in new[] { -1, 1 })
        {
            b.AddBox(new Vector3(side * 0.17f, 0.75f, -0.05f), new Vector3(0.12f, 0.13f, 0.5f), Jacket);
            b.AddBox(new Vector3(side * 0.19f, 0.5f, 0.12f), new Vector3(0.1f, 0.42f, 0.12f), Jacket);
            b.AddBox(new Vector3(side * 0.25f, 1.08f, 0.22f), new Vector3(0.08f, 0.08f, 0.42f), Jacket);
            b.AddBox(new Vector3(side * 0.3f, 0.99f, hw - 0.28f), new Vector3(0.07f, 0.07f, 0.09f), Skin);
        }
        b.AddBevelledBox(new Vector3(0f, 1.12f, -0.2f), new Vector3(0.42f, 0.55f, 0.3f), 0.08f, Jacket);
        b.AddSphere(new Vector3(0f, 1.48f, -0.1f), 0.15f, 10, 8, Helmet);
        return b.ToMesh("City_TrafficMotorbike");
    }
}
