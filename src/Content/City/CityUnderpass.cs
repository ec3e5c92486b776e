using System.Numerics;
using Content.Meshes;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Tarvel;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// A concrete underpass over the district's longest road: a deck on pillars at the kerbs,
/// and a reverb zone that a trigger volume under the deck switches on while a car is inside, so engines
/// boom in there.
/// </summary>
public static class CityUnderpass
{
    public const string Name = "Underpass";
    public const float Length = 20f;
    public const float Clearance = 5.2f;
    public const float DeckThickness = 0.8f;
    private static readonly Material Concrete = new(ShaderKind.Lit, "Underpass_Concrete") { color = new Color(0.55f, 0.54f, 0.52f, 1f) };

    /// <summary>The road the underpass spans (the longest); null when none is long enough.</summary>
    public static CityRoad? RoadFor(CityLayout layout)
    {
        CityRoad? road = null;
        foreach (var r in layout.Roads)
            if (r.Length * 0.5f >= Length + 4f && (road is null || r.Length > road.Length)) road = r;
        return road;
    }

    /// <summary>Where along its road the underpass is centred: just past the road's middle, which stays open to the sky.</summary>
    public static float CentreAlong(CityRoad road) => road.Length * 0.5f + 2f + Length * 0.5f;

    /// <summary>Builds the underpass under the district root; null when the district has no road long enough.</summary>
    public static SceneObject? Build(CityLayout layout, SceneObject root, PhysicsMaterial? material)
    {
        if (RoadFor(layout) is not { } road) return null;

        var o = new SceneObject(Name, root.Transform);
        var centre = road.PointAt(CentreAlong(road), 0f);
        o.Transform.LocalPosition = centre;
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, road.Axis == CityRoadAxis.X ? MathF.PI / 2f : 0f);
        // local frame: z along the road, x across it
        float half = road.Width * 0.5f + 1.2f;

        var deck = new SceneObject("Deck", o.Transform);
        deck.Transform.LocalPosition = new Vector3(0f, Clearance + DeckThickness * 0.5f, 0f);
        Solid(deck, new Vector3(2f * half + 1.2f, DeckThickness, Length), material);
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 4; k++)
            {
                var pillar = new SceneObject($"Pillar_{(side < 0 ? "L" : "R")}{k}", o.Transform);
                pillar.Transform.LocalPosition = new Vector3(side * half, Clearance * 0.5f, -Length * 0.5f + 1f + k * (Length - 2f) / 3f);
                Solid(pillar, new Vector3(0.7f, Clearance, 0.7f), material);
            }

        // the trigger volume stays out of ray queries (wheels, cameras, drivers look through it)
        var room = new SceneObject("Reverb", o.Transform) { Layer = Layers.IgnoreRaycast };
        room.Transform.LocalPosition = new Vector3(0f, Clearance * 0.5f, 0f);
        var zone = room.AddComponent<AudioReverbZone>();
        zone.reverbPreset = AudioReverbPreset.Underpass;
        zone.minDistance = Length * 0.5f;
        zone.maxDistance = Length * 0.5f + 10f;
        zone.Enabled = false;
        var volume = room.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(2f * half, Clearance, Length);
        room.AddComponent<Reverb_Triggerer>();
        return o;
    }

    private static void Solid(SceneObject o, Vector3 size, PhysicsMaterial? material)
    {
        o.AddComponent<MeshFilter>().sharedMesh = Shapes.Box(size);
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = Concrete;
        r.isStatic = true;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.material = material;
    }
}
