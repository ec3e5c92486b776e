/*
 * Judges recorded engine sound by measurement: spectra, levels and peaks are taken from time
 * windows of each car's recording and compared with the telemetry of the same moments. The fixture
 * makes the recordings once, and the tests only read them. Window times come from the fixture's
 * constants, which also time the steps of the drive scripts, so a change there moves both. Several
 * tests skip moments that can't be compared and then require a least number of usable ones, so
 * that they can't pass on nothing.
 */
using Content.Sounds;
using Content.Tests.EngineSound;
using Xunit.Abstractions;
using R = EndToEnd.Tests.EngineSound.EngineSoundRecordings;

namespace EndToEnd.Tests.EngineSound;

/// <summary>
/// What a listener hears of each car's engine in the running game: the recordings of <see cref="R"/>
/// (scripted drives on the test track and in the underpass), checked against the car's telemetry.
/// </summary>
public class CarEngineSoundTests(R drives, ITestOutputHelper output) : IClassFixture<R>
{
    public static TheoryData<string> Cars => [.. EngineSoundSet.Cars];

    /// <summary>
    /// The transform length goes back to the caller because the spectrum's bins can't be turned
    /// into hertz without it.
    /// </summary>
    private static double[] SpectrumOf(ReadOnlySpan<float> x, out int n)
    {
        n = Spectrum.Fft(x.Length);
        return Spectrum.Magnitudes(x, n);
    }

    /// <summary>
    /// Converts an amplitude ratio, so 0.5 gives about -6 dB. The floor turns silence into -240 dB
    /// instead of minus infinity.
    /// </summary>
    private static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-12));

    private static double Peak(ReadOnlySpan<float> x) => Spectrum.MaxAbs(x);

    /// <summary>Share of the power above 1.5 kHz.</summary>
    private static double HighShare(ReadOnlySpan<float> x) => Spectrum.ShareAbove(SpectrumOf(x, out int n), n, 1500);

    /// <summary>Upshifts while driving forward: the step the gear goes up.</summary>
    private static List<float> Upshifts(R.Recording r)
    {
        var at = new List<float>();
        // Neighbouring steps are compared, so the time is that of the first step in the higher
        // gear. Steps up from a negative gear, and those before the pull, don't count.
        for (int i = 1; i < r.Steps.Count; i++)
            if (r.Steps[i].Gear > r.Steps[i - 1].Gear && r.Steps[i - 1].Gear >= 0 && r.Steps[i].Direction == 1 && r.Steps[i].Time > R.PullFrom)
                at.Add(r.Steps[i].Time);
        return at;
    }

    /// <summary>When the gearbox starts each shift of the pull (the throttle is cut from here).</summary>
    private static List<float> ShiftStarts(R.Recording r)
    {
        var at = new List<float>();
        // Only the change from not shifting to shifting counts, so a shift that lasts many steps
        // gives one time. The first half second of the pull is left out.
        for (int i = 1; i < r.Steps.Count; i++)
            if (r.Steps[i].Shifting && !r.Steps[i - 1].Shifting && r.Steps[i].Time > R.PullFrom + 0.5f) at.Add(r.Steps[i].Time);
        return at;
    }

    /// <summary>
    /// The expected pitch comes from the telemetry's rpm, and the loudest line near it must match
    /// within 4 percent.
    /// </summary>
    [Theory, MemberData(nameof(Cars))]
    public void The_firing_frequency_follows_the_rpm_at_idle_and_across_the_neutral_sweep(string car)
    {
        var r = drives.Track[car];
        var (_, max) = EngineSoundSet.RpmRange(car);
        var windows = new List<(float t, float length)> { (R.IdleFrom + 0.5f, 1f) };
        // at least twenty firing periods in a window
        for (float t = R.SweepFrom + 0.5f; t < R.SweepTo; t += 0.5f)
            windows.Add((t, Math.Clamp(20f / EngineSoundSet.FiringHz(car, r.At(t).Rpm), 0.2f, 0.35f)));
        double worst = 0;
        int checkedWindows = 0;
        foreach (var (t, length) in windows)
        {
            var around = r.Between(t, t + length).Select(s => s.Rpm).ToList();
            float rpm = around.Average();
            // Windows close to the limiter are skipped, and so are those where the rpm moves by
            // more than 12 percent, since a moving pitch smears the line.
            if (rpm > 0.93f * max || around.Max() - around.Min() > 0.12f * rpm) continue;
            double expected = EngineSoundSet.FiringHz(car, rpm);
            var m = SpectrumOf(r.Window(t, length), out int n);
            // The search is wider than the tolerance, so a wrong pitch can be found and reported:
            // for 100 Hz it looks from 80 to 125 but accepts only 96 to 104.
            var (hz, mag) = Spectrum.Peak(m, n, expected * 0.8, expected * 1.25);
            // the firing frequency stands above the engine-cycle orders below it
            double below = Spectrum.Max(m, n, expected * 0.3, expected * 0.75);
            double err = Math.Abs(hz / expected - 1);
            worst = Math.Max(worst, err);
            checkedWindows++;
            output.WriteLine($"{car} {t:0.00} s {rpm:0} rpm: firing {expected:0.0} Hz, heard {hz:0.0} Hz ({err:P1}), over the lower orders {mag / below:0.00}");
            Assert.True(err < 0.04, $"{car} at {rpm:0} rpm: heard {hz:0.0} Hz, firing {expected:0.0} Hz");
            Assert.True(mag > below, $"{car} at {rpm:0} rpm: the firing frequency does not dominate");
        }
        output.WriteLine($"{car}: {checkedWindows} windows, worst {worst:P1}");
        // Guards against a pass in which nearly all windows were skipped.
        Assert.True(checkedWindows >= 12, $"{car}: only {checkedWindows} steady windows between idle and the limiter");
    }

    /// <summary>
    /// Each part must keep its rms between -42 and -12 dBFS, which catches both a lost voice and an
    /// overloud one; the peak limit is then applied once more to the whole drive.
    /// </summary>
    [Theory, MemberData(nameof(Cars))]
    public void Each_part_of_the_drive_is_heard_at_a_sensible_level_without_clipping(string car)
    {
        var r = drives.Track[car];
        (string part, float from, float to)[] parts =
        [
            ("idle", R.IdleFrom, R.IdleTo), ("sweep", R.SweepFrom, R.SweepTo), ("limiter", R.SweepTo + 0.3f, R.LimiterTo),
            ("lift-off", R.LimiterTo, R.LiftOffTo), ("hood", R.HoodFrom, R.HoodSweepTo), ("reverse", R.ReverseFrom + 0.5f, R.ReverseTo),
            ("pull", R.PullFrom + 1f, R.PullTo),
        ];
        foreach (var (part, from, to) in parts)
        {
            var x = r.Window(from, to - from);
            double rms = Db(Spectrum.Rms(x)), peak = Db(Peak(x));
            output.WriteLine($"{car} {part}: rms {rms:0.0} dBFS, peak {peak:0.0} dBFS");
            Assert.InRange(rms, -42, -12);
            Assert.True(peak < -0.5, $"{car} {part}: peak {peak:0.0} dBFS clips");
        }
        double whole = Db(Peak(r.Mono));
        output.WriteLine($"{car} whole drive: peak {whole:0.0} dBFS");
        Assert.True(whole < -0.5, $"{car}: the drive peaks at {whole:0.0} dBFS");
    }

    /// <summary>
    /// Levels are compared at equal rpm, since loudness changes with engine speed as well as with
    /// load.
    /// </summary>
    [Theory, MemberData(nameof(Cars))]
    public void Lifting_off_drops_the_voice_a_few_decibels_and_no_more(string car)
    {
        var r = drives.Track[car];
        var (_, max) = EngineSoundSet.RpmRange(car);
        // 0.1 s levels by 500 rpm bins: pulling through the neutral sweep, then coasting down after the limiter
        Dictionary<int, List<double>> Levels(float from, float to)
        {
            var bins = new Dictionary<int, List<double>>();
            for (float t = from; t + 0.1f < to; t += 0.1f)
            {
                // The mean rpm of the interval's two ends is cut down to a multiple of 500, so
                // 2740 falls in bin 2500.
                int bin = (int)((r.At(t).Rpm + r.At(t + 0.1f).Rpm) / 2 / 500) * 500;
                if (!bins.TryGetValue(bin, out var list)) bins[bin] = list = [];
                list.Add(Db(Spectrum.Rms(r.Window(t, 0.1f))));
            }
            return bins;
        }
        var on = Levels(R.SweepFrom + 0.5f, R.SweepTo);
        var off = Levels(R.LimiterTo + 0.1f, R.LiftOffTo);
        // A bin must lie wholly below 85 percent of the top rpm and be heard in both phases. With
        // a top of 7000 the limit is 5950, so the last usable bin is 5000.
        var drops = on.Keys.Where(k => k >= 1500 && k + 500 <= 0.85f * max && off.ContainsKey(k)).Order()
            .Select(k => (rpm: k, db: on[k].Average() - off[k].Average())).ToList();
        output.WriteLine($"{car}: on-load over off-load by rpm {string.Join(", ", drops.Select(d => $"{d.rpm}: {d.db:0.0} dB"))}");
        Assert.True(drops.Count >= 4, $"{car}: only {drops.Count} rpm bins heard both on and off load");
        double drop = drops.Average(d => d.db);
        // A positive drop means louder under load. The range allows the coasting engine to be up
        // to 1 dB louder, but no more than 4 dB quieter.
        Assert.InRange(drop, -1, 4);
    }

    [Theory, MemberData(nameof(Cars))]
    public void The_hood_view_is_darker_than_the_outside_at_the_same_rpm(string car)
    {
        var r = drives.Track[car];
        int compared = 0;
        // Both sweeps use the same throttle, so equal offsets from their starts should meet
        // similar rpm. The loop tries offsets of 1.5 to 9 s, six in all.
        for (float k = 1.5f; k < R.HoodSweepTo - R.HoodFrom - 0.5f; k += 1.5f)
        {
            float tOut = R.SweepFrom + k, tIn = R.HoodFrom + k;
            float rpmOut = r.At(tOut).Rpm, rpmIn = r.At(tIn).Rpm;
            // Pairs more than 6 percent apart in rpm are skipped, because the share of high
            // frequencies also depends on engine speed.
            if (Math.Abs(rpmIn / rpmOut - 1) > 0.06) continue;
            double hOut = HighShare(r.Window(tOut - 0.1f, 0.2f)), hIn = HighShare(r.Window(tIn - 0.1f, 0.2f));
            output.WriteLine($"{car} at {rpmOut:0}/{rpmIn:0} rpm: share above 1.5 kHz outside {hOut:P2}, in the hood view {hIn:P2}");
            Assert.True(hIn < 0.5 * hOut, $"{car} at {rpmIn:0} rpm: the hood view keeps {hIn:P2} above 1.5 kHz, outside {hOut:P2}");
            compared++;
        }
        Assert.True(compared >= 4, $"{car}: only {compared} moments at matching rpm");
    }

    [Theory, MemberData(nameof(Cars))]
    public void The_engine_never_drops_out_at_a_view_switch(string car)
    {
        var r = drives.Track[car];
        // 50 ms levels every 10 ms: at least one firing period even at idle
        List<double> Levels(float from, float seconds)
        {
            var x = r.Window(from, seconds);
            var levels = new List<double>();
            // The window and the hop are fixed sample counts, so they match the times above only
            // at a rate of 48 kHz.
            for (int i = 0; i + 2400 <= x.Length; i += 480) levels.Add(Spectrum.Rms(x.Slice(i, 2400)));
            return levels;
        }
        foreach (float t in new[] { R.HoodFrom, R.HoodTo })
        {
            // the two voices may differ in level: the lower of the two is the mark
            double Median(List<double> l) { l.Sort(); return l[l.Count / 2]; }
            // The reference windows end 0.05 s before the switch and begin 0.4 s after it, so the
            // handover itself can't lower the mark it is judged by.
            double usual = Math.Min(Median(Levels(t - 0.5f, 0.45f)), Median(Levels(t + 0.4f, 0.45f)));
            double least = Levels(t - 0.05f, 0.35f).Min();
            output.WriteLine($"{car} view switch at {t:0.0} s: quietest 50 ms {Db(least / usual):0.0} dB against the quieter voice");
            // the voice coming in takes over within the switch frame; what is left is each voice's own beat at idle
            Assert.True(least > 0.35 * usual, $"{car}: the engine drops {Db(least / usual):0.0} dB at the view switch at {t:0.0} s");
        }
    }

    [Theory, MemberData(nameof(Cars))]
    public void The_engine_voice_never_clicks(string car)
    {
        var r = drives.Track[car];
        // idle, the sweep and the limiter, the view switches, the restart and the pull with its shifts
        (string part, float from, float to)[] parts =
        [
            ("sweep", R.IdleFrom, R.LimiterTo), ("hood view", R.HoodFrom - 1f, R.HoodTo + 0.5f),
            ("restart", R.RestartAt - 0.5f, R.ReverseFrom), ("pull", R.PullFrom, R.PullTo),
        ];
        foreach (var (part, from, to) in parts)
        {
            var x = r.Window(from, to - from);
            var clicks = Spectrum.Clicks(x);
            // Clicks are sample positions within the window, so the window's start is added to
            // print times of the whole drive.
            output.WriteLine($"{car} {part}: {clicks.Count} clicks at {string.Join(", ", clicks.Take(8).Select(i => (from + i / (double)R.Rate).ToString("0.000")))}");
            Assert.Empty(clicks);
        }
    }

    /// <summary>
    /// The pull must show three upshifts in the telemetry, and the sound around each shift start is
    /// measured against the engine just before it.
    /// </summary>
    [Theory, MemberData(nameof(Cars))]
    public void Full_throttle_climbs_three_gears_and_no_shift_towers_over_the_engine(string car)
    {
        var r = drives.Track[car];
        var ups = Upshifts(r);
        var starts = ShiftStarts(r);
        output.WriteLine($"{car}: upshifts at {string.Join(", ", ups.Select(t => t.ToString("0.00")))}; shifts start at {string.Join(", ", starts.Select(t => t.ToString("0.00")))}");
        Assert.True(ups.Count >= 3, $"{car}: {ups.Count} upshifts");
        foreach (float t in starts)
        {
            // The reference ends 0.05 s before the shift, and the burst is measured from 0.02 s
            // before it, so the two windows never overlap.
            double engine = Spectrum.Rms(r.Window(t - 0.45f, 0.4f)), enginePeak = Peak(r.Window(t - 0.45f, 0.4f));
            double burst = Peak(r.Window(t - 0.02f, 0.35f)), burstRms = Spectrum.Rms(r.Window(t - 0.02f, 0.1f));
            output.WriteLine($"{car} shift at {t:0.00} s: peak {burst:0.000} ({Db(burst / engine):0.0} dB over the engine's rms, {Db(burst / enginePeak):0.0} dB over its peak), rms {Db(burstRms / engine):0.0} dB");
            // a thump over the engine, never the limiter's voice from revs flaring while the clutch is open
            Assert.True(Db(burst / enginePeak) < 3, $"{car}: the shift at {t:0.00} s peaks {Db(burst / enginePeak):0.0} dB over the engine before it");
            Assert.True(burst < 0.9, $"{car}: the shift at {t:0.00} s clips");
        }
    }

    [Theory, MemberData(nameof(Cars))]
    public void Lift_off_pops_never_tower_over_the_engine(string car)
    {
        var r = drives.Track[car];
        // These are the three times at which the script takes the throttle from open to zero with
        // the engine still running.
        foreach (var (part, t) in new[] { ("limiter", R.LimiterTo), ("hood", R.HoodSweepTo), ("pull", R.PullTo) })
        {
            double engine = Spectrum.Rms(r.Window(t - 0.5f, 0.45f)), enginePeak = Peak(r.Window(t - 0.5f, 0.45f));
            // 10 ms peaks over the two seconds after the lift-off
            var x = r.Window(t, 2f);
            var peaks = new List<double>();
            for (int i = 0; i + 480 <= x.Length; i += 480) peaks.Add(Peak(x.Slice(i, 480)));
            // Sorting gives both figures at once: the loudest slice is last and the median lies in
            // the middle.
            peaks.Sort();
            double top = peaks[^1], median = peaks[peaks.Count / 2];
            output.WriteLine($"{car} lift-off after {part}: loudest 10 ms peak {top:0.000} = {Db(top / engine):0.0} dB over the engine's rms before, {Db(top / enginePeak):0.0} dB over its peak, {Db(top / median):0.0} dB over the median peak after");
            Assert.True(Db(top / enginePeak) < 3 && top < 0.9, $"{car}: a pop after the lift-off peaks {Db(top / enginePeak):0.0} dB over the engine before it");
            // The median of the coasting sound is a second reference, as the engine before the
            // lift-off is louder and could hide a pop. Fifteen decibels is a factor of about 5.6.
            Assert.True(Db(top / median) < 15, $"{car}: a pop after the lift-off stands {Db(top / median):0.0} dB over the coasting engine");
            double spike = LoudestSpike(r.Window(t, 3f), out double at);
            output.WriteLine($"{car} lift-off after {part}: the loudest 20 ms stand {spike:0.0} dB over the engine around them, at {t + at:0.00} s");
            Assert.True(spike < 10, $"{car}: a pop {t + at:0.00} s into the lift-off after {part} stands {spike:0.0} dB over the engine around it");
        }
    }

    /// <summary>
    /// The most a 20 ms window's rms stands over the median window of the 0.4 s around it (dB), and where:
    /// a pop against the engine it breaks into, whatever the engine's own fall after a lift-off.
    /// </summary>
    private static double LoudestSpike(ReadOnlySpan<float> x, out double at)
    {
        // With ten windows on either side, the neighbourhood is 21 windows of 20 ms, or 0.42 s.
        const int size = R.Rate / 50, side = 10;
        var rms = new double[x.Length / size];
        for (int i = 0; i < rms.Length; i++) rms[i] = Spectrum.Rms(x.Slice(i * size, size));
        double best = double.NegativeInfinity;
        at = 0;
        var around = new double[2 * side + 1];
        // The first and last ten windows have no full neighbourhood and aren't judged: of 3 s,
        // that leaves about 0.2 to 2.8 s. Input under 21 windows gives minus infinity.
        for (int i = side; i + side < rms.Length; i++)
        {
            Array.Copy(rms, i - side, around, 0, around.Length);
            Array.Sort(around);
            // After sorting, the middle entry is the median, which a short pop hardly moves. Its
            // floor avoids a division by zero in silence.
            double d = Db(rms[i] / Math.Max(around[side], 1e-9));
            if (d > best) { best = d; at = i * size / (double)R.Rate; }
        }
        return best;
    }

    /// <summary>
    /// A whine is a single strong line, so the test takes the highest magnitude from 700 to 1600 Hz
    /// over that band's median. A broad engine sound gives a low figure.
    /// </summary>
    [Theory, MemberData(nameof(Cars))]
    public void Reversing_whines(string car)
    {
        var r = drives.Track[car];
        double Tone(float from, float seconds)
        {
            var m = SpectrumOf(r.Window(from, seconds), out int n);
            var band = new List<double>();
            double bin = Spectrum.Rate / n;
            for (int k = (int)(700 / bin); k <= (int)(1600 / bin); k++) band.Add(m[k]);
            band.Sort();
            return band[^1] / band[band.Count / 2];
        }
        // Speed is negative in reverse, so this keeps the steps in which the car already rolls
        // back faster than 10.
        var reversing = r.Between(R.ReverseFrom, R.PullFrom).Where(s => s.Direction == -1 && s.Speed < -10f).ToList();
        Assert.NotEmpty(reversing);
        // The middle of those steps centres the half-second window on steady reversing.
        float at = reversing[reversing.Count / 2].Time;
        double back = Tone(at - 0.25f, 0.5f), forward = Tone(R.PullFrom + 2f, 0.5f);
        output.WriteLine($"{car}: tone 700-1600 Hz over its band's median reversing at {at:0.00} s {back:0.0}, pulling forward {forward:0.0}");
        // The forward pull serves as a control: a tone that is present in both directions isn't a
        // reversing whine.
        Assert.True(back > 20 && back > 4 * forward, $"{car}: no whine while reversing ({back:0.0} against {forward:0.0} forward)");
    }

    /// <summary>
    /// How far the strongest line between 3 and 12 kHz stands above every other line there (more than 25 Hz
    /// from it), in decibels: an engine's orders come in rows of lines of about one level, a whistle or a beep
    /// stands alone.
    /// </summary>
    private static (double db, double hz) Prominence(ReadOnlySpan<float> x)
    {
        var m = SpectrumOf(x, out int n);
        double bin = Spectrum.Rate / n;
        int a = (int)(3000 / bin), b = (int)(12000 / bin), gap = (int)(25 / bin);
        // Adds the power of a bin and its two neighbours, because a line that falls between bins
        // spreads over them.
        double Line(int k) => m[k - 1] * m[k - 1] + m[k] * m[k] + m[k + 1] * m[k + 1];
        int best = a;
        for (int k = a; k <= b; k++) if (m[k] > m[best]) best = k;
        double other = 0;
        // A rival must be a local peak and lie outside the gap, or the strongest line's own flanks
        // would count against it.
        for (int k = a; k <= b; k++)
            if (Math.Abs(k - best) > gap && m[k] >= m[k - 1] && m[k] >= m[k + 1]) other = Math.Max(other, Line(k));
        // These are powers, hence 10 rather than 20 times the logarithm. The floor covers a band
        // without any rival.
        return (10 * Math.Log10(Line(best) / Math.Max(other, 1e-30)), best * bin);
    }

    [Theory, MemberData(nameof(Cars))]
    public void No_narrow_tone_above_3_khz_stands_out(string car)
    {
        var r = drives.Track[car];
        (double db, float at, double hz) worst = (double.MinValue, 0, 0);
        // every half second of the drive but the reversing (its whine is a tone by design)
        for (float t = 0.5f; t + 0.5f < R.TrackUntil; t += 0.5f)
        {
            // Skips windows that overlap the time from the reverse to the pull: the one ending at
            // 41 s is still used, and so is the one starting at 47 s.
            if (t + 0.5f > R.ReverseFrom && t < R.PullFrom) continue;
            var (db, hz) = Prominence(r.Window(t, 0.5f));
            if (db > worst.db) worst = (db, t, hz);
        }
        output.WriteLine($"{car}: the strongest line between 3 and 12 kHz stands {worst.db:0.0} dB above the next, at {worst.at:0.0} s, {worst.hz:0} Hz");
        Assert.True(worst.db < 10, $"{car}: a tone at {worst.hz:0} Hz stands {worst.db:0.0} dB above the rest of the 3-12 kHz band at {worst.at:0.0} s");
    }

    /// <summary>
    /// The same killed rev is measured on the open road and in the underpass, so what the engine
    /// itself leaves behind is in both figures.
    /// </summary>
    [Theory, MemberData(nameof(Cars))]
    public void The_underpass_adds_a_reverb_tail(string car)
    {
        double Tail(R.Recording r, float kill)
        {
            // The first window ends 0.1 s before the kill and the second starts 0.2 s after it.
            // Their ratio cancels differences in loudness between cars and places.
            double before = Spectrum.Rms(r.Window(kill - 0.3f, 0.2f));
            double after = Spectrum.Rms(r.Window(kill + 0.2f, 0.4f));
            return after / before;
        }
        double open = Tail(drives.Track[car], R.KillAt), tunnel = Tail(drives.Underpass[car], R.TunnelKillAt);
        output.WriteLine($"{car}: level 0.2..0.6 s after the engine is killed, relative to before: open road {open:0.0000}, underpass {tunnel:0.0000}");
        // The tail must be audible in itself, at 5 percent of the level before, and also five
        // times that of the open road.
        Assert.True(tunnel > 0.05 && tunnel > 5 * open, $"{car}: underpass tail {tunnel:0.0000}, open road {open:0.0000}");
    }

    [Fact]
    public void Every_drive_is_recorded_whole()
    {
        output.WriteLine($"{EngineSoundSet.Cars.Count() * (R.TrackUntil + R.TunnelUntil):0} s of drives recorded in {drives.Elapsed.TotalSeconds:0.0} s");
        foreach (var (car, r) in drives.Track.Concat(drives.Underpass))
        {
            // Both dictionaries use the car as key, so the recording itself tells which drive it
            // is. Record equality compares the sample array by reference, so no other recording
            // can match.
            float until = drives.Track.ContainsValue(r) ? R.TrackUntil : R.TunnelUntil;
            // The sound may differ from the script's length by less than 50 ms.
            Assert.True(Math.Abs(r.Mono.Length - until * R.Rate) < R.Rate / 20, $"{car}: {r.Mono.Length / (double)R.Rate:0.00} s recorded of {until} s");
            // Telemetry has 50 steps a second, so the track drive of 68 s must give 3400 and the
            // underpass drive of 5.5 s must give 275.
            Assert.Equal((int)Math.Round(until * 50), r.Steps.Count);
        }
    }
}
