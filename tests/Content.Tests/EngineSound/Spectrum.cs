using System.Numerics;

namespace Content.Tests.EngineSound;

/// <summary>Small signal analysis for recordings: a windowed FFT, peak picking, spectral centroid, band energies and a click detector.</summary>
internal static class Spectrum
{
    public const double Rate = 48000;

    /// <summary>Magnitudes of the Hann-windowed signal, zero-padded to n (a power of two); bin k is k × Rate / n hertz.</summary>
    public static double[] Magnitudes(ReadOnlySpan<float> x, int n)
    {
        var a = new Complex[n];
        int len = Math.Min(n, x.Length);
        for (int i = 0; i < len; i++) a[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / Math.Max(1, len - 1)));
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int size = 2; size <= n; size <<= 1)
        {
            var wl = Complex.FromPolarCoordinates(1, -2 * Math.PI / size);
            for (int i = 0; i < n; i += size)
            {
                var w = Complex.One;
                for (int k = 0; k < size / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + size / 2] * w;
                    a[i + k] = u + v;
                    a[i + k + size / 2] = u - v;
                    w *= wl;
                }
            }
        }
        var m = new double[n / 2];
        for (int k = 0; k < n / 2; k++) m[k] = a[k].Magnitude;
        return m;
    }

    public static int Fft(int samples)
    {
        int n = 1;
        while (n < samples * 2) n <<= 1;
        return n;
    }

    /// <summary>The strongest frequency between lo and hi, refined between bins, and its magnitude.</summary>
    public static (double hz, double mag) Peak(double[] m, int n, double lo, double hi)
    {
        double bin = Rate / n;
        int a = Math.Max(1, (int)(lo / bin)), b = Math.Min(m.Length - 2, (int)(hi / bin));
        int best = a;
        for (int k = a; k <= b; k++) if (m[k] > m[best]) best = k;
        double y0 = m[best - 1], y1 = m[best], y2 = m[best + 1];
        double d = y0 - 2 * y1 + y2;
        double off = d == 0 ? 0 : 0.5 * (y0 - y2) / d;
        return ((best + off) * bin, y1);
    }

    public static double Max(double[] m, int n, double lo, double hi)
    {
        double bin = Rate / n, best = 0;
        for (int k = Math.Max(1, (int)(lo / bin)); k <= Math.Min(m.Length - 1, (int)(hi / bin)); k++) best = Math.Max(best, m[k]);
        return best;
    }

    /// <summary>Power-weighted mean frequency.</summary>
    public static double Centroid(double[] m, int n)
    {
        double bin = Rate / n, s = 0, w = 0;
        for (int k = 1; k < m.Length; k++) { double p = m[k] * m[k]; s += p * k * bin; w += p; }
        return w > 0 ? s / w : 0;
    }

    /// <summary>Energy in octave bands from 31 Hz to 16 kHz, in decibels relative to the total.</summary>
    public static double[] OctaveBandsDb(double[] m, int n)
    {
        double bin = Rate / n, total = 0;
        var e = new double[10];
        for (int k = 1; k < m.Length; k++)
        {
            double f = k * bin, p = m[k] * m[k];
            total += p;
            int band = (int)Math.Floor(Math.Log2(f / 22.0));
            if (band >= 0 && band < e.Length) e[band] += p;
        }
        for (int i = 0; i < e.Length; i++) e[i] = 10 * Math.Log10((e[i] + 1e-20) / (total + 1e-20));
        return e;
    }

    /// <summary>Share of the power above a frequency.</summary>
    public static double ShareAbove(double[] m, int n, double hz)
    {
        double bin = Rate / n, hi = 0, all = 0;
        for (int k = 1; k < m.Length; k++) { double p = m[k] * m[k]; all += p; if (k * bin > hz) hi += p; }
        return all > 0 ? hi / all : 0;
    }

    /// <summary>The largest absolute sample.</summary>
    public static double MaxAbs(ReadOnlySpan<float> x)
    {
        double p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        double s = 0;
        foreach (var v in x) s += v * v;
        return x.Length == 0 ? 0 : Math.Sqrt(s / x.Length);
    }

    /// <summary>
    /// Samples whose second difference stands out from its surroundings (more than <paramref name="factor"/>
    /// times the RMS of the second difference over the 10 ms around it): steps and corners that the smooth
    /// loops never make.
    /// </summary>
    public static List<int> Clicks(ReadOnlySpan<float> x, double factor = 12)
    {
        var found = new List<int>();
        int n = x.Length;
        if (n < 3) return found;
        var d2 = new double[n];
        for (int i = 1; i < n - 1; i++) d2[i] = x[i + 1] - 2.0 * x[i] + x[i - 1];
        const int half = 240;
        var prefix = new double[n + 1];
        for (int i = 0; i < n; i++) prefix[i + 1] = prefix[i] + d2[i] * d2[i];
        for (int i = 1; i < n - 1; i++)
        {
            int a = Math.Max(0, i - half), b = Math.Min(n, i + half);
            double rms = Math.Sqrt((prefix[b] - prefix[a]) / (b - a));
            if (rms > 0 && Math.Abs(d2[i]) > factor * rms && Math.Abs(d2[i]) > 1e-3)
            {
                found.Add(i);
                i += half;
            }
        }
        return found;
    }
}
