using System.Numerics;
using Content.Cars;
using Content.Meshes;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Trailers;

/// <summary>
/// Trailer templates ("Trailer_Box", a single-axle box trailer, and "Trailer_Caravan", a taller and
/// heavier one) and the hitch every car carries behind its rear bumper. A trailer's joint holds it at
/// the tip of its drawbar: no travel, pitch within 25°, yaw within 75° (short of folding into the car),
/// roll within 12°.
/// </summary>
public static class TrailerBuilder
{
    public const string BoxTrailer = "Trailer_Box";
    public const string Caravan = "Trailer_Caravan";

    /// <summary>The hitch volumes are this wide and deep, so a driver reversing by eye can meet them.</summary>
    public static readonly Vector3 HitchSize = new(0.5f, 1f, 0.5f);

    private sealed record Shape(string Name, float Mass, Vector3 BodySize, float BodyZ, float DeckY, float AxleZ, float Track,
        float Radius, float HitchZ, float HitchY, Color Color);

    private static readonly Shape BoxShape = new(BoxTrailer, 600f, new Vector3(1.9f, 1.5f, 3.2f), -0.5f, 0.5f, -0.6f, 2.0f, 0.33f, 2.6f, 0.55f,
        new Color(0.75f, 0.74f, 0.7f, 1f));
    private static readonly Shape CaravanShape = new(Caravan, 1100f, new Vector3(2.2f, 2.3f, 4.6f), -0.7f, 0.45f, -0.9f, 2.25f, 0.35f, 3.4f, 0.55f,
        new Color(0.93f, 0.92f, 0.86f, 1f));

    public static void RegisterTemplates(Engine engine)
    {
        if (engine.Templates.Exists(BoxTrailer)) return;
        engine.Templates.Register(BoxTrailer, () => Build(BoxShape));
        engine.Templates.Register(Caravan, () => Build(CaravanShape));
    }

    /// <summary>A car's hitch: a trigger box on the "Ignore Raycast" layer just behind its rear bumper.</summary>
    public static void AddHitch(SceneObject carRoot, CarDefinition def)
    {
        var o = new SceneObject("Movra_TrailerAttacher", carRoot.Transform);
        var hitch = o.AddComponent<Movra_TrailerAttacher>();
        hitch.ResetToDefaults();
        o.Transform.LocalPosition = new Vector3(0f, def.wheels.y + def.body.floorOffset + 0.1f, -def.body.length / 2f - 0.15f);
        o.GetComponent<BoxCollider>()!.size = HitchSize;
    }

    private static SceneObject Build(Shape s)
    {
        var root = new SceneObject(s.Name);
        var body = root.AddComponent<Rigidbody>();
        body.mass = s.Mass;
        body.drag = 0.02f;
        body.angularDrag = 0.2f;
        body.interpolation = RigidbodyInterpolation.Interpolate;

        var hull = root.AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, s.DeckY + s.BodySize.Y / 2f, s.BodyZ);
        hull.size = s.BodySize;
        float front = s.BodyZ + s.BodySize.Z / 2f;
        float barLength = s.HitchZ - 0.1f - front;
        var bar = root.AddComponent<BoxCollider>();
        bar.center = new Vector3(0f, s.HitchY, front + barLength / 2f);
        bar.size = new Vector3(0.16f, 0.12f, barLength);
        Visual(root, "Body", Shapes.BevelledBox(s.BodySize, 0.06f), hull.center, s.Color);
        Visual(root, "Drawbar", Shapes.Box(bar.size), bar.center, new Color(0.2f, 0.2f, 0.22f, 1f));

        var trailer = root.AddComponent<Movra_TruckTrailer>();
        trailer.ResetToDefaults();
        body.mass = s.Mass;
        // a little ahead of the axle: weight on the hitch keeps the trailer straight behind the car
        trailer.COM = root.Transform.Find("COM")!;
        trailer.COM.LocalPosition = new Vector3(0f, s.DeckY + 0.35f, s.AxleZ + 0.4f);
        trailer.attacher = root.GetComponentInChildren<Movra_TrailerAttacher>(true);
        var hitch = trailer.attacher!;
        hitch.Transform.LocalPosition = new Vector3(0f, s.HitchY, s.HitchZ);
        hitch.GetComponent<BoxCollider>()!.size = HitchSize;

        HitchJoint.Add(root, new Vector3(0f, s.HitchY, s.HitchZ), pitch: 25f, swing: 75f, roll: 12f);

        var wheels = new List<TrailerWheel>();
        var colliders = root.Transform.Find("Wheel Colliders")!;
        var models = root.Transform.Find("Wheel Models")!;
        foreach (float side in (float[])[-1f, 1f])
        {
            var c = new SceneObject(side < 0f ? "WheelCollider_L" : "WheelCollider_R", colliders);
            c.Transform.LocalPosition = new Vector3(side * s.Track / 2f, s.Radius + 0.12f, s.AxleZ);
            var wheel = c.AddComponent<WheelCollider>();
            wheel.radius = s.Radius;
            wheel.mass = 20f;
            wheel.suspensionDistance = 0.2f;
            // the axle carries most of the trailer: sag about half the travel at rest
            float load = s.Mass * 9.81f / 2f * 0.85f;
            wheel.suspensionSpring = new JointSpring { spring = load / 0.1f, damper = load / 0.1f * 0.1f, targetPosition = 0.5f };
            wheel.forwardFriction = new WheelFrictionCurve { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
            wheel.sidewaysFriction = new WheelFrictionCurve { extremumSlip = 0.35f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1.2f };
            var m = new SceneObject(side < 0f ? "Wheel_L" : "Wheel_R", models);
            var model = new SceneObject("Tyre", m.Transform);
            model.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, 90f);
            model.AddComponent<MeshFilter>().sharedMesh = Shapes.Cylinder(s.Radius, 0.22f, 20);
            model.AddComponent<MeshRenderer>().sharedMaterial = TyreMaterial;
            wheels.Add(new TrailerWheel { wheelCollider = wheel, wheelModel = m.Transform });
        }
        trailer.trailerWheels = [.. wheels];

        // the parking leg under the drawbar: it carries the nose while the trailer stands alone
        var legs = new SceneObject("Legs", root.Transform);
        var leg = legs.AddComponent<BoxCollider>();
        float legTop = s.HitchY - 0.06f;
        leg.center = new Vector3(0f, legTop / 2f, s.HitchZ - 0.35f);
        leg.size = new Vector3(0.3f, legTop, 0.3f);
        Visual(legs, "Leg", Shapes.Box(new Vector3(0.08f, legTop, 0.08f)), leg.center, new Color(0.3f, 0.3f, 0.32f, 1f));
        trailer.legs = legs;
        return root;
    }

    private static readonly Material TyreMaterial = new(ShaderKind.Lit, "Trailer_Tyre") { color = new Color(0.08f, 0.08f, 0.09f, 1f) };

    private static void Visual(SceneObject parent, string name, Mesh mesh, Vector3 at, Color color) =>
        Props.PropVisuals.Mesh(parent, name, mesh, at, color);
}
