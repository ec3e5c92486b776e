using System.Numerics;
using Content.City;
using System.Globalization;
using Platform.Core;
using Platform.Rendering;
using Platform.Storage;

namespace Content.Scenes;

/// <summary>
/// The first playable district: a generated grid of blocks with roads, kerbs, buildings, a park,
/// street lights and parked cars, a "PlayerSpawn" and further "Spawn_N" points, alive with its
/// traffic. Parameters: <see cref="SceneVariants.Night"/>, <see cref="SceneVariants.Seed"/>,
/// <see cref="SceneVariants.Traffic"/> and <see cref="SceneVariants.JunctionView"/>; the scene's
/// <see cref="CityLighting"/> switches day and night at run time.
/// </summary>
public static class CityScene
{
    public const string Name = "City";

    /// <summary>Seed of the district layout when the scene names none.</summary>
    public static int DefaultSeed => new CitySettings().Seed;

    public const string JunctionName = "CityJunction";
    public const string JunctionNightName = "CityJunctionNight";
    public const string ParkName = "CityPark";

    /// <summary>Preference key of the player's traffic density (1 normal, 0 empty streets, up to 3).</summary>
    public const string TrafficDensityKey = "TrafficDensity";

    /// <summary>The district of the city scenes: about a kilometre of streets each way.</summary>
    public static CitySettings District(int seed) => new() { Seed = seed, BlockSizeMin = 180f, BlockSizeMax = 200f };

    /// <summary>The layout the scene's parameters select, at the generator's own size (the race scenes).</summary>
    public static CityLayout Layout(Scene scene) =>
        CityGenerator.Generate(new CitySettings { Seed = scene.Parameters.GetInt(SceneVariants.Seed, DefaultSeed) });

    /// <summary>The full-size district the scene's parameters select (the city and the drive).</summary>
    public static CityLayout DistrictLayout(Scene scene) => CityGenerator.Generate(District(scene.Parameters.GetInt(SceneVariants.Seed, DefaultSeed)));

    /// <summary>The traffic the scene's parameters ask for, else the player's density setting.</summary>
    public static CityTrafficSettings Traffic(Scene scene)
    {
        float density = Prefs.GetFloat(TrafficDensityKey, 1f);
        string given = scene.Parameters.GetString(SceneVariants.Traffic, "");
        if (given.Length > 0 && !float.TryParse(given, NumberStyles.Float, CultureInfo.InvariantCulture, out density))
        {
            Log.Warning($"Scene parameter '{SceneVariants.Traffic}' is not a number ('{given}'); normal traffic.");
            density = 1f;
        }
        return new CityTrafficSettings { Density = density };
    }

    public static void Build(Scene scene)
    {
        var layout = DistrictLayout(scene);
        var district = CityDistrict.Build(layout, scene.Parameters.GetBool(SceneVariants.Night));
        CityTraffic.Build(district, Traffic(scene));
        var people = City.People.CityPeople.Build(district, City.People.CityPeopleSettings.For(scene));
        if (scene.Parameters.GetBool(SceneVariants.JunctionView)) AddJunctionCamera(district);
        else if (!scene.Parameters.GetBool(SceneVariants.ParkView) || !City.People.CityPeople.AddConcertCamera(people)) AddViewCamera(district);
    }

    // on the pavement at the signalled junction nearest the middle, back from the stop line of its approach from the south
    private static void AddJunctionCamera(CityDistrictResult district)
    {
        var layout = district.Layout;
        CityJunction? best = null;
        foreach (var j in layout.Junctions)
            if (j.Roads.Count == 4 && (best is null || j.Position.LengthSquared() < best.Position.LengthSquared())) best = j;
        if (best is null) { AddViewCamera(district); return; }
        CityRoad? approach = null;
        foreach (int id in best.Roads)
            if (layout.Roads[id] is { Axis: CityRoadAxis.Z } r && r.EndJunction == best.Id) approach = r;
        var road = approach ?? layout.Roads[best.Roads[0]];
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 800f;
        camObj.AddComponent<Platform.Audio.AudioListener>();
        var edge = road.End;
        camObj.Transform.Position = edge - road.Direction * 15f + road.Right * (road.Width * 0.5f + 2.6f) + new Vector3(0, 3.2f, 0);
        camObj.Transform.LookAt(edge + road.Direction * 4f - road.Right * 1.5f + new Vector3(0, 1.8f, 0));
    }

    // a chase-height view along the road from behind the player's start; the player's own car
    // and camera replace it once they are added to the scene
    public static void AddViewCamera(CityDistrictResult district)
    {
        var spawn = district.Layout.SpawnPoint(CityDistrict.PlayerSpawnName);
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 800f;
        camObj.AddComponent<Platform.Audio.AudioListener>();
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
