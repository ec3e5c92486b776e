using System.Numerics;
using Content.City;
using Platform.Core;
using Platform.Rendering;
using Platform.Storage;

namespace Content.Scenes;

/// <summary>
/// The first playable district: a generated grid of blocks with roads, kerbs, buildings, a park,
/// street lights and parked cars, a "PlayerSpawn" and further "Spawn_N" points. Day by default;
/// set <see cref="Night"/> before loading for the night variant, or switch the scene's
/// <see cref="CityLighting"/> at run time.
/// </summary>
public static class CityScene
{
    public const string Name = "City";

    /// <summary>Build the night variant.</summary>
    public static bool Night { get; set; }

    /// <summary>Seed of the district layout.</summary>
    public static int Seed { get; set; } = new CitySettings().Seed;

    /// <summary>Builds the variant <see cref="Night"/> selects.</summary>
    public static void Build(Scene scene) => Build(scene, Night);

    /// <summary>Builds the night variant whatever <see cref="Night"/> says (for a scene entry of its own).</summary>
    public static void BuildNight(Scene scene) => Build(scene, night: true);

    /// <summary>Preference key of the traffic density (1 normal, 0 empty streets, up to 3).</summary>
    public const string TrafficDensityKey = "TrafficDensity";

    /// <summary>Traffic of the district scenes, with the density the player chose.</summary>
    public static CityTrafficSettings Traffic() => new() { Density = Prefs.GetFloat(TrafficDensityKey, 1f) };

    /// <summary>The district of the city scenes: about a kilometre of streets each way.</summary>
    public static CitySettings District(int seed) => new() { Seed = seed, BlockSizeMin = 180f, BlockSizeMax = 200f };

    public static void Build(Scene scene, bool night)
    {
        var layout = CityGenerator.Generate(District(Seed));
        var district = CityDistrict.Build(layout, night);
        CityTraffic.Build(district, Traffic());
        AddViewCamera(district);
    }

    // a chase-height view along the road from behind the player's start; the player's own car
    // and camera replace it once they are added to the scene
    public const string JunctionName = "CityJunction";
    public const string JunctionNightName = "CityJunctionNight";

    /// <summary>The district with its traffic, seen from the pavement at a signalled junction near the middle.</summary>
    public static void BuildJunction(Scene scene) => BuildJunction(scene, night: false);

    public static void BuildJunctionNight(Scene scene) => BuildJunction(scene, night: true);

    private static void BuildJunction(Scene scene, bool night)
    {
        var layout = CityGenerator.Generate(District(Seed));
        var district = CityDistrict.Build(layout, night);
        CityTraffic.Build(district, Traffic());
        CityJunction? best = null;
        foreach (var j in layout.Junctions)
            if (j.Roads.Count == 4 && (best is null || j.Position.LengthSquared() < best.Position.LengthSquared())) best = j;
        if (best is null) { AddViewCamera(district); return; }
        // the approach from the south (along +z): stand on its right-hand pavement, back from the stop line
        CityRoad? approach = null;
        foreach (int id in best.Roads)
            if (layout.Roads[id] is { Axis: CityRoadAxis.Z } r && r.EndJunction == best.Id) approach = r;
        var road = approach ?? layout.Roads[best.Roads[0]];
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 800f;
        var edge = road.End;
        camObj.Transform.Position = edge - road.Direction * 15f + road.Right * (road.Width * 0.5f + 2.6f) + new Vector3(0, 3.2f, 0);
        camObj.Transform.LookAt(edge + road.Direction * 4f - road.Right * 1.5f + new Vector3(0, 1.8f, 0));
    }

    public static void AddViewCamera(CityDistrictResult district)
    {
        var spawn = district.Layout.SpawnPoint(CityDistrict.PlayerSpawnName);
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 800f;
        if (spawn is null)
        {
            camObj.Transform.Position = new Vector3(0, 80, -150);
            camObj.Transform.LookAt(Vector3.Zero);
            return;
        }
        camObj.Transform.Position = spawn.Position - spawn.Forward * 9f + new Vector3(0, 3.6f, 0);
        camObj.Transform.LookAt(spawn.Position + spawn.Forward * 14f + new Vector3(0, 0.8f, 0));
    }
}
