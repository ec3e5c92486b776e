using Raylib_cs;

namespace Platform.Raylib.Input;

/// <summary>A small plain window for checking input devices without the renderer: opens, shows a few text lines, polls events each frame.</summary>
public sealed class InputProbeWindow : IDisposable
{
    private bool _open;

    public InputProbeWindow(int width, int height, string title)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(60);
        _open = Raylib_cs.Raylib.IsWindowReady();
    }

    public bool IsOpen => _open && !Raylib_cs.Raylib.WindowShouldClose();
    public bool IsFocused => _open && Raylib_cs.Raylib.IsWindowFocused();

    /// <summary>Draws the lines and ends the frame; raylib reads the next events here.</summary>
    public void Present(IReadOnlyList<string> lines)
    {
        if (!_open) return;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(24, 28, 36, 255));
        for (int i = 0; i < lines.Count; i++) Raylib_cs.Raylib.DrawText(lines[i], 8, 8 + i * 18, 16, Raylib_cs.Color.RayWhite);
        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib_cs.Raylib.CloseWindow();
    }
}
