using System.Runtime.CompilerServices;
using Platform.Assets;

namespace Game.Tests.Input;

/// <summary>The content assets the game logic reads by name (the action map), embedded in this test assembly.</summary>
internal static class GameAssets
{
    public static readonly EmbeddedAssetSource Source = new(typeof(GameAssets).Assembly);

    [ModuleInitializer]
    internal static void Register() => AssetLibrary.AddSource(Source);
}
