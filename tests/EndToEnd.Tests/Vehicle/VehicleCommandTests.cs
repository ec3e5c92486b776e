/*
 * Tests the vehicle command line by its exit codes, console text and files. The Run helper calls
 * VehicleCommands.TryRun in this process while it captures the console, which is shared by the
 * whole process, hence the Console collection. The tests expect exit code 0 for success, 2 for
 * input that is refused and 1 for a drive whose telemetry cannot be written. Scripts and telemetry
 * go to temporary paths with a fresh GUID and are deleted in a finally block.
 */
using MovraCity;
using Xunit;

namespace EndToEnd.Tests.Vehicle;

/// <summary>The command-line vehicle tools, run in-process.</summary>
[Collection("Console")]
public class VehicleCommandTests
{
    /// <summary>
    /// Requires that TryRun handles the arguments; a test of arguments it declines has to call
    /// TryRun directly.
    /// </summary>
    private static (int code, string output, string error) Run(params string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        // other tests log to the console while this one runs: the capture must take writes from any thread
        var outText = new StringWriter();
        var errText = new StringWriter();
        var o = TextWriter.Synchronized(outText);
        var e = TextWriter.Synchronized(errText);
        // SetOut keeps a writer that is already synchronised but wraps a plain one in its own.
        // Passing o itself makes console writes take the same lock as the read below.
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            bool handled = VehicleCommands.TryRun(args, out int code);
            Assert.True(handled);
            // the synchronised writer locks on itself, so reading under that lock cannot race a write
            string output, error;
            lock (o) output = outText.ToString();
            lock (e) error = errText.ToString();
            return (code, output, error);
        }
        finally
        {
            // In a finally block, so a failed assertion or an exception does not leave later tests
            // writing into this capture.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    [Fact]
    public void List_cars_prints_one_name_a_line()
    {
        var (code, output, _) = Run("--list-cars");
        Assert.Equal(0, code);
        // The order counts too. TrimEntries drops the carriage return that Windows line ends leave
        // after the split.
        Assert.Equal(["Hatchback", "TurboCoupe", "MuscleCar", "Pickup", "PoliceSaloon"],
            output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_script_drives_and_writes_one_telemetry_line_per_step()
    {
        string dir = Path.Combine(Path.GetTempPath(), "movra-drive-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string script = Path.Combine(dir, "drive.json");
            string telemetry = Path.Combine(dir, "telemetry.jsonl");
            File.WriteAllText(script, """{ "scene": "TestTrack", "car": "Pickup", "spawn": "start", "until": 4, "steps": [ { "at": 0, "throttle": 1 } ] }""");
            var (code, output, _) = Run("--input-script", script, "--telemetry", telemetry, "--headless");
            Assert.Equal(0, code);
            Assert.Contains("drove Pickup on TestTrack", output);
            var lines = File.ReadAllLines(telemetry);
            // Four seconds at 0.02 s a step make 200 steps, with one line each.
            Assert.Equal(200, lines.Length);
            // The last line shows the end of the drive, where the speed check below needs the car
            // to be moving.
            using var doc = System.Text.Json.JsonDocument.Parse(lines[^1]);
            var root = doc.RootElement;
            // Only the presence of these fields is checked, so renaming one in the telemetry fails
            // here with its name as the message.
            foreach (var field in new[] { "time", "position", "euler", "velocity", "speed", "engineRPM", "currentGear", "direction",
                         "throttleInput_V", "brakeInput_V", "steerInput_V", "handbrakeInput_V", "clutchInput_V", "clutch", "wheels",
                         "ABSEngaged", "TCSEngaged", "ESPEngaged" })
                Assert.True(root.TryGetProperty(field, out _), field);
            Assert.Equal(4, root.GetProperty("wheels").GetArrayLength());
            Assert.True(root.GetProperty("speed").GetSingle() > 10f);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("""{ "scene": "TestTrack", "car": "Hatchback", "spawn": "start", "until": 1, "steps": [ { "at": 0, "brake": 3 } ] }""", "steps[0].brake")]
    [InlineData("""{ "scene": "Nowhere", "car": "Hatchback", "spawn": "start", "until": 1 }""", "unknown scene 'Nowhere'")]
    [InlineData("""{ "scene": "TestTrack", "car": "Tractor", "spawn": "start", "until": 1 }""", "unknown car 'Tractor'")]
    [InlineData("""{ "scene": "TestTrack", "car": "Hatchback", "spawn": "moon", "until": 1 }""", "no spawn point 'moon'")]
    [InlineData("{ \"scene\": \n \"TestTrack\",, }", "line 2")]
    public void Bad_script_input_fails_with_a_clear_error_and_exit_code_2(string json, string expected)
    {
        string file = Path.Combine(Path.GetTempPath(), "movra-bad-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(file, json);
        try
        {
            var (code, _, error) = Run("--input-script", file, "--headless");
            Assert.Equal(2, code);
            // Single throws on none or several, so exactly one line may start with "error: ".
            // Other output on the error stream is ignored.
            var line = error.Split('\n').Single(l => l.StartsWith("error: ", StringComparison.Ordinal));
            Assert.Contains(expected, line);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_missing_script_file_is_an_error_and_telemetry_alone_records_the_players_drive()
    {
        Assert.Equal(2, Run("--input-script", Path.Combine(Path.GetTempPath(), "no-such-script.json")).code);
        string telemetry = Path.Combine(Path.GetTempPath(), $"movra-player-{Guid.NewGuid():N}.jsonl");
        try
        {
            // Called directly because the Run helper asserts that the command was handled, and
            // here false is the expected answer.
            Assert.False(VehicleCommands.TryRun(["--telemetry", telemetry], out _)); // the game itself handles it
            Assert.Equal(0, EndToEnd.Tests.Core.GameProcess.Run(["--telemetry", telemetry, "--headless", "--frames", "60"]).ExitCode);
            // The command fixes 60 frames, not physics steps, so the number of lines is held only
            // to a lower bound.
            Assert.True(File.ReadAllLines(telemetry).Length >= 40, "one line per physics step of the player's car");
        }
        finally { File.Delete(telemetry); }
    }

    /// <summary>
    /// Builds a unique path but creates nothing; the caller writes the file and deletes it.
    /// </summary>
    private static string TempFile(string name) => Path.Combine(Path.GetTempPath(), $"movra-{Guid.NewGuid():N}-{name}");

    [Fact]
    public void A_district_spawn_point_is_named_as_a_test_track_one_is_and_the_script_car_replaces_the_players()
    {
        string script = TempFile("drive.json");
        File.WriteAllText(script, """{ "scene": "Drive", "car": "Pickup", "spawn": "PlayerSpawn", "until": 2, "steps": [ { "at": 0, "brake": 1 } ] }""");
        try
        {
            var (code, output, error) = Run("--input-script", script, "--headless");
            // Passes the captured error text as the message, so a failing drive shows its reason.
            Assert.True(code == 0, error);
            Assert.Contains("drove Pickup on Drive for 2.00 s", output);
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void A_telemetry_file_that_is_the_script_is_refused_and_the_script_kept()
    {
        string script = TempFile("drive.json");
        const string text = """{ "scene": "TestTrack", "car": "Pickup", "spawn": "start", "until": 1 }""";
        File.WriteAllText(script, text);
        try
        {
            // The extra "." makes the telemetry path differ from the script path as text while
            // both name the same file, so comparing the raw strings would not be enough to refuse
            // it.
            var (code, _, error) = Run("--input-script", script, "--telemetry", Path.Combine(Path.GetDirectoryName(script)!, ".", Path.GetFileName(script)), "--headless");
            Assert.Equal(2, code);
            Assert.Contains("would overwrite the input script", error);
            // Opening the telemetry for writing before the refusal could have emptied the script,
            // so its content is compared as well as the exit code.
            Assert.Equal(text, File.ReadAllText(script));
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void Telemetry_that_cannot_be_written_ends_the_drive_with_one_line_and_exit_code_1()
    {
        string script = TempFile("drive.json");
        File.WriteAllText(script, """{ "scene": "TestTrack", "car": "Pickup", "spawn": "start", "until": 8, "steps": [ { "at": 0, "throttle": 1 } ] }""");
        try
        {
            // Capture starts before the command, so errors logged during the drive are seen.
            using var log = Platform.Core.Log.Capture();
            // On Linux, /dev/full can be opened, but writes to it fail as on a full disk, so the
            // error comes from writing and not from a bad path.
            var (code, _, _) = Run("--input-script", script, "--telemetry", "/dev/full", "--headless");
            Assert.Equal(1, code);
            // Eight seconds would be 400 telemetry lines, so a single error entry also shows that
            // the failure is not reported again for each step.
            Assert.Single(log.AtLeast(Platform.Core.LogLevel.Error));
            Assert.True(log.Contains("Telemetry to /dev/full stopped"));
        }
        finally { File.Delete(script); }
    }

    [Fact]
    public void A_long_drive_runs_the_simulated_time_it_names()
    {
        // 6000 physics steps: a clock adding 0.02 s steps in single precision runs one step too many
        var d = ScriptedDrive.Run(ScriptedDrive.Json("Hatchback", "start", 120f, ScriptedDrive.Step(0f, "\"brake\": 1")));
        Assert.Equal(6000, d.Samples.Count);
        // The margin of 0.01 s is half a step, so a clock that is one step off fails here even if
        // the count is right.
        Assert.InRange(d.Samples[^1].Time, 119.99f, 120.01f);
    }
}
