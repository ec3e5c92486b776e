/*
 * Synthesises each sound by layering sines, filtered noise and decaying modes in a fresh buffer,
 * with a seeded generator making the result repeatable. Looping recipes give their slow
 * modulations whole cycles per buffer, filter noise with RunLooped and wrap grains or thumps past
 * the end. One-shots run their filters once and end with a fade. The starter and the rev limiter
 * take their engine tone from EngineVoice. Random draws come in sequence from one generator, so
 * adding or reordering a draw changes everything drawn after it.
 */
using static Content.Sounds.SynthKit;

namespace Content.Sounds;

/// <summary>Recipes for the car's mechanical, tyre, air and impact sounds.</summary>
internal static class VehicleSounds
{
    /// <summary>
    /// Layers two overlapping parts in 2.8 s: the starter fills the first 0.95 s and the engine
    /// enters at 0.8 s, so they sound together for 0.15 s.
    /// </summary>
    public static float[] EngineStart(ulong seed)
    {
        var r = new Rand(seed);
        int n = (int)(2.8f * Rate);
        var outp = new float[n];
        // starter motor: a geared whine whose speed dips on each compression stroke
        int crank = (int)(0.95f * Rate);
        double ph = 0;
        for (int i = 0; i < crank; i++)
        {
            float t = (float)i / Rate;
            float comp = MathF.Sin(2 * MathF.PI * 7.5f * t);
            // The pitch climbs from 60% to full over 0.2 s, while the 7.5 Hz stroke moves it 8%
            // either way, about 152 to 178 Hz once up to speed.
            float f = 165f * (1f + 0.08f * comp) * Math.Min(1f, 0.6f + t * 2f);
            // Phase is accumulated because the frequency changes at each sample; computing it as f
            // times t would make the pitch jump about.
            ph += f / Rate;
            float x = (float)(Math.Sin(2 * Math.PI * ph) + 0.5 * Math.Sin(4 * Math.PI * ph) + 0.3 * Math.Sin(6 * Math.PI * ph + 1) + 0.25 * Math.Sin(22 * Math.PI * ph));
            float env = Math.Min(1f, t * 30f) * (0.75f + 0.25f * comp);
            outp[i] = 0.35f * x * env + 0.08f * r.Signed() * env;
        }
        var hp = Filter.HighPass(90);
        // Runs before the engine is added, so only the starter loses its low end.
        for (int i = 0; i < crank; i++) outp[i] = hp.Run(outp[i]);
        // the engine catches, flares and settles to idle
        int run = n - (int)(0.8f * Rate);
        var rpm = new float[run];
        for (int i = 0; i < run; i++)
        {
            float t = (float)i / Rate;
            // Revs rise along a quarter sine from 250 to 2300 RPM in 0.35 s, then decay towards
            // 900. Both branches give 2300 at the join, so the pitch doesn't step.
            rpm[i] = t < 0.35f ? 250f + (2300f - 250f) * MathF.Sin(t / 0.35f * MathF.PI / 2f)
                : 900f + (2300f - 900f) * MathF.Exp(-(t - 0.35f) / 0.35f);
        }
        // The changed seed gives the engine a different random sequence from the starter noise
        // above.
        var eng = EngineVoice.Along(rpm, true, seed ^ 0x55);
        int start = (int)(0.8f * Rate);
        for (int i = 0; i < run; i++)
        {
            float t = (float)i / Rate;
            // A 0.12 s fade-in covers the engine's entry under the starter. After 0.4 s the level
            // eases from 1 towards 0.7 as the revs settle.
            float env = Math.Min(1f, t / 0.12f) * (t < 0.4f ? 1f : 0.7f + 0.3f * MathF.Exp(-(t - 0.4f) / 0.3f));
            outp[start + i] += eng[i] * env;
        }
        return Fade(Normalize(outp, 0.85f), 0.005f, 0.3f);
    }

    /// <summary>
    /// Crossfades between a steady full-load voice and a quieter one with swinging revs, using a
    /// gate that opens and closes 12 times in the one-second buffer.
    /// </summary>
    public static float[] RevLimiter(ulong seed)
    {
        // 58 engine cycles per second at 6960 RPM; the cut-off bounces 12 times a second
        const int n = Rate;
        var phase = new double[n];
        var rpm = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // Swings between 6820 and 7100 RPM in step with the gate. The mean of 6960 divided by
            // 120 gives 58 cycles per second.
            rpm[i] = (float)(6960 + 140 * Math.Sin(2 * Math.PI * 12 * t));
            phase[i] = 58 * t - 140.0 / 120 / (2 * Math.PI * 12) * (Math.Cos(2 * Math.PI * 12 * t) - 1);
        }
        var eng = EngineVoice.Along(rpm, true, seed);
        var outp = new float[n];
        var loop = EngineVoice.Loop(6960, true, seed);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // The tanh squares off the sine, so the gate stays near 0 or 1 but moves between them
            // without a click.
            float gate = 0.5f + 0.5f * MathF.Tanh(4f * MathF.Sin((float)(2 * Math.PI * 12 * t)));
            // With the gate open the steady loop plays at full level; closed, it drops to a
            // quarter and the swinging voice comes in at 0.15.
            outp[i] = loop[i % loop.Length] * (0.25f + 0.75f * gate) + 0.15f * eng[i] * (1f - gate);
        }
        return Normalize(outp, 0.8f);
    }

    public static float[] ReverseWhine(ulong seed)
    {
        var r = new Rand(seed);
        const int n = Rate; // 1 s: whole cycles of every part
        var outp = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // This is the integral of a 3 Hz vibrato, in radians: the pitch moves 0.4%, or 4.4 Hz,
            // around 1100 Hz. A whole-number vibrato rate brings it back to its starting value
            // after 1 s.
            double fm = 0.004 * Math.Sin(2 * Math.PI * 3 * t) / (2 * Math.PI * 3) * 1100 * 2 * Math.PI;
            double p = 2 * Math.PI * 1100 * t + fm;
            outp[i] = (float)(Math.Sin(p) + 0.45 * Math.Sin(2 * p + 0.4) + 0.2 * Math.Sin(3 * p + 1.1) + 0.12 * Math.Sin(2 * Math.PI * 733 * t));
        }
        var noise = Noise(n, ref r);
        var bp = Filter.BandPass(1800, 1.2);
        bp.RunLooped(noise);
        for (int i = 0; i < n; i++) outp[i] += 0.6f * noise[i];
        return Normalize(outp, 0.6f);
    }

    public static float[] Wind(ulong seed)
    {
        var r = new Rand(seed);
        const int n = 4 * Rate;
        var body = Noise(n, ref r);
        var lp = Filter.LowPass(700, 0.6);
        var hp = Filter.HighPass(120);
        lp.RunLooped(body);
        hp.RunLooped(body);
        var whistle = Noise(n, ref r);
        var bp = Filter.BandPass(1650, 9);
        bp.RunLooped(whistle);
        // gusts: a few slow sines, whole cycles of the 4 s loop
        var g = new float[6];
        // Random start phases keep the gust sines from all rising together at the loop's start.
        for (int k = 0; k < g.Length; k++) g[k] = r.Range(0f, 6.283f);
        var outp = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float gust = 0;
            // Sine k+1 makes k+1 cycles in 4 s, and its weight falls as 1/(k+1) so the slowest
            // swell dominates.
            for (int k = 0; k < g.Length; k++) gust += MathF.Sin(2 * MathF.PI * (k + 1) * 0.25f * t + g[k]) / (k + 1);
            // The six weights sum to 2.45, so the gain stays between about 0.04 and 1.26 and never
            // turns negative.
            gust = 0.65f + 0.25f * gust;
            // The whistle is heard only in strong gusts: at 0.7 or below it is silent, at 0.9 its
            // gain is 0.5.
            outp[i] = body[i] * gust + whistle[i] * 2.5f * MathF.Max(0f, gust - 0.7f);
        }
        return Normalize(outp, 0.7f);
    }

    public static float[] GearShift(ulong seed, int variant)
    {
        var r = new Rand(seed);
        int n = (int)(0.3f * Rate);
        var outp = new float[n];
        void Clack(int at, float level)
        {
            // A 150-sample click, about 3 ms, marks the contact. The local function shares r with
            // its caller, so the second clack gets fresh noise and pitches.
            for (int i = 0; i < 150 && at + i < n; i++) outp[at + i] += level * r.Signed() * (1f - i / 150f);
            AddMode(outp, at, r.Range(1700, 2100) + 150 * variant, 0.35f * level, 0.018f);
            AddMode(outp, at, r.Range(2600, 3000), 0.25f * level, 0.012f);
            AddMode(outp, at, r.Range(3900, 4600), 0.15f * level, 0.008f);
            AddMode(outp, at, r.Range(110, 150), 0.5f * level, 0.03f);
        }
        Clack(0, 1f);
        // The second, softer clack follows 50 to 90 ms after the first, as a separate knock.
        Clack((int)(r.Range(0.05f, 0.09f) * Rate), 0.6f);
        var hp = Filter.HighPass(60);
        hp.Run(outp);
        return Fade(Normalize(outp, 0.8f), 0.0005f, 0.05f);
    }

    /// <summary>
    /// Stacks a thump, a noise burst, ringing panels, debris and grains. Higher variants are longer
    /// and denser: variant 0 lasts 1.6 s with 22 modes and 25 grains, variant 3 lasts 2.5 s with 34
    /// and 70.
    /// </summary>
    public static float[] Crash(ulong seed, int variant)
    {
        var r = new Rand(seed);
        float seconds = 1.6f + 0.3f * variant;
        int n = (int)(seconds * Rate);
        var outp = new float[n];
        // body thump: a falling low tone
        double ph = 0;
        for (int i = 0; i < (int)(0.6f * Rate); i++)
        {
            float t = (float)i / Rate;
            // Falls from 100 Hz towards 45 Hz with a 50 ms time constant; accumulating the phase
            // keeps the sweep smooth.
            ph += (45f + 55f * MathF.Exp(-t / 0.05f)) / Rate;
            outp[i] += 0.9f * MathF.Exp(-t / 0.12f) * (float)Math.Sin(2 * Math.PI * ph);
        }
        // the hit: a broadband burst
        var burst = Noise((int)(0.25f * Rate), ref r);
        var lp = Filter.LowPass(6500);
        for (int i = 0; i < burst.Length; i++) burst[i] = lp.Run(burst[i]) * MathF.Exp(-i / (0.04f * Rate));
        Add(outp, burst, 0, 1f);
        // panels ringing: many short inharmonic metal modes, the low ones lasting longest
        int modes = 22 + 4 * variant;
        for (int m = 0; m < modes; m++)
        {
            // The exponent spreads modes evenly by octave from 200 to 5000 Hz; a draw of 0.5 gives
            // 1000 Hz. A linear draw would crowd them at the top.
            float hz = 200f * MathF.Pow(25f, r.Next());
            // Ring time scales with the inverse square root of pitch, so a mode at 2400 Hz gets
            // half the scaled part of one at 600 Hz. The added 0.02 s keeps the highest from
            // becoming mere clicks.
            float decay = r.Range(0.04f, 0.14f) * MathF.Sqrt(600f / hz) + 0.02f;
            AddMode(outp, (int)(r.Range(0f, 0.04f) * Rate), hz, r.Range(0.03f, 0.09f), Math.Min(decay, 0.35f), r.Range(0f, 6.28f));
        }
        // debris settling: a few late, small knocks
        for (int k = 0; k < 6 + 2 * variant; k++)
        {
            int at = (int)(r.Range(0.25f, seconds * 0.7f) * Rate);
            AddMode(outp, at, r.Range(300f, 2500f), r.Range(0.02f, 0.08f), r.Range(0.01f, 0.04f));
        }
        // crunch: scattered grains of tearing metal and plastic
        int grains = 25 + 15 * variant;
        for (int gI = 0; gI < grains; gI++)
        {
            // Squaring packs the grains near the impact: a draw of 0.5 lands at 0.125 s, not 0.25
            // s. Later grains are also quieter.
            int at = (int)(MathF.Pow(r.Next(), 2f) * 0.5f * Rate);
            int len = (int)(r.Range(0.002f, 0.012f) * Rate);
            float level = r.Range(0.1f, 0.5f) * MathF.Exp(-at / (0.2f * Rate));
            var bp = Filter.BandPass(r.Range(800f, 5000f), 2);
            for (int i = 0; i < len && at + i < n; i++) outp[at + i] += level * bp.Run(r.Signed()) * 3f * (1f - (float)i / len);
        }
        if (variant == 2)
        {
            // glass: bright tinkles after the hit
            for (int gI = 0; gI < 40; gI++)
                AddMode(outp, (int)(r.Range(0.01f, 0.5f) * Rate), r.Range(3000f, 9000f), r.Range(0.02f, 0.08f), r.Range(0.02f, 0.08f));
        }
        // Scaling to peak 1 first makes the drive act the same whatever the layers summed to.
        // Saturation then lifts the quieter parts: 0.5 becomes about 0.68 while 1 stays 1.
        Saturate(Normalize(outp, 1f), 1.4f);
        return Fade(Normalize(outp, 0.95f), 0.0005f, 0.2f);
    }

    public static float[] SkidAsphalt(ulong seed)
    {
        var r = new Rand(seed);
        const int n = 2 * Rate;
        var outp = new float[n];
        // a tonal squeal with slow vibrato (7 and 34 cycles per loop) plus a narrow noise band for grit
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // Phase offset in cycles for the vibrato. Its slope moves the pitch by about 149 Hz
            // either side of 950, and it is back at zero after 2 s, so the loop closes.
            double dev = 0.025 * 950 / 3.5 * Math.Sin(2 * Math.PI * 3.5 * t);
            double p = 2 * Math.PI * (950 * t + dev);
            float am = 0.8f + 0.2f * (float)Math.Sin(2 * Math.PI * 17 * t);
            outp[i] = am * (float)(Math.Sin(p) + 0.35 * Math.Sin(2 * p + 0.5) + 0.12 * Math.Sin(3 * p + 1.3));
        }
        var grit = Noise(n, ref r);
        var bp = Filter.BandPass(1900, 5);
        bp.RunLooped(grit);
        var hiss = Noise(n, ref r);
        var hp = Filter.HighPass(2500);
        hp.RunLooped(hiss);
        // The squeal is halved and the narrow grit raised, since a tight band-pass leaves little
        // of the noise's energy.
        for (int i = 0; i < n; i++) outp[i] = 0.5f * outp[i] + 1.5f * grit[i] + 0.08f * hiss[i];
        return Normalize(outp, 0.7f);
    }

    /// <summary>
    /// Adds count short noise grains at random places, each with its own band between lo and hi Hz;
    /// minLen and maxLen are in seconds. It adds to what outp already holds, so the noise bed must
    /// be written first. The generator comes by reference so that successive calls don't replay the
    /// same grains.
    /// </summary>
    private static void Grains(float[] outp, ref Rand r, int count, float minLen, float maxLen, float lo, float hi, float level)
    {
        int n = outp.Length;
        for (int g = 0; g < count; g++)
        {
            int at = (int)(r.Next() * n);
            int len = (int)(r.Range(minLen, maxLen) * Rate);
            var bp = Filter.BandPass(r.Range(lo, hi), 1.5);
            float a = level * r.Range(0.3f, 1f);
            for (int i = 0; i < len; i++)
            {
                // A half sine starts each grain at zero and brings it back close to zero, so
                // grains don't click.
                float env = MathF.Sin(MathF.PI * i / len);
                // A grain that runs past the end continues at the start, which keeps the loop
                // seamless.
                outp[(at + i) % n] += a * env * bp.Run(r.Signed());
            }
        }
    }

    public static float[] SkidGrass(ulong seed)
    {
        var r = new Rand(seed);
        const int n = 2 * Rate;
        var outp = Noise(n, ref r);
        var lp = Filter.LowPass(1100, 0.7);
        lp.RunLooped(outp);
        // Halves the bed before the grains go in, so they stand out against it.
        for (int i = 0; i < n; i++) outp[i] *= 0.5f;
        Grains(outp, ref r, 300, 0.004f, 0.02f, 1500f, 6000f, 0.5f); // blades and twigs
        Grains(outp, ref r, 60, 0.02f, 0.06f, 150f, 400f, 0.8f);    // soft thuds of turf
        return Normalize(outp, 0.7f);
    }

    public static float[] SkidSand(ulong seed)
    {
        var r = new Rand(seed);
        const int n = 2 * Rate;
        var hiss = Noise(n, ref r);
        var hp = Filter.HighPass(900);
        var lp = Filter.LowPass(7000);
        hp.RunLooped(hiss);
        lp.RunLooped(hiss);
        var rumble = Noise(n, ref r);
        var lp2 = Filter.LowPass(220);
        lp2.RunLooped(rumble);
        var outp = new float[n];
        // The rumble needs the larger gain because a 220 Hz low-pass removes most of the white
        // noise.
        for (int i = 0; i < n; i++) outp[i] = 0.6f * hiss[i] + 2.5f * rumble[i];
        Grains(outp, ref r, 1500, 0.0008f, 0.004f, 2000f, 8000f, 0.6f); // grit
        return Normalize(outp, 0.7f);
    }

    public static float[] BrakeSqueal(ulong seed)
    {
        var r = new Rand(seed);
        const int n = 2 * Rate;
        var outp = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Rate;
            // The 5 Hz vibrato makes ten whole cycles in 2 s and the swell on the next line makes
            // three, so both meet at the seam.
            double p = 2 * Math.PI * (3600 * t + 0.006 * 3600 / 5.0 * Math.Sin(2 * Math.PI * 5 * t));
            float am = 0.75f + 0.25f * (float)Math.Sin(2 * Math.PI * 1.5 * t);
            outp[i] = am * (float)(Math.Sin(p) + 0.25 * Math.Sin(2 * p + 0.7) + 0.1 * Math.Sin(3 * p));
        }
        var rub = Noise(n, ref r);
        var bp = Filter.BandPass(3600, 8);
        bp.RunLooped(rub);
        for (int i = 0; i < n; i++) outp[i] += 1.2f * rub[i];
        return Normalize(outp, 0.6f);
    }

    public static float[] Nos(ulong seed)
    {
        var r = new Rand(seed);
        const int n = 2 * Rate;
        var hiss = Noise(n, ref r);
        var hp = Filter.HighPass(2200);
        hp.RunLooped(hiss);
        var whoosh = Noise(n, ref r);
        var lp = Filter.LowPass(500);
        lp.RunLooped(whoosh);
        var outp = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // 11 Hz gives 22 whole flutters in the loop, moving the level between 0.7 and 1.
            float flutter = 0.85f + 0.15f * MathF.Sin(2 * MathF.PI * 11 * t);
            outp[i] = flutter * (hiss[i] + 1.5f * whoosh[i]);
        }
        return Normalize(outp, 0.7f);
    }

    /// <summary>
    /// The turbo's spool: air rushing through the compressor with a whistle in it. The whistle is a narrow band
    /// of air noise around 4.2 kHz, never a pure tone: a steady sine there stands alone above the engine and
    /// is heard as a beep.
    /// </summary>
    public static float[] TurboSpool(ulong seed)
    {
        var r = new Rand(seed);
        const int n = 2 * Rate;
        var air = Noise(n, ref r);
        var bp = Filter.BandPass(4200, 8);
        bp.RunLooped(air);
        var bpNarrow = Filter.BandPass(4200, 8);
        // A second pass over the already filtered air, at the same centre and Q, steepens the
        // band's sides and brings out the whistle. The gain of 6 in the mix makes up for the level
        // lost in both passes.
        bpNarrow.RunLooped(air);
        var hiss = Noise(n, ref r);
        var bp2 = Filter.BandPass(2200, 0.8);
        bp2.RunLooped(hiss);
        var outp = new float[n];
        for (int i = 0; i < n; i++) outp[i] = 6f * air[i] + 0.35f * hiss[i];
        return Normalize(outp, 0.6f);
    }

    public static float[] BlowOff(ulong seed, int variant)
    {
        var r = new Rand(seed);
        int n = (int)((0.7f + 0.2f * variant) * Rate);
        var outp = new float[n];
        var lp = Filter.LowPass(3000);
        var bp = Filter.BandPass(3000, 1.2);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Retuning every 64 samples, about 1.3 ms, follows the sweep without designing filters
            // at each sample. It also happens at sample 0, so the 3000 Hz designs above are
            // replaced before any sound passes.
            if (i % 64 == 0)
            {
                // The band falls from 3800 Hz towards 1200 Hz as the pressure drops, with the
                // low-pass an octave above it.
                float centre = 1200f + 2600f * MathF.Exp(-t / 0.18f);
                bp.Retune(Filter.BandPass(centre, 1.2));
                lp.Retune(Filter.LowPass(centre * 2f));
            }
            float env = Math.Min(1f, t / 0.008f) * MathF.Exp(-t / (0.22f + 0.1f * variant));
            // The t(1 - t) term slows the flutter from 22 Hz to a standstill at 0.5 s, after which
            // it speeds up again. The factor stays between 0.2 and 1.
            if (variant == 1) env *= 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 22f * t * (1f - t)); // compressor flutter
            outp[i] = env * (bp.Run(r.Signed()) * 1.3f + 0.25f * lp.Run(r.Signed()));
        }
        return Fade(Normalize(outp, 0.8f), 0.001f, 0.05f);
    }

    public static float[] TyreDeflate(ulong seed)
    {
        var r = new Rand(seed);
        int n = (int)(1.6f * Rate);
        var outp = new float[n];
        AddMode(outp, 0, 140f, 0.8f, 0.03f);
        // About 6 ms of fading noise gives the burst its crack, over the 140 Hz thump.
        for (int i = 0; i < 300; i++) outp[i] += r.Signed() * (1f - i / 300f);
        var bp = Filter.BandPass(5000, 1);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // The hiss drops from 5300 Hz towards 1800 Hz as the air runs out. Retune keeps the
            // filter's state, so the steps don't click.
            if (i % 64 == 0) bp.Retune(Filter.BandPass(1800f + 3500f * MathF.Exp(-t / 0.5f), 1));
            outp[i] += 0.9f * bp.Run(r.Signed()) * Math.Min(1f, t / 0.01f) * MathF.Exp(-t / 0.55f);
        }
        return Fade(Normalize(outp, 0.8f), 0.0005f, 0.1f);
    }

    public static float[] TyreInflate(ulong seed)
    {
        var r = new Rand(seed);
        int n = (int)(1.5f * Rate);
        var outp = new float[n];
        var bp = Filter.BandPass(3200, 1.2);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            // Twelve pump strokes a second, swinging the hiss between 0.1 and 1; the next line
            // lets the level build slowly to the end.
            float pulse = 0.55f + 0.45f * MathF.Sin(2 * MathF.PI * 12f * t);
            float level = Math.Min(1f, t / 0.15f) * (0.6f + 0.4f * t / 1.5f);
            outp[i] = bp.Run(r.Signed()) * pulse * level;
        }
        // the chuck lets go
        int at = n - (int)(0.12f * Rate);
        // Both modes start 0.12 s before the end, ahead of the 50 ms fade, so the knock keeps its
        // full attack.
        AddMode(outp, at, 2300f, 0.4f, 0.01f);
        AddMode(outp, at, 900f, 0.3f, 0.02f);
        return Fade(Normalize(outp, 0.75f), 0.01f, 0.05f);
    }

    public static float[] TyreFlat(ulong seed)
    {
        var r = new Rand(seed);
        const int n = Rate;
        var outp = new float[n];
        for (int k = 0; k < 8; k++)
        {
            // Eight evenly spaced thumps, one each 6000 samples, so the gap across the seam
            // matches the others.
            int at = k * n / 8;
            float a = r.Range(0.7f, 1f);
            // Wrapping matters for the last thump: it starts at sample 42000 and rings for about
            // 9400, so some 3400 samples carry over to the start.
            AddModeWrapped(outp, at, r.Range(60f, 80f), 0.9f * a, 0.028f);
            var lp = Filter.LowPass(900);
            for (int i = 0; i < (int)(0.03f * Rate); i++)
                outp[(at + i) % n] += 0.5f * a * lp.Run(r.Signed()) * MathF.Exp(-i / (0.008f * Rate));
        }
        return Normalize(outp, 0.8f);
    }
}
