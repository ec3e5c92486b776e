namespace EndToEnd.Tests.Core;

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
    public void ListScenesPrintsOneNameALine()
    {
        var r = GameProcess.Run(["--list-scenes"]);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Sandbox", r.Stdout.Split('\n', StringSplitOptions.TrimEntries));
    }

    [Theory]
    [InlineData(new[] { "--frames", "x" }, 2)]
    [InlineData(new[] { "--headless", "--scene", "NoSuchScene" }, 2)]
    [InlineData(new[] { "stray" }, 2)]
    public void BadArgumentsAreRefusedWithExitCodeTwo(string[] args, int code)
    {
        var r = GameProcess.Run(args);
        Assert.Equal(code, r.ExitCode);
        Assert.Contains("error", r.Stderr);
    }

    [Fact]
    public void WithoutADisplayTheWindowedRunSaysWhyAndExitsNonZero()
    {
        var r = GameProcess.Run(["--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("display", r.Stderr, StringComparison.OrdinalIgnoreCase);
    }
}
