/*
 * Builds the park's stage from coloured boxes under one root object. Build works in the root's
 * local space, with y = 0 at the lowest ground and +z as the front, and turns the whole by setting
 * the root's rotation. Solid makes the parts that block movement by adding a collider to what
 * Visual creates; the truss and lamps use Visual alone.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City.People;

/// <summary>A stage in the park: a raised platform with a back wall and a truss of lights over its front.</summary>
public static class CityStage
{
    public const float Width = 10f, Depth = 5f, DeckHeight = 1.1f, WallHeight = 4.5f;

    /// <summary>Builds the stage with its front facing <paramref name="yaw"/>; <paramref name="ground"/> is the lowest ground under it.</summary>
    public static SceneObject Build(Transform parent, Vector3 position, float yaw, float ground, Material surface, Material glow)
    {
        var root = new SceneObject("Stage", parent);
        // The root sits at the ground height, not at position.Y; the deck's thickness makes up the
        // difference.
        root.Transform.Position = new Vector3(position.X, ground, position.Z);
        root.Transform.Rotation = Euler.ToQuaternion(0f, yaw, 0f);
        // Keeps the deck's top 1.1 m above position.Y however low the ground is. With position.Y
        // 0.5 and ground 0.1 the deck is 1.5 m thick.
        float deckTop = position.Y + DeckHeight - ground;
        Solid(root, "Deck", new Vector3(Width, deckTop, Depth), new Vector3(0, deckTop * 0.5f, 0), new Color(0.32f, 0.26f, 0.22f), surface);
        // Moved in by half its 0.3 m thickness, so its rear face is flush with the deck's edge.
        Solid(root, "BackWall", new Vector3(Width, WallHeight, 0.3f), new Vector3(0, deckTop + WallHeight * 0.5f, -Depth * 0.5f + 0.15f), new Color(0.12f, 0.12f, 0.16f), surface);
        foreach (int side in new[] { -1, 1 })
            Solid(root, side < 0 ? "Tower_L" : "Tower_R", new Vector3(0.3f, WallHeight + 0.5f, 0.3f), new Vector3(side * (Width * 0.5f - 0.15f), deckTop + (WallHeight + 0.5f) * 0.5f, Depth * 0.5f - 0.15f), new Color(0.25f, 0.25f, 0.27f), surface);
        Visual(root, "Truss", Shapes.Box(new Vector3(Width, 0.25f, 0.25f), new Color(0.25f, 0.25f, 0.27f)), surface, new Vector3(0, deckTop + WallHeight + 0.4f, Depth * 0.5f - 0.15f));
        for (int i = 0; i < 4; i++)
        {
            // Spaces the four lamps evenly about the middle: x = -3.75, -1.25, 1.25 and 3.75.
            float x = -Width * 0.375f + i * Width * 0.25f;
            var lamp = Visual(root, $"Lamp_{i}", Shapes.Box(new Vector3(0.35f, 0.35f, 0.35f), Color.White), glow, new Vector3(x, deckTop + WallHeight + 0.1f, Depth * 0.5f - 0.15f));
            var lo = new SceneObject("Light", lamp.Transform);
            // Turned half round because the lamps hang over the front edge and must shine back
            // onto the stage.
            lo.Transform.LocalRotation = Euler.ToQuaternion(55f, 180f, 0f);
            var light = lo.AddComponent<Light>();
            light.type = LightType.Spot;
            light.spotAngle = 50f;
            light.range = 14f;
            light.intensity = 2f;
            light.color = i % 2 == 0 ? new Color(1f, 0.55f, 0.35f) : new Color(0.45f, 0.6f, 1f);
        }
        return root;
    }

    /// <summary>
    /// The collider takes the same size as the mesh, so the two must be changed together.
    /// </summary>
    private static void Solid(SceneObject root, string name, Vector3 size, Vector3 centre, Color color, Material material)
    {
        var o = Visual(root, name, Shapes.Box(size, color), material, centre);
        o.AddComponent<BoxCollider>().size = size;
    }

    private static SceneObject Visual(SceneObject root, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = material;
        return o;
    }
}
