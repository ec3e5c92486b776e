using System.Diagnostics;
using System.Text.Json;
using EndToEnd.Tests.Core;

namespace EndToEnd.Tests.Shell;

/// <summary>
/// The game as a player starts it, in a window on a virtual X server, with its own data folder and
/// a telemetry file to read the player's car from; killed when disposed.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    // a fail-safe only: a passing test never waits for it, a loaded machine may start and run slowly
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public sealed record Sample(double Time, double X, double Z, double Yaw, double Speed);

    // how long a game may take to open its window before it is started once more
    private static readonly TimeSpan WindowPatience = TimeSpan.FromSeconds(60);

    private readonly string[] _args;
    private Process _game;
    private readonly List<string> _output = [];
    private bool _disposed;

    public VirtualDisplay X { get; private set; }
    public string Telemetry { get; }
    public string DataFolder { get; }

    /// <param name="dir">a folder of the test's own: the data folder and the telemetry go under it</param>
    public WindowedGame(string dir, params string[] args)
    {
        Directory.CreateDirectory(dir);
        Telemetry = Path.Combine(dir, "telemetry.jsonl");
        DataFolder = Path.Combine(dir, "data");
        // a player's run opens on the title screen; the drive tests start in the drive unless told otherwise
        var scene = args.Contains("--scene") ? [] : new[] { "--scene", "Drive" };
        _args = [Path.Combine(AppContext.BaseDirectory, "MovraCity.dll"), "--telemetry", Telemetry, .. scene, .. args];
        (X, _game) = Launch();
    }

    private (VirtualDisplay, Process) Launch()
    {
        var x = VirtualDisplay.Start("1280x720x24");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in _args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment["MOVRA_DATA_DIR"] = DataFolder;
        var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.Add(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.Add(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return (x, game);
    }

    public bool HasExited => _game.HasExited;

    public IReadOnlyList<string> Output
    {
        get { lock (_output) return _output.ToArray(); }
    }

    /// <summary>Waits for the window, focuses it and for the car to have driven a first second.</summary>
    public Sample WaitUntilDriving()
    {
        string window = WaitForWindow();
        X.Xdotool("windowfocus", "--sync", window);
        return WaitForSamples(60);
    }

    /// <summary>
    /// The game's window, once it is up; fails at once, with what the game printed, if the game ends
    /// first. A game that is still without a window after a minute is started once more on a fresh
    /// display (the first try's last lines go to the test log).
    /// </summary>
    public string WaitForWindow()
    {
        var watch = Stopwatch.StartNew();
        bool restarted = false;
        while (watch.Elapsed < Timeout)
        {
            string id = X.Xdotool("search", "--name", "Movra City").Trim();
            if (id.Length > 0) return id.Split('\n')[0].Trim();
            Assert.False(_game.HasExited, $"the game exited with {(_game.HasExited ? _game.ExitCode : 0)} before its window opened{Tail()}");
            if (!restarted && watch.Elapsed > WindowPatience)
            {
                Console.Error.WriteLine($"WindowedGame: no window after {WindowPatience.TotalSeconds} s on {X.Display}, starting the game again{Tail()}");
                Stop();
                (X, _game) = Launch();
                restarted = true;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no game window within {Timeout.TotalSeconds} s{(restarted ? " (started twice)" : "")}{Tail()}");
    }

    private void Stop()
    {
        if (!_game.HasExited)
        {
            _game.Kill(true);
            _game.WaitForExit(5000);
        }
        _game.Dispose();
        X.Dispose();
    }

    /// <summary>
    /// Holds a key for a while, then waits for the telemetry to catch up: the file is written in
    /// blocks, and a loaded machine runs the simulation slower than the clock.
    /// </summary>
    public Sample Hold(string key, int milliseconds)
    {
        double from = Last().Time;
        X.Xdotool("keydown", key);
        try { return WaitForTime(from + milliseconds / 1000.0); }
        finally { X.Xdotool("keyup", key); }
    }

    /// <summary>Waits until the line count has not changed for the given quiet time (or the timeout); the count.</summary>
    public int WaitForSteadyLines(TimeSpan quiet)
    {
        var watch = Stopwatch.StartNew();
        int count = CompleteLines().Count;
        var since = Stopwatch.StartNew();
        while (watch.Elapsed < Timeout && since.Elapsed < quiet)
        {
            Thread.Sleep(100);
            int now = CompleteLines().Count;
            if (now != count) { count = now; since.Restart(); }
        }
        return count;
    }

    /// <summary>
    /// Holds a key until the car's state passes a test or the simulation has run for the given
    /// time since the key went down (a loaded machine simulates slower than the clock); the last sample.
    /// </summary>
    public Sample HoldUntil(string key, Func<Sample, bool> done, TimeSpan limit)
    {
        double from = Last().Time;
        X.Xdotool("keydown", key);
        var watch = Stopwatch.StartNew();
        try
        {
            while (true)
            {
                var last = Last();
                if (done(last) || last.Time - from > limit.TotalSeconds) return last;
                if (watch.Elapsed > Timeout) throw new TimeoutException($"holding {key}: the telemetry stayed at {last.Time:F1} s{Tail()}");
                Assert.False(_game.HasExited, $"the game exited while {key} was held{Tail()}");
                Thread.Sleep(100);
            }
        }
        finally { X.Xdotool("keyup", key); }
    }

    /// <summary>The last lines the game printed, for a failure message.</summary>
    public string Tail(int count = 12)
    {
        var output = Output;
        return output.Count == 0 ? "; the game printed nothing" : "; the game's last lines:\n" + string.Join("\n", output.Skip(Math.Max(0, output.Count - count)));
    }

    /// <summary>Waits for the telemetry to hold at least this many lines; false when it does not in time.</summary>
    public bool WaitForLines(int count)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Timeout)
        {
            if (CompleteLines().Count >= count) return true;
            if (_game.HasExited) return false;
            Thread.Sleep(100);
        }
        return false;
    }

    /// <summary>Waits until the telemetry reaches a simulated time; the sample there.</summary>
    public Sample WaitForTime(double time)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Timeout)
        {
            var last = Last();
            if (last.Time >= time) return last;
            Assert.False(_game.HasExited, $"the game exited{Tail()}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the telemetry did not reach {time:F1} s (it is at {Last().Time:F1} s){Tail()}");
    }

    public List<string> CompleteLines()
    {
        if (!File.Exists(Telemetry)) return [];
        using var fs = new FileStream(Telemetry, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs);
        string text = reader.ReadToEnd();
        int end = text.LastIndexOf('\n');
        return end < 0 ? [] : text[..end].Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    public Sample Last()
    {
        var lines = CompleteLines();
        Assert.NotEmpty(lines);
        return Parse(lines[^1]);
    }

    public Sample WaitForSamples(int count)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Timeout)
        {
            var lines = CompleteLines();
            if (lines.Count >= count) return Parse(lines[^1]);
            Assert.False(_game.HasExited, $"the game exited with {(_game.HasExited ? _game.ExitCode : 0)} before driving{Tail()}");
            Thread.Sleep(100);
        }
        throw new TimeoutException($"{CompleteLines().Count} of {count} telemetry lines from the running game{Tail()}");
    }

    public static double Distance(Sample a, Sample b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    private static Sample Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var r = doc.RootElement;
        var p = r.GetProperty("position");
        return new Sample(r.GetProperty("time").GetDouble(), p.GetProperty("x").GetDouble(), p.GetProperty("z").GetDouble(),
            r.GetProperty("euler").GetProperty("y").GetDouble(), r.GetProperty("speed").GetDouble());
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
    }
}
