/*
 * Generates test clips and measures rendered audio for the audio tests. Rendered buffers are
 * interleaved stereo, so a test first takes one side with Left or Right and passes it to a
 * measurement. Level checks use Peak, Rms or Amplitude, clicks show up in MaxStep, and pitch comes
 * from DominantFrequency, which shares the in-place Fft with Spectrum. The class holds no state,
 * so it can be called from several threads as long as they do not share buffers.
 */
using System.Numerics;
using Platform.Audio;

namespace Platform.Tests.Audio;

/// <summary>Test signals and measurements.</summary>
internal static class Signal
{
    public const int Rate = AudioSystem.SampleRate;

    public static AudioClip Sine(float hz, float seconds, int rate = Rate, float amp = 1f, string name = "sine")
    {
        // The length is truncated to whole samples. The clip loops smoothly only if hz times
        // seconds is a whole number of cycles.
        int n = (int)(seconds * rate);
        var d = new float[n];
        for (int i = 0; i < n; i++) d[i] = amp * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return AudioClip.Create(name, d, 1, rate);
    }

    /// <summary>A sine of exactly the given number of whole cycles, so it loops without a seam.</summary>
    public static AudioClip LoopingSine(int cycles, int frames, int rate = Rate)
    {
        var d = new float[frames];
        // The phase is computed in double and narrowed last, which keeps rounding error small over
        // long clips.
        for (int i = 0; i < frames; i++) d[i] = MathF.Sin((float)(2 * Math.PI * cycles * i / frames));
        return AudioClip.Create("loop", d, 1, rate);
    }

    /// <summary>
    /// Takes channel c, 0 or 1, of interleaved stereo: for {L0, R0, L1, R1} and c = 1 the result is
    /// {R0, R1}.
    /// </summary>
    public static float[] Channel(float[] interleaved, int c)
    {
        var o = new float[interleaved.Length / 2];
        for (int i = 0; i < o.Length; i++) o[i] = interleaved[2 * i + c];
        return o;
    }

    public static float[] Left(float[] b) => Channel(b, 0);

    public static float[] Right(float[] b) => Channel(b, 1);

    public static float Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return x.Length == 0 ? 0 : (float)Math.Sqrt(s / x.Length);
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        float p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>Amplitude of the component at a frequency (Goertzel over a Hann window, normalised to a sine's peak).</summary>
    public static float Amplitude(ReadOnlySpan<float> x, float hz, int rate = Rate)
    {
        // w is the phase advance per sample and c the recurrence factor; s1 and s2 carry the last
        // two filter states.
        double w = 2 * Math.PI * hz / rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0, wsum = 0;
        for (int i = 0; i < x.Length; i++)
        {
            // The window fades both ends to zero, so tones that do not fit whole cycles leak
            // little into other frequencies. It needs at least two samples.
            double win = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            wsum += win;
            double s0 = x[i] * win + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double re = s1 - s2 * Math.Cos(w), im = s2 * Math.Sin(w);
        // A sine of amplitude A under the window gives a magnitude of A · wsum / 2, so this
        // scaling returns A.
        return (float)(2 * Math.Sqrt(re * re + im * im) / wsum);
    }

    /// <summary>The strongest frequency between lo and hi (Hann-windowed FFT with parabolic peak interpolation).</summary>
    public static float DominantFrequency(ReadOnlySpan<float> x, float lo = 20, float hi = 20000, int rate = Rate)
    {
        int n = 1;
        while (n < x.Length) n <<= 1;
        // Zero-padding to at least 65536 points gives bins of about 0.73 Hz at 48000 Hz, even for
        // short buffers. Fft needs the power of two.
        n = Math.Max(n, 1 << 16);
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < x.Length; i++) re[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1)));
        Fft(re, im);
        // The limits keep best - 1 and best + 1 inside the spectrum for the interpolation below.
        int k0 = Math.Max(1, (int)(lo * n / rate)), k1 = Math.Min(n / 2 - 2, (int)(hi * n / rate));
        int best = k0;
        double bestMag = 0;
        var mag = new double[n / 2];
        for (int k = 1; k < n / 2; k++) mag[k] = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        for (int k = k0; k <= k1; k++)
            if (mag[k] > bestMag) { bestMag = mag[k]; best = k; }
        double a = Math.Log(mag[best - 1] + 1e-12), b = Math.Log(mag[best] + 1e-12), cc = Math.Log(mag[best + 1] + 1e-12);
        // The vertex of a parabola through three log magnitudes, as an offset in bins. Equal
        // neighbours give 0, and a flat top divides by zero, which the next line turns into 0.
        double off = 0.5 * (a - cc) / (a - 2 * b + cc);
        if (!double.IsFinite(off)) off = 0;
        return (float)((best + off) * rate / n);
    }

    /// <summary>Magnitude spectrum (bins of rate/n) for spectral comparisons.</summary>
    public static double[] Spectrum(ReadOnlySpan<float> x, int n)
    {
        // n must be a power of two. Longer input is cut to n samples, shorter input is
        // zero-padded.
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < Math.Min(n, x.Length); i++) re[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Math.Min(n, x.Length) - 1)));
        Fft(re, im);
        var m = new double[n / 2];
        for (int k = 0; k < n / 2; k++) m[k] = Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
        return m;
    }

    /// <summary>
    /// Forward radix-2 transform that overwrites both arrays and does not scale the result. They
    /// must have the same power-of-two length.
    /// </summary>
    public static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Reorders the input by bit-reversed index, with j counting in reversed bits: for n = 8,
        // index 1 swaps with 4. Testing i < j swaps each pair once instead of undoing it.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        // Merges transforms of half the length into longer ones, doubling each pass; w steps
        // through the roots of unity for the current length.
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            var wl = new Complex(Math.Cos(ang), Math.Sin(ang));
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = new Complex(re[i + j], im[i + j]);
                    var v = new Complex(re[i + j + len / 2], im[i + j + len / 2]) * w;
                    re[i + j] = (u + v).Real; im[i + j] = (u + v).Imaginary;
                    re[i + j + len / 2] = (u - v).Real; im[i + j + len / 2] = (u - v).Imaginary;
                    w *= wl;
                }
            }
        }
    }

    /// <summary>Largest step between neighbouring samples.</summary>
    public static float MaxStep(ReadOnlySpan<float> x)
    {
        // Stays 0 for empty or single-sample input, since there is no pair to compare.
        float m = 0;
        for (int i = 1; i < x.Length; i++) m = Math.Max(m, Math.Abs(x[i] - x[i - 1]));
        return m;
    }
}
