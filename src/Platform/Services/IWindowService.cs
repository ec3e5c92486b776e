namespace Platform.Services;

/// <summary>The game's window while it is open: its size, the screen it is on, full screen.</summary>
public interface IWindowService
{
    /// <summary>The size of the screen (monitor) the window is on, in pixels.</summary>
    (int Width, int Height) ScreenSize { get; }

    /// <summary>The window's size in pixels (in full screen, the screen's).</summary>
    (int Width, int Height) WindowSize { get; }

    bool Fullscreen { get; set; }

    /// <summary>Resizes the window (kept inside the screen); ignored in full screen.</summary>
    void SetWindowSize(int width, int height);
}
