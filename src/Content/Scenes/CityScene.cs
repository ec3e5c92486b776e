using System.Numerics;
using Content.City;
using Platform.Core;
using Platform.Rendering;

namespace Content.Scenes;

/// <summary>
/// The first playable district: a generated grid of blocks with roads, kerbs, buildings, a park,
/// street lights and parked cars, a "PlayerSpawn" and further "Spawn_N" points. Parameters:
/// <see cref="SceneVariants.Night"/> and <see cref="SceneVariants.Seed"/>; the scene's
/// <see cref="CityLighting"/> switches day and night at run time.
/// </summary>
public static class CityScene
{
    public const string Name = "City";

    /// <summary>Seed of the district layout when the scene names none.</summary>
    public static int DefaultSeed => new CitySettings().Seed;

    /// <summary>The layout the scene's parameters select.</summary>
    public static CityLayout Layout(Scene scene) =>
        CityGenerator.Generate(new CitySettings { Seed = scene.Parameters.GetInt(SceneVariants.Seed, DefaultSeed) });

    public static void Build(Scene scene)
    {
        var district = CityDistrict.Build(Layout(scene), scene.Parameters.GetBool(SceneVariants.Night));
        AddViewCamera(district);
    }

    // a chase-height view along the road from behind the player's start; the player's own car
    // and camera replace it once they are added to the scene
    private static void AddViewCamera(CityDistrictResult district)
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
