namespace Platform.Audio;

/// <summary>A second-order filter section (transposed direct form II) for two channels, with cookbook designs.</summary>
internal struct Biquad
{
    public float B0, B1, B2, A1, A2;
    public float Z1L, Z2L, Z1R, Z2R;

    public void Reset() { Z1L = Z2L = Z1R = Z2R = 0f; }

    public void SetIdentity() { B0 = 1f; B1 = B2 = A1 = A2 = 0f; }

    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        B0 = (float)(b0 / a0); B1 = (float)(b1 / a0); B2 = (float)(b2 / a0);
        A1 = (float)(a1 / a0); A2 = (float)(a2 / a0);
    }

    private static (double cos, double alpha) Omega(double rate, double f, double q)
    {
        f = Math.Clamp(f, 1.0, rate * 0.49);
        double w = 2 * Math.PI * f / rate;
        return (Math.Cos(w), Math.Sin(w) / (2 * Math.Max(q, 0.05)));
    }

    public void SetLowPass(double rate, double f, double q)
    {
        var (c, a) = Omega(rate, f, q);
        Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + a, -2 * c, 1 - a);
    }

    public void SetHighPass(double rate, double f, double q)
    {
        var (c, a) = Omega(rate, f, q);
        Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + a, -2 * c, 1 - a);
    }

    /// <summary>Bell with the given linear gain at the centre.</summary>
    public void SetPeak(double rate, double f, double q, double gain)
    {
        double A = Math.Sqrt(Math.Max(gain, 1e-4));
        var (c, a) = Omega(rate, f, q);
        Set(1 + a * A, -2 * c, 1 - a * A, 1 + a / A, -2 * c, 1 - a / A);
    }

    /// <summary>Low shelf with the given linear gain below the corner.</summary>
    public void SetLowShelf(double rate, double f, double gain)
    {
        double A = Math.Sqrt(Math.Max(gain, 1e-4));
        var (c, a) = Omega(rate, f, 0.7071);
        double s = 2 * Math.Sqrt(A) * a;
        Set(A * ((A + 1) - (A - 1) * c + s), 2 * A * ((A - 1) - (A + 1) * c), A * ((A + 1) - (A - 1) * c - s),
            (A + 1) + (A - 1) * c + s, -2 * ((A - 1) + (A + 1) * c), (A + 1) + (A - 1) * c - s);
    }

    /// <summary>High shelf with the given linear gain above the corner.</summary>
    public void SetHighShelf(double rate, double f, double gain)
    {
        double A = Math.Sqrt(Math.Max(gain, 1e-4));
        var (c, a) = Omega(rate, f, 0.7071);
        double s = 2 * Math.Sqrt(A) * a;
        Set(A * ((A + 1) + (A - 1) * c + s), -2 * A * ((A - 1) + (A + 1) * c), A * ((A + 1) + (A - 1) * c - s),
            (A + 1) - (A - 1) * c + s, 2 * ((A - 1) - (A + 1) * c), (A + 1) - (A - 1) * c - s);
    }

    public void ProcessLeft(Span<float> x) => Run(x, ref Z1L, ref Z2L);

    public void ProcessRight(Span<float> x) => Run(x, ref Z1R, ref Z2R);

    private readonly void Run(Span<float> x, ref float z1r, ref float z2r)
    {
        float b0 = B0, b1 = B1, b2 = B2, a1 = A1, a2 = A2, z1 = z1r, z2 = z2r;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i];
            float y = b0 * v + z1;
            z1 = b1 * v - a1 * y + z2;
            z2 = b2 * v - a2 * y;
            x[i] = y;
        }
        // flush denormals and blow-ups so a silent or broken voice costs nothing and recovers
        if (!float.IsFinite(z1) || !float.IsFinite(z2)) { z1 = 0f; z2 = 0f; }
        else
        {
            if (MathF.Abs(z1) < 1e-20f) z1 = 0f;
            if (MathF.Abs(z2) < 1e-20f) z2 = 0f;
        }
        z1r = z1;
        z2r = z2;
    }
}
