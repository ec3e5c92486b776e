using Platform.Assets;
using Platform.Core;

namespace Game.Tests.Input;

/// <summary>The content assets the game logic reads by name (the action map), embedded in this test assembly.</summary>
internal static class GameAssets
{
    private static readonly EmbeddedAssetSource Source = new(typeof(GameAssets).Assembly);

    /// <summary>Gives the engine the game's assets; returns it for chaining.</summary>
    public static Engine WithGameAssets(this Engine engine)
    {
        engine.Assets.AddSource(Source);
        return engine;
    }
}
