/*
 * Starts the game as a child process on its own virtual display and checks the lines its input
 * probe prints while xdotool presses keys and mouse buttons. Output handlers fill a shared queue,
 * WaitFor polls that queue between presses, and AssertInOrder finally checks the sequence of the
 * collected events. The window must exist and have focus before the first press.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using EndToEnd.Tests.Core;
using EndToEnd.Tests.Shell;

namespace EndToEnd.Tests.Input;

/// <summary>
/// Real key and mouse events under a virtual X server reach the game's action values and
/// callbacks: the game runs its input probe, xdotool presses (down, wait, up), the probe's output
/// shows what the actions saw.
/// </summary>
[Collection(WindowGames.Name)]
public class XdotoolInputTests
{
    /// <summary>
    /// Applies to each wait separately, the window's included, so the whole test may take longer
    /// than this.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [XvfbFact]
    public void KeysAndMouseButtonsReachActionsAndCallbacks()
    {
        using var xvfb = VirtualDisplay.Start();
        string display = xvfb.Display;
        Process? game = null;
        var lines = new ConcurrentQueue<string>();
        try
        {
            string gameDll = Path.Combine(AppContext.BaseDirectory, "MovraCity.dll");
            Assert.True(File.Exists(gameDll), gameDll + " is missing");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(gameDll);
            psi.ArgumentList.Add("--input-probe");
            psi.ArgumentList.Add("--frames");
            psi.ArgumentList.Add("7200");
            psi.Environment["DISPLAY"] = display;
            game = Process.Start(psi)!;
            // The two streams call their handlers on background threads while the test reads,
            // hence the concurrent queue. A null Data marks the end of a stream and is dropped.
            game.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
            game.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue("stderr: " + e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            WaitFor(lines, "ready", game);

            string window = xvfb.WaitForWindow("Movra City input probe", Wait);
            xvfb.Xdotool("windowfocus", "--sync", window);
            xvfb.Xdotool("mousemove", "--window", window, "60", "60");
            WaitFor(lines, "focused", game);

            // After each press the test waits for a line that belongs to its release, so events of
            // different keys do not mix and the order checked below holds.
            xvfb.Press("keydown", "keyup", "b");
            WaitFor(lines, "canceled Probe/Look", game);
            xvfb.Press("keydown", "keyup", "w");
            WaitFor(lines, "value Probe/Throttle = 0", game);
            xvfb.Press("keydown", "keyup", "Shift_L");
            WaitFor(lines, "canceled Probe/Shift", game);
            xvfb.Press("mousedown", "mouseup", "1");
            WaitFor(lines, "canceled Probe/Fire", game);
            xvfb.Press("mousedown", "mouseup", "3");
            WaitFor(lines, "keyup Mouse1", game);

            // Drops the frame number so that events compare as plain text: in "frame 12 keydown B"
            // the search from index 6 finds the space at 8, and the slice from 9 leaves "keydown
            // B".
            var events = lines.Select(l => l.StartsWith("frame ", StringComparison.Ordinal) ? l[(l.IndexOf(' ', 6) + 1)..] : l).ToList();
            string all = string.Join("\n", lines);
            AssertInOrder(events, all,
                "performed Probe/Look = 1", "keydown B", "canceled Probe/Look", "keyup B",
                "performed Probe/Throttle = 1", "value Probe/Throttle = 1", "canceled Probe/Throttle", "value Probe/Throttle = 0",
                "performed Probe/Shift = 1", "keydown LeftShift", "canceled Probe/Shift",
                "performed Probe/Fire = 1", "keydown Mouse0", "canceled Probe/Fire", "keyup Mouse0",
                "performed Probe/Aim = 1", "performed Probe/Aim = 0");
            // each press is seen once: one performed per press for the press interaction
            Assert.Equal(1, events.Count(e => e == "performed Probe/Look = 1"));
            Assert.DoesNotContain(lines, l => l.StartsWith("stderr: ", StringComparison.Ordinal) && l.Contains("error", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            // The pattern is also false for null, which covers a failure before the process was
            // started.
            if (game is { HasExited: false })
            {
                game.Kill();
                game.WaitForExit(5000);
            }
            game?.Dispose();
        }
    }

    private static void AssertInOrder(List<string> events, string all, params string[] expected)
    {
        int at = 0;
        foreach (var e in expected)
        {
            // Searching from just past the previous match lets other events lie between the
            // expected ones, but one match cannot serve two expectations.
            int i = events.IndexOf(e, at);
            Assert.True(i >= 0, $"'{e}' missing (or out of order) in:\n{all}");
            at = i + 1;
        }
    }

    /// <summary>
    /// Every poll scans the whole queue from its start, so a fragment that was printed earlier
    /// succeeds at once; pass text that only the awaited step produces.
    /// </summary>
    private static void WaitFor(ConcurrentQueue<string> lines, string fragment, Process game)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < Wait)
        {
            if (lines.Any(l => l.Contains(fragment, StringComparison.Ordinal))) return;
            // An exited game ends the wait early, and the failure message then gives its exit
            // code.
            if (game.HasExited) break;
            Thread.Sleep(20);
        }
        Assert.Fail($"'{fragment}' not seen within {Wait.TotalSeconds} s (game {(game.HasExited ? "exited " + game.ExitCode : "running")}):\n{string.Join("\n", lines)}");
    }
}
