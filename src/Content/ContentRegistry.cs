using Content.Scenes;
using Platform.Assets;
using Platform.Core;

namespace Content;

/// <summary>Registers the game's content with an engine: asset sources, templates and scenes.</summary>
public static class ContentRegistry
{
    // the embedded files never change, so every engine can read them through one source
    private static readonly EmbeddedAssetSource _embedded = new(typeof(ContentRegistry).Assembly);

    /// <summary>The scene the game starts in when none is named.</summary>
    public const string DefaultScene = PlayableCityScene.Name;

    /// <summary>The scene a player's windowed run starts in when none is named: the title screen.</summary>
    public const string TitleScene = CarSelectionScene.TitleName;

    public static void RegisterAssets(Engine engine) => engine.Assets.AddSource(_embedded);

    /// <summary>The assets and every scene; variants of a scene are its definition's parameters.</summary>
    public static void RegisterScenes(Engine engine)
    {
        RegisterAssets(engine);
        Figures.Figures.RegisterTemplates(engine);
        var scenes = engine.Scenes;
        scenes.Register("Sandbox", SandboxScene.Build);
        scenes.Register("Street", StreetScene.Build);
        scenes.Register("StreetNight", StreetScene.Build, SceneVariants.NightOnly);
        scenes.Register("StreetReplacement", StreetScene.Build, SceneParameters.None.With(SceneVariants.Highlight, true));
        scenes.Register("StreetPicture", StreetScene.Build, SceneParameters.None.With(SceneVariants.Map, true));
        scenes.Register("CityBlocks", CityBlocksScene.Build);
        TestTrackScene.Register(engine);
        scenes.Register(CityScene.Name, CityScene.Build);
        scenes.Register(CityScene.JunctionName, CityScene.Build, SceneParameters.None.With(SceneVariants.JunctionView, true));
        scenes.Register(CityScene.JunctionNightName, CityScene.Build, SceneVariants.NightOnly.With(SceneVariants.JunctionView, true));
        scenes.Register(CityScene.ParkName, CityScene.Build, SceneParameters.None.With(SceneVariants.ParkView, true));
        scenes.Register(PlayableCityScene.Name, PlayableCityScene.Build, playable: true);
        scenes.Register(PlayableCityScene.NightName, PlayableCityScene.Build, SceneVariants.NightOnly, playable: true);
        scenes.Register("CityBlocksMovable", CityBlocksScene.Build, SceneParameters.None.With(SceneVariants.StaticBuildings, false));
        scenes.Register("CityBlocksLowPoly", CityBlocksScene.Build, SceneParameters.None.With(SceneVariants.LowPoly, true));
        Race.RaceScenes.Register(engine);
        scenes.Register(CarSelectionScene.TitleName, CarSelectionScene.BuildTitle);
        scenes.Register(CarSelectionScene.Name, CarSelectionScene.BuildSelection);
        scenes.Register(ShowroomScene.Name, ShowroomScene.Build, playable: true);
        scenes.Register(DemoScene.Name, DemoScene.Build);
        scenes.Register(FiguresScene.Name, FiguresScene.Build);
    }
}
