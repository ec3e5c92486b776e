using Platform.Core;

namespace Platform.Services;

/// <summary>The running back-end's services, read statically by game code.</summary>
public static class PlatformServices
{
    private static IPlatformServices _current = new HeadlessPlatformServices();

    public static IPlatformServices Current
    {
        get => _current;
        set => _current = value ?? new HeadlessPlatformServices();
    }

    public static bool OpenUrl(string url) => _current.OpenUrl(url);

    public static void Quit()
    {
        _current.Quit();
        Engine.TryCurrent?.RequestQuit();
    }
}
