using System.Numerics;
using Content.Cars;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// Parked cars: the game's car models (from their definitions) as parked obstacles with a body,
/// hull colliders and locked wheels, so a car that hits one shoves it. Without car definitions
/// the low-poly prop car stands in, as a static obstacle.
/// </summary>
public static class ParkedCarBuilder
{
    private static readonly object _lock = new();
    private static readonly Dictionary<(string, int), Mesh> _bodies = [];
    private static readonly Dictionary<(float, float, bool), Mesh> _wheels = [];

    /// <summary>Parked cars are drawn with one shared vertex-coloured material.</summary>
    public static void Build(CityLayout layout, Transform parent, CityPalette palette)
    {
        var defs = Definitions();
        int n = 0;
        foreach (var c in layout.ParkedCars)
        {
            string name = $"ParkedCar_{n++}";
            if (defs.Count == 0) { Prop(name, parent, palette, c); continue; }
            Car(name, parent, palette, defs[(n * 7 + c.Variant) % defs.Count], c);
        }
    }

    private static List<CarDefinition> Definitions()
    {
        var list = new List<CarDefinition>();
        foreach (var asset in CarLibrary.DefinitionNames)
        {
            if (!AssetLibrary.Exists(asset)) continue;
            if (CarLibrary.Definition(asset["Car_".Length..]) is { } def) list.Add(def);
        }
        return list;
    }

    /// <summary>Local height of the wheel centres when the car rests on its springs.</summary>
    public static float RestWheelY(CarDefinition def) => def.wheels.y - def.wheels.suspensionDistance * (1f - def.wheels.targetPosition);

    private static void Car(string name, Transform parent, CityPalette palette, CarDefinition def, CityProp at)
    {
        var w = def.wheels;
        float wheelY = RestWheelY(def);
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at.Position + new Vector3(0, w.radius - wheelY + 0.02f, 0);
        o.Transform.LocalRotation = Euler.ToQuaternion(0f, at.Yaw, 0f);
        var body = o.AddComponent<Rigidbody>();
        body.mass = def.mass;
        body.angularDrag = 0.5f;

        HullColliders(o, def, 0f);

        var bodyObj = new SceneObject("Body", o.Transform);
        bodyObj.AddComponent<MeshFilter>().sharedMesh = BodyMesh(def, at.Variant);
        bodyObj.AddComponent<MeshRenderer>().sharedMaterial = palette.Surface;

        // wheels stand locked on the road: spheres of the tyre radius carry the car
        foreach (float z in new[] { w.frontZ, w.rearZ })
            foreach (int side in new[] { -1, 1 })
            {
                var wo = new SceneObject(side < 0 ? "Wheel_L" : "Wheel_R", o.Transform);
                wo.Transform.LocalPosition = new Vector3(side * w.track / 2f, wheelY, z);
                wo.AddComponent<MeshFilter>().sharedMesh = WheelMesh(w.radius, w.tyreWidth, side < 0);
                wo.AddComponent<MeshRenderer>().sharedMaterial = palette.Surface;
                wo.AddComponent<SphereCollider>().radius = w.radius;
            }
    }

    /// <summary>The body's two boxes, the lower hull and the cabin, raised by <paramref name="lift"/> (shared by parked and traffic cars).</summary>
    internal static void HullColliders(SceneObject o, CarDefinition def, float lift)
    {
        var b = def.body;
        float floor = def.wheels.y + b.floorOffset + lift;
        float belt = b.height * 0.55f;
        var lower = o.AddComponent<BoxCollider>();
        lower.center = new Vector3(0f, floor + belt / 2f, 0f);
        lower.size = new Vector3(b.width, belt, b.length);
        var cabin = o.AddComponent<BoxCollider>();
        float cabinH = b.height - belt;
        cabin.center = new Vector3(0f, floor + belt + cabinH / 2f, CarShapes.CabinCenterZ(def));
        cabin.size = new Vector3(b.width * 0.85f, cabinH, CarShapes.CabinLength(def));
    }

    /// <summary>The definition's body with its paint swapped for one of the palette's (shared by parked and traffic cars).</summary>
    internal static Mesh BodyMesh(CarDefinition def, int paint)
    {
        lock (_lock)
        {
            var key = (def.name, paint);
            if (_bodies.TryGetValue(key, out var m)) return m;
            m = CarVisuals.BodyMesh(def).Copy();
            m.Name = $"City_Parked_{def.name}_{paint}";
            var colors = m.colors;
            var to = CityPalette.CarPaint(paint);
            for (int i = 0; i < colors.Length; i++)
                if (Near(colors[i], def.color)) colors[i] = to;
            m.colors = colors;
            _bodies[key] = m;
            return m;
        }
    }

    internal static Mesh WheelMesh(float radius, float width, bool left)
    {
        lock (_lock)
        {
            var key = (radius, width, left);
            if (!_wheels.TryGetValue(key, out var m)) _wheels[key] = m = CarVisuals.WheelMesh(radius, width, left);
            return m;
        }
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 1e-3f && MathF.Abs(a.g - b.g) < 1e-3f && MathF.Abs(a.b - b.b) < 1e-3f;

    private static void Prop(string name, Transform parent, CityPalette palette, CityProp at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at.Position;
        o.Transform.LocalRotation = Euler.ToQuaternion(0f, at.Yaw, 0f);
        o.AddComponent<MeshFilter>().sharedMesh = CityPropMeshes.ParkedCar(at.Variant);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = palette.Surface;
        r.isStatic = true;
        var s = CityPropMeshes.CarSize;
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(0, s.Y * 0.5f + 0.05f, 0);
        box.size = s with { Y = s.Y - 0.1f };
    }
}
