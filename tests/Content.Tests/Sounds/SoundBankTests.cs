/*
 * Checks the sounds that SoundBank hands out by name, mostly by measuring their samples. Data
 * copies a clip into an array, Magnitudes turns the array into a spectrum, and Dominant and
 * Centroid reduce that spectrum to one frequency in hertz for the engine tests to compare. The
 * remaining tests look at level, loop seams, caching, failed lookups and the mixer's parameters.
 * The conversion from bins to hertz relies on clips at 48000 samples per second, which the test
 * over the whole name list asserts.
 */
using System.Numerics;
using Content.Sounds;
using Platform.Audio;
using Platform.Core;

namespace Content.Tests.Sounds;

public class SoundBankTests
{
    private static float[] Data(AudioClip c)
    {
        var d = new float[c.samples];
        c.GetData(d, 0);
        return d;
    }

    /// <summary>
    /// Returns the magnitudes of the lower n / 2 bins of a radix-2 FFT, since for real input the
    /// upper half mirrors them. n must be a power of two. A longer clip is cut to its first n
    /// samples and a shorter one is padded with zeros.
    /// </summary>
    private static double[] Magnitudes(float[] x, int n)
    {
        var re = new double[n];
        var im = new double[n];
        int len = Math.Min(n, x.Length);
        // The Hann window fades both ends to zero, so the cut edges do not smear energy over
        // distant bins.
        for (int i = 0; i < len; i++) re[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (len - 1)));
        // Puts the samples in bit-reversed order, which the in-place butterflies below need. With
        // n = 8, j is 4, 2, 6 for i = 1, 2, 3, so 1 swaps with 4 and 3 with 6; the i < j test
        // keeps a pair from being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int size = 2; size <= n; size <<= 1)
        {
            var wl = Complex.FromPolarCoordinates(1, -2 * Math.PI / size);
            for (int i = 0; i < n; i += size)
            {
                var w = Complex.One;
                for (int k = 0; k < size / 2; k++)
                {
                    // Both inputs are read before the results overwrite the same two slots.
                    var u = new Complex(re[i + k], im[i + k]);
                    var v = new Complex(re[i + k + size / 2], im[i + k + size / 2]) * w;
                    (re[i + k], im[i + k]) = ((u + v).Real, (u + v).Imaginary);
                    (re[i + k + size / 2], im[i + k + size / 2]) = ((u - v).Real, (u - v).Imaginary);
                    w *= wl;
                }
            }
        }
        var m = new double[n / 2];
        for (int k = 0; k < n / 2; k++) m[k] = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        return m;
    }

    private const int Fft = 1 << 16;
    /// <summary>
    /// About 0.73 Hz per bin; one transform spans 65536 samples, about 1.37 s.
    /// </summary>
    private const double BinHz = 48000.0 / Fft;

    /// <summary>
    /// Returns the frequency of the strongest bin in the range, so the answer comes in steps of
    /// BinHz. For 15 to 2000 Hz the search covers bins 20 to 2730.
    /// </summary>
    private static double Dominant(float[] x, double lo, double hi)
    {
        var m = Magnitudes(x, Fft);
        int best = (int)(lo / BinHz);
        for (int k = (int)(lo / BinHz); k <= (int)(hi / BinHz); k++) if (m[k] > m[best]) best = k;
        return best * BinHz;
    }

    private static double Centroid(float[] x)
    {
        var m = Magnitudes(x, Fft);
        double s = 0, w = 0;
        // Frequencies are weighted by power, and bin 0 is left out because it holds the constant
        // offset.
        for (int k = 1; k < m.Length; k++) { s += k * BinHz * m[k] * m[k]; w += m[k] * m[k]; }
        return s / w;
    }

    public static TheoryData<bool> Loads => new() { true, false };

    [Theory]
    [MemberData(nameof(Loads))]
    public void Engine_loops_sound_at_their_firing_frequency_rising_with_the_band(bool onLoad)
    {
        double last = 0;
        // The bands must be listed from low to high rpm, because each pitch is compared with the
        // one before it.
        foreach (var band in SoundBank.EngineBands)
        {
            var clip = SoundBank.Get(SoundBank.EngineClipName(band.Name, onLoad))!;
            double f = Dominant(Data(clip), 15, 2000);
            // Two firings per turn make rpm / 60 * 2, so 3000 rpm gives 100 Hz and a result from
            // 96 to 104 Hz passes.
            double firing = band.Rpm / 30.0; // four cylinders, four strokes
            Assert.InRange(f, firing * 0.96, firing * 1.04);
            Assert.True(f > last, $"{band.Name}: {f} Hz is not above the band below ({last} Hz)");
            last = f;
        }
    }

    [Fact]
    public void On_load_and_off_load_loops_differ_in_spectrum()
    {
        foreach (var band in SoundBank.EngineBands)
        {
            double on = Centroid(Data(SoundBank.Get(SoundBank.EngineClipName(band.Name, true))!));
            double off = Centroid(Data(SoundBank.Get(SoundBank.EngineClipName(band.Name, false))!));
            Assert.True(on > off * 1.5, $"{band.Name}: on-load centroid {on:0} Hz, off-load {off:0} Hz");
        }
    }

    [Fact]
    public void Every_clip_is_usable_and_not_a_bare_tone()
    {
        Assert.Equal(SoundBank.Names.Count, SoundBank.Names.Distinct().Count());
        foreach (var name in SoundBank.Names)
        {
            var clip = SoundBank.Get(name)!;
            Assert.Equal(48000, clip.frequency);
            Assert.Equal(1, clip.channels);
            var d = Data(clip);
            Assert.All(d, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f));
            double rms = Math.Sqrt(d.Sum(v => (double)v * v) / d.Length);
            Assert.True(rms > 0.02, $"{name} is too quiet ({rms})");
            // a bare sine puts nearly all its energy (over 0.98) in its strongest bins
            var m = Magnitudes(d, Fft);
            double total = m.Sum(v => v * v), top = m.OrderByDescending(v => v).Take(8).Sum(v => v * v);
            Assert.True(top / total < 0.85, $"{name} is close to a bare tone ({top / total:0.00})");
        }
    }

    [Fact]
    public void Loops_join_seamlessly_and_one_shots_start_and_end_at_rest()
    {
        foreach (var name in SoundBank.Names)
        {
            var d = Data(SoundBank.Get(name)!);
            if (SoundBank.IsLoop(name))
            {
                float inner = 0;
                for (int i = 1; i < d.Length; i++) inner = Math.Max(inner, Math.Abs(d[i] - d[i - 1]));
                // On repeat the last sample is followed by the first, so that step may not exceed
                // the largest one inside the clip, or it could be heard as a click.
                float seam = Math.Abs(d[0] - d[^1]);
                Assert.True(seam <= inner, $"{name}: seam step {seam} above the largest inner step {inner}");
            }
            else
            {
                Assert.True(Math.Abs(d[^1]) < 0.01f, $"{name} ends at {d[^1]}");
                Assert.True(Math.Abs(d[0]) < 0.05f, $"{name} starts at {d[0]}");
            }
        }
    }

    [Fact]
    public void Sounds_are_cached_and_the_same_on_every_run()
    {
        var a = SoundBank.Get("crash_2")!;
        Assert.Same(a, SoundBank.Get("crash_2"));
        // Synthesises the clip afresh, past the cache, so equality shows that the samples depend
        // on the seed and argument alone. The comparison with crash_1 then rules out a generator
        // that gives one result for different names.
        var again = VehicleSounds.Crash(SynthKit.Seed("crash_2"), 1);
        Assert.Equal(Data(a), again);
        Assert.NotEqual(Data(SoundBank.Get("crash_1")!).Take(2000), Data(a).Take(2000));
    }

    [Fact]
    public void Unknown_names_give_no_clip_and_one_line()
    {
        using var log = Log.Capture();
        Assert.Null(SoundBank.Get("no_such_sound"));
        Assert.Null(SoundBank.Get(null!));
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void The_engine_sound_mixer_exposes_its_parameters()
    {
        var mixer = EngineSoundMixer.Create();
        foreach (var p in new[] { "HighFrequency", "LowFrequency", "MedFrequency", "OffLoadSimulation" })
        {
            Assert.True(mixer.GetFloat(p, out float v), p);
            Assert.Equal(1f, v);
        }
        var engine = mixer.FindMatchingGroups("Engine")[0];
        Assert.True(mixer.SetFloat("HighFrequency", 0.9f));
        Assert.Equal(0.9f, engine.highGain);
        // This parameter works through the low-pass filter: 0 muffles the engine at about 1200 Hz
        // and 1 opens the filter to 20 kHz or more.
        Assert.True(mixer.SetFloat("OffLoadSimulation", 0f));
        Assert.Equal(1200f, engine.lowPassCutoff, 1f);
        Assert.True(mixer.SetFloat("OffLoadSimulation", 1f));
        Assert.True(engine.lowPassCutoff >= 20000f);
    }
}
