using static Content.Sounds.SynthKit;

namespace Content.Sounds;

/// <summary>
/// The engine-sound loops of each car: an idle loop and on-load and off-load loops at seven RPM bands from
/// idle to the car's limit, plus a rev-limiter loop, each a whole number of engine cycles at its RPM so it
/// repeats without a seam. Clip names are "aurex_&lt;car&gt;_&lt;band&gt;[_on|_off]" and "aurex_&lt;car&gt;_limiter".
/// </summary>
public static class EngineSoundSet
{
    /// <summary>One car's engine: cylinders (firing order), idle and limit RPM, its on- and off-load characters.</summary>
    internal readonly record struct Voice(string Car, int Cylinders, float IdleRpm, float MaxRpm, EngineVoice.Character On, EngineVoice.Character Off);

    /// <summary>The bands above idle, lowest first; band j of seven sits at idle + (max − idle) × j / 7.</summary>
    public static readonly IReadOnlyList<string> Bands = ["idle_low", "low", "low_med", "med", "med_high", "high", "very_high"];

    /// <summary>The bands of the cheaper three-level set.</summary>
    public static readonly IReadOnlyList<string> ThreeBands = ["low", "med", "very_high"];

    internal static readonly Voice[] Voices =
    [
        // a small four: bright, a little rasp on load
        new("Hatchback", 4, 800f, 6500f,
            new(0.75f, 0.10f, 0.8f, 0.16f, 800f, 5500f, 1.8f, 0.05f, 0f, 0.10f, 4, 480f, 1800f),
            new(1.20f, 0.30f, 0.4f, 0.09f, 250f, 1600f, 1.1f, 0.12f, 0.08f, 0.40f, 4, 420f, 1500f)),
        // a turbo six: smooth, hissing, high formants
        new("TurboCoupe", 6, 850f, 7200f,
            new(0.60f, 0.06f, 0.9f, 0.22f, 2000f, 8000f, 2.0f, 0.04f, 0f, 0.15f, 6, 520f, 2400f),
            new(1.10f, 0.20f, 0.5f, 0.14f, 1500f, 6000f, 1.2f, 0.08f, 0.04f, 0.35f, 6, 450f, 2000f)),
        // a big cross-plane V8: deep, lumpy, strong half-orders
        new("MuscleCar", 8, 750f, 6200f,
            new(1.00f, 0.38f, 0.9f, 0.12f, 300f, 3000f, 2.4f, 0.10f, 0.02f, 0.80f, 8, 220f, 850f),
            new(1.70f, 0.45f, 0.4f, 0.06f, 200f, 1200f, 1.1f, 0.20f, 0.12f, 1.00f, 8, 180f, 600f)),
        // a diesel-like rumble: dark body, hard combustion clatter
        new("Pickup", 4, 700f, 5600f,
            new(1.20f, 0.30f, 0.7f, 0.45f, 1500f, 7000f, 2.2f, 0.06f, 0f, 0.80f, 4, 200f, 750f),
            new(1.90f, 0.35f, 0.3f, 0.20f, 600f, 2500f, 1.2f, 0.10f, 0.05f, 1.10f, 4, 140f, 550f)),
        // a saloon six: smooth and even
        new("PoliceSaloon", 6, 750f, 6800f,
            new(0.80f, 0.12f, 0.7f, 0.18f, 600f, 4000f, 1.5f, 0.04f, 0f, 0.30f, 6, 420f, 1500f),
            new(1.45f, 0.26f, 0.5f, 0.10f, 250f, 1200f, 1.05f, 0.06f, 0.03f, 0.50f, 6, 280f, 900f)),
    ];

    /// <summary>
    /// Voices heard only in traffic, made in the three bands of the traffic voice: a small parallel twin for
    /// the motorbikes, revving high, bright and rasping on load and popping a little off it.
    /// </summary>
    internal static readonly Voice[] TrafficVoices =
    [
        new(Motorbike, 2, 1300f, 10500f,
            new(0.70f, 0.18f, 0.8f, 0.20f, 1400f, 7000f, 2.8f, 0.06f, 0f, 0.10f, 2, 650f, 2800f),
            new(1.05f, 0.34f, 0.45f, 0.12f, 500f, 2500f, 1.2f, 0.12f, 0.07f, 0.20f, 2, 520f, 2000f)),
    ];

    /// <summary>The name of the motorbikes' voice.</summary>
    public const string Motorbike = "Motorbike";

    /// <summary>The cars that have an engine-sound set.</summary>
    public static IEnumerable<string> Cars => Voices.Select(v => v.Car);

    /// <summary>The voices heard only in traffic.</summary>
    public static IEnumerable<string> TrafficOnly => TrafficVoices.Select(v => v.Car);

    internal static Voice? Find(string car)
    {
        foreach (var v in Voices)
            if (string.Equals(v.Car, car, StringComparison.OrdinalIgnoreCase)) return v;
        foreach (var v in TrafficVoices)
            if (string.Equals(v.Car, car, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    /// <summary>The firing frequency in hertz of a car's engine at an RPM (cylinders / 2 firings per revolution).</summary>
    public static float FiringHz(string car, float rpm) => Find(car) is { } v ? rpm / 60f * v.Cylinders / 2f : 0f;

    /// <summary>The idle and limit RPM the loops of a car are made for.</summary>
    public static (float idle, float max) RpmRange(string car) => Find(car) is { } v ? (v.IdleRpm, v.MaxRpm) : (800f, 7000f);

    /// <summary>The RPM a band's loops are made at ("idle" or one of <see cref="Bands"/>).</summary>
    public static float BandRpm(string car, string band)
    {
        var (idle, max) = RpmRange(car);
        if (band == "idle") return idle;
        int j = IndexOf(band) + 1;
        return j <= 0 ? idle : idle + (max - idle) * j / Bands.Count;
    }

    private static int IndexOf(string band)
    {
        for (int i = 0; i < Bands.Count; i++)
            if (Bands[i] == band) return i;
        return -1;
    }

    public static string IdleClip(string car) => $"aurex_{car.ToLowerInvariant()}_idle";
    public static string BandClip(string car, string band, bool onLoad) => $"aurex_{car.ToLowerInvariant()}_{band}_{(onLoad ? "on" : "off")}";
    public static string LimiterClip(string car) => $"aurex_{car.ToLowerInvariant()}_limiter";

    /// <summary>Every clip recipe of every car, for the sound bank.</summary>
    internal static IEnumerable<(string name, Func<ulong, float[]> make)> Recipes()
    {
        foreach (var v in Voices.Concat(TrafficVoices))
        {
            var voice = v;
            bool trafficOnly = Array.IndexOf(TrafficVoices, v) >= 0;
            // one seed for all of a car's loops: the same order phases in every band, so layers that play
            // together (they stay locked to the engine cycle) add up instead of cancelling in a cross-fade
            ulong seed = Seed("aurex_" + v.Car);
            // the idle loop blends the two characters: an idling engine is neither pulling nor coasting
            yield return (IdleClip(v.Car), _ => EngineVoice.Loop(voice.IdleRpm, Blend(voice.On, voice.Off), seed, 1f));
            foreach (var band in trafficOnly ? ThreeBands : Bands)
            {
                float rpm = BandRpm(v.Car, band);
                yield return (BandClip(v.Car, band, true), _ => EngineVoice.Loop(rpm, voice.On, seed, 1f));
                yield return (BandClip(v.Car, band, false), _ => EngineVoice.Loop(rpm, voice.Off, seed, 1f));
            }
            yield return (LimiterClip(v.Car), _ => Limiter(voice, seed));
        }
    }

    private static EngineVoice.Character Blend(EngineVoice.Character a, EngineVoice.Character b) => new(
        (a.Tilt + b.Tilt) / 2, (a.HalfOrders + b.HalfOrders) / 2, (a.Formants + b.Formants) / 2, (a.Noise + b.Noise) / 2,
        (a.NoiseLow + b.NoiseLow) / 2, (a.NoiseHigh + b.NoiseHigh) / 2, (a.Drive + b.Drive) / 2, (a.Wobble + b.Wobble) / 2,
        (a.Misfire + b.Misfire) / 2, (a.LowBoost + b.LowBoost) / 2, a.Cylinders, (a.Formant1 + b.Formant1) / 2, (a.Formant2 + b.Formant2) / 2);

    /// <summary>
    /// The limiter: the on-load loop at the limit, cut and restored about twelve times a second. The cut rate
    /// is chosen so the clip holds whole cycles of both the engine and the cut.
    /// </summary>
    private static float[] Limiter(Voice v, ulong seed)
    {
        var loop = EngineVoice.Loop(v.MaxRpm, v.On, seed, 1f);
        int n = loop.Length;
        double seconds = (double)n / Rate;
        int cuts = Math.Max(1, (int)Math.Round(12 * seconds));
        var outp = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            float gate = 0.5f + 0.5f * MathF.Tanh(4f * MathF.Sin((float)(2 * Math.PI * cuts * t)));
            outp[i] = loop[i] * (0.2f + 0.8f * gate);
        }
        return Normalize(outp, 0.8f);
    }
}
