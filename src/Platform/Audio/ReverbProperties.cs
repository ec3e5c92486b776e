namespace Platform.Audio;

/// <summary>The values that shape a room reverb. Levels in decibels, times in seconds, diffusion and density in percent.</summary>
public struct ReverbProperties : IEquatable<ReverbProperties>
{
    /// <summary>Overall level of the reverberated sound (-100..0 dB).</summary>
    public float room;
    /// <summary>Extra attenuation of the reverberated highs (-100..0 dB).</summary>
    public float roomHF;
    /// <summary>Time for the late reverb to fall by 60 dB at low frequencies (0.1..20 s).</summary>
    public float decayTime;
    /// <summary>High-frequency decay time as a fraction of <see cref="decayTime"/> (0.1..2).</summary>
    public float decayHFRatio;
    /// <summary>Level of the early reflections relative to <see cref="room"/> (-100..10 dB).</summary>
    public float reflections;
    /// <summary>Delay of the first reflection (0..0.3 s).</summary>
    public float reflectionsDelay;
    /// <summary>Level of the late reverb relative to <see cref="room"/> (-100..20 dB).</summary>
    public float reverb;
    /// <summary>Delay of the late reverb after the first reflection (0..0.1 s).</summary>
    public float reverbDelay;
    /// <summary>Echo density of the late reverb (0..100 %).</summary>
    public float diffusion;
    /// <summary>Modal density: small values sound hollow and small (0..100 %).</summary>
    public float density;

    public ReverbProperties(float room, float roomHF, float decayTime, float decayHFRatio, float reflections,
        float reflectionsDelay, float reverb, float reverbDelay, float diffusion = 100f, float density = 100f)
    {
        this.room = room;
        this.roomHF = roomHF;
        this.decayTime = decayTime;
        this.decayHFRatio = decayHFRatio;
        this.reflections = reflections;
        this.reflectionsDelay = reflectionsDelay;
        this.reverb = reverb;
        this.reverbDelay = reverbDelay;
        this.diffusion = diffusion;
        this.density = density;
    }

    /// <summary>The same values limited to their ranges (non-finite values take the generic room's).</summary>
    public readonly ReverbProperties Clamped()
    {
        var g = ReverbPresets.Get(AudioReverbPreset.Generic);
        static float C(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;
        return new ReverbProperties(
            C(room, -100f, 0f, g.room), C(roomHF, -100f, 0f, g.roomHF), C(decayTime, 0.1f, 20f, g.decayTime),
            C(decayHFRatio, 0.1f, 2f, g.decayHFRatio), C(reflections, -100f, 10f, g.reflections),
            C(reflectionsDelay, 0f, 0.3f, g.reflectionsDelay), C(reverb, -100f, 20f, g.reverb),
            C(reverbDelay, 0f, 0.1f, g.reverbDelay), C(diffusion, 0f, 100f, g.diffusion), C(density, 0f, 100f, g.density));
    }

    public readonly bool Equals(ReverbProperties o) =>
        room == o.room && roomHF == o.roomHF && decayTime == o.decayTime && decayHFRatio == o.decayHFRatio &&
        reflections == o.reflections && reflectionsDelay == o.reflectionsDelay && reverb == o.reverb &&
        reverbDelay == o.reverbDelay && diffusion == o.diffusion && density == o.density;

    public override readonly bool Equals(object? obj) => obj is ReverbProperties o && Equals(o);

    public override readonly int GetHashCode() => HashCode.Combine(room, roomHF, decayTime, decayHFRatio, reflections, reverb, diffusion, density);

    public static bool operator ==(ReverbProperties a, ReverbProperties b) => a.Equals(b);

    public static bool operator !=(ReverbProperties a, ReverbProperties b) => !a.Equals(b);
}
