using Content.Scenes;
using Platform.Assets;
using Platform.Core;

namespace Content;

/// <summary>Registers the game's content with an engine: asset sources, templates and scenes.</summary>
public static class ContentRegistry
{
    private static bool _assetsAdded;
    private static readonly object _lock = new();

    /// <summary>The scene the game starts in when none is named.</summary>
    public const string DefaultScene = PlayableCityScene.Name;

    public static void RegisterAssets()
    {
        lock (_lock)
        {
            if (_assetsAdded) return;
            _assetsAdded = true;
            AssetLibrary.AddSource(new EmbeddedAssetSource(typeof(ContentRegistry).Assembly));
        }
    }

    public static void RegisterScenes(Engine engine)
    {
        RegisterAssets();
        engine.Scenes.Register("Sandbox", SandboxScene.Build);
        engine.Scenes.Register("Street", StreetScene.BuildDay);
        engine.Scenes.Register("StreetNight", StreetScene.BuildNight);
        engine.Scenes.Register("StreetReplacement", StreetScene.BuildReplacement);
        engine.Scenes.Register("StreetPicture", StreetScene.BuildPicture);
        engine.Scenes.Register("CityBlocks", CityBlocksScene.Build);
        TestTrackScene.Register(engine);
        engine.Scenes.Register("City", CityScene.Build);
        engine.Scenes.Register(PlayableCityScene.Name, PlayableCityScene.BuildDay);
        engine.Scenes.Register(PlayableCityScene.NightName, PlayableCityScene.BuildNight);
        engine.Scenes.Register("CityBlocksMovable", CityBlocksScene.BuildMovable);
        engine.Scenes.Register("CityBlocksLowPoly", CityBlocksScene.BuildLowPoly);
        engine.Scenes.Register(CityScene.JunctionName, CityScene.BuildJunction);
        engine.Scenes.Register(CityScene.JunctionNightName, CityScene.BuildJunctionNight);
    }
}
