using Platform.Assets;

namespace Platform.Audio;

/// <summary>
/// A bus of a mixer: sources routed here are summed, shaped by a three-band equaliser and optional low- and
/// high-pass, scaled by the volume and passed on to the parent group (or the output for a mixer's master).
/// </summary>
public sealed class AudioMixerGroup : Asset
{
    private float _volume = 1f, _low = 1f, _mid = 1f, _high = 1f, _lowPass = 22000f, _highPass = 10f;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        Name = name;
        this.parent = parent;
    }

    public AudioMixer audioMixer { get; }

    /// <summary>The group this one feeds; null for a mixer's master.</summary>
    public AudioMixerGroup? parent { get; }

    /// <summary>Path from the master, e.g. "Master/Engine/Exhaust".</summary>
    public string path => parent is null ? Name : parent.path + "/" + Name;

    /// <summary>Linear volume (0..4).</summary>
    public float volume { get => _volume; set => _volume = Limit(value, 0f, 4f, 1f); }

    /// <summary>Equaliser gains, linear, 1 = neutral (0..4): low shelf below ~250 Hz, a bell around 1.2 kHz, high shelf above ~5 kHz.</summary>
    public float lowGain { get => _low; set => _low = Limit(value, 0f, 4f, 1f); }

    public float midGain { get => _mid; set => _mid = Limit(value, 0f, 4f, 1f); }

    public float highGain { get => _high; set => _high = Limit(value, 0f, 4f, 1f); }

    /// <summary>Low-pass cutoff in hertz; at 20 kHz or above the filter is off.</summary>
    public float lowPassCutoff { get => _lowPass; set => _lowPass = Limit(value, 10f, 22000f, 22000f); }

    /// <summary>High-pass cutoff in hertz; at 10 Hz or below the filter is off.</summary>
    public float highPassCutoff { get => _highPass; set => _highPass = Limit(value, 10f, 22000f, 10f); }

    /// <summary>Sets an exposed parameter of this group's mixer.</summary>
    public bool SetFloat(string name, float value) => audioMixer.SetFloat(name, value);

    /// <summary>Reads an exposed parameter of this group's mixer.</summary>
    public bool GetFloat(string name, out float value) => audioMixer.GetFloat(name, out value);

    internal void Apply(AudioMixerParameterTarget target, float v)
    {
        switch (target)
        {
            case AudioMixerParameterTarget.Volume: volume = v; break;
            case AudioMixerParameterTarget.VolumeDecibels: volume = MathF.Pow(10f, Math.Clamp(v, -80f, 12f) / 20f); break;
            case AudioMixerParameterTarget.LowGain: lowGain = v; break;
            case AudioMixerParameterTarget.MidGain: midGain = v; break;
            case AudioMixerParameterTarget.HighGain: highGain = v; break;
            case AudioMixerParameterTarget.LowPassCutoff: lowPassCutoff = v; break;
            case AudioMixerParameterTarget.HighPassCutoff: highPassCutoff = v; break;
        }
    }

    private static float Limit(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;
}
