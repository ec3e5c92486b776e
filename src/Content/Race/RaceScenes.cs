using System.Numerics;
using Content.City;
using Content.Scenes;
using Game.AI;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Navigation;
using Platform.Rendering;

namespace Content.Race;

/// <summary>
/// Race and chase scenes: the player and three computer drivers on a grid in the district or on
/// the test track (the "Auto" variants put the player's car in a computer driver's hands too),
/// and the district with a police car chasing the player.
/// </summary>
public static class RaceScenes
{
    public const string DriveRace = "DriveRace";
    public const string DriveRaceAuto = "DriveRaceAuto";
    public const string TestTrackRaceName = "TestTrackRace";
    public const string TestTrackRaceAuto = "TestTrackRaceAuto";
    public const string DriveChase = "DriveChase";
    public const string DriveNavMesh = "DriveNavMesh";
    public const int Laps = 3;

    public static void Register(Engine engine)
    {
        AICars.RegisterTemplates(engine);
        var scenes = engine.Scenes;
        scenes.Register(DriveRace, s => BuildDistrict(s, playerDriven: true), playable: true);
        scenes.Register(DriveRaceAuto, s => BuildDistrict(s, playerDriven: false), playable: true);
        scenes.Register(TestTrackRaceName, s => BuildTestTrack(s, playerDriven: true), playable: true);
        scenes.Register(TestTrackRaceAuto, s => BuildTestTrack(s, playerDriven: false), playable: true);
        scenes.Register(DriveChase, BuildChase, playable: true);
        scenes.Register(DriveNavMesh, BuildNavMeshView, playable: true);
    }

    /// <summary>The district of the default seed.</summary>
    public static CityLayout District() => CityGenerator.Generate(new CitySettings { Seed = CityScene.DefaultSeed });

    public static void BuildDistrict(Scene scene, bool playerDriven)
    {
        var layout = CityScene.Layout(scene);
        CityDistrict.Build(layout, scene.Parameters.GetBool(SceneVariants.Night));
        var race = DistrictRace.Add(layout, Laps);
        var (pole, forward) = DistrictRace.Grid(layout);
        RaceGrid.Build(race, pole, forward, playerDriven);
    }

    public static void BuildTestTrack(Scene scene, bool playerDriven)
    {
        TestTrackScene.BuildTrack(scene);
        var race = TestTrackRace.Add(Laps);
        var (pole, forward) = TestTrackRace.Grid;
        RaceGrid.Build(race, pole, forward, playerDriven);
    }

    /// <summary>The district with the player at the start and a police car 40 m behind, chasing.</summary>
    public static void BuildChase(Scene scene)
    {
        var layout = CityScene.Layout(scene);
        CityDistrict.Build(layout, scene.Parameters.GetBool(SceneVariants.Night));
        var nav = new SceneObject("Navigation");
        nav.AddComponent<NavMeshSurface>().settings = DistrictRace.NavSettings(layout);
        NavMeshDebugDraw.Create();
        var spawn = layout.SpawnPoint(CityDistrict.PlayerSpawnName);
        var position = spawn?.Position ?? Vector3.Zero;
        var forward = spawn?.Forward ?? Vector3.UnitZ;
        PlayerSession.Add(position, VectorMath.LookRotation(forward));
        AddPolice(position - forward * 40f, forward);
    }

    /// <summary>The race with its navigation mesh and paths drawn, seen from high above the district.</summary>
    public static void BuildNavMeshView(Scene scene)
    {
        BuildDistrict(scene, playerDriven: false);
        foreach (var draw in scene.FindObjectsOfType<NavMeshDebugDraw>()) draw.visible = true;
        var view = new SceneObject("Overview Camera") { Tag = Camera.MainCameraTag };
        view.Transform.Position = new Vector3(-70f, 75f, -150f);
        view.Transform.LookAt(new Vector3(-70f, 0f, -70f));
        var camera = view.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 1200f;
        camera.depth = 50f;
    }

    /// <summary>A computer-driven police car chasing whatever is tagged "Player".</summary>
    public static Movra_AI? AddPolice(Vector3 position, Vector3 forward)
    {
        AICars.RegisterTemplates(Engine.Current);
        var template = Templates.Get(AICars.Prefix + "PoliceSaloon")?.GetComponent<Movra_CarController>();
        if (template == null) return null;
        var car = Movra.SpawnMovra(template, position, VectorMath.LookRotation(forward), registerAsPlayerVehicle: false, isControllable: true, isEngineRunning: true);
        if (car == null) return null;
        car.SceneObject.Name = "Police";
        var ai = car.GetComponent<Movra_AI>();
        if (ai != null) ai.navigationMode = NavigationMode.ChaseTarget;
        return ai;
    }
}
