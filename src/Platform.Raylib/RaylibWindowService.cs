/*
 * Answers size and full screen queries straight from raylib and keeps no state, so it needs an
 * open window.
 */
using Platform.Services;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>The open raylib window as the engine's window service.</summary>
internal sealed class RaylibWindowService : IWindowService
{
    public (int Width, int Height) ScreenSize
    {
        get
        {
            int m = RL.GetCurrentMonitor();
            int w = RL.GetMonitorWidth(m), h = RL.GetMonitorHeight(m);
            // Falls back to the window's size when the monitor reports none.
            return w > 0 && h > 0 ? (w, h) : (RL.GetScreenWidth(), RL.GetScreenHeight());
        }
    }

    public (int Width, int Height) WindowSize => (RL.GetScreenWidth(), RL.GetScreenHeight());

    public bool Fullscreen
    {
        get => RL.IsWindowFullscreen();
        // Raylib only offers a toggle, so it is called just when the state differs.
        set { if (value != RL.IsWindowFullscreen()) RL.ToggleFullscreen(); }
    }

    public void SetWindowSize(int width, int height)
    {
        if (RL.IsWindowFullscreen()) return;
        var (sw, sh) = ScreenSize;
        // On a 1920 wide monitor, 5000 becomes 1920 and 10 becomes 64.
        RL.SetWindowSize(Math.Clamp(width, 64, sw), Math.Clamp(height, 64, sh));
    }
}
