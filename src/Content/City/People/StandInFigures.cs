/*
 * Makes simple box figures for use when an animated one cannot be built. Person stacks four boxes
 * on a root at foot level, without a body or collider, and Cyclist puts such a person on a bike
 * that has both. Part attaches the visible boxes in either case.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City.People;

/// <summary>
/// Plain rigid figures (legs, body, arms, head in a few builds and clothing colours) and a bicycle
/// under its rider, used where no animated figure is supplied. They share their meshes and material,
/// so they instance.
/// </summary>
public static class StandInFigures
{
    /// <summary>
    /// Must not exceed the number of Tops, which are indexed directly by variant; Legs wrap round
    /// and may be fewer.
    /// </summary>
    public const int Variants = 6;

    private static readonly Color[] Tops = [new(0.75f, 0.22f, 0.20f), new(0.20f, 0.38f, 0.70f), new(0.88f, 0.78f, 0.30f), new(0.25f, 0.55f, 0.35f), new(0.85f, 0.85f, 0.85f), new(0.45f, 0.25f, 0.55f)];
    private static readonly Color[] Legs = [new(0.20f, 0.22f, 0.30f), new(0.35f, 0.30f, 0.25f), new(0.15f, 0.15f, 0.17f)];
    private static readonly Color Skin = new(0.86f, 0.68f, 0.54f);

    public static SceneObject Person(int variant, Material material)
    {
        // The second remainder handles negative numbers, as C# keeps the sign: -1 becomes 5, and 7
        // becomes 1.
        int v = ((variant % Variants) + Variants) % Variants;
        // Gives widths of 0.9, 0.95 and 1. Legs also repeat after three, so variants 0 and 3
        // differ only in their tops.
        float build = 0.9f + 0.05f * (v % 3);
        var root = new SceneObject($"Figure_{v}");
        // Centred at half its height, so the feet rest at y = 0; the head ends at 1.72.
        Part(root, "Legs", Shapes.Box(new Vector3(0.34f * build, 0.85f, 0.22f), Legs[v % Legs.Length]), material, new Vector3(0, 0.425f, 0));
        Part(root, "Body", Shapes.Box(new Vector3(0.42f * build, 0.6f, 0.26f * build), Tops[v]), material, new Vector3(0, 1.15f, 0));
        Part(root, "Arms", Shapes.Box(new Vector3(0.6f * build, 0.12f, 0.14f), Tops[v]), material, new Vector3(0, 1.38f, 0));
        Part(root, "Head", Shapes.Box(new Vector3(0.2f, 0.24f, 0.22f), Skin), material, new Vector3(0, 1.6f, 0));
        return root;
    }

    /// <summary>A rider on a bicycle with a body and its box.</summary>
    public static SceneObject Cyclist(int variant, Material material)
    {
        var root = new SceneObject("Cyclist");
        // With a body and box of its own, the figure needs none added by PeopleTemplates.Rider.
        var body = root.AddComponent<Platform.Physics.Rigidbody>();
        body.mass = 90f;
        var frame = new SceneObject("Frame", root.Transform);
        var box = frame.AddComponent<Platform.Physics.BoxCollider>();
        box.size = new Vector3(0.5f, 1.0f, 1.7f);
        box.center = new Vector3(0f, 0.55f, 0f);
        Part(root, "Bike", Shapes.Box(new Vector3(0.08f, 0.5f, 1.6f), new Color(0.2f, 0.2f, 0.22f)), material, new Vector3(0, 0.35f, 0));
        var rider = Person(variant, material);
        rider.Transform.SetParent(root.Transform, false);
        rider.Transform.LocalPosition = new Vector3(0f, 0.35f, -0.1f);
        // Shortened to 0.8 of its height to suit the bike: the head's top comes to 0.35 + 1.72 *
        // 0.8, about 1.73 m.
        rider.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);
        return root;
    }

    /// <summary>
    /// Adds no collider, so the physical shape comes from the caller or the template.
    /// </summary>
    private static void Part(SceneObject root, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
