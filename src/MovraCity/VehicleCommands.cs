using Content;
using Content.Cars;
using Platform.Core;
using Platform.Hosting;
using Platform.Raylib;
using Platform.Storage;

namespace MovraCity;

/// <summary>
/// The vehicle tools of the command line: --list-cars, and --input-script FILE with optional
/// --telemetry FILE, in a window (with optional --screenshot FILE at the end) or with --headless.
/// </summary>
public static class VehicleCommands
{
    /// <summary>Parses the arguments (refusing bad ones with the usage) and runs a vehicle tool when they name one.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        var cl = CommandLine.Parse(args, out string? error);
        if (cl is null)
        {
            exitCode = Fail(error + "\n" + CommandLine.Usage);
            return true;
        }
        return TryRun(cl, out exitCode);
    }

    public static bool TryRun(CommandLine cl, out int exitCode)
    {
        exitCode = 0;
        string? script = cl.Value("--input-script");
        // telemetry alone records the player's own drive in the normal game
        if (!cl.Has("--list-cars") && script is null) return false;

        if (cl.Has("--list-cars"))
        {
            using var lister = new Engine();
            lister.MakeCurrent();
            ContentRegistry.RegisterAssets(lister);
            foreach (var name in CarLibrary.CarNames) Console.WriteLine(name);
            return true;
        }
        exitCode = RunScript(script!, cl.Value("--telemetry"), cl.Value("--save-replay"), cl.Headless, cl.Screenshot, cl.Value("--record-audio"), cl);
        return true;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return Program.BadInputExitCode;
    }

    /// <summary>--save-replay FILE: the scripted car records from its first step to its last into the file.</summary>
    private static bool StartReplay(DriveSession session, string path)
    {
        var recorder = session.Car?.OtherAddonsManager?.Recorder;
        if (recorder == null)
        {
            Fail("the scripted car has no recorder");
            return false;
        }
        recorder.saveFile = path;
        recorder.Record();
        if (recorder.RecordingFile is null)
        {
            Fail($"cannot write replay file '{Echo.Short(path)}'");
            return false;
        }
        return true;
    }

    private static void StopReplay(DriveSession session)
    {
        var recorder = session.Car?.OtherAddonsManager?.Recorder;
        if (recorder != null && recorder.mode == Game.Replay.RecorderMode.Record) recorder.Record();
    }

    private static bool SameFile(string a, string b)
    {
        static string Resolve(string p)
        {
            string full = Path.GetFullPath(p);
            try { return File.ResolveLinkTarget(full, true)?.FullName ?? full; }
            catch (IOException) { return full; }
        }
        return string.Equals(Resolve(a), Resolve(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
    }

    private static int RunScript(string path, string? telemetryPath, string? replayPath, bool headless, string? screenshot, string? recordAudio, CommandLine cl)
    {
        string shown = Echo.Short(path);
        if (telemetryPath is not null && SameFile(path, telemetryPath))
            return Fail($"the telemetry file would overwrite the input script '{shown}'; give it another name");
        if (replayPath is not null && (SameFile(path, replayPath) || (telemetryPath is not null && SameFile(telemetryPath, replayPath))))
            return Fail($"the replay file '{Echo.Short(replayPath)}' would overwrite another file of this run; give it another name");
        var script = DriveScript.Load(path, out string? error);
        if (script is null) return Fail($"{shown}: {error}");

        if (!headless && !RaylibHost.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"error: {reason}. Start an X server (e.g. xvfb-run) or run with --headless.");
            return RaylibHost.NoDisplayExitCode;
        }
        using var engine = headless ? GameSetup.CreateHeadless() : GameSetup.CreateWindowed();
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        using var recording = AudioRecording.Start(engine, recordAudio);
        if (recording is { Failed: true }) return Program.BadInputExitCode;
        var session = engine.AddSystem(new DriveSession(script));
        TelemetryWriter? telemetry = null;
        try
        {
            error = session.Begin();
            if (error is not null) return Fail($"{shown}: {error}");
            // opened (and emptied) only now that the drive will run
            if (telemetryPath is not null)
            {
                try { telemetry = TelemetryWriter.Create(telemetryPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    return Fail($"cannot write telemetry file '{Echo.Short(telemetryPath)}': {e.Message}");
                }
                session.AttachTelemetry(telemetry);
            }
            if (replayPath is not null && !StartReplay(session, replayPath)) return Program.BadInputExitCode;
            if (headless) session.RunToEnd();
            else
            {
                // the window runs in real time until the script's end asks the engine to quit
                // --frames ends a windowed drive early (a screenshot of a paused menu never reaches the script's end)
                var options = new WindowOptions { Title = "Movra City - " + script.Car, Width = cl.Width, Height = cl.Height, Msaa = !cl.Has("--no-msaa") };
                int code = RaylibHost.Run(engine, options, cl.Frames, screenshot);
                if (code != 0) return code;
            }
        }
        finally
        {
            session.CloseTelemetry();
            StopReplay(session);
        }
        // the writer logged its one line when it stopped
        if (telemetry?.Failure is not null) return HeadlessHost.FailedExitCode;
        var car = session.Car!;
        var p = car.Transform.Position;
        string lines = telemetry is not null ? FormattableString.Invariant($", {telemetry.Lines} telemetry lines") : "";
        Console.WriteLine(FormattableString.Invariant(
            $"drove {script.Car} on {script.Scene} for {session.Seconds:0.00} s: speed {car.speed:0.0} km/h, gear {car.currentGear + 1}, rpm {car.engineRPM:0}, position ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0}){lines}"));
        return 0;
    }
}
