/*
 * Builds short mono buffers from a seeded generator, so one seed gives one sound. The pop and
 * crackle recipes share Pop, which adds a ringing mode and a filtered noise burst to the caller's
 * buffer and moves the caller's generator on. One-shots finish with a peak scale and a fade, while
 * the crackle loop wraps its tails and has no fade.
 */
using static Content.Sounds.SynthKit;

namespace Content.Sounds;

/// <summary>Recipes for exhaust pops, crackles and valve shots.</summary>
internal static class ExhaustSounds
{
    /// <summary>One pop: a low boom from the pipe with a sharp crack on top.</summary>
    private static void Pop(float[] dst, int at, ref Rand r, float size, bool wrap)
    {
        // Bigger pops ring lower: size 1 draws 70 to 120 Hz, size 0.5 divides that by 0.8 for 87.5
        // to 150 Hz.
        float boom = r.Range(70f, 120f) / (0.6f + 0.4f * size);
        if (wrap) AddModeWrapped(dst, at, boom, 0.9f * size, 0.02f + 0.03f * size);
        else AddMode(dst, at, boom, 0.9f * size, 0.02f + 0.03f * size);
        var lp = Filter.LowPass(r.Range(1200f, 2500f));
        var hp = Filter.HighPass(2500f);
        int len = (int)((0.004f + 0.01f * size) * Rate);
        for (int i = 0; i < len; i++)
        {
            float env = MathF.Exp(-i / (0.003f * Rate * (0.5f + size)));
            float x = r.Signed();
            int k = wrap ? (at + i) % dst.Length : at + i;
            // Reached only without wrap, where a burst near the end is cut off.
            if (k >= dst.Length) break;
            dst[k] += env * (1.2f * size * lp.Run(x) + 0.3f * hp.Run(x));
        }
    }

    public static float[] ExhaustPop(ulong seed, int variant)
    {
        var r = new Rand(seed);
        var outp = new float[(int)(0.35f * Rate)];
        Pop(outp, 0, ref r, 0.6f + 0.2f * variant, false);
        // Variant 2 adds a smaller second pop 45 ms later, drawn from the same generator so its
        // noise differs.
        if (variant == 2) Pop(outp, (int)(0.045f * Rate), ref r, 0.5f, false);
        var hp = Filter.HighPass(40);
        hp.Run(outp);
        // a single pop: loud enough to stand out of an engine coasting at the same distance, not above it
        return Fade(Normalize(outp, 0.5f), 0.0003f, 0.05f);
    }

    public static float[] Crackle(ulong seed)
    {
        var r = new Rand(seed);
        const int n = 2 * Rate;
        var outp = new float[n];
        float t = 0;
        while (true)
        {
            // Exponential gaps make the pops irregular. The 0.999 keeps the logarithm's argument
            // above zero, which limits a gap to about 0.49 s.
            t += -MathF.Log(1f - r.Next() * 0.999f) / 14f; // about 14 pops a second
            if (t >= 2f) break;
            // Squaring favours small pops: a draw of 0.5 gives 0.325, not 0.55.
            float size = MathF.Pow(r.Next(), 2f) * 0.9f + 0.1f;
            Pop(outp, (int)(t * Rate), ref r, size, true);
        }
        return Normalize(outp, 0.85f);
    }

    public static float[] ValveShot(ulong seed, int variant)
    {
        var r = new Rand(seed);
        var outp = new float[(int)(0.16f * Rate)];
        AddMode(outp, 0, r.Range(550f, 700f) + 120f * variant, 0.7f, 0.012f);
        AddMode(outp, 0, r.Range(1800f, 2400f), 0.25f, 0.006f);
        var hp = Filter.HighPass(1500f);
        for (int i = 0; i < (int)(0.006f * Rate); i++) outp[i] += 0.8f * hp.Run(r.Signed()) * (1f - i / (0.006f * Rate));
        return Fade(Normalize(outp, 0.85f), 0.0003f, 0.03f);
    }
}
