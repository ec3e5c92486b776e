using Platform.Core;

namespace Platform.Audio;

/// <summary>A resonant high-pass on the audio source of the same object.</summary>
public sealed class AudioHighPassFilter : Component
{
    private float _cutoff = 5000f;
    private float _q = 1f;

    /// <summary>Cutoff frequency in hertz (10..22000).</summary>
    public float cutoffFrequency
    {
        get => _cutoff;
        set => _cutoff = float.IsFinite(value) ? Math.Clamp(value, 10f, 22000f) : 5000f;
    }

    /// <summary>Resonance: the gain at the cutoff (1..10; 0.707 gives the flattest pass band).</summary>
    public float highpassResonanceQ
    {
        get => _q;
        set => _q = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 10f) : 1f;
    }
}
