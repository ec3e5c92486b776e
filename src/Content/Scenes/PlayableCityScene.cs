using System.Numerics;
using Content.City;
using Platform.Core;

namespace Content.Scenes;

/// <summary>The city district with the player's car at "PlayerSpawn": the scene the game starts in.</summary>
public static class PlayableCityScene
{
    public const string Name = "Drive";
    public const string NightName = "DriveNight";

    public static void BuildDay(Scene scene) => Build(scene, night: false);

    public static void BuildNight(Scene scene) => Build(scene, night: true);

    private static void Build(Scene scene, bool night)
    {
        var layout = CityGenerator.Generate(CityScene.District(CityScene.Seed));
        var district = CityDistrict.Build(layout, night);
        CityTraffic.Build(district, CityScene.Traffic());
        var spawn = layout.SpawnPoint(CityDistrict.PlayerSpawnName);
        Vector3 position = spawn?.Position ?? Vector3.Zero;
        Quaternion rotation = spawn is null ? Quaternion.Identity : Platform.Maths.VectorMath.LookRotation(spawn.Forward);
        PlayerSession.Add(position, rotation); // spawn points stand a little above the lane; the car settles onto its wheels
    }
}
