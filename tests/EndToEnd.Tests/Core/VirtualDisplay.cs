using System.Diagnostics;

namespace EndToEnd.Tests.Core;

/// <summary>
/// A virtual X server on a free display it picks itself, with xdotool and screen capture against
/// it; disposing stops the server.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static VirtualDisplay Start(string screen = "800x600x24")
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var read = p.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(read.Result, out int number))
        {
            p.Kill();
            p.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new VirtualDisplay(p, ":" + number);
    }

    /// <summary>Runs a tool against this display and returns what it printed.</summary>
    public string Run(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(20_000)) p.Kill();
        return output.Result;
    }

    public string Xdotool(params string[] args) => Run("xdotool", args);

    /// <summary>Presses and releases a key or mouse button, holding it for the given time.</summary>
    public void Press(string down, string up, string what, int holdMilliseconds = 150)
    {
        Xdotool(down, what);
        Thread.Sleep(holdMilliseconds);
        Xdotool(up, what);
        Thread.Sleep(50);
    }

    /// <summary>The id of the first window whose title matches, waiting for it to appear.</summary>
    public string WaitForWindow(string title, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            string id = Xdotool("search", "--name", title).Trim();
            if (id.Length > 0) return id.Split('\n')[0].Trim();
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no window named '{title}' appeared within {timeout.TotalSeconds} s");
    }

    /// <summary>Captures the whole screen to a PNG (ImageMagick's import).</summary>
    public void Capture(string pngPath) => Run("import", "-window", "root", pngPath);

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        _server.Dispose();
    }
}
