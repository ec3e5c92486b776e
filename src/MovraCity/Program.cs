using Content;
using Platform.Core;
using Platform.Hosting;

namespace MovraCity;

public static class Program
{
    public static int Main(string[] args)
    {
        if (VehicleCommands.TryRun(args, out int vehicleExit)) return vehicleExit;
        if (InputProbeCommand.TryRun(args, out int probeExit))
            return probeExit;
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

        using var engine = new Engine();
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

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("error: no display found (DISPLAY is not set). Start an X server or run with --headless --frames N.");
            return 3;
        }
        Console.Error.WriteLine("error: the windowed back-end is not available in this build; run with --headless --frames N.");
        return 3;
    }

    private static int RunHeadless(Engine engine, CommandLine cl, string sceneName)
    {
        engine.LoadScene(sceneName);
        var host = new HeadlessHost(engine);
        var result = host.Run(cl.Frames ?? 600);
        Console.WriteLine(result.Summary);
        return 0;
    }
}
