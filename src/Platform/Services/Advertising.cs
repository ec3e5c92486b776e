using Platform.Core;

namespace Platform.Services;

/// <summary>The current engine's advertising service; none unless the host sets one.</summary>
public static class Advertising
{
    public static IAdvertisingService Current
    {
        get => Engine.Current.Owned.GetOrAdd<IAdvertisingService>(static () => new NoAdvertisingService());
        set => Engine.Current.Owned.Set<IAdvertisingService>(value ?? new NoAdvertisingService());
    }
}
