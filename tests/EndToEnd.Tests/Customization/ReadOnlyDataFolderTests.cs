/*
 * Mounts a small tmpfs as the game's data folder and remounts it read-only while a second run is
 * under way. The first run stores a loadout, whose file text is kept for comparison. The second
 * run changes the car after the switch and must still exit with 0, log the failed save once and
 * leave that text as it was. Mount wraps the system tool, and RunTurningReadOnly times the switch
 * by the growth of the telemetry file.
 */
using System.Diagnostics;
using Xunit;

namespace EndToEnd.Tests.Customization;

/// <summary>The data folder turns read-only while the game runs: it keeps running, says once that it cannot save, and the stored loadout stays.</summary>
public sealed class ReadOnlyDataFolderTests
{
    /// <summary>Needs root where a tmpfs may be mounted (a container that allows it); skipped elsewhere.</summary>
    public sealed class TmpfsFactAttribute : FactAttribute
    {
        /// <summary>
        /// Setting Skip makes xUnit report the test as skipped instead of running it.
        /// </summary>
        public TmpfsFactAttribute()
        {
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "needs root on Linux to mount a tmpfs";
        }
    }

    /// <summary>
    /// Gives true only for exit code 0. A mount tool that cannot be started raises Win32Exception,
    /// which counts as a failed mount too.
    /// </summary>
    internal static bool Mount(params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("mount", args) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    [TmpfsFact]
    public void A_folder_made_read_only_mid_game_keeps_the_old_loadout_and_is_reported_once()
    {
        string dir = Path.Combine(Path.GetTempPath(), "movra-ro-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // a small file system of its own that can be switched to read-only (root ignores folder modes)
        Assert.True(Mount("-t", "tmpfs", "-o", "size=4m", "none", data), "could not mount a tmpfs");
        try
        {
            // The scripts lie beside the mounted folder, not in it, so the remount does not touch
            // them.
            string first = Path.Combine(dir, "first.json"), second = Path.Combine(dir, "second.json");
            // This script never calls SaveLoadout, yet the loadout is expected in prefs.json
            // afterwards: a change is stored without an explicit save.
            File.WriteAllText(first, """{ "scene": "TestTrack", "car": "Hatchback", "spawn": "start", "until": 0.5, "steps": [ { "at": 0.1, "handbrake": 1, "call": "Paint:#10C040" }, { "at": 0.2, "call": "Spoiler:1" } ] }""");
            // The changes start at 40 s of script time to leave room for the remount. Three calls
            // follow one another, so a message repeated for each failed save would show up in the
            // count.
            File.WriteAllText(second, """{ "scene": "TestTrack", "car": "Hatchback", "spawn": "start", "until": 60, "steps": [ { "at": 0, "handbrake": 1 }, { "at": 40, "call": "Paint:#D02020" }, { "at": 41, "call": "Wheel:3" }, { "at": 42, "call": "SaveLoadout" } ] }""");
            var (code, output) = Effects.DamageRestartTests.Game(data, "--headless", "--input-script", first);
            Assert.True(code == 0, output);
            string prefs = Path.Combine(data, "prefs.json");
            string stored = File.ReadAllText(prefs);
            Assert.Contains("Customization_Hatchback", stored);

            // Telemetry must stay writable after the switch, since its size is also what triggers
            // the switch; hence its place outside the data folder.
            string telemetry = Path.Combine(dir, "second.jsonl");
            var (exit, log) = RunTurningReadOnly(data, second, telemetry);
            Assert.True(exit == 0, log);
            Assert.Contains("drove Hatchback", log);
            // Counts log lines, so both no message and a repeated one fail the test.
            int said = log.Split('\n').Count(l => l.Contains("Customization of Customization_Hatchback could not be saved"));
            Assert.True(said == 1, log);
            Assert.Equal(stored, File.ReadAllText(prefs));
        }
        finally
        {
            // The file system has to be unmounted before the delete, because a directory that is
            // still a mount point cannot be removed. The result of the remount is ignored so that
            // cleanup goes on.
            Mount("-o", "remount,rw", data);
            Process.Start("umount", data)?.WaitForExit(10_000);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // runs the drive and makes the folder read-only once the car is on the track, long before the script paints
    private static (int code, string output) RunTurningReadOnly(string data, string script, string telemetry)
    {
        // Started here and not through DamageRestartTests.Game, which returns only after the game
        // has ended, too late to remount during the drive.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MovraCity.dll"), "--headless", "--input-script", script, "--telemetry", telemetry }) psi.ArgumentList.Add(a);
        psi.Environment["MOVRA_DATA_DIR"] = data;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // The loop below waits until the telemetry reaches 20,000 bytes, a sign that the drive is
        // running, or until 120 s have passed. It makes a new FileInfo each round because an
        // instance caches the length it has read.
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(120) && (!File.Exists(telemetry) || new FileInfo(telemetry).Length < 20_000)) Thread.Sleep(20);
        Assert.True(Mount("-o", "remount,ro", data), "could not make the folder read-only");
        Assert.True(p.WaitForExit(180_000), "the game did not finish");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
