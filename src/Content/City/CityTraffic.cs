using Game.Population;
using Platform.Core;

namespace Content.City;

/// <summary>
/// Brings a district to life: its lane paths, traffic lights and crossing volumes, and the traffic
/// that fills the car lanes when the scene starts.
/// </summary>
public static class CityTraffic
{
    public const string RootName = "Population";

    public static TrafficPopulation Build(CityDistrictResult district, CityTrafficSettings? settings = null)
    {
        var s = settings ?? new CityTrafficSettings();
        float density = Math.Clamp(float.IsFinite(s.Density) ? s.Density : 1f, 0f, 3f);
        var root = new SceneObject(RootName, district.Root.Transform);
        var lamps = new SignalLamps();
        var junctions = CitySignals.Build(district.Layout, root.Transform, lamps, district.Palette);
        var paths = CityPaths.Build(district.Layout, root.Transform, CityTrafficSettings.BaseLaneDensity * density);
        var templates = TrafficTemplates(district.Palette);
        int seed = district.Layout.Settings.Seed;
        foreach (var p in paths.CarPaths)
        {
            p.walkingPrefabs = templates;
            p.Random = new SceneRandom(WalkPath.StableSeed(p.Name) ^ seed);
            // nobody is put where a car may be spawned by the game
            foreach (var sp in district.Layout.SpawnPoints) p.keepClear.Add(sp.Ground);
        }
        paths.Activate();

        var manager = new SceneObject("Traffic", root.Transform);
        manager.SetActive(false);
        var population = manager.AddComponent<TrafficPopulation>();
        population.simplifiedMode = s.SimplifiedFarCars;
        population.carPaths.AddRange(paths.CarPaths);
        population.junctions.AddRange(junctions);
        foreach (var p in paths.CarPaths) p.Stats = population.Stats;
        manager.SetActive(true);
        return population;
    }

    /// <summary>
    /// What the car lanes are filled with: the cars in every paint, and beside them a few pickups
    /// towing a trailer and a few motorbikes (about one vehicle in fourteen each), every template
    /// as likely as any other.
    /// </summary>
    public static SceneObject[] TrafficTemplates(CityPalette palette) =>
        [.. TrafficCarBuilder.Templates(palette), .. TrafficTrailerBuilder.Templates(palette), .. TrafficBikeBuilder.Templates(palette)];
}
