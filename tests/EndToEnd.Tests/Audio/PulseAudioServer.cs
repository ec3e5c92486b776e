/*
 * Runs a PulseAudio daemon for the tests, apart from any the user has. TryStart launches it in a
 * fresh temporary folder and returns once its socket appears, or returns null with a reason. Apply
 * then points a child process at that socket, and Dispose stops the daemon and removes the folder.
 * WhyUnavailable makes one such start as a trial and remembers the outcome, which
 * PulseAudioFactAttribute uses to skip tests.
 */
using System.Diagnostics;

namespace EndToEnd.Tests.Audio;

/// <summary>A private PulseAudio daemon with one null sink, in its own temporary folder; stopped on dispose.</summary>
internal sealed class PulseAudioServer : IDisposable
{
    public const string SinkName = "movra_null";

    private readonly Process _daemon;
    public readonly string Folder;

    private PulseAudioServer(Process daemon, string folder)
    {
        _daemon = daemon;
        Folder = folder;
    }

    /// <summary>
    /// Must name the same socket path that TryStart gives to the protocol module.
    /// </summary>
    public string ServerAddress => "unix:" + Path.Combine(Folder, "native");

    /// <summary>Puts this server into a child process's environment.</summary>
    public void Apply(ProcessStartInfo psi)
    {
        psi.Environment["PULSE_SERVER"] = ServerAddress;
        psi.Environment["PULSE_RUNTIME_PATH"] = Folder;
        psi.Environment["XDG_RUNTIME_DIR"] = Folder;
        // With home and runtime folders moved here as well, the child does not pick up the user's
        // own PulseAudio settings.
        psi.Environment["HOME"] = Folder;
    }

    /// <summary>
    /// Starts a real server and stops it again, once per test process; later reads reuse the
    /// answer.
    /// </summary>
    private static readonly Lazy<string?> _whyNot = new(() =>
    {
        using var s = TryStart(out string? why);
        return s is null ? why : null;
    });

    /// <summary>Why a server cannot be started here, or null when it can.</summary>
    public static string? WhyUnavailable => _whyNot.Value;

    public static PulseAudioServer? TryStart(out string? why)
    {
        why = null;
        string exe = new[] { "/usr/bin/pulseaudio", "/bin/pulseaudio", "/usr/local/bin/pulseaudio" }.FirstOrDefault(File.Exists) ?? "";
        // Needs the daemon and also the recorder in one of the two places; && binds before ||, so
        // parec counts as missing when both paths lack it.
        if (exe.Length == 0 || !File.Exists("/usr/bin/parec") && !File.Exists("/bin/parec"))
        {
            why = "pulseaudio or parec is not installed (apt-get install pulseaudio pulseaudio-utils)";
            return null;
        }
        string folder = Path.Combine(Path.GetTempPath(), "movra-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--log-target=stderr",
                     "-L", $"module-null-sink sink_name={SinkName} rate=48000",
                     "-L", $"module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1",
                 })
            psi.ArgumentList.Add(a);
        psi.Environment["PULSE_RUNTIME_PATH"] = folder;
        psi.Environment["XDG_RUNTIME_DIR"] = folder;
        psi.Environment["HOME"] = folder;
        var p = Process.Start(psi)!;
        // The output is read and thrown away, as the daemon would block once an unread pipe was
        // full.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // From here on the server object owns the process and folder, so both failure paths clean
        // up through Dispose.
        var server = new PulseAudioServer(p, folder);
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Checked before the socket, so a daemon that dies early is reported at once with its
            // exit code instead of after 10 s. The code is read before Dispose releases the
            // process.
            if (p.HasExited)
            {
                why = $"pulseaudio exited at start (code {p.ExitCode})";
                server.Dispose();
                return null;
            }
            if (File.Exists(Path.Combine(folder, "native"))) return server;
            Thread.Sleep(50);
        }
        why = "pulseaudio did not open its socket within 10 s";
        server.Dispose();
        return null;
    }

    /// <summary>
    /// The daemon is stopped before its folder is deleted. A process that has already gone, or a
    /// folder that cannot be removed, does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!_daemon.HasExited)
            {
                _daemon.Kill();
                _daemon.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _daemon.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
