/*
 * Plays a recorded drive back and turns the outcome into an exit code. TryRun claims the run when
 * the parsed options hold --replay; Run then loads the file, builds the engine, checks scene and
 * car, opens telemetry, loads the scene and starts playback. The checks come before the telemetry
 * file is created, so a replay refused by them leaves an existing one untouched. Headless and
 * windowed runs share these steps and part once playback has started.
 */
using Content;
using Content.Cars;
using Game.Replay;
using Platform.Core;
using Platform.Hosting;
using Platform.Raylib;
using Platform.Storage;

namespace MovraCity;

/// <summary>
/// --replay FILE: loads the replay's scene and plays the file on a car of the recorded kind, in a
/// window (the player drives on after the end) or with --headless (until the end, or --frames N),
/// with --telemetry FILE writing the playback's lines.
/// </summary>
public static class ReplayCommand
{
    public static bool TryRun(CommandLine cl, out int exitCode)
    {
        exitCode = 0;
        if (cl.Value("--replay") is not { } path) return false;
        exitCode = Run(cl, path);
        return true;
    }

    private static int Run(CommandLine cl, string path)
    {
        string shown = Echo.Short(path);
        // the path is used as given: the player named this file
        var data = ReplayLibrary.Load(path, out string? error);
        if (data is null)
        {
            Console.Error.WriteLine($"error: {shown}: {error}");
            return Program.BadInputExitCode;
        }
        if (!cl.Headless && !RaylibHost.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"error: {reason}. Start an X server (e.g. xvfb-run) or run with --headless.");
            return RaylibHost.NoDisplayExitCode;
        }
        using var engine = cl.Headless ? GameSetup.CreateHeadless() : GameSetup.CreateWindowed();
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        CarLibrary.RegisterTemplates(engine);
        // --scene overrides the recorded scene. The lookup that follows needs RegisterScenes to
        // have filled the engine's list first.
        string scene = cl.Scene ?? data.Header.Scene;
        if (engine.Scenes.Find(scene) is null)
        {
            Console.Error.WriteLine($"error: {shown}: unknown scene '{Echo.Short(scene)}' (see --list-scenes)");
            return Program.BadInputExitCode;
        }
        if (!CarLibrary.CarNames.Contains(data.Header.Car))
        {
            Console.Error.WriteLine($"error: {shown}: unknown car '{Echo.Short(data.Header.Car)}' (see --list-cars)");
            return Program.BadInputExitCode;
        }
        TelemetryWriter? telemetry = null;
        if (cl.Value("--telemetry") is { } telemetryPath)
        {
            try { telemetry = TelemetryWriter.Create(telemetryPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"error: cannot write telemetry file '{Echo.Short(telemetryPath)}': {e.Message}");
                return Program.BadInputExitCode;
            }
            // The writer now has several closers: this system when it is detached, the using block
            // below and the headless branch. Its Dispose must therefore tolerate repeated calls.
            engine.AddSystem(new PlayerTelemetry(telemetry));
        }
        using (telemetry)
        {
            if (!engine.LoadScene(scene))
            {
                Console.Error.WriteLine($"error: scene '{scene}' failed to build; see the log above.");
                return HeadlessHost.FailedExitCode;
            }
            // One frame of zero length runs between loading and starting playback, so the scene
            // has been through a frame without time moving on.
            engine.RunFrame(0f);
            var car = ReplayPlayback.Start(data);
            if (car == null) return HeadlessHost.FailedExitCode;
            var recorder = car.OtherAddonsManager!.Recorder!;
            if (cl.Headless)
            {
                // Ends the run once the recorder leaves Play mode, which is why the frame limit
                // below can default to int.MaxValue.
                var host = new HeadlessHost(engine)
                {
                    AfterFrame = _ => { if (recorder.mode != RecorderMode.Play) engine.RequestQuit(); },
                };
                var result = host.Run(cl.Frames ?? int.MaxValue, engine.Clock.FixedDeltaTime);
                // Closed before Failure is read, so that the check comes after the writer's last
                // work.
                telemetry?.Dispose();
                if (telemetry?.Failure is not null) return HeadlessHost.FailedExitCode;
                var p = car.Transform.Position;
                // A run cut short by --frames can report fewer steps than the clip holds.
                Console.WriteLine(FormattableString.Invariant(
                    $"replayed {data.Header.RecordName} ({data.Header.Car} on {scene}): {recorder.PlaybackStep} of {data.Clip.Length} steps{(data.Truncated ? " (the file's unfinished end was dropped)" : "")}, {result.Frames} frames, position ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})"));
                return 0;
            }
            // The size comes from the command line or its 1280 by 720 defaults; the stored
            // settings are not consulted here as they are in Program.RunWindowed.
            var options = new WindowOptions { Title = "Movra City - replay " + data.Header.RecordName, Width = cl.Width, Height = cl.Height, Msaa = !cl.Has("--no-msaa") };
            return RaylibHost.Run(engine, options, cl.Frames, cl.Screenshot);
        }
    }
}
