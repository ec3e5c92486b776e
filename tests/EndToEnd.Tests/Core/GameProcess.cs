/*
 * Starts the game executable that lies beside the test assembly, waits for it to end and returns
 * its exit code with both output streams. A run that outlasts its time limit is killed and
 * reported as an exception, so a Result always belongs to a finished process.
 */
using System.Diagnostics;

namespace EndToEnd.Tests.Core;

/// <summary>Runs the built game executable with arguments and collects its output.</summary>
public static class GameProcess
{
    public static string ExecutablePath =>
        Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "MovraCity.exe" : "MovraCity");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo(ExecutablePath)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
            {
                // A null value takes an inherited variable away from the child, while an empty
                // string is passed on as a value.
                if (v is null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        // Both pipes are drained before the wait, because a child blocks once a pipe nobody reads
        // is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            throw new TimeoutException($"game did not exit within {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
