using System.Diagnostics;
using EndToEnd.Tests.Core;
using Game.Replay;
using Xunit;

namespace EndToEnd.Tests.Replay;

/// <summary>--save-replay, --replay and a recording that dies with its process, through the built game.</summary>
public sealed class ReplayCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("movra-replay-e2e-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // the game's own data (preferences, stored damage, replays) stays in the test's folder
    private Dictionary<string, string?> Isolated => new() { [Platform.Storage.DataFolder.OverrideVariable] = _dir };

    private string Script(float until, string steps)
    {
        string path = Path.Combine(_dir, $"drive{until}.json");
        File.WriteAllText(path, $$"""{ "scene": "TestTrack", "car": "Pickup", "spawn": "start", "until": {{until}}, "steps": [ {{steps}} ] }""");
        return path;
    }

    [Fact]
    public void A_saved_scripted_drive_plays_back_headless_with_one_telemetry_line_a_step()
    {
        string script = Script(8f, """{ "at": 0, "throttle": 1 }, { "at": 4, "steer": 0.5 }""");
        string replay = Path.Combine(_dir, "drive.mvr");
        var saved = GameProcess.Run(env: Isolated, args: ["--input-script", script, "--headless", "--save-replay", replay]);
        Assert.Equal(0, saved.ExitCode);
        var data = ReplayLibrary.Load(replay, out string? error);
        Assert.Null(error);
        Assert.Equal(("Pickup", "TestTrack"), (data!.Header.Car, data.Header.Scene));
        Assert.InRange(data.Clip.Length, 399, 401);

        string telemetry = Path.Combine(_dir, "replay.jsonl");
        var played = GameProcess.Run(env: Isolated, args: ["--replay", replay, "--headless", "--telemetry", telemetry]);
        Assert.Equal(0, played.ExitCode);
        Assert.Contains($"{data.Clip.Length} of {data.Clip.Length} steps", played.Stdout);
        Assert.InRange(File.ReadLines(telemetry).Count(), data.Clip.Length, data.Clip.Length + 2);
    }

    [Theory]
    [InlineData("damaged", "damaged replay")]
    [InlineData("missing", "no such file")]
    [InlineData("text", "not a replay file")]
    public void A_bad_replay_file_is_refused_with_one_line(string kind, string reason)
    {
        string path = Path.Combine(_dir, kind + ".mvr");
        if (kind == "text") File.WriteAllText(path, "hello, not a replay");
        if (kind == "damaged")
        {
            using (var w = ReplayWriter.Create(path, new ReplayHeader("Pickup", "TestTrack", "x", 0.02f), true)!)
                w.Append(new VehicleInput(), new VehicleTransform(default, System.Numerics.Quaternion.Identity), default);
            var bytes = File.ReadAllBytes(path);
            bytes[^10] ^= 0x55;
            File.WriteAllBytes(path, bytes);
        }
        var r = GameProcess.Run(env: Isolated, args: ["--replay", path, "--headless"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(reason, r.Stderr);
        Assert.Single(r.Stderr.Trim().Split('\n'));
    }

    [Fact]
    public void A_recording_killed_with_its_process_keeps_all_but_its_last_second()
    {
        string script = Script(3600f, """{ "at": 0, "throttle": 0.4 }, { "at": 5, "steer": 0.2 }""");
        string replay = Path.Combine(_dir, "killed.mvr");
        var psi = new ProcessStartInfo(GameProcess.ExecutablePath) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["--input-script", script, "--headless", "--save-replay", replay]) psi.ArgumentList.Add(a);
        psi.Environment[Platform.Storage.DataFolder.OverrideVariable] = _dir;
        using var p = Process.Start(psi)!;
        // until the first block is on disk (a loaded machine starts slowly), then two seconds more
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while ((ReplayLibrary.Load(replay, out _)?.Clip.Length ?? 0) == 0 && DateTime.UtcNow < deadline && !p.HasExited) Thread.Sleep(100);
        Thread.Sleep(2000);
        Assert.False(p.HasExited);
        p.Kill(true);
        var killedAt = DateTime.UtcNow;
        p.WaitForExit();

        var data = ReplayLibrary.Load(replay, out string? error);
        Assert.Null(error);
        Assert.True(data!.Clip.Length > 0, "nothing recorded");
        // the last block reached the file within a second of the kill
        Assert.True((killedAt - File.GetLastWriteTimeUtc(replay)).TotalSeconds <= 1.0);
        var played = GameProcess.Run(env: Isolated, args: ["--replay", replay, "--headless"]);
        Assert.Equal(0, played.ExitCode);
        Assert.Contains($"{data.Clip.Length} of {data.Clip.Length} steps", played.Stdout);
    }
}
