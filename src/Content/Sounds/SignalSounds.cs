using static Content.Sounds.SynthKit;

namespace Content.Sounds;

/// <summary>Recipes for the indicator relay, the reversing beeper, the horn and the siren.</summary>
internal static class SignalSounds
{
    public static float[] IndicatorTick(ulong seed, bool tock)
    {
        var r = new Rand(seed);
        var outp = new float[(int)(0.06f * Rate)];
        float shift = tock ? 0.72f : 1f;
        AddMode(outp, 0, 2200f * shift, 0.5f, 0.006f);
        AddMode(outp, 0, 3150f * shift, 0.35f, 0.004f);
        AddMode(outp, 0, 5200f * shift, 0.2f, 0.002f);
        AddMode(outp, 0, 420f * shift, 0.3f, 0.008f);
        for (int i = 0; i < 60; i++) outp[i] += 0.6f * r.Signed() * (1f - i / 60f);
        return Fade(Normalize(outp, 0.7f), 0.0002f, 0.01f);
    }

    public static float[] ReverseBeep()
    {
        const int n = Rate; // on for half a second, off for half a second
        var outp = new float[n];
        int on = n / 2, edge = (int)(0.006f * Rate);
        for (int i = 0; i < on; i++)
        {
            double p = 2 * Math.PI * 1000.0 * i / Rate;
            float env = Math.Min(1f, Math.Min((float)i / edge, (float)(on - i) / edge));
            // a piezo beeper: square-ish, slightly lopsided
            outp[i] = env * (float)(Math.Sin(p) + 0.12 * Math.Sin(2 * p) + 0.55 * Math.Sin(3 * p) + 0.3 * Math.Sin(5 * p) + 0.15 * Math.Sin(7 * p));
        }
        return Normalize(outp, 0.6f);
    }

    public static float[] Horn()
    {
        // two buzzing tones a major third apart through the horn's resonances; 1.5 s holds whole cycles of both
        int n = (int)(1.5f * Rate);
        var outp = new float[n];
        foreach (var f in new[] { 420.0, 520.0 })
            for (int i = 0; i < n; i++)
            {
                double p = 2 * Math.PI * f * i / Rate;
                double s = 0;
                for (int k = 1; k <= 14; k++) s += Math.Sin(k * p + 0.3 * k) / k;
                outp[i] += (float)s;
            }
        var res1 = Filter.BandPass(1800, 2.5);
        var res2 = Filter.BandPass(2800, 3);
        var a = (float[])outp.Clone();
        var b = (float[])outp.Clone();
        res1.RunLooped(a);
        res2.RunLooped(b);
        for (int i = 0; i < n; i++) outp[i] = 0.45f * outp[i] + 1.4f * a[i] + 0.9f * b[i];
        Saturate(Normalize(outp, 1f), 1.6f);
        return Normalize(outp, 0.75f);
    }

    public static float[] Siren()
    {
        // a wail from 650 to 1500 Hz and back every 4 s; the mean frequency gives a whole number of cycles
        const int n = 4 * Rate;
        var outp = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            double cycles = 1075 * t - 425 * 4 / (2 * Math.PI) * Math.Sin(2 * Math.PI * t / 4);
            double p = 2 * Math.PI * cycles;
            outp[i] = (float)(Math.Sin(p) + 0.3 * Math.Sin(3 * p) + 0.12 * Math.Sin(5 * p));
        }
        return Normalize(outp, 0.7f);
    }
}
