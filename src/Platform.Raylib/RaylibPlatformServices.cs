using Platform.Core;
using Platform.Input;
using Platform.Services;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The desktop's services while the window is open: links in the browser, the cursor of the engine's input devices.</summary>
internal sealed class RaylibPlatformServices(Engine engine) : IPlatformServices
{
    private bool _visible = true;

    public PlatformKind Platform =>
        OperatingSystem.IsWindows() ? PlatformKind.WindowsDesktop : OperatingSystem.IsMacOS() ? PlatformKind.MacDesktop : PlatformKind.LinuxDesktop;

    public bool IsMobile => false;

    public bool OpenUrl(string url) => UrlOpener.Open(url);

    // the engine's quit request ends the host's loop
    public void Quit() { }

    /// <summary>Locked: the pointer is hidden and held in the window, and only its movement is read.</summary>
    public CursorLockMode CursorLock
    {
        get => engine.GetSystem<InputSystem>()?.Devices.CursorLock ?? CursorLockMode.None;
        set { if (engine.GetSystem<InputSystem>() is { } input) input.Devices.CursorLock = value; }
    }

    public bool CursorVisible
    {
        get => _visible;
        set
        {
            _visible = value;
            if (value) RL.ShowCursor();
            else RL.HideCursor();
        }
    }
}
