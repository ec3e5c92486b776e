namespace Content.Sounds;

/// <summary>Small deterministic synthesis toolkit for the sound bank: noise, filters, envelopes, normalisation.</summary>
internal static class SynthKit
{
    public const int Rate = 48000;

    /// <summary>Stable seed from a clip name (string hashing is randomised per process).</summary>
    public static ulong Seed(string name, int salt = 0)
    {
        ulong h = 1469598103934665603UL ^ (ulong)salt;
        foreach (char c in name) { h ^= c; h *= 1099511628211UL; }
        return h == 0 ? 1 : h;
    }

    /// <summary>xorshift64* random numbers.</summary>
    public struct Rand(ulong seed)
    {
        private ulong _s = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

        public ulong NextU()
        {
            _s ^= _s >> 12; _s ^= _s << 25; _s ^= _s >> 27;
            return _s * 2685821657736338717UL;
        }

        /// <summary>Uniform in [0, 1).</summary>
        public float Next() => (NextU() >> 40) / (float)(1 << 24);

        /// <summary>Uniform in [-1, 1).</summary>
        public float Signed() => Next() * 2f - 1f;

        public float Range(float lo, float hi) => lo + (hi - lo) * Next();
    }

    public static float[] Noise(int n, ref Rand r)
    {
        var x = new float[n];
        for (int i = 0; i < n; i++) x[i] = r.Signed();
        return x;
    }

    public struct Filter
    {
        private float _b0, _b1, _b2, _a1, _a2, _z1, _z2;

        private static Filter Make(double b0, double b1, double b2, double a0, double a1, double a2) => new()
        {
            _b0 = (float)(b0 / a0), _b1 = (float)(b1 / a0), _b2 = (float)(b2 / a0), _a1 = (float)(a1 / a0), _a2 = (float)(a2 / a0),
        };

        private static (double c, double a) W(double f, double q)
        {
            double w = 2 * Math.PI * Math.Clamp(f, 5, Rate * 0.48) / Rate;
            return (Math.Cos(w), Math.Sin(w) / (2 * q));
        }

        public static Filter LowPass(double f, double q = 0.7071)
        {
            var (c, a) = W(f, q);
            return Make((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
        }

        public static Filter HighPass(double f, double q = 0.7071)
        {
            var (c, a) = W(f, q);
            return Make((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
        }

        /// <summary>Band-pass with unit gain at the centre.</summary>
        public static Filter BandPass(double f, double q)
        {
            var (c, a) = W(f, q);
            return Make(a, 0, -a, 1 + a, -2 * c, 1 - a);
        }

        /// <summary>Takes another design's coefficients and keeps this filter's state (for sweeps without clicks).</summary>
        public void Retune(in Filter design)
        {
            _b0 = design._b0; _b1 = design._b1; _b2 = design._b2; _a1 = design._a1; _a2 = design._a2;
        }

        public float Run(float x)
        {
            float y = _b0 * x + _z1;
            _z1 = _b1 * x - _a1 * y + _z2;
            _z2 = _b2 * x - _a2 * y;
            return y;
        }

        public void Run(float[] x)
        {
            for (int i = 0; i < x.Length; i++) x[i] = Run(x[i]);
        }

        /// <summary>Filters a loop so its end flows into its start: a warm-up pass, then the kept pass.</summary>
        public void RunLooped(float[] x)
        {
            var copy = (float[])x.Clone();
            for (int i = 0; i < copy.Length; i++) Run(copy[i]);
            Run(x);
        }
    }

    /// <summary>Scales to the given peak.</summary>
    public static float[] Normalize(float[] x, float peak)
    {
        float m = 1e-9f;
        foreach (var v in x) m = Math.Max(m, Math.Abs(v));
        float g = peak / m;
        for (int i = 0; i < x.Length; i++) x[i] *= g;
        return x;
    }

    /// <summary>Short fades at both ends so a one-shot starts and ends at rest.</summary>
    public static float[] Fade(float[] x, float inSeconds, float outSeconds)
    {
        int a = Math.Min(x.Length, (int)(inSeconds * Rate)), b = Math.Min(x.Length, (int)(outSeconds * Rate));
        for (int i = 0; i < a; i++) x[i] *= (float)i / a;
        for (int i = 0; i < b; i++) x[x.Length - 1 - i] *= (float)i / b;
        return x;
    }

    public static void Add(float[] dst, float[] src, int offset, float gain)
    {
        for (int i = 0; i < src.Length && offset + i < dst.Length; i++)
            if (offset + i >= 0) dst[offset + i] += src[i] * gain;
    }

    /// <summary>Soft saturation, keeps small signals linear.</summary>
    public static void Saturate(float[] x, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) / norm;
    }

    /// <summary>A decaying ringing mode: amplitude · e^(-t/decay) · sin(2π f t).</summary>
    public static void AddMode(float[] dst, int offset, float hz, float amp, float decay, float phase = 0f)
    {
        int n = Math.Min(dst.Length - offset, (int)(decay * 7 * Rate));
        double w = 2 * Math.PI * hz / Rate;
        for (int i = 0; i < n; i++)
            dst[offset + i] += amp * MathF.Exp(-i / (decay * Rate)) * (float)Math.Sin(w * i + phase);
    }

    /// <summary>As <see cref="AddMode"/>, wrapping past the end to the start (for loops).</summary>
    public static void AddModeWrapped(float[] dst, int offset, float hz, float amp, float decay)
    {
        int n = Math.Min(dst.Length, (int)(decay * 7 * Rate));
        double w = 2 * Math.PI * hz / Rate;
        for (int i = 0; i < n; i++)
            dst[(offset + i) % dst.Length] += amp * MathF.Exp(-i / (decay * Rate)) * (float)Math.Sin(w * i);
    }

    /// <summary>Length in samples of about the given seconds that holds a whole number of cycles of the given frequency.</summary>
    public static int WholeCycles(float hz, float seconds, out int cycles)
    {
        cycles = Math.Max(1, (int)MathF.Round(hz * seconds));
        return (int)MathF.Round(cycles * Rate / hz);
    }
}
