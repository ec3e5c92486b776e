using System.Numerics;
using Game.Population;
using Game.Population.People;
using Platform.Assets;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Content.City.People;

/// <summary>
/// The road users' and crowds' templates made from figures: a pedestrian is a figure on a kinematic
/// body with a capsule, tagged "People" on layer 8, walked by <see cref="Passersby"/>; a rider is a
/// figure on its vehicle's body, tagged "Bcycle" on layer 12, ridden by
/// <see cref="BcycleGyroController"/>; a standing figure has a body the crowd freezes.
/// </summary>
public static class PeopleTemplates
{
    public const float Height = 1.75f, Radius = 0.28f;
    /// <summary>Width of a rider's box.</summary>
    public const float RiderWidth = 0.5f;
    /// <summary>A rider's box rides this far above the road.</summary>
    public const float RideClearance = 0.04f;

    /// <summary>
    /// Registers (once) a pedestrian template around a figure and returns it. A figure that comes with
    /// its own body and capsule is the pedestrian itself; a bare figure gets them.
    /// </summary>
    public static SceneObject? Pedestrian(string name, Func<SceneObject> figure) => Register(name, () =>
    {
        var root = Person(name, figure);
        if (root.GetComponent<Rigidbody>() is { } body) body.isKinematic = true;
        root.AddComponent<MovePath>();
        root.AddComponent<Passersby>();
        root.AddComponent<Knockdown>();
        root.SetLayerRecursively(PopulationTags.PeopleLayer);
        return root;
    });

    /// <summary>Registers (once) a rider template: the figure is the vehicle with its body and box; the rider's controller is added.</summary>
    public static SceneObject? Rider(string name, Func<SceneObject> vehicle) => Register(name, () =>
    {
        var root = vehicle();
        root.Name = name;
        root.Tag = PopulationTags.Bcycle;
        var body = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        if (root.GetComponentInChildren<BoxCollider>() is null)
        {
            var frame = new SceneObject("Frame", root.Transform);
            var box = frame.AddComponent<BoxCollider>();
            box.size = new Vector3(0.6f, 1.1f, 1.7f);
            box.center = new Vector3(0f, 0.7f, 0f);
        }
        body.interpolation = RigidbodyInterpolation.Interpolate;
        // the box is the rider's bulk in the cars' eyes and contacts: no wider than a handlebar, so a
        // rider at the kerb and a car in the outer lane pass each other
        foreach (var box in root.GetComponentsInChildren<BoxCollider>())
        {
            if (box.size.X > RiderWidth) box.size = new Vector3(RiderWidth, box.size.Y, box.size.Z);
            box.center += new Vector3(0f, RideClearance, 0f);
        }
        // a box sliding on the road catches on the seams between the road's and the junctions' ground
        // boxes: the rider keeps its lane's height instead, clear of the road, and is pushed only along it
        body.useGravity = false;
        body.constraints |= RigidbodyConstraints.FreezePositionY;
        Link(root);
        root.AddComponent<MovePath>();
        root.AddComponent<BcycleGyroController>();
        root.SetLayerRecursively(PopulationTags.BcycleLayer);
        return root;
    });

    /// <summary>Registers (once) a standing figure template: the figure on a body and capsule, tagged "People".</summary>
    public static SceneObject? Standing(string name, Func<SceneObject> figure) => Register(name, () =>
    {
        var root = Person(name, figure);
        root.AddComponent<Knockdown>();
        root.SetLayerRecursively(PopulationTags.PeopleLayer);
        return root;
    });

    // a figure tagged "People" on a kinematic body with a capsule: its own when it has them, else new ones
    private static SceneObject Person(string name, Func<SceneObject> figure)
    {
        var f = figure();
        if (f.GetComponent<Rigidbody>() is not null && f.GetComponent<CapsuleCollider>() is not null)
        {
            f.Name = name;
            f.Tag = PopulationTags.People;
            Link(f);
            return f;
        }
        var root = new SceneObject(name) { Tag = PopulationTags.People };
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = Radius;
        capsule.height = Height;
        capsule.center = new Vector3(0f, Height * 0.5f, 0f);
        Attach(root, f);
        return root;
    }

    private static void Attach(SceneObject root, SceneObject figure)
    {
        figure.Transform.SetParent(root.Transform, false);
        figure.Transform.LocalPosition = Vector3.Zero;
        Link(root);
    }

    // the controllers drive the figure's animator through the link
    private static void Link(SceneObject root)
    {
        if (root.GetComponentInChildren<Platform.Animation.Animator>() is not null && root.GetComponent<FigureAnimatorLink>() is null)
            root.AddComponent<FigureAnimatorLink>();
    }

    private static SceneObject? Register(string name, Func<SceneObject> build)
    {
        if (!Templates.Exists(name)) Templates.Register(name, build);
        return Templates.Get(name);
    }

    /// <summary>Flat surface templates of the crowds: an upright unit quad and an upright unit disc (laid flat by the crowd).</summary>
    public static (SceneObject Plane, SceneObject Circle) Surfaces(Material material)
    {
        var plane = Register("Crowd_PlaneSurface", () => Surface("Crowd_PlaneSurface", Disc(4, material.Name), material))!;
        var circle = Register("Crowd_CircleSurface", () => Surface("Crowd_CircleSurface", Disc(24, material.Name), material))!;
        return (plane, circle);
    }

    private static SceneObject Surface(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }

    // an upright polygon of unit size in the x-y plane: a square for 4 corners, a disc for more
    private static Mesh Disc(int corners, string tag)
    {
        var v = new List<Vector3> { Vector3.Zero };
        var c = new List<Platform.Maths.Color> { new(0.5f, 0.5f, 0.5f, 0.35f) };
        for (int i = 0; i < corners; i++)
        {
            float a = (i + (corners == 4 ? 0.5f : 0f)) * MathF.Tau / corners;
            float r = corners == 4 ? MathF.Sqrt(0.5f) : 0.5f;
            v.Add(new Vector3(r * MathF.Sin(a), r * MathF.Cos(a), 0f));
            c.Add(new(0.5f, 0.5f, 0.5f, 0.35f));
        }
        var t = new List<int>();
        for (int i = 0; i < corners; i++) { t.Add(0); t.Add(1 + i); t.Add(1 + (i + 1) % corners); }
        var mesh = new Mesh($"Crowd_Surface_{corners}_{tag}");
        mesh.Assign([.. v], [], [.. c], [], [.. t]);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
