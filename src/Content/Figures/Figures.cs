using System.Numerics;
using Game.Population;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;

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
        var kit = FigureKit.Current;
        var root = parent is null ? new SceneObject("Pedestrian_" + look.Name) : new SceneObject("Pedestrian_" + look.Name, parent);
        root.Tag = PopulationTags.People;
        var p = FigureBody.Build(root, look, kit);
        var body = root.AddComponent<Rigidbody>();
        body.mass = 70f * look.Build;
        body.isKinematic = true;
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = p.Width(0.14f);
        capsule.height = p.Height;
        capsule.center = new Vector3(0f, p.Height / 2f, 0f);
        AddAnimator(root, FigureControllers.Pedestrian(kit, look));
        root.SetLayerRecursively(PopulationTags.PeopleLayer);
        return root;
    }

    /// <summary>Registers the figure templates with the engine (once each).</summary>
    public static void RegisterTemplates(Engine engine)
    {
        for (int i = 0; i < PedestrianVariants; i++)
        {
            int v = i;
            string name = PedestrianTemplate(v);
            if (!engine.Templates.Exists(name)) engine.Templates.Register(name, () => CreatePedestrian(v));
        }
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
