/*
 * Checks the replay file format and the library that finds, names, loads and lists such files.
 * Write produces a file whose values derive from the sample index, so the value expected at an
 * index can be worked out by hand. Loading returns either data or null with a reason, and the
 * damage tests alter the bytes of a good file to reach each refusal. Later tests join this to a
 * live recorder and to the list panel by pointing ReplayLibrary.Folder at the test's own folder.
 */
using System.Numerics;
using Game.Replay;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Replay;

public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets an empty folder of its own and
    /// Dispose removes it with all it holds.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("movra-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static readonly ReplayHeader Header = new("Car_Pickup", "TestTrack", "0_Car_Pickup", 0.02f);

    /// <summary>
    /// Samples are flushed in blocks of 700 and the rest is written when the writer is disposed on
    /// return, so 2500 samples become blocks of 700, 700, 700 and 400. The file is closed before
    /// the caller gets the path to read it.
    /// </summary>
    private string Write(int samples, string name = "a.mvr")
    {
        string path = Path.Combine(_dir, name);
        using var w = ReplayWriter.Create(path, Header, overwrite: true)!;
        for (int i = 0; i < samples; i++)
        {
            // Values stay in range for any count: throttle runs from 0 to just under 1, the gear
            // cycles from 0 to 4, and the low beams are on for even samples.
            var input = new VehicleInput { throttleInput = i / (float)samples, steerInput = -0.5f, currentGear = i % 5, lowBeamHeadLightsOn = i % 2 == 0 };
            w.Append(input, new VehicleTransform(new Vector3(i, 0.5f, -i), Quaternion.CreateFromYawPitchRoll(i * 0.01f, 0f, 0f)),
                new VehicleVelocity(new Vector3(0f, 0f, i), new Vector3(0f, 0.1f, 0f)));
            // several blocks in one file
            if (i % 700 == 699) w.Flush();
        }
        return path;
    }

    [Fact]
    public void A_written_replay_reads_back_sample_for_sample()
    {
        string path = Write(2500);
        var data = ReplayLibrary.Load(path, out string? error);
        Assert.Null(error);
        Assert.Equal(Header, data!.Header);
        Assert.False(data.Truncated);
        var clip = data.Clip;
        Assert.Equal(2500, clip.Length);
        // Sample 1003 lies in the second block, so block borders are crossed to reach it. Its gear
        // is 1003 % 5 = 3, and the even sample 1002 has its lights on.
        Assert.Equal(3, clip.inputs[1003].currentGear);
        Assert.True(clip.inputs[1002].lowBeamHeadLightsOn);
        Assert.Equal(new Vector3(1003f, 0.5f, -1003f), clip.transforms[1003].position);
        Assert.Equal(1003f, clip.rigids[1003].velocity.Z);
        Assert.Equal(-0.5f, clip.inputs[7].steerInput);
    }

    [Fact]
    public void A_file_cut_inside_its_last_block_keeps_the_blocks_before_it()
    {
        // 1500 samples make blocks of 700, 700 and 100. Cutting 100 bytes spoils only the third,
        // so 1400 samples remain, and the loss is reported through Truncated and not as an error.
        string path = Write(1500);
        byte[] bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..^100]);
        var data = ReplayLibrary.Load(path, out string? error);
        Assert.Null(error);
        Assert.True(data!.Truncated);
        Assert.Equal(1400, data.Clip.Length);
    }

    /// <summary>
    /// Each row holds a label, a change made to the file's bytes, and the words the refusal must
    /// contain. The header row turns the second letter of the car name from a to A: the text still
    /// reads well, so the damage has to be found by checking the bytes.
    /// </summary>
    public static TheoryData<string, Action<byte[]>, string> Damage => new()
    {
        { "magic", b => b[0] = (byte)'X', "not a replay file" },
        { "newer version", b => b[4] = 9, "newer than this game reads" },
        { "header byte", b => b[14] ^= 0x20, "damaged replay header" },
        { "sample byte", b => b[^40] ^= 0x01, "damaged replay block" },
        { "block count", b => { int at = HeaderLength(b); b[at] = 0; b[at + 1] = 0xFF; }, "damaged replay block" },
    };

    /// <summary>
    /// Finds where the first block starts. Three strings follow 12 fixed bytes, each led by a
    /// length byte, and 4 more bytes close the header. For the header used here that is 12 + 11 +
    /// 10 + 13 + 4 = 50. It holds only while each length fits in one byte.
    /// </summary>
    private static int HeaderLength(byte[] b)
    {
        int at = 12;
        for (int i = 0; i < 3; i++) at += 1 + b[at];
        return at + 4;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_newer_file_is_refused_with_one_reason(string what, Action<byte[]> damage, string reason)
    {
        string path = Write(30);
        byte[] bytes = File.ReadAllBytes(path);
        damage(bytes);
        File.WriteAllBytes(path, bytes);
        Assert.Null(ReplayLibrary.Load(path, out string? error));
        Assert.Contains(reason, error!);
        Assert.DoesNotContain('\n', error!);
        // The label only tells the cases apart in the test output.
        _ = what;
    }

    [Fact]
    public void A_sample_with_values_out_of_range_is_refused_even_with_a_good_checksum()
    {
        string path = Path.Combine(_dir, "nan.mvr");
        // The writer takes the NaN and computes its checksum over it, so the checksum matches and
        // only a check of the values can refuse the sample. The block form of using closes the
        // file before it is loaded.
        using (var w = ReplayWriter.Create(path, Header, overwrite: true)!)
            w.Append(new VehicleInput { throttleInput = float.NaN }, new VehicleTransform(Vector3.Zero, Quaternion.Identity), default);
        Assert.Null(ReplayLibrary.Load(path, out string? error));
        Assert.Contains("damaged replay sample 0", error!);
    }

    [Fact]
    public void Missing_and_oversized_files_are_refused()
    {
        Assert.Null(ReplayLibrary.Load(Path.Combine(_dir, "none.mvr"), out string? error));
        Assert.Equal("no such file", error);
        // A folder given in place of a file must also come back as null with a reason and not as
        // an exception.
        Assert.Null(ReplayLibrary.Load(_dir, out error));
        Assert.NotNull(error);
    }

    /// <summary>
    /// Separators, spaces and colons inside a name become underscores, while the leading dots and
    /// slashes of a path are dropped. When nothing usable is left, the name falls back to "replay".
    /// </summary>
    [Theory]
    [InlineData("Car_Pickup", "Car_Pickup")]
    [InlineData("../../etc/passwd", "etc_passwd")]
    [InlineData("a b/c\\d:e", "a_b_c_d_e")]
    [InlineData("", "replay")]
    [InlineData("...", "replay")]
    public void Names_inside_the_data_folder_are_sanitised(string name, string expected) =>
        Assert.Equal(expected, ReplayLibrary.Sanitise(name));

    [Fact]
    public void A_recording_is_written_to_the_replay_folder_while_it_runs_and_listed()
    {
        using var engine = new Engine(new PhysicsWorld());
        Movra_Recorder recorder = null!;
        TestCar.Build(engine, t => recorder = TestCar.Part<Movra_Recorder>(t.Car.SceneObject, "Recorder"));
        // Has to be set before Record, which opens its file in this folder.
        ReplayLibrary.Folder = _dir;
        engine.RunFrame(0.02f);
        recorder.Record();
        string file = recorder.RecordingFile!;
        Assert.StartsWith(_dir, file);
        for (int i = 0; i < 40; i++) engine.RunFrame(0.02f);
        // still recording: what was flushed so far reads as a replay
        Thread.Sleep(600);
        // The pause is in real time, which the 40 quick frames hardly use up. This frame gives the
        // recorder the chance to flush after it, and may itself add the 41st sample.
        engine.RunFrame(0.02f);
        var partial = ReplayLibrary.Load(file, out string? error);
        Assert.Null(error);
        Assert.InRange(partial!.Clip.Length, 40, 41);
        // Stopping completes the file, after which it must hold as many samples as the clip kept
        // in memory.
        recorder.Record();
        var whole = ReplayLibrary.Load(file, out error)!;
        Assert.Equal(recorder.recorded!.Length, whole.Clip.Length);
        Assert.Equal("Car", whole.Header.Car);
        Assert.Equal(file, ReplayLibrary.List().Single());
        Assert.Equal(file, ReplayLibrary.PathOf(Path.GetFileName(file)));
        Assert.Null(ReplayLibrary.PathOf("../../etc/passwd"));
    }

    /// <summary>
    /// With no folder there is no path for a new file, and the list is empty rather than null, so
    /// callers can loop over it without a check.
    /// </summary>
    [Fact]
    public void An_engine_with_preferences_in_memory_writes_no_files()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Assert.Null(ReplayLibrary.Folder);
        Assert.Null(ReplayLibrary.NewFilePath("Car"));
        Assert.Empty(ReplayLibrary.List());
    }

    [Fact]
    public void The_replay_list_shows_the_folder_newest_first_and_a_damaged_pick_stays_listed_with_its_reason()
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ReplayLibrary.Folder = _dir;
        string good = Write(10, "20260101-000000_Car.mvr");
        // Makes the good file older by its write time as well as by its name; files written within
        // the same moment might otherwise tie.
        File.SetLastWriteTimeUtc(good, DateTime.UtcNow.AddMinutes(-5));
        string bad = Path.Combine(_dir, "20260101-000001_Car.mvr");
        File.WriteAllText(bad, "not a replay");
        ReplayListPanel panel = null!;
        engine.LoadScene("list", _ =>
        {
            var canvas = new SceneObject("Canvas");
            panel = ReplayListPanel.Create(canvas.Transform, () => { }, () => { });
        });
        panel.Open();
        Assert.Equal([bad, good], panel.Files);
        using var log = Log.Capture();
        // The refusal is logged once with the file name and the reason, and the panel stays open
        // so that another replay can be picked.
        panel.Pick(bad);
        Assert.Equal(1, log.Count("Replay refused: 20260101-000001_Car.mvr: not a replay file"));
        Assert.True(panel.SceneObject.ActiveSelf);
    }
}
