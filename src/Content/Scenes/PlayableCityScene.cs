using System.Numerics;
using Content.City;
using Platform.Core;

namespace Content.Scenes;

/// <summary>The city district with the player's car at "PlayerSpawn": the scene the game starts in.</summary>
public static class PlayableCityScene
{
    public const string Name = "Drive";
    public const string NightName = "DriveNight";

    /// <summary>Builds the district the parameters select (<see cref="SceneVariants.Night"/>, <see cref="SceneVariants.Seed"/>) with the player's car.</summary>
    public static void Build(Scene scene)
    {
        var layout = CityScene.DistrictLayout(scene);
        var district = CityDistrict.Build(layout, scene.Parameters.GetBool(SceneVariants.Night));
        CityTraffic.Build(district, CityScene.Traffic(scene));
        City.People.CityPeople.Build(district, City.People.CityPeopleSettings.For(scene));
        var spawn = layout.SpawnPoint(CityDistrict.PlayerSpawnName);
        Vector3 position = spawn?.Position ?? Vector3.Zero;
        Quaternion rotation = spawn is null ? Quaternion.Identity : Platform.Maths.VectorMath.LookRotation(spawn.Forward);
        PlayerSession.Add(position, rotation); // spawn points stand a little above the lane; the car settles onto its wheels
        // a trailer waits in a street's parking strip near the start: pull up in front of it and reverse to hitch it
        if (spawn is not null && TrailerBay.Find(layout, spawn) is { } bay)
            Trailers.TrailerYard.Park(Trailers.TrailerBuilder.BoxTrailer, bay.Name, bay.Position, bay.Yaw);
    }
}
