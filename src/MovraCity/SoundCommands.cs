/*
 * Runs the sound tools, which need neither a window nor the game's own options. TryRun picks the
 * tool from the first argument and checks the rest, then Render, RenderEngine or Play does the
 * work and returns the exit code. Bad arguments, unknown names and files that cannot be written
 * end with a message on standard error and code 2. Render and Play share Find for looking up a
 * clip, while RenderEngine works from the engine sound set.
 */
using System.Globalization;
using Content.Sounds;
using Platform.Audio;
using Platform.Core;
using Platform.Raylib.Audio;

namespace MovraCity;

/// <summary>
/// Sound tools on the command line: list the sound bank, write one clip to a WAV file, or play one clip
/// through the audio device (no window) for a while.
/// </summary>
public static class SoundCommands
{
    /// <summary>
    /// The closing quotes set how much indentation is stripped, leaving two spaces before each
    /// option, as in the table to which CommandLine.BuildUsage appends this text. Shifting them
    /// shifts the help.
    /// </summary>
    public const string Usage = """
          --list-sounds                 print the sound names, one a line, and exit
          --render-sound NAME FILE      write one sound to a WAV file and exit
          --play-sound NAME SECONDS     play one sound (looped) through the audio device and exit
          --render-engine CAR FILE      write a scripted drive of a car's engine sound (idle, sweep to the
                                        limiter, lift-off, upshifts, reverse, hood view, tunnel) to a WAV file
        """;

    /// <summary>Runs a sound command when the arguments start with one; false otherwise.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (args.Length == 0) return false;
        // Only the first argument selects a command: "--headless --list-sounds" returns false here
        // and is then refused by CommandLine.Parse.
        switch (args[0])
        {
            case "--list-sounds":
                foreach (var n in SoundBank.Names) Console.WriteLine(n);
                return true;
            case "--render-sound":
                // The count of 3 includes the command itself.
                exitCode = args.Length == 3 ? Render(args[1], args[2]) : Fail("--render-sound needs a sound name and a file");
                return true;
            case "--render-engine":
                exitCode = args.Length == 3 ? RenderEngine(args[1], args[2]) : Fail("--render-engine needs a car name and a file");
                return true;
            case "--play-sound":
                // The range is negated as a whole so that NaN, which float.TryParse accepts, is
                // refused: both comparisons with it are false. 0 is refused and 600 accepted.
                if (args.Length != 3 || !float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds)
                    || !(seconds > 0f && seconds <= 600f))
                    exitCode = Fail("--play-sound needs a sound name and a duration in seconds (0..600)");
                else exitCode = Play(args[1], seconds);
                return true;
            default:
                return false;
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine("error: " + message);
        return 2;
    }

    /// <summary>
    /// Prints the error itself, so a caller that gets null only has to return 2.
    /// </summary>
    private static AudioClip? Find(string name)
    {
        if (SoundBank.Contains(name)) return SoundBank.Get(name);
        Console.Error.WriteLine($"error: unknown sound '{name}' (see --list-sounds)");
        return null;
    }

    private static int Render(string name, string file)
    {
        var clip = Find(name);
        if (clip is null) return 2;
        try
        {
            WavCodec.Write(file, clip);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"cannot write '{file}': {e.Message}");
        }
        Console.WriteLine($"{name}: {clip.length.ToString("0.###", CultureInfo.InvariantCulture)} s written to {file}");
        return 0;
    }

    private static int RenderEngine(string car, string file)
    {
        if (!EngineSoundSet.Cars.Contains(car, StringComparer.OrdinalIgnoreCase))
            return Fail($"unknown car '{car}' (one of: {string.Join(", ", EngineSoundSet.Cars)})");
        // The check above makes First certain to match; it passes on the set's own spelling,
        // whatever case was typed.
        var result = EngineSoundDrive.Run(EngineSoundSet.Cars.First(c => string.Equals(c, car, StringComparison.OrdinalIgnoreCase)));
        try
        {
            // Disposed at the end of the try block, so an IOException while flushing is caught
            // below as well.
            using var stream = File.Create(file);
            WavCodec.Write(stream, result.Stereo, 2, AudioSystem.SampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"cannot write '{file}': {e.Message}");
        }
        // Stereo holds two values for each moment, one per channel, so its length is halved: 6 *
        // SampleRate values last 3 s.
        float seconds = result.Stereo.Length / 2f / AudioSystem.SampleRate;
        Console.WriteLine($"{result.Car}: {seconds.ToString("0.##", CultureInfo.InvariantCulture)} s, {result.ShiftCount} shifts, written to {file}");
        foreach (var part in result.Frames.Select(f => f.Part).Distinct())
        {
            // Span's positions are divided by the sample rate alone, so they count moments rather
            // than single values and need no halving.
            var (a, b) = result.Span(part);
            Console.WriteLine($"  {part}: {(a / (double)AudioSystem.SampleRate).ToString("0.00", CultureInfo.InvariantCulture)} s .. {(b / (double)AudioSystem.SampleRate).ToString("0.00", CultureInfo.InvariantCulture)} s");
        }
        return 0;
    }

    private static int Play(string name, float seconds)
    {
        var clip = Find(name);
        if (clip is null) return 2;
        var audio = new AudioSystem(new RaylibAudioOutput());
        using var engine = new Engine(audio);
        engine.MakeCurrent();
        engine.LoadScene("play-sound", _ =>
        {
            new SceneObject("Listener").AddComponent<AudioListener>();
            var source = new SceneObject("Sound").AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = true;
            source.Play();
        });
        // A missing device is not an error: the loop still runs for the full time and the exit
        // code is 0.
        Console.WriteLine(audio.IsDeviceRunning ? $"playing {name} through the audio device" : "no audio device: silent");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Thread.Sleep(10);
            double now = clock.Elapsed.TotalSeconds;
            // Feeds the engine the time that really passed, so the frames add up to the wall
            // clock: if the sleep and the work around it take 15 ms, the frame is 0.015 s long.
            engine.RunFrame((float)(now - last));
            last = now;
        }
        Console.WriteLine($"mixed {audio.FramesRendered} frames");
        return 0;
    }
}
