using Content;
using Content.Cars;
using Platform.Core;
using Platform.Raylib;

namespace MovraCity;

/// <summary>
/// The vehicle tools of the command line: --list-cars, and --input-script FILE with optional
/// --telemetry FILE, in a window (with optional --screenshot FILE at the end) or with --headless.
/// </summary>
public static class VehicleCommands
{
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        bool listCars = Array.IndexOf(args, "--list-cars") >= 0;
        string? script = Value(args, "--input-script");
        string? telemetry = Value(args, "--telemetry");
        // telemetry alone records the player's own drive in the normal game
        if (!listCars && script is null) return false;

        if (listCars)
        {
            ContentRegistry.RegisterAssets();
            foreach (var name in CarLibrary.CarNames) Console.WriteLine(name);
            return true;
        }
        if (script is null || script.StartsWith("--", StringComparison.Ordinal))
        {
            exitCode = Fail("--input-script needs a file");
            return true;
        }
        if (telemetry is not null && telemetry.StartsWith("--", StringComparison.Ordinal))
        {
            exitCode = Fail("--telemetry needs a file");
            return true;
        }
        string? recordAudio = Value(args, "--record-audio");
        if (recordAudio == "--")
        {
            exitCode = Fail("--record-audio needs a file");
            return true;
        }
        exitCode = RunScript(script, telemetry, Array.IndexOf(args, "--headless") >= 0, Value(args, "--screenshot"), recordAudio);
        return true;
    }

    private static string? Value(string[] args, string option)
    {
        int i = Array.IndexOf(args, option);
        if (i < 0) return null;
        return i + 1 < args.Length ? args[i + 1] : "--";
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 2;
    }

    private static int RunScript(string path, string? telemetryPath, bool headless, string? screenshot, string? recordAudio)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"cannot read input script '{path}': {e.Message}");
        }
        var script = DriveScript.Parse(text, out string? error);
        if (script is null) return Fail($"{path}: {error}");

        TelemetryWriter? telemetry = null;
        if (telemetryPath is not null)
        {
            try { telemetry = TelemetryWriter.Create(telemetryPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail($"cannot write telemetry file '{telemetryPath}': {e.Message}");
            }
        }

        if (!headless && !RaylibHost.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"error: {reason}. Start an X server (e.g. xvfb-run) or run with --headless.");
            return RaylibHost.NoDisplayExitCode;
        }
        using var engine = headless ? GameSetup.CreateHeadless() : GameSetup.CreateWindowed();
        ContentRegistry.RegisterScenes(engine);
        using var recording = AudioRecording.Start(engine, recordAudio);
        if (recording is { Failed: true }) return 2;
        var session = engine.AddSystem(new DriveSession(script, telemetry));
        try
        {
            error = session.Begin();
            if (error is not null) return Fail($"{path}: {error}");
            if (headless) session.RunToEnd();
            else
            {
                // the window runs in real time until the script's end asks the engine to quit
                int code = RaylibHost.Run(engine, new WindowOptions { Title = "Movra City - " + script.Car }, null, screenshot is null or "--" ? null : screenshot);
                if (code != 0) return code;
            }
        }
        finally
        {
            session.CloseTelemetry();
        }
        var car = session.Car!;
        var p = car.Transform.Position;
        string lines = telemetry is not null ? FormattableString.Invariant($", {telemetry.Lines} telemetry lines") : "";
        Console.WriteLine(FormattableString.Invariant(
            $"drove {script.Car} on {script.Scene} for {session.Time:0.00} s: speed {car.speed:0.0} km/h, gear {car.currentGear + 1}, rpm {car.engineRPM:0}, position ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}){lines}"));
        return 0;
    }
}
