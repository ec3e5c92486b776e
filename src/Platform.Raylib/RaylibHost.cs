using Platform.Core;
using Platform.Raylib.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Runs the engine in a window: each frame the engine runs (input systems poll, the scene updates,
/// the render system draws and presents), the frame rate follows Time.TargetFrameRate, and a close
/// request or the engine's quit ends the loop. Add device systems to the engine before calling Run.
/// </summary>
public static class RaylibHost
{
    /// <summary>Exit code when no display is available.</summary>
    public const int NoDisplayExitCode = 3;

    /// <summary>False with a reason when a window cannot be opened here (opening one would abort the process).</summary>
    public static bool HasDisplay(out string reason)
    {
        if (OperatingSystem.IsLinux() &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            reason = "no display found (DISPLAY is not set)";
            return false;
        }
        reason = "";
        return true;
    }

    /// <summary>Toggles full screen on the open window.</summary>
    public static void ToggleFullscreen()
    {
        if (RL.IsWindowReady()) RL.ToggleFullscreen();
    }

    /// <summary>Opens the window and runs frames until closed, quit, or <paramref name="frames"/> have run;
    /// writes <paramref name="screenshot"/> from the last frame. Returns the process exit code.</summary>
    public static int Run(Engine engine, WindowOptions options, int? frames = null, string? screenshot = null)
    {
        if (!HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"error: {reason}. Start an X server (e.g. xvfb-run) or run with --headless --frames N.");
            return NoDisplayExitCode;
        }
        var flags = options.Msaa ? ConfigFlags.Msaa4xHint : 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        RL.SetConfigFlags(flags);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened (no usable OpenGL 3.3 context).");
            return 4;
        }
        RenderSystem? render = null;
        // a test or tool may have given its own services; they come back when the window closes
        var servicesBefore = engine.Owned.Find<Platform.Services.IPlatformServices>();
        try
        {
            if (options.Fullscreen) RL.ToggleFullscreen();
            RL.SetExitKey(KeyboardKey.Null);
            engine.Owned.Set<Platform.Services.IWindowService>(new RaylibWindowService());
            engine.Owned.Set<Platform.Services.IPlatformServices>(new RaylibPlatformServices(engine));
            render = engine.GetSystem<RenderSystem>() ?? engine.AddSystem(new RenderSystem());
            int fps = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : options.TargetFrameRate;
            RL.SetTargetFPS(Math.Max(0, fps));
            int appliedFps = fps;
            int ran = 0;
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (!engine.QuitRequested && !RL.WindowShouldClose() && (frames is null || ran < frames))
            {
                int want = Time.TargetFrameRate > 0 ? Time.TargetFrameRate : options.TargetFrameRate;
                if (want != appliedFps) { RL.SetTargetFPS(Math.Max(0, want)); appliedFps = want; }
                if (RL.IsKeyPressed(KeyboardKey.F11)) RL.ToggleFullscreen();
                float dt = ran == 0 ? 1f / 60f : RL.GetFrameTime();
                if (!(dt > 0) || dt > 0.25f) dt = dt > 0.25f ? 0.25f : 1f / 60f;
                if (screenshot is not null && frames is not null && ran == frames - 1) render.RequestScreenshot(screenshot);
                engine.RunFrame(dt);
                ran++;
            }
            double seconds = watch.Elapsed.TotalSeconds;
            Console.WriteLine(FormattableString.Invariant(
                $"frames {ran}, {seconds:F1} s, {(ran > 0 ? seconds * 1000 / ran : 0):F1} ms per frame, last frame {render.Stats.DrawCalls} draws ({render.Stats.InstancedDraws} instanced, {render.Stats.StaticBatches} static batches, {render.Stats.Culled} culled, {render.Stats.Lights} lights), static batches built {render.StaticRebuilds}x"));
            if (screenshot is not null && (frames is null || frames == 0 || render.LastScreenshot is null))
            {
                // the loop ended another way: draw one more frame for the picture
                render.RequestScreenshot(screenshot);
                engine.RunFrame(1f / 60f);
            }
            return screenshot is not null && render.ScreenshotError is not null ? 5 : 0;
        }
        finally
        {
            engine.Owned.Set<Platform.Services.IWindowService>(null);
            engine.Owned.Set(servicesBefore);
            // GPU objects go before the context does
            render?.ReleaseGpu();
            RL.CloseWindow();
        }
    }
}
