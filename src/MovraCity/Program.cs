using System.Globalization;
using Content;
using Content.Cars;
using Content.Scenes;
using Game.Scene;
using Platform.Core;
using Platform.Hosting;
using Platform.Raylib;
using Platform.Raylib.Rendering;

namespace MovraCity;

public static class Program
{
    /// <summary>Exit code for arguments or input files the game refuses.</summary>
    public const int BadInputExitCode = 2;

    public static int Main(string[] args)
    {
        // tools that take over the whole command line, each with its own arguments
        if (SoundCommands.TryRun(args, out int soundExit)) return soundExit;
        if (UiSampleCommand.TryRun(args, out int sampleExit)) return sampleExit;
        if (InputProbeCommand.TryRun(args, out int probeExit)) return probeExit;

        var cl = CommandLine.Parse(args, out string? error);
        if (cl is null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return BadInputExitCode;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (VehicleCommands.TryRun(cl, out int vehicleExit)) return vehicleExit;
        if (ReplayCommand.TryRun(cl, out int replayExit)) return replayExit;

        // the scene list from a bare engine: no devices, nothing logged
        using (var catalogue = new Engine())
        {
            ContentRegistry.RegisterScenes(catalogue);
            if (cl.ListScenes)
            {
                ListScenes(catalogue);
                return 0;
            }
            if (cl.Scene is { } named && catalogue.Scenes.Find(named) is null)
            {
                Console.Error.WriteLine($"error: unknown scene '{Platform.Storage.Echo.Short(named)}' (see --list-scenes)");
                return BadInputExitCode;
            }
        }

        // a player's windowed run opens on the title screen; headless and scripted runs go straight into the drive
        bool scripted = cl.Headless || cl.Has("--input-script");
        string sceneName = cl.Scene ?? (scripted ? ContentRegistry.DefaultScene : ContentRegistry.TitleScene);
        if (!cl.Headless && !RaylibHost.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"error: {reason}. Start an X server (e.g. xvfb-run) or run with --headless --frames N.");
            return RaylibHost.NoDisplayExitCode;
        }
        using var engine = cl.Headless ? GameSetup.CreateHeadless() : GameSetup.CreateWindowed(cl.Has("--frame-stats"));
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        return cl.Headless ? RunHeadless(engine, cl, sceneName) : RunWindowed(engine, cl, sceneName);
    }

    /// <summary>The playable scenes, then the renderer's demo scenes, one a line with its kind.</summary>
    private static void ListScenes(Engine engine)
    {
        foreach (bool playable in (bool[])[true, false])
            foreach (var s in engine.Scenes.All)
                if (s.Playable == playable) Console.WriteLine($"{s.Name,-20} {(playable ? "playable" : "demo")}");
    }

    private static int RunWindowed(Engine engine, CommandLine cl, string sceneName)
    {
        var variant = SceneParameters.None;
        if (cl.Value("--view") is { } view) variant = variant.With(SceneVariants.View, int.Parse(view, CultureInfo.InvariantCulture));
        var render = engine.GetSystem<RenderSystem>() ?? engine.AddSystem(new RenderSystem());
        // the player's stored settings, the command line winning where both speak
        var settings = Game.Shell.GameSettings.Current;
        if (cl.Has("--no-shadows")) render.ShadowMapSize = 0;
        if (cl.Has("--no-culling")) render.FrustumCulling = false;
        // the telemetry file is opened (and emptied) only once the run is sure to happen
        if (!AddTelemetry(engine, cl, out var telemetry) || !AddRaceStats(engine, cl) || !AddCityStats(engine, cl)) return BadInputExitCode;
        using var recording = AudioRecording.Start(engine, cl.Value("--record-audio"));
        if (recording is { Failed: true }) return BadInputExitCode;
        engine.LoadScene(sceneName, variant);
        bool sized = cl.Has("--width") || cl.Has("--height");
        var (width, height) = sized ? (cl.Width, cl.Height) : Game.Shell.GameSettings.Resolutions[settings.resolution];
        var options = new WindowOptions
        {
            Width = width, Height = height,
            Fullscreen = cl.Fullscreen || settings.fullScreen,
            Msaa = !cl.Has("--no-msaa") && settings.msaa,
        };
        int code = RaylibHost.Run(engine, options, cl.Frames, cl.Screenshot);
        // the player's game went on without telemetry; the failure was logged when it happened
        telemetry?.Dispose();
        return code;
    }

    /// <summary>--telemetry FILE: one line per physics step of the player's car.</summary>
    private static bool AddTelemetry(Engine engine, CommandLine cl, out TelemetryWriter? writer)
    {
        writer = null;
        if (cl.Value("--telemetry") is not { } path) return true;
        try
        {
            writer = TelemetryWriter.Create(path);
            engine.AddSystem(new PlayerTelemetry(writer));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write telemetry file '{Platform.Storage.Echo.Short(path)}': {e.Message}");
            return false;
        }
    }

    /// <summary>--race-stats FILE: one line per finished lap, one per car when the run ends (written as the engine closes).</summary>
    private static bool AddRaceStats(Engine engine, CommandLine cl)
    {
        if (cl.Value("--race-stats") is not { } path) return true;
        try
        {
            engine.AddSystem(Content.Race.RaceStatsWriter.Create(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write race stats file '{Platform.Storage.Echo.Short(path)}': {e.Message}");
            return false;
        }
    }

    /// <summary>--city-stats FILE: one line of traffic statistics per simulated second.</summary>
    private static bool AddCityStats(Engine engine, CommandLine cl)
    {
        if (cl.Value("--city-stats") is not { } path) return true;
        try
        {
            engine.AddSystem(new Game.Population.CityStatsRecorder(new StreamWriter(path)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write city statistics file '{Platform.Storage.Echo.Short(path)}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Runs the scene without a window: exit 0 with one summary line, or 1 with the reason when the
    /// scene fails to build, a playable scene has no car for the player, or the telemetry cannot be written.
    /// </summary>
    public static int RunHeadless(Engine engine, CommandLine cl, string sceneName)
    {
        if (!AddTelemetry(engine, cl, out var telemetry) || !AddRaceStats(engine, cl) || !AddCityStats(engine, cl)) return BadInputExitCode;
        using var recording = AudioRecording.Start(engine, cl.Value("--record-audio"));
        if (recording is { Failed: true }) return BadInputExitCode;
        using (telemetry)
        {
            if (!engine.LoadScene(sceneName))
            {
                Console.Error.WriteLine($"error: scene '{sceneName}' failed to build; see the log above.");
                return HeadlessHost.FailedExitCode;
            }
            if (engine.Scenes.Find(sceneName)?.Playable == true && Movra_SceneManager.Existing?.activePlayerVehicle == null)
            {
                Console.Error.WriteLine($"error: scene '{sceneName}' started without the player's car; see the log above.");
                return HeadlessHost.FailedExitCode;
            }
            var result = new HeadlessHost(engine).Run(cl.Frames ?? 600);
            telemetry?.Dispose();
            // the writer logged its one line when it stopped
            if (telemetry?.Failure is not null) return HeadlessHost.FailedExitCode;
            Console.WriteLine(result.Summary);
            return 0;
        }
    }
}
