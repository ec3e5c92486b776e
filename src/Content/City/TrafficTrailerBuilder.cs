using System.Numerics;
using Content.Cars;
using Content.Meshes;
using Game.Population;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// Traffic cars that tow a trailer: a pickup with a small single-axle box trailer on a hitch
/// behind its rear bumper. The trailer is narrower than the pickup and short in the drawbar, so it
/// tracks inside the car's own sweep round a corner by little. It is drawn with the palette's
/// shared material like the cars.
/// </summary>
public static class TrafficTrailerBuilder
{
    public const string TrailerName = "TrafficTrailer_Box";
    /// <summary>The car model that tows.</summary>
    public const string TowingModel = "Pickup";
    /// <summary>The paints the towing templates come in (one template each).</summary>
    public static readonly int[] TowingPaints = [2, 4];

    // trailer geometry in its own frame: origin on the ground under the axle's middle line, +z to the hitch
    public const float Mass = 380f;
    public const float Width = 1.7f;
    public const float Track = 1.5f;
    public const float WheelRadius = 0.3f;
    public const float AxleZ = -0.2f;
    public const float BoxFrontZ = 1.1f;
    public const float BoxLength = 2.6f;
    public const float HitchZ = 2.35f;
    public const float HitchY = 0.5f;
    /// <summary>The box stands on the chassis above the tyres.</summary>
    public const float DeckY = 2f * WheelRadius + 0.06f;
    /// <summary>Gap between the car's rear bumper and its hitch ball.</summary>
    public const float HitchBehindBumper = 0.2f;

    public static string TemplateName(int paint) => $"Traffic_{TowingModel}_Trailer_{paint}";

    /// <summary>Registers (once) and returns the towing templates; none when the car definition does not load.</summary>
    public static List<SceneObject> Templates(CityPalette palette)
    {
        var list = new List<SceneObject>();
        var def = CarLibrary.Definition(TowingModel);
        if (def is null) return list;
        if (!Platform.Assets.Templates.Exists(TrailerName))
            Platform.Assets.Templates.Register(TrailerName, () => BuildTrailer(palette));
        Mesh? hitch = null;
        (Mesh Head, Mesh Tail, Mesh Brake)? lamps = null;
        foreach (int paint in TowingPaints)
        {
            string name = TemplateName(paint);
            if (!Platform.Assets.Templates.Exists(name))
            {
                int p = paint;
                Platform.Assets.Templates.Register(name, () => BuildTowing(def, p, palette, hitch ??= HitchMesh(), lamps ??= TrafficLamps.CarMeshes(def)));
            }
            if (Platform.Assets.Templates.Get(name) is { } t) list.Add(t);
        }
        return list;
    }

    /// <summary>How far the trailer reaches behind its hitch.</summary>
    public static float TrailerReach => HitchZ - (BoxFrontZ - BoxLength);

    public static SceneObject BuildTowing(CarDefinition def, int paint, CityPalette palette, Mesh hitchMesh, (Mesh Head, Mesh Tail, Mesh Brake) lamps)
    {
        var root = TrafficCarBuilder.Build(def, paint, palette, lamps);
        root.Name = TemplateName(paint);
        var tow = root.AddComponent<AddTrailer>();
        tow.trailerPrefab = Platform.Assets.Templates.Get(TrailerName);
        // the trailer starts straight behind with its hitch on the car's
        float hitchZ = -def.body.length / 2f - HitchBehindBumper;
        tow.trailerInitPosition = new Vector3(0f, 0f, hitchZ - HitchZ);
        tow.tailLength = HitchBehindBumper + TrailerReach;
        // the hitch ball on its bar under the bumper
        var bar = new SceneObject("Hitch", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, HitchY, hitchZ + 0.15f);
        bar.AddComponent<MeshFilter>().sharedMesh = hitchMesh;
        bar.AddComponent<MeshRenderer>().sharedMaterial = palette.Surface;
        root.SetLayerRecursively(PopulationTags.CarLayer);
        return root;
    }

    public static SceneObject BuildTrailer(CityPalette palette)
    {
        var surface = palette.Surface;
        var root = new SceneObject(TrailerName) { Tag = PopulationTags.Car };
        var body = root.AddComponent<Rigidbody>();
        body.mass = Mass;
        body.drag = 0.02f;
        body.angularDrag = 0.3f;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        // a little ahead of the axle: weight on the hitch keeps the trailer straight behind the car
        body.centerOfMass = new Vector3(0f, 0.75f, AxleZ + 0.3f);

        float deck = DeckY;
        float boxH = 1.0f;
        var hull = root.AddComponent<BoxCollider>();
        hull.center = new Vector3(0f, deck + boxH / 2f, BoxFrontZ - BoxLength / 2f);
        hull.size = new Vector3(Width, boxH, BoxLength);
        float barLength = HitchZ - 0.05f - BoxFrontZ;
        var bar = root.AddComponent<BoxCollider>();
        bar.center = new Vector3(0f, HitchY, BoxFrontZ + barLength / 2f);
        bar.size = new Vector3(0.16f, 0.12f, barLength);

        var shell = new SceneObject("Body", root.Transform);
        shell.AddComponent<MeshFilter>().sharedMesh = TrailerMesh(deck, boxH);
        shell.AddComponent<MeshRenderer>().sharedMaterial = surface;
        float rear = BoxFrontZ - BoxLength - 0.01f;
        var lampSize = new Vector3(0.22f, 0.1f, 0.03f);
        TrafficLamps.Add(shell, "Taillights", TrafficLamps.Boxes("City_TrafficTrailer_Taillights", Content.Cars.CarEffects.TaillightLensColor,
            (new Vector3(-(Width / 2f - 0.18f), deck + 0.25f, rear), lampSize), (new Vector3(Width / 2f - 0.18f, deck + 0.25f, rear), lampSize)), palette.TrafficTaillights);

        Trailers.HitchJoint.Add(root, new Vector3(0f, HitchY, HitchZ), pitch: 20f, swing: 70f, roll: 10f);

        var colliders = new WheelCollider?[2];
        var tyres = new Transform?[2];
        // the axle carries most of the trailer: it sags to the target under that load
        float load = Mass * 9.81f / 2f * 0.85f;
        for (int i = 0; i < 2; i++)
        {
            int side = i == 0 ? -1 : 1;
            colliders[i] = TrafficWheels.Add(root, side < 0 ? "WheelCollider_L" : "WheelCollider_R", side * Track / 2f, AxleZ, WheelRadius, 15f, 0.16f, 0.5f, load, 0.5f, out var rest);
            var tyre = new SceneObject(side < 0 ? "Tyre_L" : "Tyre_R", root.Transform);
            tyre.Transform.LocalPosition = rest;
            tyre.AddComponent<MeshFilter>().sharedMesh = ParkedCarBuilder.WheelMesh(WheelRadius, 0.2f, side < 0);
            tyre.AddComponent<MeshRenderer>().sharedMaterial = surface;
            tyres[i] = tyre.Transform;
        }
        var wheels = root.AddComponent<CarWheels>();
        wheels.WheelColliders = colliders;
        wheels.tireMeshes = tyres;
        root.AddComponent<ParentOfTrailer>();
        root.SetLayerRecursively(PopulationTags.CarLayer);
        return root;
    }

    private static readonly Color BoxColor = new(0.78f, 0.77f, 0.72f);
    private static readonly Color Frame = new(0.18f, 0.18f, 0.2f);

    private static Mesh TrailerMesh(float deck, float boxH)
    {
        var b = new MeshBuilder();
        float midZ = BoxFrontZ - BoxLength / 2f;
        // a chassis under a box body with a rim round its top
        b.AddBox(new Vector3(0f, deck - 0.04f, midZ), new Vector3(Width - 0.1f, 0.08f, BoxLength - 0.1f), Frame);
        b.AddBevelledBox(new Vector3(0f, deck + boxH / 2f, midZ), new Vector3(Width, boxH, BoxLength), 0.04f, BoxColor);
        b.AddBox(new Vector3(0f, deck + boxH + 0.02f, midZ), new Vector3(Width + 0.04f, 0.05f, BoxLength + 0.04f), CityPalette.Shade(BoxColor, 0.8f));
        float barLength = HitchZ - BoxFrontZ;
        b.AddBox(new Vector3(0f, HitchY, BoxFrontZ + barLength / 2f), new Vector3(0.14f, 0.1f, barLength), Frame);
        b.AddBox(new Vector3(0f, HitchY, HitchZ - 0.05f), new Vector3(0.16f, 0.14f, 0.18f), Frame);
        return b.ToMesh("City_TrafficTrailer_Box");
    }

    private static Mesh HitchMesh()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, 0f, 0.1f), new Vector3(0.08f, 0.08f, 0.3f), Frame);
        b.AddSphere(new Vector3(0f, 0.05f, -0.05f), 0.05f, 8, 6, Frame);
        return b.ToMesh("City_TrafficHitch");
    }
}
