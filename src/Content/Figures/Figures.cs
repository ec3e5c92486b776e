using System.Numerics;
using Game.Population;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Content.Cars;
using Content.Meshes;
using Game.Effects;
using Color = Platform.Maths.Color;

namespace Content.Figures;

/// <summary>
/// Builds the game's people: pedestrians, standing figures of the crowds, a cyclist, a rider on a
/// self-balancing scooter and the car driver, each with its animator, and registers them as templates.
/// Figures are built into the scene being built (a template store, a scene build).
/// </summary>
public static class Figures
{
    /// <summary>Beyond this distance from the camera figures animate at a quarter of the frame rate.</summary>
    public const float FarDistance = 40f;
    /// <summary>Beyond this distance their pose is not written at all.</summary>
    public const float CullDistance = 140f;

    public static int PedestrianVariants => FigureLooks.Pedestrians.Count;

    public static string PedestrianTemplate(int variant) => "Pedestrian_" + FigureLooks.Pedestrians[Wrap(variant, PedestrianVariants, "pedestrian")].Name;

    /// <summary>Every pedestrian template's name, in variant order.</summary>
    public static IReadOnlyList<string> PedestrianTemplates => [.. Enumerable.Range(0, PedestrianVariants).Select(PedestrianTemplate)];

    /// <summary>
    /// A walking figure: tagged "People" on the people layer, a kinematic body with a capsule, and an
    /// animator with "idle1", "walk" and "run". An unknown variant is logged and wrapped into range.
    /// </summary>
    public static SceneObject CreatePedestrian(int variant, Transform? parent = null)
    {
        var look = FigureLooks.Pedestrians[Wrap(variant, PedestrianVariants, "pedestrian")];
        return CreatePerson("Pedestrian_" + look.Name, look, FigureControllers.Pedestrian, parent);
    }

    public static int StandingVariants => FigureLooks.Standing.Count;

    public static string StandingTemplate(int variant) => "Standing_" + FigureLooks.Standing[Wrap(variant, StandingVariants, "standing")].Name;

    public static IReadOnlyList<string> StandingTemplates => [.. Enumerable.Range(0, StandingVariants).Select(StandingTemplate)];

    public const string CyclistTemplate = "Cyclist";
    public const string ScooterRiderTemplate = "ScooterRider";

    /// <summary>
    /// A figure of the standing crowds: tagged "People" on the people layer, a kinematic body with a
    /// capsule, and an animator with "idle1", "idle2", "cheer", "claphands", "talk1", "talk2" and "listen".
    /// </summary>
    public static SceneObject CreateStanding(int variant, Transform? parent = null)
    {
        var look = FigureLooks.Standing[Wrap(variant, StandingVariants, "standing")];
        return CreatePerson("Standing_" + look.Name, look, FigureControllers.Standing, parent);
    }

    private static SceneObject CreatePerson(string name, FigureLook look, Func<FigureKit, FigureLook, AnimatorController> controller, Transform? parent)
    {
        var kit = FigureKit.Current;
        var root = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        root.Tag = PopulationTags.People;
        var p = FigureBody.Build(root, look, kit);
        Body(root, 70f * look.Build, kinematic: true);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = p.Width(0.14f);
        capsule.height = p.Height;
        capsule.center = new Vector3(0f, p.Height / 2f, 0f);
        AddAnimator(root, controller(kit, look));
        root.SetLayerRecursively(PopulationTags.PeopleLayer);
        return root;
    }

    /// <summary>
    /// A cyclist on a town bicycle: tagged "Bcycle" on the cyclists' layer, a rigid body kept upright
    /// and a box collider on a child ("Collider") round bicycle and rider; the animator's "pedal" turns
    /// the cranks and wheels.
    /// </summary>
    public static SceneObject CreateCyclist(Transform? parent = null) =>
        CreateRider(CyclistTemplate, FigureLooks.Cyclist, BicycleModel.Build, 95f, new Vector3(0.62f, 1.75f, 1.8f), FigureControllers.Cyclist, parent);

    /// <summary>A rider standing on a self-balancing scooter, built like the cyclist; its animator rides ("ride").</summary>
    public static SceneObject CreateScooterRider(Transform? parent = null) =>
        CreateRider(ScooterRiderTemplate, FigureLooks.ScooterRider, ScooterModel.Build, 85f, new Vector3(0.7f, 1.95f, 0.7f), FigureControllers.ScooterRider, parent);

    private static SceneObject CreateRider(string name, FigureLook look, Func<Transform, FigureKit, Transform> vehicle, float mass, Vector3 box,
        Func<FigureKit, FigureLook, AnimatorController> controller, Transform? parent)
    {
        var kit = FigureKit.Current;
        var root = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        root.Tag = PopulationTags.Bcycle;
        vehicle(root.Transform, kit);
        var rider = new SceneObject("Rider", root.Transform);
        FigureBody.Build(rider, look, kit);
        Body(root, mass, kinematic: false);
        // the riders slide on the box the controller pushes, so it has no grip of its own
        var o = new SceneObject("Collider", root.Transform);
        var collider = o.AddComponent<BoxCollider>();
        collider.size = box;
        collider.center = new Vector3(0f, box.Y / 2f, 0f);
        collider.material = new PhysicsMaterial("Rider") { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicsMaterialCombine.Minimum };
        AddAnimator(root, controller(kit, look));
        root.SetLayerRecursively(PopulationTags.BcycleLayer);
        return root;
    }

    /// <summary>
    /// Seats a driver in a car built from the definition: the figure and a steering wheel under "Driver",
    /// placed from the car's body so the eyes sit at the hood view, casting no shadows and without colliders;
    /// and on the car root a <see cref="Movra_CharacterController"/> feeding his animator.
    /// </summary>
    public static Movra_CharacterController AddDriver(SceneObject car, CarDefinition def)
    {
        var look = FigureLooks.Driver;
        var kit = FigureKit.Current;
        var seat = DriverSeat.Of(def);
        var driver = new SceneObject("Driver", car.Transform);
        FigureBody.Build(driver, look, kit, castShadows: false);
        var column = new SceneObject("SteeringColumn", driver.Transform);
        column.Transform.LocalPosition = seat.Wheel;
        column.Transform.LocalRotation = DriverClips.ColumnTilt(seat);
        var wheel = new SceneObject("SteeringWheel", column.Transform);
        wheel.AddComponent<MeshFilter>().sharedMesh = kit.Mesh("Driver_SteeringWheel", () => SteeringWheelMesh(seat.WheelRadius));
        var wr = wheel.AddComponent<MeshRenderer>();
        wr.sharedMaterial = kit.Surface;
        wr.castShadows = false;
        var animator = AddAnimator(driver, FigureControllers.Driver(kit, look, def.name, seat));
        animator.cullDistance = CullDistance;
        var character = car.AddComponent<Movra_CharacterController>();
        character.animator = animator;
        character.driverSteeringParameter = FigureControllers.SteerParameter;
        character.driverShiftingGearParameter = FigureControllers.ShiftingParameter;
        character.driverDangerParameter = FigureControllers.DangerParameter;
        character.driverReversingParameter = FigureControllers.ReversingParameter;
        driver.SetLayerRecursively(car.Layer);
        return character;
    }

    private static Mesh SteeringWheelMesh(float radius)
    {
        var b = new MeshBuilder();
        var rim = new Color(0.1f, 0.1f, 0.11f);
        const int segments = 16;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            BicycleModel.Tube(b, new Vector3(radius * MathF.Sin(a0), radius * MathF.Cos(a0), 0f),
                new Vector3(radius * MathF.Sin(a1), radius * MathF.Cos(a1), 0f), 0.03f, rim);
        }
        // three spokes and the hub, so a turn of the wheel shows
        foreach (float deg in new[] { 90f, 180f, 270f })
        {
            float a = deg * MathF.PI / 180f;
            BicycleModel.Tube(b, Vector3.Zero, new Vector3(radius * MathF.Sin(a), radius * MathF.Cos(a), 0f), 0.025f, rim);
        }
        b.AddBevelledBox(new Vector3(0f, 0f, 0.01f), new Vector3(0.09f, 0.09f, 0.05f), 0.01f, new Color(0.2f, 0.2f, 0.22f));
        return b.ToMesh();
    }

    /// <summary>Registers the figure templates with the engine (once each).</summary>
    public static void RegisterTemplates(Engine engine)
    {
        for (int i = 0; i < PedestrianVariants; i++)
        {
            int v = i;
            Register(engine, PedestrianTemplate(v), () => CreatePedestrian(v));
        }
        for (int i = 0; i < StandingVariants; i++)
        {
            int v = i;
            Register(engine, StandingTemplate(v), () => CreateStanding(v));
        }
        Register(engine, CyclistTemplate, () => CreateCyclist());
        Register(engine, ScooterRiderTemplate, () => CreateScooterRider());
    }

    private static void Register(Engine engine, string name, Func<SceneObject> build)
    {
        if (!engine.Templates.Exists(name)) engine.Templates.Register(name, build);
    }

    private static Rigidbody Body(SceneObject root, float mass, bool kinematic)
    {
        var body = root.AddComponent<Rigidbody>();
        body.mass = mass;
        body.isKinematic = kinematic;
        body.useGravity = !kinematic;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        body.constraints = kinematic ? RigidbodyConstraints.FreezeRotation : RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        body.angularDrag = 2f;
        return body;
    }

    private static Animator AddAnimator(SceneObject root, AnimatorController controller)
    {
        var a = root.AddComponent<Animator>();
        a.controller = controller;
        a.farDistance = FarDistance;
        a.farUpdateInterval = 4;
        a.cullDistance = CullDistance;
        return a;
    }

    private static int Wrap(int variant, int count, string kind)
    {
        if ((uint)variant < (uint)count) return variant;
        int wrapped = ((variant % count) + count) % count;
        Log.Warning($"Figures: no {kind} variant {variant}; using {wrapped}.");
        return wrapped;
    }
}
