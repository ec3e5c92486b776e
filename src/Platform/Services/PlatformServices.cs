using Platform.Core;

namespace Platform.Services;

/// <summary>The current engine's back-end services (headless until the host gives its own), read statically by game code.</summary>
public static class PlatformServices
{
    public static IPlatformServices Current
    {
        get => Engine.Current.Owned.GetOrAdd<IPlatformServices>(static () => new HeadlessPlatformServices());
        set => Engine.Current.Owned.Set<IPlatformServices>(value ?? new HeadlessPlatformServices());
    }

    public static bool OpenUrl(string url) => Current.OpenUrl(url);

    public static void Quit()
    {
        Current.Quit();
        Engine.Current.RequestQuit();
    }
}
