/*
 * Pins down how drive scripts are parsed and loaded: what a valid script yields, and which message
 * each kind of bad input gives. Parse and Load share one contract, returning null with the reason
 * in error when they refuse. The message texts are part of what is tested, so rewording one in the
 * parser means changing the cases here. The loading test creates real files, a symbolic link and a
 * named pipe, so it needs a Unix-like system.
 */
using Content.Cars;
using Xunit;

namespace Content.Tests.Cars;

public class DriveScriptTests
{
    /// <summary>
    /// Covers a step with a control only, one with a control and a call with an argument, and one
    /// with a bare call.
    /// </summary>
    private const string Good = """
        { "scene": "TestTrack", "car": "Hatchback", "spawn": "start", "until": 10,
          "steps": [ { "at": 0, "throttle": 1 }, { "at": 2, "steer": -0.5, "call": "SetBehavior:2" }, { "at": 3, "call": "ShiftUp" } ] }
        """;

    [Fact]
    public void A_valid_script_parses_with_its_timeline()
    {
        var s = DriveScript.Parse(Good, out string? error);
        Assert.Null(error);
        Assert.Equal("TestTrack", s!.Scene);
        Assert.Equal("start", s.SpawnName);
        Assert.Equal(10f, s.Until);
        Assert.Equal(3, s.Steps.Count);
        Assert.Equal(-0.5f, s.Steps[1].Steer);
        // A control the step leaves out is null rather than 0, which keeps "not mentioned" apart
        // from "set to zero".
        Assert.Null(s.Steps[1].Throttle);
        // The call text is split at the colon: "SetBehavior:2" gives the name "SetBehavior" and
        // the argument "2", still as text.
        Assert.Equal("SetBehavior", s.Steps[1].CallName);
        Assert.Equal("2", s.Steps[1].CallArgument);
    }

    [Fact]
    public void A_pose_spawn_parses()
    {
        var s = DriveScript.Parse("""{ "scene": "S", "car": "C", "spawn": { "x": 1, "y": 2, "z": 3, "yaw": 90 }, "until": 1 }""", out _);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), s!.SpawnPosition);
        Assert.Equal(90f, s.SpawnYaw);
        // A spawn is either a name or a pose; with a pose the name stays null.
        Assert.Null(s.SpawnName);
    }

    /// <summary>
    /// Each case breaks one rule in a script that is otherwise acceptable, so the message can only
    /// come from that rule. Misspelt and duplicate fields are refused too, since ignoring "trottle"
    /// would quietly run a different drive from the one written.
    /// </summary>
    [Theory]
    [InlineData("{ \"scene\": \"S\", ", "line 1: not valid JSON")]
    [InlineData("[]", "the script must be a JSON object")]
    [InlineData("{ \"car\": \"C\", \"spawn\": \"start\", \"until\": 1 }", "field 'scene' is missing")]
    [InlineData("{ \"scene\": \"S\", \"car\": 3, \"spawn\": \"start\", \"until\": 1 }", "field 'car' must be a non-empty text")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"until\": 1 }", "field 'spawn' is missing")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": { \"x\": 1, \"z\": 0 }, \"until\": 1 }", "field 'spawn.y' is missing")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\" }", "field 'until' is missing")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": -1 }", "field 'until' = -1 is outside")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"throttle\": 1 } ] }", "field 'steps[0].at' is missing")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"at\": 0, \"throttle\": 1.5 } ] }", "field 'steps[0].throttle' = 1.5 is outside 0..1")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"at\": 0, \"steer\": \"left\" } ] }", "field 'steps[0].steer' must be a number")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"at\": 2 }, { \"at\": 1 } ] }", "steps[1].at (1) is earlier than the step before it")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"at\": 0, \"call\": \"Fly\" } ] }", "steps[0].call 'Fly' is not a known operation")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"at\": 0, \"call\": \"SetBehavior:x\" } ] }", "SetBehavior needs a whole number")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"at\": 0, \"call\": \"ShiftUp:2\" } ] }", "ShiftUp takes no argument")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"at\": 0, \"trottle\": 1 } ] }", "steps[0].trottle is not a known field")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"speed\": 3 }", "'speed' is not a known field")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"car\": \"D\", \"spawn\": \"start\", \"until\": 5 }", "line 1: not valid JSON (Duplicate")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"at\": 1, \"at\": 2 } ] }", "Duplicate")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": \"start\", \"until\": 5, \"steps\": [ { \"at\": 6, \"brake\": 1 } ] }", "steps[0].at (6) is after the drive ends (until 5)")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": { \"x\": 1e9, \"y\": 0, \"z\": 0 }, \"until\": 1 }", "field 'spawn.x' = 1000000000 is outside -100000..100000")]
    [InlineData("{ \"scene\": \"S\", \"car\": \"C\", \"spawn\": { \"x\": 0, \"y\": 0, \"z\": 0, \"pitch\": 3 }, \"until\": 1 }", "spawn.pitch is not a known field")]
    public void Bad_input_names_the_line_or_field(string json, string expected)
    {
        var s = DriveScript.Parse(json, out string? error);
        Assert.Null(s);
        // Only a fragment has to match, so a case can stop before the allowed range or the JSON
        // reader's own wording.
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("scene")]
    [InlineData("car")]
    [InlineData("spawn")]
    [InlineData("call")]
    public void A_huge_text_is_refused_and_never_echoed_whole(string field)
    {
        // Five million characters go into one field at a time while the others stay short, so each
        // field's own length handling is exercised.
        string huge = new('x', 5_000_000);
        string scene = field == "scene" ? huge : "S", car = field == "car" ? huge : "C", spawn = field == "spawn" ? huge : "start";
        // With two dollar signs only doubled braces interpolate, so the single braces stay literal
        // JSON.
        string steps = field == "call" ? $$"""[ { "at": 0, "call": "{{huge}}" } ]""" : "[]";
        var s = DriveScript.Parse($$"""{ "scene": "{{scene}}", "car": "{{car}}", "spawn": "{{spawn}}", "until": 1, "steps": {{steps}} }""", out string? error);
        Assert.Null(s);
        Assert.NotNull(error);
        // Bounds the whole message, so a parser that quotes the offending value has to shorten it
        // first.
        Assert.True(error.Length < 400, $"{error.Length} characters of error");
    }

    [Fact]
    public void Loading_refuses_files_that_are_too_large_endless_or_not_regular_without_reading_them_whole()
    {
        // The random name keeps parallel or repeated runs apart, and the finally block removes the
        // directory even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), "movra-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string big = Path.Combine(dir, "big.json");
            // SetLength gives the file its 1.2 GB length without writing that much data. The
            // stream is closed before Load opens the path.
            using (var fs = File.Create(big)) fs.SetLength(1_200_000_000L); // sparse
            Assert.Null(DriveScript.Load(big, out string? error));
            Assert.Contains($"larger than {DriveScript.MaxFileBytes} bytes", error);

            string endless = Path.Combine(dir, "zero.json");
            // The device behind the link never reaches an end and reports no useful length, so a
            // check of the file size alone would let it through. Load returns only if the reading
            // itself stops at the limit.
            File.CreateSymbolicLink(endless, "/dev/zero");
            Assert.Null(DriveScript.Load(endless, out error));
            Assert.Contains("larger than", error);

            string fifo = Path.Combine(dir, "fifo.json");
            // Opening a pipe for reading normally blocks until a writer appears, so a Load that
            // opened it before checking its kind would hang the test. Waiting for mkfifo to exit
            // makes sure the pipe exists by then.
            using (var p = System.Diagnostics.Process.Start("mkfifo", [fifo])) p.WaitForExit();
            Assert.Null(DriveScript.Load(fifo, out error));
            Assert.Contains("not a regular file", error);

            Assert.Null(DriveScript.Load(Path.Combine(dir, "none.json"), out error));
            Assert.Equal("no such file", error);
        }
        finally { Directory.Delete(dir, true); }
    }
}
