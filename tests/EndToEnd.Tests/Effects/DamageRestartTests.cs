/*
 * Runs the game as a separate process and checks that crash damage outlives it. The first run
 * drives into the wall and the second, on the same data folder, stands still. The damage on the
 * last telemetry line of the first must match that on the first line of the second. Game is also
 * the launcher for the customization tests, which read its output and exit code in the same way.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace EndToEnd.Tests.Effects;

/// <summary>A damaged car is stored, the game process ends, and a new process brings the same damage back.</summary>
public class DamageRestartTests
{
    /// <summary>Runs the game to its end on a data folder of its own.</summary>
    internal static (int code, string output) Game(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MovraCity.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Calls given the same folder share saved state, and a new folder starts without any.
        psi.Environment["MOVRA_DATA_DIR"] = dataDir;
        using var p = Process.Start(psi)!;
        // Reading starts before the wait, since a full pipe would stall the game until the time
        // limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not finish");
        // Standard error is appended after standard output, so the order of lines across the two
        // does not tell which was written first.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// The clone stays usable independently of the document it was parsed from.
    /// </summary>
    private static JsonElement Damage(string line) => JsonDocument.Parse(line).RootElement.GetProperty("damage").Clone();

    [Fact]
    public void The_dents_of_a_crash_come_back_after_the_game_restarts()
    {
        string dir = Path.Combine(Path.GetTempPath(), "movra-restart-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string data = Path.Combine(dir, "data");
            string crash = Path.Combine(dir, "crash.json"), idle = Path.Combine(dir, "idle.json");
            // Full throttle lasts from 1 s to 8 s, then the brake holds until 12 s, so the last
            // telemetry line is written well after the impact.
            File.WriteAllText(crash, """{ "scene": "TestTrack", "car": "MuscleCar", "spawn": { "x": 0, "y": 0.7, "z": -120, "yaw": 180 }, "until": 12, "steps": [ { "at": 1, "throttle": 1 }, { "at": 8, "throttle": 0, "brake": 1 } ] }""");
            // The same car is named so that its stored damage applies. It stands on the handbrake
            // from time 0 and adds no dents of its own.
            File.WriteAllText(idle, """{ "scene": "TestTrack", "car": "MuscleCar", "spawn": "start", "until": 1, "steps": [ { "at": 0, "handbrake": 1 } ] }""");
            string first = Path.Combine(dir, "first.jsonl"), second = Path.Combine(dir, "second.jsonl");

            var (code, output) = Game(data, "--headless", "--input-script", crash, "--telemetry", first);
            Assert.True(code == 0, output);
            Assert.Contains("Damage Saved For MuscleCar", output);
            var dented = Damage(File.ReadAllLines(first)[^1]);
            // Without a real dent here, comparing zero with zero would let the test pass with
            // nothing restored.
            Assert.True(dented.GetProperty("maxDisplacement").GetSingle() > 0.05f);

            (code, output) = Game(data, "--headless", "--input-script", idle, "--telemetry", second);
            Assert.True(code == 0, output);
            Assert.Contains("Damage data loaded on vehicle named: MuscleCar", output);
            var restored = Damage(File.ReadAllLines(second)[0]);
            // The depth is compared to five decimals to allow for rounding in storage and
            // telemetry, while the counts after it must match exactly.
            Assert.Equal(dented.GetProperty("maxDisplacement").GetSingle(), restored.GetProperty("maxDisplacement").GetSingle(), 5);
            Assert.Equal(dented.GetProperty("deformedVertices").GetInt32(), restored.GetProperty("deformedVertices").GetInt32());
            Assert.Equal(dented.GetProperty("brokenLights").GetInt32(), restored.GetProperty("brokenLights").GetInt32());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
