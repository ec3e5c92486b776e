/*
 * Measures the recorded drives of each car: pitch, clicks, brightness under load, the limiter,
 * shifts and crackles, the cabin, the tunnel and how far the cars differ. The fixture makes two
 * recordings per car, and the tests share them without changing them. `Mix` folds a recording to
 * mono, `Span` and `FrameNear` find the part of the drive wanted, and the `Spectrum` helpers turn
 * that stretch into numbers. Subtracting the layers-only recording from the full one leaves just
 * the shift and crackle sounds.
 */
using Content.Sounds;
using Xunit.Abstractions;

namespace Content.Tests.EngineSound;

/// <summary>What a listener hears of each car's engine sound on the scripted drive, checked on the recording itself.</summary>
public sealed class EngineSoundDriveTests(EngineSoundDriveFixture drives, ITestOutputHelper output) : IClassFixture<EngineSoundDriveFixture>
{
    /// <summary>
    /// The fixture fills its dictionaries from the same list, so each name given to a theory has
    /// both of its recordings.
    /// </summary>
    public static TheoryData<string> Cars => [.. EngineSoundSet.Cars];

    /// <summary>
    /// Averages left and right of each interleaved pair: 0.4 and 0.2 give 0.3. The result is a new
    /// array, half as long, so sample positions in it count time directly.
    /// </summary>
    private static float[] Mix(EngineSoundDrive.Result r)
    {
        var m = new float[r.Stereo.Length / 2];
        for (int i = 0; i < m.Length; i++) m[i] = 0.5f * (r.Stereo[2 * i] + r.Stereo[2 * i + 1]);
        return m;
    }

    /// <summary>
    /// Turns seconds into a sample index, cutting off any fraction. Other lines write 48000 samples
    /// a second and 800 samples a frame (48000 / 60) as plain numbers, so a change of rate has to
    /// reach those as well.
    /// </summary>
    private static int At(float seconds) => (int)(seconds * Spectrum.Rate);

    [Theory, MemberData(nameof(Cars))]
    public void The_firing_frequency_follows_the_rpm(string car)
    {
        var r = drives.LayersOnly[car];
        var x = Mix(r);
        var checks = new List<(float t, float window)>();
        var (idleStart, _) = r.Span("idle");
        // Idle holds its speed, so it gets a long window: 1.5 s separates tones about 0.7 Hz
        // apart, which low notes need. In the sweep the pitch moves, so 0.3 s is used to keep it
        // from smearing.
        checks.Add((idleStart / 48000f + 0.3f, 1.5f));
        var (s0, s1) = r.Span("sweep");
        for (float t = s0 / 48000f + 0.8f; t < s1 / 48000f - 0.2f; t += 0.5f) checks.Add((t, 0.3f));
        double worst = 0;
        foreach (var (t, w) in checks)
        {
            int a = At(t), len = At(w);
            // The speed is read at the middle of the window, where a steady climb has its average.
            // A window starting at sample 96000 with 14400 samples gives frame (96000 + 7200) /
            // 800 = 129.
            int mid = (a + len / 2) / 800;
            float rpm = r.Frames[Math.Min(mid, r.Frames.Count - 1)].Rpm;
            double expected = EngineSoundSet.FiringHz(car, rpm);
            int n = Spectrum.Fft(len);
            var m = Spectrum.Magnitudes(x.AsSpan(a, len), n);
            // The search range is wider than the error allowed, so a wrong tone nearby is found
            // and then fails. For an expected 100 Hz the peak is sought in 80..125 Hz and must lie
            // within 96..104 Hz, while 30..75 Hz and 130..170 Hz hold the rivals it is compared
            // with.
            var (hz, mag) = Spectrum.Peak(m, n, expected * 0.8, expected * 1.25);
            // the engine-cycle orders below the firing frequency never take over; above it a V8's one-and-a-half order may come close
            double below = Spectrum.Max(m, n, expected * 0.3, expected * 0.75), above = Spectrum.Max(m, n, expected * 1.3, expected * 1.7);
            double err = Math.Abs(hz / expected - 1);
            worst = Math.Max(worst, err);
            output.WriteLine($"{car} t={t:0.00} rpm={rpm:0} expected {expected:0.0} Hz found {hz:0.0} Hz ({err:P1}) vs below {mag / below:0.00} vs above {mag / above:0.00}");
            Assert.True(err < 0.04, $"{car} at {rpm:0} rpm: firing peak at {hz:0.0} Hz, expected {expected:0.0} Hz");
            Assert.True(mag > below && mag > 0.5 * above, $"{car} at {rpm:0} rpm: the firing peak is not dominant");
        }
        output.WriteLine($"{car}: worst error {worst:P2}");
    }

    /// <summary>
    /// Also hands back the transform size, because the callers need it to turn bins into hertz. Two
    /// stretches of equal length share one size, which is why some callers drop the second.
    /// </summary>
    private static double[] SpectrumOf(float[] x, int start, int length, out int n)
    {
        n = Spectrum.Fft(length);
        return Spectrum.Magnitudes(x.AsSpan(start, length), n);
    }

    /// <summary>
    /// Gives the first matching frame of the named part, or -1 when there is none. Times 800 it is
    /// the frame's first sample; a -1 passed on makes a negative start, and the slicing throws.
    /// </summary>
    private static int FrameNear(EngineSoundDrive.Result r, string part, Func<EngineSoundDrive.Frame, bool> match)
    {
        for (int i = 0; i < r.Frames.Count; i++)
            if (r.Frames[i].Part == part && match(r.Frames[i])) return i;
        return -1;
    }

    [Fact]
    public void The_detector_finds_a_step_in_a_loop()
    {
        var x = Mix(drives.LayersOnly["Hatchback"]);
        var piece = x.AsSpan(At(4f), At(0.5f)).ToArray();
        Assert.Empty(Spectrum.Clicks(piece));
        // Lifts the second half by 0.1, which leaves one jump in the middle. This proves the
        // detector can find a click, so the empty results in the next test mean something.
        for (int i = piece.Length / 2; i < piece.Length; i++) piece[i] += 0.1f;
        Assert.Single(Spectrum.Clicks(piece));
    }

    [Theory, MemberData(nameof(Cars))]
    public void The_layers_never_click(string car)
    {
        var r = drives.LayersOnly[car];
        var x = Mix(r);
        var clicks = Spectrum.Clicks(x);
        output.WriteLine($"{car}: {clicks.Count} clicks at {string.Join(", ", clicks.Take(10).Select(i => (i / 48000.0).ToString("0.000")))}");
        foreach (var c in clicks.Take(2))
            output.WriteLine(string.Join(" ", Enumerable.Range(c - 6, 14).Select(i => x[i].ToString("0.0000"))));
        Assert.Empty(clicks);
    }

    [Theory, MemberData(nameof(Cars))]
    public void On_load_is_brighter_than_off_load_at_the_same_rpm(string car)
    {
        var r = drives.LayersOnly[car];
        var x = Mix(r);
        var (_, max) = EngineSoundSet.RpmRange(car);
        float target = 0.45f * max;
        int on = FrameNear(r, "sweep", f => f.Rpm >= target);
        // The speed falls during the lift-off, so the first frame no more than 4 % of the maximum
        // above the target is taken. With a maximum of 7000 the target is 3150 and the match comes
        // at 3430 or below.
        int off = FrameNear(r, "liftoff", f => f.Rpm <= target + 0.04f * max);
        Assert.True(on >= 0 && off >= 0);
        var mOn = SpectrumOf(x, on * 800 - At(0.1f), At(0.2f), out int n);
        var mOff = SpectrumOf(x, off * 800 - At(0.1f), At(0.2f), out _);
        double cOn = Spectrum.Centroid(mOn, n), cOff = Spectrum.Centroid(mOff, n);
        var bOn = Spectrum.OctaveBandsDb(mOn, n);
        var bOff = Spectrum.OctaveBandsDb(mOff, n);
        // The root mean square of the differences band by band: bands 3 and 5 dB apart give the
        // square root of (9 + 25) / 2, about 4.1 dB. Squaring keeps a louder band from cancelling
        // a quieter one.
        double diff = Math.Sqrt(bOn.Zip(bOff, (a, b) => (a - b) * (a - b)).Average());
        output.WriteLine($"{car} at {target:0} rpm: centroid on {cOn:0} Hz, off {cOff:0} Hz; octave bands differ by {diff:0.0} dB rms");
        Assert.True(cOn > 1.15 * cOff, $"{car}: on-load centroid {cOn:0} Hz, off-load {cOff:0} Hz");
        Assert.True(diff > 3, $"{car}: on- and off-load spectra differ by only {diff:0.0} dB");
    }

    [Theory, MemberData(nameof(Cars))]
    public void The_limiter_bounces(string car)
    {
        var r = drives.LayersOnly[car];
        var x = Mix(r);
        // the strongest swing of the loudness (in 5 ms steps) between 8 and 16 times a second, relative to its mean
        double Depth(int start, int length)
        {
            // One loudness value for each 240 samples, which makes 200 values a second and
            // explains the 200 in the phase below. A last piece shorter than 240 samples is left
            // out.
            var env = new List<double>();
            for (int i = start; i + 240 <= start + length; i += 240) env.Add(Spectrum.Rms(x.AsSpan(i, 240)));
            double mean = env.Average(), best = 0;
            for (double hz = 8; hz <= 16; hz += 0.25)
            {
                double re = 0, im = 0;
                for (int k = 0; k < env.Count; k++)
                {
                    double ph = 2 * Math.PI * hz * k / 200.0;
                    // Correlates the loudness with one frequency at a time. The mean is taken off
                    // first, or the steady level would leak into the result.
                    re += (env[k] - mean) * Math.Cos(ph);
                    im += (env[k] - mean) * Math.Sin(ph);
                }
                // Twice the sum's length over the count is the height of the swing, and dividing
                // by the mean makes it relative. A loudness swinging evenly between 0.06 and 0.14
                // has a mean of 0.1 and a depth of 0.4.
                best = Math.Max(best, 2 * Math.Sqrt(re * re + im * im) / env.Count / mean);
            }
            return best;
        }
        var (l0, l1) = r.Span("limiter");
        // Skips the first 0.2 s so that the arrival at the limiter does not count as a swing. The
        // comparison stretch ends 0.5 s before the sweep does, clear of the limiter.
        double atLimiter = Depth(l0 + At(0.2f), l1 - l0 - At(0.2f));
        var (_, s1) = r.Span("sweep");
        double before = Depth(s1 - At(1.5f), At(1f));
        output.WriteLine($"{car}: envelope depth at the limiter {atLimiter:0.00}, just below it {before:0.00}");
        Assert.True(atLimiter > 3 * before && atLimiter > 0.2, $"{car}: limiter depth {atLimiter:0.00} vs {before:0.00}");
    }

    [Theory, MemberData(nameof(Cars))]
    public void Every_upshift_is_heard(string car)
    {
        var full = drives.Full[car];
        var layers = drives.LayersOnly[car];
        Assert.Equal(3, full.ShiftCount);
        var a = Mix(full);
        var b = Mix(layers);
        int heard = 0;
        for (int i = 1; i < full.Frames.Count; i++)
        {
            // Only the frame where a shift begins passes, so a shift lasting many frames is
            // counted once. The loop starts at 1 because it looks one frame back.
            if (!full.Frames[i].Shifting || full.Frames[i - 1].Shifting) continue;
            Assert.Contains(full.Frames.Skip(i).Take(20), f => f.ShiftSoundPlaying);
            int start = i * 800;
            var d = new float[At(0.3f)];
            // The difference isolates the added sounds only while both recordings follow the same
            // drive sample for sample. Anything that made the engine layers differ between the two
            // runs would be counted as shift sound.
            for (int k = 0; k < d.Length; k++) d[k] = a[start + k] - b[start + k];
            double extra = Spectrum.Rms(d), engine = Spectrum.Rms(b.AsSpan(start, d.Length));
            output.WriteLine($"{car} shift at {i / 60f:0.00} s: shift and crackle add {extra:0.0000} rms over the engine's {engine:0.0000}");
            if (extra > 0.1 * engine) heard++;
        }
        Assert.Equal(3, heard);
    }

    /// <summary>
    /// The shift thumps and lift-off crackles alone (the drive with them less the drive without) against the
    /// engine layers under them: each stands out, none is louder than the engine it sits on.
    /// </summary>
    [Theory, MemberData(nameof(Cars))]
    public void Shift_and_crackle_bursts_stand_out_without_dominating_the_engine(string car)
    {
        var full = drives.Full[car];
        var a = Mix(full);
        var b = Mix(drives.LayersOnly[car]);
        var bursts = new List<(string what, int start, int length)>();
        // Each shift gets a window of 0.3 s from its first frame, whereas the limiter and lift-off
        // parts are searched whole, as crackles may fall anywhere in them.
        for (int i = 1; i < full.Frames.Count; i++)
            if (full.Frames[i].Shifting && !full.Frames[i - 1].Shifting) bursts.Add(("shift", i * 800, At(0.3f)));
        foreach (var part in new[] { "limiter", "liftoff" })
        {
            var (s0, s1) = full.Span(part);
            bursts.Add((part, s0, s1 - s0));
        }
        foreach (var (what, start, length) in bursts)
        {
            var d = new float[length];
            int loudest = 0;
            for (int k = 0; k < length; k++)
            {
                d[k] = a[start + k] - b[start + k];
                if (Math.Abs(d[k]) > Math.Abs(d[loudest])) loudest = k;
            }
            // the engine where the burst is loudest: the 50 ms around its peak
            int from = Math.Clamp(loudest - At(0.025f), 0, length - At(0.05f));
            // The start is clamped so that the 50 ms fit inside the burst even when its peak is
            // near an end. The engine is cut from the whole recording and so needs `start` added;
            // the burst array already begins there.
            var engine = b.AsSpan(start + from, At(0.05f));
            var burst = d.AsSpan(from, At(0.05f));
            double peak = Spectrum.MaxAbs(burst), enginePeak = Spectrum.MaxAbs(engine), rms = Spectrum.Rms(burst), engineRms = Spectrum.Rms(engine);
            output.WriteLine($"{car} {what} at {(start + loudest) / 48000.0:0.00} s: burst peak {peak:0.000} vs the engine's {enginePeak:0.000} ({20 * Math.Log10(peak / enginePeak):0.0} dB), rms {rms:0.0000} vs {engineRms:0.0000} ({20 * Math.Log10(rms / engineRms):0.0} dB)");
            double db = 20 * Math.Log10(peak / enginePeak);
            // Together the two limits keep the burst's peak between about 0.18 (-15 dB) and 0.71
            // (-3 dB) of the engine's peak at that moment.
            Assert.True(db < -3, $"{car} {what}: the burst peaks {db:0.0} dB against the engine");
            // one lift-off crackle in four may be skipped; every shift thumps and the limiter crackles again and again
            if (what != "liftoff") Assert.True(db > -15, $"{car} {what}: the burst is lost {db:0.0} dB under the engine");
            Assert.True(Spectrum.MaxAbs(a.AsSpan(start, length)) < 0.9, $"{car} {what}: the mix clips");
        }
    }

    [Theory, MemberData(nameof(Cars))]
    public void The_interior_is_darker_than_the_exterior(string car)
    {
        var r = drives.LayersOnly[car];
        var x = Mix(r);
        var (_, max) = EngineSoundSet.RpmRange(car);
        float target = 0.5f * max;
        // Both views are taken where the engine first reaches half its maximum speed in their part
        // of the drive, so the pitch is about the same and the cabin's muffling makes the
        // difference.
        int ext = FrameNear(r, "sweep", f => f.Rpm >= target);
        int inside = FrameNear(r, "hood", f => f.Rpm >= target);
        var mExt = SpectrumOf(x, ext * 800 - At(0.1f), At(0.2f), out int n);
        var mInt = SpectrumOf(x, inside * 800 - At(0.1f), At(0.2f), out _);
        double cExt = Spectrum.Centroid(mExt, n), cInt = Spectrum.Centroid(mInt, n);
        double hExt = Spectrum.ShareAbove(mExt, n, 1500), hInt = Spectrum.ShareAbove(mInt, n, 1500);
        output.WriteLine($"{car} at {target:0} rpm: centroid exterior {cExt:0} Hz, interior {cInt:0} Hz; share above 1.5 kHz {hExt:P2} vs {hInt:P2}");
        Assert.True(cInt < 0.85 * cExt, $"{car}: interior centroid {cInt:0} Hz vs exterior {cExt:0} Hz");
        Assert.True(hInt < 0.4 * hExt, $"{car}: interior keeps {hInt:P2} above 1.5 kHz, exterior {hExt:P2}");
    }


    [Theory, MemberData(nameof(Cars))]
    public void The_tunnel_adds_a_reverb_tail(string car)
    {
        var r = drives.LayersOnly[car];
        var x = Mix(r);
        double Tail(string part)
        {
            int stop = FrameNear(r, part, f => !f.Running);
            // Measures from 0.3 to 0.1 s before the stop, then from 0.2 to 0.6 s after it. The
            // gaps keep the stop itself and the engine's own short fade out of both levels.
            double before = Spectrum.Rms(x.AsSpan(stop * 800 - At(0.3f), At(0.2f)));
            double after = Spectrum.Rms(x.AsSpan(stop * 800 + At(0.2f), At(0.4f)));
            return after / before;
        }
        double open = Tail("open_stop"), tunnel = Tail("tunnel");
        output.WriteLine($"{car}: level 0.2..0.6 s after the engine stops, relative to before: open {open:0.0000}, tunnel {tunnel:0.0000}");
        Assert.True(open < 0.01, $"{car}: open road tail {open:0.0000}");
        // Two conditions, because either alone could mislead: with an open road near 0 the factor
        // of ten asks for almost nothing, so the floor of 0.05 decides; at 0.008 the factor asks
        // for 0.08.
        Assert.True(tunnel > 0.05 && tunnel > 10 * open, $"{car}: tunnel tail {tunnel:0.0000} vs open {open:0.0000}");
    }

    [Fact]
    public void The_five_cars_sound_different()
    {
        var bands = new Dictionary<string, double[]>();
        foreach (var (car, r) in drives.LayersOnly)
        {
            var x = Mix(r);
            var (a, b) = r.Span("sweep");
            // Uses at most the first 4 s of the sweep, or all of it when it is shorter.
            var m = SpectrumOf(x, a, b - a > At(4f) ? At(4f) : b - a, out int n);
            bands[car] = Spectrum.OctaveBandsDb(m, n);
        }
        var cars = bands.Keys.ToArray();
        // Starting `j` after `i` compares each pair once and no car with itself, so the least
        // distinct pair decides the test.
        for (int i = 0; i < cars.Length; i++)
            for (int j = i + 1; j < cars.Length; j++)
            {
                double d = Math.Sqrt(bands[cars[i]].Zip(bands[cars[j]], (p, q) => (p - q) * (p - q)).Average());
                output.WriteLine($"{cars[i]} vs {cars[j]}: octave spectra differ by {d:0.0} dB rms");
                Assert.True(d > 2, $"{cars[i]} and {cars[j]} differ by only {d:0.0} dB");
            }
    }
}
