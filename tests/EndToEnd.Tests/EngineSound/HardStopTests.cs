using Content.Tests.EngineSound;
using EndToEnd.Tests.Core;
using Platform.Audio;
using Platform.Storage;
using Xunit.Abstractions;

namespace EndToEnd.Tests.EngineSound;

/// <summary>
/// Reversing flat out, then the throttle pressed hard to stop: all four tyres skid at once while the engine
/// screams, the loudest moment of an ordinary drive. The recording of the game (--record-audio) must not clip.
/// </summary>
public class HardStopTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("Hatchback")]
    [InlineData("TurboCoupe")]
    public void A_hard_stop_from_full_reverse_skids_loudly_without_clipping(string car)
    {
        string folder = Path.Combine(Path.GetTempPath(), "movra-hard-stop-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            string script = Path.Combine(folder, "stop.json"), wav = Path.Combine(folder, "stop.wav");
            File.WriteAllText(script, $$"""
                { "scene": "TestTrack", "car": "{{car}}", "spawn": "start", "until": 9, "steps": [
                  { "at": 0.5, "call": "ShiftToGear:0" },
                  { "at": 1, "brake": 1 },
                  { "at": 6.5, "brake": 0, "throttle": 1 },
                  { "at": 8, "throttle": 0 } ] }
                """);
            var result = GameProcess.Run(["--input-script", script, "--headless", "--record-audio", wav],
                new Dictionary<string, string?> { [DataFolder.OverrideVariable] = folder });
            Assert.True(result.ExitCode == 0, result.Stdout + result.Stderr);
            var clip = WavCodec.Read(File.OpenRead(wav), "stop") ?? throw new InvalidOperationException("unreadable recording");
            var stereo = new float[clip.samples * clip.channels];
            clip.GetData(stereo, 0);
            int rate = AudioSystem.SampleRate;
            double reversing = Spectrum.Rms(stereo.AsSpan(2 * 4 * rate, 2 * rate));
            // the loudest 50 ms of the stop
            double stopping = 0;
            for (int at = (int)(6.5 * rate); at + rate / 20 < 8.5 * rate; at += rate / 100)
                stopping = Math.Max(stopping, Spectrum.Rms(stereo.AsSpan(2 * at, rate / 10)));
            double peak = Spectrum.MaxAbs(stereo);
            output.WriteLine($"{car}: reversing rms {Db(reversing):0.0} dBFS, loudest 50 ms of the stop {Db(stopping):0.0} dBFS, peak {Db(peak):0.0} dBFS");
            // the skids are heard over the engine, and the tyres' loops do not pile up into a clip
            Assert.True(stopping > reversing, $"{car}: the stop ({Db(stopping):0.0} dBFS) is no louder than reversing ({Db(reversing):0.0} dBFS)");
            Assert.True(Db(peak) < -2, $"{car}: the hard stop peaks at {Db(peak):0.0} dBFS");
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-12));
}
