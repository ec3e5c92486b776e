/*
 * Records the sound of simulated drives through EffectsDrive and checks it with plain signal
 * measures. Window cuts a mono piece out of the stereo recording by time; Rms, HighRms and
 * Centroid reduce such a piece to loudness, hiss and pitch. One test sets pitch against rpm and
 * loudness before a crash against loudness after it, the other sets a handbrake turn against
 * coasting. Recording time and session time are taken as the same clock, so a moment noted during
 * the drive finds its place in the audio.
 */
using System.Numerics;
using Xunit;

namespace EndToEnd.Tests.Effects;

/// <summary>The mix heard at the camera during drives, recorded with the simulation and measured.</summary>
public class CarSoundDriveTests
{
    private const int Rate = Platform.Audio.AudioSystem.SampleRate;

    // mono window of the interleaved stereo recording
    private static float[] Window(float[] stereo, float from, float seconds)
    {
        // Frame i lies at elements 2i and 2i + 1, so frame 100 is the mean of elements 200 and
        // 201. A window reaching past the end of the recording keeps its full length and is filled
        // with silence; a negative start would index out of range.
        int start = (int)(from * Rate), n = (int)(seconds * Rate);
        var w = new float[n];
        for (int i = 0; i < n && (start + i) * 2 + 1 < stereo.Length; i++) w[i] = 0.5f * (stereo[(start + i) * 2] + stereo[(start + i) * 2 + 1]);
        return w;
    }

    /// <summary>
    /// Squares are summed as double to keep precision over many samples, and the Max gives 0 for an
    /// empty window.
    /// </summary>
    private static double Rms(float[] x) => Math.Sqrt(x.Sum(v => (double)v * v) / Math.Max(1, x.Length));

    // loudness of the rapid changes: a crude high-pass (tyre hiss, crash crackle)
    private static double HighRms(float[] x)
    {
        // Differences of neighbouring samples favour fast changes: a constant signal gives 0,
        // while one alternating between 0.1 and -0.1 gives 0.2.
        double s = 0;
        for (int i = 1; i < x.Length; i++) s += (double)(x[i] - x[i - 1]) * (x[i] - x[i - 1]);
        return Math.Sqrt(s / Math.Max(1, x.Length - 1));
    }

    // the power-weighted mean frequency between 40 and 1500 Hz
    private static double Centroid(float[] x)
    {
        // Evaluates the Fourier sum directly at 74 frequencies, 20 Hz apart. Equal power at 200
        // and 400 Hz alone would give 300 Hz. The cost is 74 passes over the window, so windows
        // should stay short.
        double num = 0, den = 0;
        for (double f = 40; f <= 1500; f += 20)
        {
            double w = 2 * Math.PI * f / Rate, re = 0, im = 0;
            for (int i = 0; i < x.Length; i++)
            {
                // The Hann weight fades both ends of the window to zero, which keeps the hard cut
                // from smearing power over other frequencies.
                double hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
                re += x[i] * hann * Math.Cos(w * i);
                im -= x[i] * hann * Math.Sin(w * i);
            }
            double p = re * re + im * im;
            num += f * p;
            den += p;
        }
        // Silence has no power to weight by and yields 0 instead of NaN.
        return den > 0 ? num / den : 0;
    }

    /// <summary>
    /// Pearson correlation, from -1 to 1. Both lists must be equally long, and a constant list
    /// gives NaN, which fails a "greater than" check.
    /// </summary>
    private static double Correlation(IReadOnlyList<double> a, IReadOnlyList<double> b)
    {
        double ma = a.Average(), mb = b.Average(), sab = 0, saa = 0, sbb = 0;
        for (int i = 0; i < a.Count; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }
        return sab / Math.Sqrt(saa * sbb);
    }

    [Fact]
    public void The_engine_rises_in_pitch_with_rpm_and_the_wall_is_heard_as_a_crash()
    {
        using var d = new EffectsDrive("MuscleCar", new Vector3(0f, 0.7f, -120f), 180f, 30f,
            """{ "at": 1, "throttle": 1 }""", record: true);
        // Stays -1 until the impact. The drive then goes on for another second so that the crash
        // itself is on the recording.
        float impact = -1f;
        d.RunUntil(() => impact > 0f && d.Session.Time > impact + 1f, 20f, () =>
        {
            d.Hold(200f, 180f);
            // The condition on time keeps the standing start, when the speed is also below 5, from
            // being taken for the impact.
            if (impact < 0f && d.Car.speed < 5f && d.Session.Time > 4f) impact = d.Session.Time;
        });
        var audio = d.Recorded();
        Assert.True(impact > 0f, "the car never reached the wall");
        Assert.True(audio.Length / 2 >= (int)(impact * Rate), "the recording is shorter than the drive");

        // first gear, full throttle: windows of 0.1 s while the rpm climbs
        var rpm = new List<double>();
        var pitch = new List<double>();
        foreach (var s in d.Samples.Where(s => s.time > 1.3f && s.time < impact - 0.5f))
        {
            if (s.gear != 0 || s.fuel < 0.9f) break; // the first upshift (the throttle is cut while shifting)
            // Keeps samples at multiples of 0.1 s: 1.40 s gives 70 and is used, 1.42 s gives 71
            // and is skipped. Neighbouring windows of 0.1 s therefore do not overlap.
            if (((int)Math.Round(s.time * 50)) % 5 != 0) continue;
            rpm.Add(s.rpm);
            // The window is centred on the sample, so the pitch belongs to the rpm at its middle.
            pitch.Add(Centroid(Window(audio, s.time - 0.05f, 0.1f)));
        }
        Assert.True(rpm.Count >= 6, $"only {rpm.Count} windows in first gear");
        Assert.True(rpm[^1] > rpm[0] + 1500, $"rpm rose only from {rpm[0]:0} to {rpm[^1]:0}");
        double r = Correlation(rpm, pitch);
        Assert.True(r > 0.8, $"pitch follows rpm with r = {r:0.00} (centroids {string.Join(", ", pitch.Select(p => p.ToString("0")))})");
        Assert.True(pitch[^1] > pitch[0] * 1.3, $"the centroid rose only from {pitch[0]:0} to {pitch[^1]:0} Hz");

        // the crash: far louder in the moment after the impact than just before it
        float hit = d.Samples.First(s => s.time > 2f && s.speed < d.Samples.Where(x => x.time < s.time).Max(x => x.speed) - 15f).time;
        // The hit is the first sample more than 15 below the highest earlier speed, for example
        // under 75 after a peak of 90. This window ends 0.2 s ahead of it, so the first contact
        // does not count as "before".
        double before = Rms(Window(audio, hit - 0.6f, 0.4f));
        // Takes the loudest of five overlapping windows, from 0.05 s before the hit to 0.25 s
        // after it, because the peak need not fall on the hit itself.
        double after = Enumerable.Range(0, 5).Max(k => Rms(Window(audio, hit - 0.05f + k * 0.05f, 0.1f)));
        Assert.True(after > 1.6 * before, $"the mix is {after:0.0000} RMS after the impact at {hit:0.00} s, {before:0.0000} before it");
    }

    // 60 km/h, then from the same moment either a handbrake turn or a plain coast
    private static (double hiss, bool skidPlayed) Lift(bool handbrake)
    {
        using var d = new EffectsDrive("Hatchback", new Vector3(0f, 0.7f, 0f), 0f, 40f, "", record: true);
        // Reaching 55 and then holding for one more second gives both variants the same steady
        // speed to start from.
        d.RunUntil(() => d.Car.speed >= 55f, 20f, () => d.Hold(60f, 0f));
        d.Run(1f, () => d.Hold(60f, 0f));
        float from = d.Session.Time;
        bool played = false;
        d.Run(2f, () =>
        {
            d.Inputs.throttleInput = 0f;
            d.Inputs.handbrakeInput = handbrake ? 1f : 0f;
            d.Inputs.steerInput = handbrake ? 1f : 0f;
            // One wheel with an audible skid at any step is enough, and the flag is never cleared.
            foreach (var w in d.Car.AllWheelColliders)
                if (w.SkidAudioSource is { } s && s.isPlaying && s.volume > 0.05f && s.clip is not null) played = true;
        });
        var audio = d.Recorded();
        // Measures from 0.3 s to 1.8 s after the lift, which leaves out the transition and stays
        // inside the 2 s that were driven.
        return (HighRms(Window(audio, from + 0.3f, 1.5f)), played);
    }

    [Fact]
    public void A_handbrake_turn_is_heard_as_tyre_noise()
    {
        var coast = Lift(handbrake: false);
        var turn = Lift(handbrake: true);
        Assert.False(coast.skidPlayed, "the tyres skidded while coasting straight");
        Assert.True(turn.skidPlayed, "no tyre skid source played during the handbrake turn");
        Assert.True(turn.hiss > 1.5 * coast.hiss, $"hiss {turn.hiss:0.0000} in the turn vs {coast.hiss:0.0000} coasting");
    }
}
