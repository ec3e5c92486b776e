/*
 * Forwards each call to the asset store of whichever engine is current at that moment and keeps no
 * state, so sources, registrations and cached loads made under one engine are not seen through
 * another engine's store.
 */
using Platform.Core;

namespace Platform.Assets;

/// <summary>The current engine's assets (<see cref="Engine.Assets"/>).</summary>
public static class AssetLibrary
{
    public static void AddSource(IAssetSource source) => Engine.Current.Assets.AddSource(source);
    public static void Register(string name, object asset) => Engine.Current.Assets.Register(name, asset);
    public static bool Exists(string name) => Engine.Current.Assets.Exists(name);
    public static IEnumerable<string> Names => Engine.Current.Assets.Names;
    public static T? Load<T>(string name) where T : class => Engine.Current.Assets.Load<T>(name);
    public static void ClearCache() => Engine.Current.Assets.ClearCache();
}
