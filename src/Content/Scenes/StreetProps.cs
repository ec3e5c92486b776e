using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Scenes;

/// <summary>Builders for the demo street: a low-poly car, a street light and buildings.</summary>
public static class StreetProps
{
    public static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    public static readonly Color Glass = new(0.12f, 0.16f, 0.2f);

    /// <summary>The painted shell of a small car, 4.2 m long, facing +z, resting on y = 0.</summary>
    public static Mesh CarBody()
    {
        var b = new MeshBuilder();
        // side profile (z forward, y up): bonnet, windscreen, roof, rear
        b.AddSideProfile(new Vector2[]
        {
            new(-2.1f, 0.3f), new(2.1f, 0.3f), new(2.1f, 0.75f), new(1.2f, 0.95f),
            new(0.5f, 1.45f), new(-1.0f, 1.45f), new(-1.9f, 1.0f), new(-2.1f, 0.9f),
        }, 1.7f, Color.White);
        return b.ToMesh("CarBody");
    }

    /// <summary>Wheels, windows and lamps of the car (their own colours, drawn with a neutral material).</summary>
    public static Mesh CarDetails()
    {
        var b = new MeshBuilder();
        var tyreRot = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        foreach (var (x, z) in new[] { (-0.8f, 1.35f), (0.8f, 1.35f), (-0.8f, -1.35f), (0.8f, -1.35f) })
        {
            var wheel = Shapes.Cylinder(0.34f, 0.26f, 14, Tyre, smooth: false);
            b.AddMesh(wheel, tyreRot * Matrix4x4.CreateTranslation(x, 0.34f, z), Color.White);
            var hub = Shapes.Cylinder(0.18f, 0.28f, 8, new Color(0.7f, 0.7f, 0.72f), smooth: false);
            b.AddMesh(hub, tyreRot * Matrix4x4.CreateTranslation(x, 0.34f, z), Color.White);
        }
        // glass band around the cabin, slightly inside the shell's outline
        b.AddSideProfile(new Vector2[] { new(1.15f, 1.0f), new(0.52f, 1.4f), new(-0.98f, 1.4f), new(-1.8f, 1.02f) }, 1.72f, Glass);
        b.AddBox(new Vector3(-0.6f, 0.72f, 2.11f), new Vector3(0.3f, 0.12f, 0.04f), new Color(1f, 0.97f, 0.85f));
        b.AddBox(new Vector3(0.6f, 0.72f, 2.11f), new Vector3(0.3f, 0.12f, 0.04f), new Color(1f, 0.97f, 0.85f));
        b.AddBox(new Vector3(-0.65f, 0.85f, -2.11f), new Vector3(0.3f, 0.1f, 0.04f), new Color(0.8f, 0.05f, 0.05f));
        b.AddBox(new Vector3(0.65f, 0.85f, -2.11f), new Vector3(0.3f, 0.1f, 0.04f), new Color(0.8f, 0.05f, 0.05f));
        return b.ToMesh("CarDetails");
    }

    /// <summary>A car object: paint and details as two renderers; returns the paint renderer.</summary>
    public static MeshRenderer SpawnCar(string name, Vector3 position, float yaw, Material paint, Material details, Mesh body, Mesh parts)
    {
        var car = new SceneObject(name) { Tag = "Car" };
        car.Transform.Position = position;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        car.AddComponent<MeshFilter>().sharedMesh = body;
        var r = car.AddComponent<MeshRenderer>();
        r.sharedMaterial = paint;
        var d = new SceneObject(name + " Details", car.Transform) { Tag = "Car" };
        d.AddComponent<MeshFilter>().sharedMesh = parts;
        d.AddComponent<MeshRenderer>().sharedMaterial = details;
        return r;
    }

    /// <summary>A street light with its arm along local +z over the road; the lamp head is a child "Lamp".</summary>
    public static Mesh StreetLightPole()
    {
        var b = new MeshBuilder();
        var metal = new Color(0.25f, 0.27f, 0.3f);
        b.AddCylinder(Vector3.Zero, 0.14f, 0.4f, 10, metal);
        b.AddCylinder(new Vector3(0, 0.4f, 0), 0.08f, 6.6f, 10, metal);
        b.AddBox(new Vector3(0, 6.9f, 0.9f), new Vector3(0.1f, 0.1f, 1.9f), metal);
        b.AddBox(new Vector3(0, 6.85f, 1.85f), new Vector3(0.5f, 0.14f, 0.7f), metal);
        return b.ToMesh("StreetLightPole");
    }

    public static Mesh LampGlass() => Shapes.Box(new Vector3(0.42f, 0.06f, 0.6f));

    /// <summary>A simple building: a bevelled block with a roof slab and window bands on its faces.</summary>
    public static Mesh Building(float width, float depth, float height, Color wall, Color windows)
    {
        var b = new MeshBuilder();
        BuildingShell(b, width, depth, height, wall);
        WindowBands(b, width, depth, height, windows);
        return b.ToMesh("Building");
    }

    public static void BuildingShell(MeshBuilder b, float width, float depth, float height, Color wall)
    {
        b.AddBevelledBox(new Vector3(0, height * 0.5f, 0), new Vector3(width, height, depth), 0.25f, wall);
        b.AddBox(new Vector3(0, height + 0.15f, 0), new Vector3(width - 0.6f, 0.3f, depth - 0.6f), wall * 0.8f);
    }

    /// <summary>Window bands, one per floor, on all four faces (a separate part so they can glow at night).</summary>
    public static void WindowBands(MeshBuilder b, float width, float depth, float height, Color windows)
    {
        int floors = Math.Max(1, (int)(height / 3.2f));
        for (int f = 0; f < floors; f++)
        {
            float y = 1.6f + f * 3.2f;
            if (y + 0.6f > height) break;
            b.AddBox(new Vector3(0, y, 0), new Vector3(width + 0.06f, 1.2f, depth - 1.2f), windows);
            b.AddBox(new Vector3(0, y, 0), new Vector3(width - 1.2f, 1.2f, depth + 0.06f), windows);
        }
    }
}
