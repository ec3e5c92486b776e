using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Content.Cars;

/// <summary>
/// The visible parts of a car: a lofted low-poly body with cabin glass, lights and style details
/// (dense enough to dent), and wheels with tyre and rim.
/// </summary>
public static class CarVisuals
{
    private const int HullRings = 34;
    private const int HullPoints = 20;
    private static readonly Color Glass = new(0.12f, 0.16f, 0.2f, 1f);
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.08f, 1f);
    private static readonly Color Rim = new(0.75f, 0.76f, 0.78f, 1f);
    private static readonly Color Trim = new(0.1f, 0.1f, 0.11f, 1f);
    private static readonly Color HeadLight = new(1f, 0.97f, 0.85f, 1f);
    private static readonly Color TailLight = new(0.85f, 0.05f, 0.05f, 1f);

    /// <param name="seeThroughGlass">the cabin glass as a separate tinted see-through part (cars with a driver inside)</param>
    public static void AddBody(SceneObject root, CarDefinition def, bool withFittings = true, bool seeThroughGlass = false)
    {
        var body = new SceneObject("Body", root.Transform);
        var filter = body.AddComponent<MeshFilter>();
        filter.sharedMesh = BodyMesh(def, withFittings, withGlass: !seeThroughGlass);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(ShaderKind.Lit, def.name + "_Paint") { color = new Color(1f, 1f, 1f, 1f) };
        if (!seeThroughGlass) return;
        var glass = new SceneObject("Glass", root.Transform);
        var gb = new MeshBuilder();
        AddCabinGlass(gb, def, new Color(0.32f, 0.4f, 0.5f, 1f));
        glass.AddComponent<MeshFilter>().sharedMesh = gb.ToMesh(def.name + "_Glass");
        var gr = glass.AddComponent<MeshRenderer>();
        gr.sharedMaterial = new Material(ShaderKind.Transparent, def.name + "_Glass") { color = new Color(1f, 1f, 1f, 0.5f) };
        gr.castShadows = false;
    }

    /// <summary>
    /// The body mesh in car space (origin between the axles at suspension-top height). Without
    /// fittings the lamps, bumpers, spoiler and light bar are left out (the driven car has them as
    /// separate lights and detachable parts); without glass the cabin's glass is not drawn (a car with
    /// see-through glass has it as a part of its own).
    /// </summary>
    public static Mesh BodyMesh(CarDefinition def, bool withFittings = true, bool withGlass = true)
    {
        var b = def.body;
        var mb = new MeshBuilder();
        float floor = def.wheels.y + b.floorOffset;
        float belt = b.height * 0.55f;
        float halfL = b.length / 2f;
        float halfW = CarShapes.HullWidth(def) / 2f;
        var paint = def.color;

        // Lower hull: rounded cross-sections along the length; nose and tail lower and narrower.
        var rings = new List<Vector3[]>(HullRings);
        for (int i = 0; i < HullRings; i++)
        {
            float t = i / (float)(HullRings - 1);
            float z = -halfL + t * b.length;
            float end = MathF.Min(t, 1f - t) * 2f; // 0 at the ends, 1 in the middle
            float taper = 0.86f + 0.14f * MathF.Sqrt(Mathx.Clamp01(end * 4f));
            float top = floor + belt * (t > 0.5f ? NoseDrop(def, t) : TailDrop(def, t));
            float bottom = floor + 0.04f * (1f - Mathx.Clamp01(end * 6f));
            rings.Add(Section(z, halfW * taper, bottom, top));
        }
        mb.AddLoft(rings, capStart: true, capEnd: true, paint, smooth: false);

        // Cabin: glass greenhouse with a painted roof.
        float cabinL = CarShapes.CabinLength(def);
        float cabinZ = CarShapes.CabinCenterZ(def);
        float cabinH = b.height - belt;
        float cabinBottom = floor + belt;
        int glassFrom = mb.TriangleIndexCount;
        AddCabinGlass(mb, def);
        int glassTo = mb.TriangleIndexCount;
        mb.AddBevelledBox(new Vector3(0f, cabinBottom + cabinH + 0.015f, cabinZ), new Vector3(CarShapes.HullWidth(def) * 0.74f, 0.04f, cabinL * 0.62f), 0.01f, paint);

        // Lights, bumpers and style details.
        float lightY = LightY(def);
        if (withFittings)
        {
            for (int s = -1; s <= 1; s += 2)
            {
                mb.AddBox(new Vector3(s * halfW * 0.62f, lightY, halfL + 0.005f), new Vector3(CarShapes.HullWidth(def) * 0.2f, 0.09f, 0.04f), HeadLight);
                mb.AddBox(new Vector3(s * halfW * 0.66f, lightY, -halfL - 0.005f), new Vector3(CarShapes.HullWidth(def) * 0.18f, 0.08f, 0.04f), TailLight);
            }
            mb.AddBox(BumperCenter(def, true), BumperSize(def), Trim);
            mb.AddBox(BumperCenter(def, false), BumperSize(def), Trim);
        }
        switch (b.shape)
        {
            case "pickup":
                float bedZ = -halfL * 0.45f;
                float bedL = b.length * 0.42f;
                mb.AddBox(new Vector3(-halfW * 0.95f, floor + belt + 0.15f, bedZ), new Vector3(0.06f, 0.3f, bedL), paint);
                mb.AddBox(new Vector3(halfW * 0.95f, floor + belt + 0.15f, bedZ), new Vector3(0.06f, 0.3f, bedL), paint);
                mb.AddBox(new Vector3(0f, floor + belt + 0.15f, -halfL + 0.05f), new Vector3(CarShapes.HullWidth(def) * 0.95f, 0.3f, 0.06f), paint);
                break;
            case "coupe" when withFittings:
                mb.AddBox(new Vector3(0f, floor + belt + 0.18f, -halfL + 0.2f), new Vector3(CarShapes.HullWidth(def) * 0.8f, 0.04f, 0.25f), Trim);
                mb.AddBox(new Vector3(-CarShapes.HullWidth(def) * 0.3f, floor + belt + 0.08f, -halfL + 0.25f), new Vector3(0.04f, 0.16f, 0.12f), Trim);
                mb.AddBox(new Vector3(CarShapes.HullWidth(def) * 0.3f, floor + belt + 0.08f, -halfL + 0.25f), new Vector3(0.04f, 0.16f, 0.12f), Trim);
                break;
            case "muscle":
                mb.AddBevelledBox(new Vector3(0f, floor + belt + 0.04f, halfL * 0.5f), new Vector3(CarShapes.HullWidth(def) * 0.3f, 0.08f, b.length * 0.22f), 0.02f, Trim);
                mb.AddBox(new Vector3(-0.18f, floor + belt + 0.002f, 0f), new Vector3(0.12f, 0.004f, b.length * 0.98f), new Color(1f, 1f, 1f, 1f));
                mb.AddBox(new Vector3(0.18f, floor + belt + 0.002f, 0f), new Vector3(0.12f, 0.004f, b.length * 0.98f), new Color(1f, 1f, 1f, 1f));
                break;
        }
        if (b.lightBar)
        {
            if (withFittings)
            {
                float roof = RoofY(def) + 0.05f;
                mb.AddBox(new Vector3(-0.28f, roof + 0.05f, cabinZ), new Vector3(0.5f, 0.1f, 0.22f), new Color(0.9f, 0.05f, 0.05f, 1f));
                mb.AddBox(new Vector3(0.28f, roof + 0.05f, cabinZ), new Vector3(0.5f, 0.1f, 0.22f), new Color(0.05f, 0.2f, 0.95f, 1f));
            }
            mb.AddBox(new Vector3(0f, floor + belt * 0.55f, 0f), new Vector3(CarShapes.HullWidth(def) * 1.005f, 0.18f, b.length * 0.5f), new Color(0.05f, 0.05f, 0.08f, 1f));
        }
        var mesh = mb.ToMesh(def.name + "_Body");
        if (!withGlass)
        {
            // the greenhouse's vertices stay, undrawn, so the body keeps its layout (a stored dent still fits)
            var triangles = mesh.triangles;
            mesh.triangles = [.. triangles.AsSpan(0, glassFrom), .. triangles.AsSpan(glassTo)];
        }
        return mesh;
    }

    /// <summary>The cabin's glass greenhouse from the belt line up, raked front and rear.</summary>
    public static void AddCabinGlass(MeshBuilder mb, CarDefinition def, Color? tint = null)
    {
        var b = def.body;
        float floor = def.wheels.y + b.floorOffset;
        float belt = b.height * 0.55f;
        float cabinL = CarShapes.CabinLength(def);
        float cabinZ = CarShapes.CabinCenterZ(def);
        float cabinH = b.height - belt;
        float cabinBottom = floor + belt;
        var cabin = new List<Vector3[]>(8);
        for (int i = 0; i < 8; i++)
        {
            float t = i / 7f;
            float z = cabinZ - cabinL / 2f + t * cabinL;
            // Rake of the windscreen (front) and rear window: the roof is shorter than the base.
            float rake = MathF.Min(t, 1f - t) * 2f;
            float h = cabinH * (0.35f + 0.65f * Mathx.Clamp01(rake * 2.5f));
            cabin.Add(Section(z, CarShapes.CabinHalfWidth(def, rake), cabinBottom, cabinBottom + h, points: 12));
        }
        mb.AddLoft(cabin, capStart: true, capEnd: true, tint ?? Glass);
    }

    /// <summary>Car-space height of the floor (bottom of the hull).</summary>
    public static float FloorY(CarDefinition def) => def.wheels.y + def.body.floorOffset;

    /// <summary>Height of the belt line, where the cabin starts.</summary>
    public static float BeltY(CarDefinition def) => FloorY(def) + def.body.height * 0.55f;

    /// <summary>Height of the lamps front and rear.</summary>
    public static float LightY(CarDefinition def) => FloorY(def) + def.body.height * 0.55f * 0.72f;

    /// <summary>Height of the cabin roof.</summary>
    public static float RoofY(CarDefinition def) => FloorY(def) + def.body.height;

    public static Vector3 BumperCenter(CarDefinition def, bool front) =>
        new(0f, FloorY(def) + 0.12f, (front ? 1f : -1f) * (def.body.length / 2f + 0.02f));

    public static Vector3 BumperSize(CarDefinition def) => new(CarShapes.HullWidth(def) * 0.9f, 0.12f, 0.06f);

    /// <summary>Height of the hull top at a car-space z (the nose and tail drop away).</summary>
    public static float HullTopY(CarDefinition def, float z)
    {
        float t = Mathx.Clamp01(z / def.body.length + 0.5f);
        return BeltY(def) - def.body.height * 0.55f * (1f - (t > 0.5f ? NoseDrop(def, t) : TailDrop(def, t)));
    }

    // Height factor of the hull top toward the nose (t from 0.5 to 1) and the tail (0 to 0.5).
    private static float NoseDrop(CarDefinition def, float t)
    {
        float k = (t - 0.5f) * 2f;
        float drop = def.body.shape switch { "pickup" => 0.05f, "muscle" => 0.1f, "hatch" => 0.22f, _ => 0.18f };
        return 1f - drop * k * k;
    }

    private static float TailDrop(CarDefinition def, float t)
    {
        float k = (0.5f - t) * 2f;
        float drop = def.body.shape switch { "pickup" => 0.02f, "hatch" => 0.02f, "muscle" => 0.06f, _ => 0.1f };
        return 1f - drop * k * k;
    }

    /// <summary>A rounded box section at z: flat bottom, slightly bulged sides, rounded shoulders.</summary>
    private static Vector3[] Section(float z, float halfWidth, float bottom, float top, int points = HullPoints)
    {
        var ring = new Vector3[points];
        float h = top - bottom;
        float cy = bottom + h / 2f;
        for (int i = 0; i < points; i++)
        {
            float a = i / (float)points * MathF.Tau;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // Superellipse: close to a box, with rounded corners.
            float x = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), 0.35f) * halfWidth;
            float y = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), 0.35f) * h / 2f;
            ring[i] = new Vector3(x, cy + y, z);
        }
        return ring;
    }

    /// <summary>A wheel model (tyre and rim) at the rest position of its wheel.</summary>
    public static SceneObject AddWheel(SceneObject root, string name, Vector3 localPosition, CarDefinition def, bool left)
    {
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = localPosition;
        var filter = o.AddComponent<MeshFilter>();
        filter.sharedMesh = WheelMesh(def.wheels.radius, def.wheels.tyreWidth, left);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = WheelMaterial;
        return o;
    }

    private static readonly Material WheelMaterial = new(ShaderKind.Lit, "Car_Wheel") { color = new Color(1f, 1f, 1f, 1f) };

    /// <summary>Tyre and rim around the local x axis, centred on the origin; the rim faces outward.</summary>
    public static Mesh WheelMesh(float radius, float width, bool left)
    {
        var mb = new MeshBuilder();
        var toX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        using (mb.Push(toX))
        {
            mb.AddCylinder(new Vector3(0f, -width / 2f, 0f), radius, width, 20, Tyre, smooth: true);
            float face = left ? -width / 2f - 0.005f : width / 2f - 0.03f;
            mb.AddCylinder(new Vector3(0f, face, 0f), radius * 0.62f, 0.035f, 16, Rim);
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5f;
                var spoke = new Vector3(MathF.Cos(a) * radius * 0.3f, face + (left ? -0.005f : 0.03f), MathF.Sin(a) * radius * 0.3f);
                mb.AddBox(spoke, new Vector3(0.05f, 0.012f, 0.05f), Trim);
            }
        }
        return mb.ToMesh("Wheel");
    }
}
