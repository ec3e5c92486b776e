using static Content.Sounds.SynthKit;

namespace Content.Sounds;

/// <summary>
/// A four-stroke engine voice (four cylinders unless its character says otherwise): the firing order and its
/// harmonics (strongest at the firing frequency, rpm × cylinders / 120), weaker half-orders from cylinder-to-cylinder differences, exhaust and body
/// resonances, combustion noise in bursts at each firing and a little cycle-to-cycle wobble. On load it is
/// louder, brighter and grittier; off load darker, lumpier and breathier.
/// </summary>
internal static class EngineVoice
{
    private const int Table = 4096;
    private static readonly float[] Cos = BuildCos();

    private static float[] BuildCos()
    {
        var t = new float[Table];
        for (int i = 0; i < Table; i++) t[i] = (float)Math.Cos(2 * Math.PI * i / Table);
        return t;
    }

    /// <summary>
    /// The shape of a voice. Cylinders set the firing order (cylinders / 2 firings per revolution); the two
    /// formants are the exhaust and body resonances.
    /// </summary>
    public readonly record struct Character(float Tilt, float HalfOrders, float Formants, float Noise, float NoiseLow,
        float NoiseHigh, float Drive, float Wobble, float Misfire, float LowBoost, int Cylinders = 4, float Formant1 = 380f,
        float Formant2 = 1400f);

    public static readonly Character OnLoad = new(0.8f, 0.10f, 0.7f, 0.16f, 700f, 5000f, 1.8f, 0.05f, 0f, 0.15f);
    public static readonly Character OffLoad = new(1.2f, 0.32f, 0.35f, 0.09f, 250f, 1600f, 1.1f, 0.12f, 0.08f, 0.5f);

    /// <summary>A loop at the given RPM: a whole number of engine cycles, so it repeats without a seam.</summary>
    public static float[] Loop(float rpm, bool onLoad, ulong seed, float seconds = 2f) =>
        Loop(rpm, onLoad ? OnLoad : OffLoad, seed, seconds);

    /// <summary>A loop at the given RPM in the given character: a whole number of engine cycles.</summary>
    public static float[] Loop(float rpm, Character character, ulong seed, float seconds = 2f)
    {
        float fCycle = rpm / 120f;
        int n = WholeCycles(fCycle, seconds, out int cycles);
        var phase = new double[n];
        var rpmCurve = new float[n];
        for (int i = 0; i < n; i++)
        {
            phase[i] = (double)cycles * i / n;
            rpmCurve[i] = cycles * 120f * Rate / n;
        }
        return Render(phase, rpmCurve, character, seed, cycles);
    }

    /// <summary>The voice along an RPM curve (one value per sample).</summary>
    public static float[] Along(float[] rpm, bool onLoad, ulong seed) => Along(rpm, onLoad ? OnLoad : OffLoad, seed);

    /// <summary>The voice in the given character along an RPM curve.</summary>
    public static float[] Along(float[] rpm, Character character, ulong seed)
    {
        var phase = new double[rpm.Length];
        double p = 0;
        for (int i = 0; i < rpm.Length; i++)
        {
            phase[i] = p;
            p += rpm[i] / 120.0 / Rate;
        }
        return Render(phase, rpm, character, seed, 0);
    }

    private static float Bell(float f, float centre, float octaves)
    {
        float d = MathF.Log2(Math.Max(f, 1f) / centre) / octaves;
        return MathF.Exp(-d * d);
    }

    /// <summary>
    /// Sums the orders of the engine cycle along the phase (in cycles of two revolutions). With a cycle count
    /// the wobble and the noise repeat with the loop.
    /// </summary>
    private static float[] Render(double[] phase, float[] rpm, Character ch, ulong seed, int loopCycles)
    {
        int n = phase.Length;
        var r = new Rand(seed);
        float meanRpm = 0;
        foreach (var v in rpm) meanRpm += v;
        meanRpm /= Math.Max(1, n);
        float meanCycle = meanRpm / 120f;

        int cyl = Math.Max(1, ch.Cylinders);
        // all orders up to 200, and the firing order's harmonics beyond, up to about 7 kHz
        int maxOrder = Math.Max(200, (int)(7000f / Math.Max(meanCycle, 1f)));
        var amp = new float[maxOrder + 1];
        var ph = new double[maxOrder + 1];
        for (int k = 1; k <= maxOrder; k++)
        {
            float f = k * meanCycle;
            float a;
            if (k % cyl == 0)
            {
                // the firing order leads; its next few harmonics carry the exhaust's body
                float o = (float)k / cyl;
                a = o > 1f ? MathF.Pow(o, -ch.Tilt) * (1f + ch.LowBoost * MathF.Exp(-(o - 2.5f) * (o - 2.5f) / 2f)) : 1.3f;
            }
            else a = ch.HalfOrders * MathF.Pow(Math.Max(k / (float)cyl, 0.5f), -1.1f) * r.Range(0.5f, 1f);
            a *= 1f + ch.Formants * (Bell(f, ch.Formant1, 0.7f) + 0.6f * Bell(f, ch.Formant2, 0.5f));
            a *= 1f / (1f + MathF.Pow(f / 6000f, 4f));
            amp[k] = k > 200 && k % cyl != 0 ? 0f : a;
            ph[k] = r.Range(0f, 0.35f); // mostly coherent: pulses, not a buzz
        }
        var orders = new List<int>();
        for (int k = 1; k <= maxOrder; k++)
            if (amp[k] >= 1e-3f) orders.Add(k);
        var ks = orders.ToArray();

        // per-cycle wobble and misfires, repeating with the loop when it has a cycle count
        int cyclesTotal = loopCycles > 0 ? loopCycles : (int)phase[n - 1] + 2;
        var wobble = new float[cyclesTotal];
        for (int c = 0; c < cyclesTotal; c++)
            wobble[c] = 1f + ch.Wobble * r.Signed() - (r.Next() < ch.Misfire ? 0.4f : 0f);

        var outp = new float[n];
        for (int i = 0; i < n; i++)
        {
            double p = phase[i];
            float fCycle = rpm[i] / 120f;
            float s = 0;
            foreach (int k in ks)
            {
                if (k * fCycle > 9000f) break;
                double x = k * p + ph[k];
                int idx = (int)((x - Math.Floor(x)) * Table) & (Table - 1);
                s += amp[k] * Cos[idx];
            }
            int cyc = (int)Math.Floor(p);
            float frac = (float)(p - cyc);
            float w0 = wobble[Mod(cyc, cyclesTotal)], w1 = wobble[Mod(cyc + 1, cyclesTotal)];
            float w = w0 + (w1 - w0) * (0.5f - 0.5f * MathF.Cos(MathF.PI * frac));
            outp[i] = s * w;
        }

        // combustion noise in bursts at each firing
        var noise = Noise(n, ref r);
        var hp = Filter.HighPass(ch.NoiseLow);
        var lp = Filter.LowPass(ch.NoiseHigh);
        if (loopCycles > 0) { hp.RunLooped(noise); lp.RunLooped(noise); }
        else { hp.Run(noise); lp.Run(noise); }
        float peak = 0;
        foreach (var v in outp) peak = Math.Max(peak, Math.Abs(v));
        for (int i = 0; i < n; i++)
        {
            double x = cyl * phase[i];
            float e = 0.5f + 0.5f * Cos[(int)((x - Math.Floor(x)) * Table) & (Table - 1)];
            e *= e; e *= e;
            outp[i] += noise[i] * ch.Noise * peak * (0.3f + 0.7f * e);
        }
        Normalize(outp, 1f);
        Saturate(outp, ch.Drive);
        return Normalize(outp, 0.8f);
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
