/*
 * Starts the built game as a child process and checks its sound commands from outside. Game
 * prepares the command line and Run collects the exit code and output. The recording test puts a
 * private PulseAudio server between the game and a recorder, so it measures what reached the audio
 * device; the other test covers listing, rendering to a file and refused arguments.
 */
using System.Diagnostics;

namespace EndToEnd.Tests.Audio;

public class AudioOutputTests
{
    /// <summary>
    /// Taken from the loaded assembly, so the tests start the same build they reference.
    /// </summary>
    private static string GameDll => typeof(MovraCity.Program).Assembly.Location;

    private static ProcessStartInfo Game(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>
    /// Both pipes are read while the process runs, because a child that fills an unread pipe would
    /// block and never exit. The result is all of stdout followed by all of stderr, not in the
    /// order of writing.
    /// </summary>
    private static (int code, string output) Run(ProcessStartInfo psi, int timeoutMs = 60000)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill();
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [PulseAudioFact]
    public void The_running_game_outputs_sound_that_a_recorder_hears()
    {
        using var server = PulseAudioServer.TryStart(out string? why);
        Assert.True(server is not null, why);

        var rec = new ProcessStartInfo("parec")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-d", PulseAudioServer.SinkName + ".monitor", "--format=s16le", "--rate=48000", "--channels=2", "--raw" })
            rec.ArgumentList.Add(a);
        server!.Apply(rec);
        using var recorder = Process.Start(rec)!;
        var captured = new MemoryStream();
        // Copies the raw bytes from the base stream, since decoding them as text would corrupt the
        // samples.
        var pump = recorder.StandardOutput.BaseStream.CopyToAsync(captured);
        _ = recorder.StandardError.ReadToEndAsync();
        // Gives the recorder time to connect before the game makes a sound.
        Thread.Sleep(300);

        var game = Game("--play-sound", "siren", "5");
        server.Apply(game);
        var (code, output) = Run(game);

        // The recorder does not stop by itself; killing it closes the pipe, which lets the copy
        // finish before the bytes are read.
        recorder.Kill();
        recorder.WaitForExit(5000);
        try { pump.Wait(5000); } catch (AggregateException) { }

        Assert.True(code == 0, output);
        Assert.Contains("playing siren through the audio device", output);
        var bytes = captured.ToArray();
        // A frame is two channels of two bytes, so the 48000 frames asked for are one second, or
        // 192000 bytes.
        int frames = bytes.Length / 4;
        Assert.True(frames > 48000, $"only {frames} frames recorded");
        double sum = 0;
        short peak = 0;
        for (int i = 0; i + 1 < bytes.Length; i += 2)
        {
            short v = BitConverter.ToInt16(bytes, i);
            sum += (double)v * v;
            peak = Math.Max(peak, Math.Abs(v) > short.MaxValue ? short.MaxValue : (short)Math.Abs(v));
        }
        // Averages over the samples of both channels and scales full level to 1, so the limit of
        // 0.01 is about 328 in 16-bit units.
        double rms = Math.Sqrt(sum / (bytes.Length / 2)) / 32768.0;
        Assert.True(rms > 0.01, $"recorded level {rms:0.0000} (peak {peak / 32768.0:0.000}) is silence");
    }

    [Fact]
    public void Sound_commands_list_render_and_refuse_bad_input()
    {
        var (code, output) = Run(Game("--list-sounds"));
        Assert.Equal(0, code);
        var names = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("engine_idle_on", names);
        Assert.Contains("siren", names);
        Assert.True(names.Length >= 40);

        string file = Path.Combine(Path.GetTempPath(), "movra-sound-" + Guid.NewGuid().ToString("N")[..8] + ".wav");
        try
        {
            (code, output) = Run(Game("--render-sound", "crash_1", file));
            Assert.True(code == 0, output);
            var clip = Platform.Audio.AudioClip.Load(file)!;
            Assert.Equal(48000, clip.frequency);
            Assert.True(clip.length > 1f);
        }
        finally { File.Delete(file); }

        // The rendered file has been deleted by now, so the same path can show that a refused
        // render leaves no file behind.
        Assert.Equal(2, Run(Game("--render-sound", "no_such_sound", file)).code);
        Assert.False(File.Exists(file));
        Assert.Equal(2, Run(Game("--play-sound", "horn", "forever")).code);
        Assert.Equal(2, Run(Game("--render-sound", "horn")).code);
    }
}
