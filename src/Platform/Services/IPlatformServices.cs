namespace Platform.Services;

/// <summary>What the game asks of the machine: which platform, links, cursor, quitting.</summary>
public interface IPlatformServices
{
    PlatformKind Platform { get; }
    bool IsMobile { get; }
    bool OpenUrl(string url);
    void Quit();
    CursorLockMode CursorLock { get; set; }
    bool CursorVisible { get; set; }
}
