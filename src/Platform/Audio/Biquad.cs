/*
 * Filters blocks of samples in place with a second-order recursive section, using one set of
 * coefficients for both channels and a separate history for each. A Set method first turns rate,
 * frequency, q or gain into coefficients; ProcessLeft and ProcessRight, or the Cascade pair for
 * two sections in series, then run the loop and save the history for the next block. Changing the
 * coefficients leaves the history alone, so a filter can be retuned between blocks, and Reset
 * clears only the history.
 */
namespace Platform.Audio;

/// <summary>A second-order filter section for two channels, with cookbook designs.</summary>
internal struct Biquad
{
    /// <summary>
    /// A default struct has all five at zero and outputs silence; SetIdentity or a design must run
    /// before audio passes.
    /// </summary>
    public float B0, B1, B2, A1, A2;
    public float X1L, X2L, Y1L, Y2L, X1R, X2R, Y1R, Y2R;

    public void Reset() { X1L = X2L = Y1L = Y2L = X1R = X2R = Y1R = Y2R = 0f; }

    public void SetIdentity() { B0 = 1f; B1 = B2 = A1 = A2 = 0f; }

    /// <summary>
    /// Dividing by a0 makes the leading feedback coefficient 1, so it needs no storage and the loop
    /// no division. The design maths stays in double until the final cast.
    /// </summary>
    private void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        B0 = (float)(b0 / a0); B1 = (float)(b1 / a0); B2 = (float)(b2 / a0);
        A1 = (float)(a1 / a0); A2 = (float)(a2 / a0);
    }

    private static (double cos, double alpha) Omega(double rate, double f, double q)
    {
        // The upper limit keeps f under half the rate, 23520 Hz at 48 kHz, so sin(w) stays
        // positive; with q held at 0.05 or more, alpha is positive too, which these designs need
        // for stable feedback.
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
        // The square root splits the gain between numerator and denominator: gain 4 gives A = 2,
        // and the response at the centre is (a * 2) / (a / 2) = 4. Gain 1 makes both sides equal
        // and passes audio unchanged; gain 0 is raised to 1e-4, or -80 dB.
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

    public void ProcessLeft(Span<float> x) => Run(x, ref X1L, ref X2L, ref Y1L, ref Y2L);

    public void ProcessRight(Span<float> x) => Run(x, ref X1R, ref X2R, ref Y1R, ref Y2R);

    // direct form I: the only loop-carried dependency is one multiply-add on the last output
    private readonly void Run(Span<float> x, ref float x1r, ref float x2r, ref float y1r, ref float y2r)
    {
        float b0 = B0, b1 = B1, b2 = B2, a1 = A1, a2 = A2, x1 = x1r, x2 = x2r, y1 = y1r, y2 = y2r;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i];
            float y = Dsp.Madd(-a1, y1, b0 * v + b1 * x1 + b2 * x2 - a2 * y2);
            x2 = x1; x1 = v; y2 = y1; y1 = y;
            x[i] = y;
        }
        Store(ref x1r, ref x2r, ref y1r, ref y2r, x1, x2, y1, y2);
    }

    /// <summary>Two sections in series in one pass, so their recursions overlap (left channel).</summary>
    public static void CascadeLeft(ref Biquad a, ref Biquad b, Span<float> x) =>
        Cascade(ref a, ref b, x, ref a.X1L, ref a.X2L, ref a.Y1L, ref a.Y2L, ref b.X1L, ref b.X2L, ref b.Y1L, ref b.Y2L);

    public static void CascadeRight(ref Biquad a, ref Biquad b, Span<float> x) =>
        Cascade(ref a, ref b, x, ref a.X1R, ref a.X2R, ref a.Y1R, ref a.Y2R, ref b.X1R, ref b.X2R, ref b.Y1R, ref b.Y2R);

    /// <summary>
    /// Each output y of section a feeds section b in the same iteration, matching two separate
    /// passes apart from rounding. The sections must be distinct: both histories are written back
    /// at the end, so one would overwrite the other.
    /// </summary>
    private static void Cascade(ref Biquad a, ref Biquad b, Span<float> x,
        ref float ax1r, ref float ax2r, ref float ay1r, ref float ay2r, ref float bx1r, ref float bx2r, ref float by1r, ref float by2r)
    {
        float a0 = a.B0, a1 = a.B1, a2 = a.B2, aa1 = a.A1, aa2 = a.A2;
        float c0 = b.B0, c1 = b.B1, c2 = b.B2, ca1 = b.A1, ca2 = b.A2;
        float ax1 = ax1r, ax2 = ax2r, ay1 = ay1r, ay2 = ay2r, bx1 = bx1r, bx2 = bx2r, by1 = by1r, by2 = by2r;
        for (int i = 0; i < x.Length; i++)
        {
            float v = x[i];
            float y = Dsp.Madd(-aa1, ay1, a0 * v + a1 * ax1 + a2 * ax2 - aa2 * ay2);
            ax2 = ax1; ax1 = v; ay2 = ay1; ay1 = y;
            float z = Dsp.Madd(-ca1, by1, Dsp.Madd(c0, y, c1 * bx1 + c2 * bx2 - ca2 * by2));
            bx2 = bx1; bx1 = y; by2 = by1; by1 = z;
            x[i] = z;
        }
        Store(ref ax1r, ref ax2r, ref ay1r, ref ay2r, ax1, ax2, ay1, ay2);
        Store(ref bx1r, ref bx2r, ref by1r, ref by2r, bx1, bx2, by1, by2);
    }

    // flush denormals and blow-ups so a silent or broken voice costs nothing and recovers
    private static void Store(ref float x1r, ref float x2r, ref float y1r, ref float y2r, float x1, float x2, float y1, float y2)
    {
        // Feedback would carry a NaN or infinity into later blocks, so the whole history is
        // dropped and the next block starts fresh.
        if (!float.IsFinite(y1) || !float.IsFinite(y2)) { x1 = x2 = y1 = y2 = 0f; }
        if (MathF.Abs(y1) < 1e-20f) y1 = 0f;
        if (MathF.Abs(y2) < 1e-20f) y2 = 0f;
        x1r = x1; x2r = x2; y1r = y1; y2r = y2;
    }
}
