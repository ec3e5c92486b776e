using System.Numerics;
using Content.Sounds;
using EndToEnd.Tests.Effects;
using Xunit;
using Xunit.Abstractions;

namespace EndToEnd.Tests.EngineSound;

/// <summary>
/// Each car revved slowly in neutral on the test track, the mix recorded at the camera: the engine-sound
/// voice that the car's bridge drives follows the car's own RPM, heard as its firing frequency.
/// </summary>
public class CarEngineSoundTests(ITestOutputHelper output)
{
    private const int Rate = Platform.Audio.AudioSystem.SampleRate;

    public static TheoryData<string> Cars => [.. EngineSoundSet.Cars];

    // Hann-windowed DFT magnitude at one frequency
    private static double Magnitude(float[] x, double hz)
    {
        double w = 2 * Math.PI * hz / Rate, re = 0, im = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double h = (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1))) * x[i];
            re += h * Math.Cos(w * i);
            im -= h * Math.Sin(w * i);
        }
        return Math.Sqrt(re * re + im * im);
    }

    private static float[] Window(float[] stereo, float from, float seconds)
    {
        int start = (int)(from * Rate), n = (int)(seconds * Rate);
        var m = new float[n];
        for (int i = 0; i < n && (start + i) * 2 + 1 < stereo.Length; i++) m[i] = 0.5f * (stereo[(start + i) * 2] + stereo[(start + i) * 2 + 1]);
        return m;
    }

    [Theory, MemberData(nameof(Cars))]
    public void The_firing_frequency_follows_the_car_rpm_in_neutral(string car)
    {
        using var d = new EffectsDrive(car, new Vector3(0f, 0.7f, -120f), 180f, 12f,
            """{ "at": 0.5, "call": "ShiftToN" }, { "at": 1, "throttle": 0.25 }""", record: true);
        d.Run(11f);
        var audio = d.Recorded();
        var (idle, max) = EngineSoundSet.RpmRange(car);
        int checkedWindows = 0;
        double worst = 0;
        foreach (var s in d.Samples.Where(s => s.time > 1.5f && s.time < 10.5f))
        {
            if (((int)Math.Round(s.time * 50)) % 15 != 0) continue;
            if (s.rpm < 1.3f * idle || s.rpm > 0.93f * max) continue;
            // a window in which the rpm moves little enough for its middle value to stand for it
            var around = d.Samples.Where(x => Math.Abs(x.time - s.time) < 0.075f).Select(x => x.rpm).ToList();
            if (around.Max() - around.Min() > 0.12f * s.rpm) continue;
            double expected = EngineSoundSet.FiringHz(car, s.rpm);
            var x = Window(audio, s.time - 0.075f, 0.15f);
            double best = 0, bestHz = 0;
            for (double f = expected * 0.8; f <= expected * 1.25; f *= 1.002)
            {
                double m = Magnitude(x, f);
                if (m > best) { best = m; bestHz = f; }
            }
            double err = Math.Abs(bestHz / expected - 1);
            worst = Math.Max(worst, err);
            checkedWindows++;
            output.WriteLine($"{car} {s.time:0.00} s {s.rpm:0} rpm: firing {expected:0.0} Hz, heard {bestHz:0.0} Hz");
            Assert.True(err < 0.05, $"{car} at {s.rpm:0} rpm: heard {bestHz:0.0} Hz, firing {expected:0.0} Hz");
        }
        output.WriteLine($"{car}: {checkedWindows} windows, worst {worst:P1}");
        Assert.True(checkedWindows >= 3, $"{car}: only {checkedWindows} steady windows between idle and the limiter");
    }
}
