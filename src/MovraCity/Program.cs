using System.Globalization;
using Content;
using Content.Cars;
using Content.Scenes;
using Game.Population;
using Platform.Core;
using Platform.Hosting;
using Platform.Raylib;
using Platform.Raylib.Rendering;

namespace MovraCity;

public static class Program
{
    public static int Main(string[] args)
    {
        // tools that take over the run
        if (SoundCommands.TryRun(args, out int soundExit)) return soundExit;
        if (UiSampleCommand.TryRun(args, out int sampleExit)) return sampleExit;
        if (VehicleCommands.TryRun(args, out int vehicleExit)) return vehicleExit;
        if (InputProbeCommand.TryRun(args, out int probeExit)) return probeExit;

        var cl = CommandLine.Parse(args, out string? error);
        if (cl is null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        using var engine = cl.Headless || cl.ListScenes ? GameSetup.CreateHeadless() : CreateWindowedEngine(cl);
        ContentRegistry.RegisterScenes(engine);

        if (cl.ListScenes)
        {
            foreach (var s in engine.Scenes.All) Console.WriteLine(s.Name);
            return 0;
        }

        string sceneName = cl.Scene ?? ContentRegistry.DefaultScene;
        if (engine.Scenes.Find(sceneName) is null)
        {
            Console.Error.WriteLine($"error: unknown scene '{sceneName}' (see --list-scenes)");
            return 2;
        }

        if (cl.Headless) return RunHeadless(engine, cl, sceneName);

        return RunWindowed(engine, cl, sceneName);
    }

    private static int RunWindowed(Engine engine, CommandLine cl, string sceneName)
    {
        if (!RaylibHost.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"error: {reason}. Start an X server (e.g. xvfb-run) or run with --headless --frames N.");
            return RaylibHost.NoDisplayExitCode;
        }
        if (cl.Extra.TryGetValue("--view", out var view))
        {
            if (!int.TryParse(view, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v is < 0 or > 3)
            {
                Console.Error.WriteLine("error: --view needs 0 to 3");
                return 2;
            }
            StreetScene.ViewIndex = v;
        }

        var render = engine.GetSystem<RenderSystem>() ?? engine.AddSystem(new RenderSystem());
        if (cl.Flags.Contains("--no-shadows")) render.ShadowMapSize = 0;
        if (cl.Flags.Contains("--no-culling")) render.FrustumCulling = false;
        if (!AddTelemetry(engine, cl)) return 2;
        if (!AddCityStats(engine, cl)) return 2;

        engine.LoadScene(sceneName);
        var options = new WindowOptions { Width = cl.Width, Height = cl.Height, Fullscreen = cl.Fullscreen, Msaa = !cl.Flags.Contains("--no-msaa") };
        return RaylibHost.Run(engine, options, cl.Frames, cl.Screenshot);
    }

    // without a display the engine stays device-free; RunWindowed then explains and exits
    private static Engine CreateWindowedEngine(CommandLine cl) =>
        RaylibHost.HasDisplay(out _) ? GameSetup.CreateWindowed(cl.Flags.Contains("--frame-stats")) : GameSetup.CreateHeadless();

    /// <summary>--telemetry FILE: one line per physics step of the player's car.</summary>
    private static bool AddTelemetry(Engine engine, CommandLine cl)
    {
        if (!cl.Extra.TryGetValue("--telemetry", out var path)) return true;
        try
        {
            engine.AddSystem(new PlayerTelemetry(TelemetryWriter.Create(path)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"error: cannot write telemetry file '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>--city-stats FILE: one line of traffic statistics per simulated second.</summary>
    private static bool AddCityStats(Engine engine, CommandLine cl)
    {
        if (!cl.Extra.TryGetValue("--city-stats", out var path)) return true;
        try
        {
            engine.AddSystem(new CityStatsRecorder(new StreamWriter(path)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot write city statistics file '{path}': {e.Message}");
            return false;
        }
    }

    private static int RunHeadless(Engine engine, CommandLine cl, string sceneName)
    {
        if (!AddTelemetry(engine, cl)) return 2;
        if (!AddCityStats(engine, cl)) return 2;
        engine.LoadScene(sceneName);
        var host = new HeadlessHost(engine);
        var result = host.Run(cl.Frames ?? 600);
        Console.WriteLine(result.Summary);
        return 0;
    }
}
