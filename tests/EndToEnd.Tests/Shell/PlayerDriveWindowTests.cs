using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using EndToEnd.Tests.Core;
using EndToEnd.Tests.Input;

namespace EndToEnd.Tests.Shell;

/// <summary>
/// The game as a player starts it (default scene, a real window under a virtual X server), driven
/// by real key events: throttle moves the car, steering turns it, the camera key cycles the views,
/// Escape pauses the simulation. The car's state is read from the telemetry file.
/// </summary>
public class PlayerDriveWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private sealed record Sample(double Time, double X, double Z, double Yaw, double Speed);

    [XvfbFact(Capture = true)]
    public void KeysDriveTheCarCycleTheCameraAndPauseTheGame()
    {
        using var x = VirtualDisplay.Start("1280x720x24");
        // a folder of its own: runs side by side (other checkouts, repeated runs) never share a telemetry file
        string dir = Path.Combine(Path.GetTempPath(), "movra-e2e-drive-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string telemetry = Path.Combine(dir, "telemetry.jsonl");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MovraCity.dll"), "--telemetry", telemetry }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["MOVRA_DATA_DIR"] = Path.Combine(dir, "data");
        using var game = Process.Start(psi)!;
        var output = new List<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.Add(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            string window = x.WaitForWindow("Movra City", Timeout);
            x.Xdotool("windowfocus", "--sync", window);
            var start = WaitForSamples(telemetry, 60, game);
            Thread.Sleep(1000); // let the car settle on its wheels

            // throttle for three seconds
            var before = Last(telemetry);
            x.Press("keydown", "keyup", "w", 3000);
            Thread.Sleep(1200); // the file is written in blocks
            var afterThrottle = Last(telemetry);
            double moved = Math.Sqrt(Sq(afterThrottle.X - before.X) + Sq(afterThrottle.Z - before.Z));
            Assert.True(moved > 5, $"the car moved only {moved:F2} m with the throttle held (speed {afterThrottle.Speed:F1} km/h)");

            // steer right while rolling: the heading turns toward +x (yaw grows)
            x.Xdotool("keydown", "w");
            x.Press("keydown", "keyup", "d", 1500);
            x.Xdotool("keyup", "w");
            Thread.Sleep(1200);
            var afterSteer = Last(telemetry);
            double turned = DeltaAngle(afterThrottle.Yaw, afterSteer.Yaw);
            Assert.True(turned > 5, $"steering right turned the car by {turned:F1} degrees");

            // camera modes: a screenshot of each, the views must differ
            var hashes = new List<string>();
            for (int mode = 0; mode < 6; mode++)
            {
                string shot = Path.Combine(dir, $"camera-{mode}.png");
                Thread.Sleep(600);
                x.Capture(shot);
                Assert.True(File.Exists(shot), "screen capture failed");
                hashes.Add(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(shot))));
                x.Press("keydown", "keyup", "c");
            }
            Assert.True(hashes.Distinct().Count() >= 4, $"only {hashes.Distinct().Count()} different views over six camera presses");

            // Escape pauses: no physics steps, so no telemetry lines; Escape again resumes
            x.Press("keydown", "keyup", "Escape");
            Thread.Sleep(1500);
            int pausedLines = CompleteLines(telemetry).Count;
            Thread.Sleep(1500);
            Assert.Equal(pausedLines, CompleteLines(telemetry).Count);
            x.Capture(Path.Combine(dir, "paused.png"));
            x.Press("keydown", "keyup", "Escape");
            Thread.Sleep(2000);
            Assert.True(CompleteLines(telemetry).Count > pausedLines, "the simulation did not resume after the second Escape");
            Assert.False(game.HasExited, "the game exited during the test");
            _ = start;
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(true);
                game.WaitForExit(5000);
            }
        }
        lock (output) Assert.DoesNotContain(output, l => l.Contains("Exception", StringComparison.Ordinal));
        Directory.Delete(dir, true); // kept with its screenshots when the test fails
    }

    private static double Sq(double v) => v * v;

    private static double DeltaAngle(double a, double b)
    {
        double d = (b - a) % 360;
        if (d > 180) d -= 360;
        if (d < -180) d += 360;
        return d;
    }

    private static List<string> CompleteLines(string path)
    {
        if (!File.Exists(path)) return [];
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        string text = reader.ReadToEnd();
        int end = text.LastIndexOf('\n');
        return end < 0 ? [] : text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    private static Sample Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        var p = r.GetProperty("position");
        return new Sample(r.GetProperty("time").GetDouble(), p.GetProperty("x").GetDouble(), p.GetProperty("z").GetDouble(),
            r.GetProperty("euler").GetProperty("y").GetDouble(), r.GetProperty("speed").GetDouble());
    }

    private static Sample Last(string path)
    {
        var lines = CompleteLines(path);
        Assert.NotEmpty(lines);
        return Parse(lines[^1]);
    }

    private static Sample WaitForSamples(string path, int count, Process game)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Timeout)
        {
            var lines = CompleteLines(path);
            if (lines.Count >= count) return Parse(lines[^1]);
            Assert.False(game.HasExited, $"the game exited with {(game.HasExited ? game.ExitCode : 0)} before driving");
            Thread.Sleep(100);
        }
        throw new TimeoutException("no telemetry from the running game");
    }
}
