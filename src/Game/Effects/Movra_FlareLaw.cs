namespace Game.Effects;

/// <summary>
/// How bright a car's lens flares look from the camera: brightest straight down the light's axis
/// and falling off with the angle and with distance. The angle factor never goes below zero and
/// the distance term is held at its 1 m value closer in, so a flare is never negative or endless.
/// </summary>
public static class Movra_FlareLaw
{
    /// <summary>The distance term 4 / d with d floored at 1 m.</summary>
    public static float DistanceFactor(float distance) => 4f / MathF.Max(1f, float.IsFinite(distance) ? distance : 1f);

    /// <summary>A light's flare: ((300 − 3a) / 300) × (4 / d) × brightness / 3, or the plain brightness straight on.</summary>
    public static float Light(float angle, float distance, float flareBrightness)
    {
        if (MathF.Abs(angle) < 1e-4f) return flareBrightness;
        float k = Math.Clamp((300f - 3f * angle) / 300f, 0f, 1f);
        return k * DistanceFactor(distance) * flareBrightness / 3f;
    }

    /// <summary>An exhaust flame's flare: ((100 − 1.11a) / 100) × (4 / d) × brightness × 0.5.</summary>
    public static float Exhaust(float angle, float distance, float flareBrightness)
    {
        float k = Math.Clamp((100f - 1.11f * angle) / 100f, 0f, 1f);
        return k * DistanceFactor(distance) * flareBrightness * 0.5f;
    }
}
