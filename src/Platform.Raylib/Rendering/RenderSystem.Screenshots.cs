using Platform.Core;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Rendering;

public sealed unsafe partial class RenderSystem
{
    private string? _screenshotPath;

    /// <summary>Set when the last screenshot could not be written.</summary>
    public string? ScreenshotError { get; private set; }
    public string? LastScreenshot { get; private set; }

    /// <summary>Writes the next drawn frame to a PNG file (folders are created).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    // after everything of the frame is drawn, before the buffers swap
    private void TakeRequestedScreenshot()
    {
        if (_screenshotPath is not { } path) return;
        _screenshotPath = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            if (ok) { LastScreenshot = path; ScreenshotError = null; Log.Info($"Screenshot written: {path}"); }
            else { ScreenshotError = "export failed"; Log.Error($"Screenshot could not be written to '{path}'."); }
        }
        catch (Exception e)
        {
            ScreenshotError = e.Message;
            Log.Error($"Screenshot could not be written to '{path}': {e.Message}");
        }
    }
}
