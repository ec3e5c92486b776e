/*
 * Checks the game's command line by its exit codes and by what it prints. Most tests start the
 * game through GameProcess and read its stdout and stderr, which must stay short and free of
 * exception text even when a run is refused. The test of scenes that fail to build calls
 * Program.RunHeadless in this process instead, because it has to register its own broken scenes.
 */
namespace EndToEnd.Tests.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because a test here replaces
/// Console.Error for the whole process.
/// </summary>
[Collection("Console")]
public class CommandLineRunTests
{
    [Fact]
    public void HeadlessRunExitsZeroWithOneSummaryLine()
    {
        var r = GameProcess.Run(["--headless", "--frames", "120"]);
        Assert.Equal(0, r.ExitCode);
        var lines = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("120 frames", lines[0]);
    }

    [Fact]
    public void ListScenesPrintsThePlayableScenesThenTheDemosOneALineWithItsKind()
    {
        var r = GameProcess.Run(["--list-scenes"]);
        Assert.Equal(0, r.ExitCode);
        var scenes = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        // The pattern accepts exactly two words on a line, a name and its kind. ToDictionary then
        // throws if a scene is listed twice.
        Assert.All(scenes, s => Assert.True(s is [_, "playable" or "demo"], string.Join(' ', s)));
        var kinds = scenes.ToDictionary(s => s[0], s => s[1]);
        Assert.Equal("playable", kinds["Drive"]);
        Assert.Equal("playable", kinds["TestTrack"]);
        Assert.Equal("demo", kinds["Street"]);
        Assert.Equal("demo", kinds["Sandbox"]);
        // If the last playable scene comes before the first demo, the two groups cannot be mixed:
        // with playable scenes at 0 to 2 and demos from 3 on, 2 < 3 holds. The lookups above have
        // already shown that both kinds are present.
        int lastPlayable = scenes.FindLastIndex(s => s[1] == "playable"), firstDemo = scenes.FindIndex(s => s[1] == "demo");
        Assert.True(lastPlayable < firstDemo, "playable scenes come first");
    }

    /// <summary>
    /// The cases cover values that do not parse or are out of range, unknown names, stray words,
    /// repeated options and options without a value. In --telemetry --headless, the second option
    /// must not be taken for the file name.
    /// </summary>
    [Theory]
    [InlineData("--frames", "x")]
    [InlineData("--headless", "--scene", "NoSuchScene")]
    [InlineData("stray")]
    [InlineData("--no-msa")]
    [InlineData("--headless", "--telemetry")]
    [InlineData("--telemetry", "--headless")]
    [InlineData("--scene")]
    [InlineData("--frames", "5", "--frames", "6")]
    [InlineData("--headless", "--input-script")]
    [InlineData("--view", "7")]
    public void BadArgumentsAreRefusedWithOneErrorLineAndExitCodeTwo(params string[] args)
    {
        var r = GameProcess.Run(args);
        Assert.Equal(2, r.ExitCode);
        Assert.Single(r.Stderr.Split('\n'), l => l.StartsWith("error: ", StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", r.Stderr);
    }

    [Fact]
    public void AnUnknownOptionShowsTheUsage()
    {
        var r = GameProcess.Run(["--no-msa"]);
        Assert.Contains("unknown option '--no-msa'", r.Stderr);
        Assert.Contains("usage: MovraCity", r.Stderr);
        // The message that echoes the mistyped option lacks the final a, so a match here must come
        // from the usage text.
        Assert.Contains("--no-msaa", r.Stderr);
    }

    /// <summary>
    /// Both runs fail before driving starts, one for want of a display and one for an unknown
    /// scene, so neither may have opened the file for writing and emptied it.
    /// </summary>
    [Fact]
    public void ARefusedRunLeavesAnOldTelemetryFileAsItWas()
    {
        string file = Path.Combine(Path.GetTempPath(), $"movra-old-telemetry-{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(file, "an earlier drive\n");
        try
        {
            var noDisplay = GameProcess.Run(["--frames", "5", "--telemetry", file], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.NotEqual(0, noDisplay.ExitCode);
            Assert.Equal(2, GameProcess.Run(["--headless", "--scene", "NoSuchScene", "--telemetry", file]).ExitCode);
            Assert.Equal("an earlier drive\n", File.ReadAllText(file));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void ATelemetryFileThatCannotBeWrittenStopsTheToolRunWithOneLine()
    {
        // On Linux, writes to /dev/full fail as if the disk were full. Over 400 frames the failure
        // must be reported once, not for each record.
        var r = GameProcess.Run(["--headless", "--scene", "TestTrack", "--frames", "400", "--telemetry", "/dev/full"]);
        Assert.Equal(1, r.ExitCode);
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("Telemetry to /dev/full stopped", StringComparison.Ordinal));
        Assert.DoesNotContain("Exception", r.Stderr);
        // Stack trace lines begin this way, so this catches a trace printed without the word
        // Exception.
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Theory]
    [InlineData("Broken", "error: scene 'Broken' failed to build")]
    [InlineData("NoCar", "error: scene 'NoCar' started without the player's car")]
    public void AHeadlessRunWhoseSceneFailsToBuildExitsNonZeroWithTheReason(string scene, string reason)
    {
        string folder = Path.Combine(Path.GetTempPath(), "movra-headless-" + Guid.NewGuid().ToString("N"));
        // The preferences go to a unique temporary path, which keeps the user's own settings out
        // of the test.
        using var engine = new Platform.Core.Engine(new Platform.Physics.PhysicsWorld()) { Preferences = new Platform.Storage.PreferenceStore(Path.Combine(folder, "prefs.json")) };
        engine.MakeCurrent();
        engine.Scenes.Register("Broken", _ => throw new InvalidOperationException("the district has no roads"));
        // This scene builds without error but stays empty, so the run fails at the later check for
        // the player's car.
        engine.Scenes.Register("NoCar", _ => { }, playable: true);
        var cl = MovraCity.CommandLine.Parse(["--headless", "--frames", "5"], out _)!;
        var oldErr = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            // Console.Error is swapped just for this call and restored in the finally block, so a
            // failed assertion cannot leave later tests writing into the buffer.
            Assert.Equal(Platform.Hosting.HeadlessHost.FailedExitCode, MovraCity.Program.RunHeadless(engine, cl, scene));
        }
        finally { Console.SetError(oldErr); }
        Assert.Contains(reason, err.ToString());
        if (scene == "Broken") Assert.Contains("the district has no roads", err.ToString());
    }

    [Fact]
    public void WithoutADisplayTheWindowedRunSaysWhyAndExitsNonZero()
    {
        // Both display variables are overridden, so the outcome is the same on a desktop as on a
        // build server.
        var r = GameProcess.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("display", r.Stderr, StringComparison.OrdinalIgnoreCase);
    }

    [Input.XvfbFact]
    public void AWindowedStartPrintsNoRawSoundLibraryLines()
    {
        using var x = VirtualDisplay.Start("640x480x24");
        // The virtual display lets the windowed path run here, and a data folder of its own keeps
        // saved settings from changing the result.
        var r = GameProcess.Run(["--scene", "TestTrack", "--frames", "10", "--no-msaa", "--no-shadows"],
            new Dictionary<string, string?> { ["DISPLAY"] = x.Display, ["MOVRA_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "movra-quiet-" + Guid.NewGuid().ToString("N")) });
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain("ALSA lib", r.Stderr);
        Assert.DoesNotContain("AUDIO:", r.Stderr);
        // with a sound device the game plays; without one it says so once
        Assert.True(r.Stderr.Split('\n').Count(l => l.Contains("runs silent", StringComparison.Ordinal)) <= 1, r.Stderr);
    }
}
