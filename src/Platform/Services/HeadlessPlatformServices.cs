namespace Platform.Services;

/// <summary>Services without a window: links are validated and recorded, quitting sets a flag.</summary>
public sealed class HeadlessPlatformServices : IPlatformServices
{
    public PlatformKind Platform => PlatformKind.Headless;
    public bool IsMobile => false;
    public List<string> OpenedUrls { get; } = [];
    public bool QuitRequested { get; private set; }
    public CursorLockMode CursorLock { get; set; }
    public bool CursorVisible { get; set; } = true;

    public bool OpenUrl(string url) => UrlOpener.Open(url, psi =>
    {
        OpenedUrls.Add(psi.ArgumentList[0]);
        return true;
    });

    public void Quit() => QuitRequested = true;
}
