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
        // wait on the game, not the clock (a loaded machine runs it slowly or not at all for a while): watch the
        // recording grow block by block while the game drives, and kill it the moment another block is on disk
        const int Growths = 5;
        var deadline = DateTime.UtcNow.AddSeconds(120);
        int seen = 0, growths = 0;
        while (growths < Growths && DateTime.UtcNow < deadline && !p.HasExited)
        {
            int now = ReplayLibrary.Load(replay, out _)?.Clip.Length ?? 0;
            if (now > seen)
            {
                if (seen > 0) growths++;
                seen = now;
            }
            else Thread.Sleep(10);
        }
        Assert.False(p.HasExited);
        Assert.Equal(Growths, growths);
        p.Kill(true);
        var killedAt = DateTime.UtcNow;
        p.WaitForExit();

        var data = ReplayLibrary.Load(replay, out string? error);
        Assert.Null(error);
        Assert.True(data!.Clip.Length >= seen, $"the kill lost steps already on disk: {data.Clip.Length} of {seen}");
        // the last block reached the file within a second of the kill
        Assert.True((killedAt - File.GetLastWriteTimeUtc(replay)).TotalSeconds <= 1.0);
        // and blocks went out by the clock while the game ran, not only when full (a fast game fills some): so all
        // but the last second survive a kill however slowly the game runs
        var blocks = BlockSizes(File.ReadAllBytes(replay), data.Header);
        Assert.True(blocks.Count > Growths, $"{blocks.Count} blocks");
        Assert.All(blocks, n => Assert.InRange(n, 1, ReplayFormat.MaxBlockSamples));
        Assert.Contains(blocks.Take(blocks.Count - 1), n => n < ReplayFormat.MaxBlockSamples);
        var played = GameProcess.Run(env: Isolated, args: ["--replay", replay, "--headless"]);
        Assert.Equal(0, played.ExitCode);
        Assert.Contains($"{data.Clip.Length} of {data.Clip.Length} steps", played.Stdout);
    }

    // the sample count of each block after the header: a count, its samples and their checksum
    private static List<int> BlockSizes(byte[] file, ReplayHeader header)
    {
        var sizes = new List<int>();
        int at = ReplayFormat.WriteHeader(new byte[ReplayFormat.MaxHeaderBytes], header);
        while (at + 2 <= file.Length)
        {
            int n = System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at));
            sizes.Add(n);
            at += 2 + n * ReplayFormat.SampleBytes + 4;
        }
        return sizes;
    }
}
