namespace Platform.Audio;

/// <summary>The group setting an exposed mixer parameter drives.</summary>
public enum AudioMixerParameterTarget
{
    /// <summary>Linear volume, 1 = unchanged.</summary>
    Volume,
    /// <summary>Volume in decibels, 0 = unchanged.</summary>
    VolumeDecibels,
    /// <summary>Low-shelf gain of the equaliser, linear, 1 = neutral.</summary>
    LowGain,
    /// <summary>Mid-band gain of the equaliser, linear, 1 = neutral.</summary>
    MidGain,
    /// <summary>High-shelf gain of the equaliser, linear, 1 = neutral.</summary>
    HighGain,
    /// <summary>Cutoff of the group's low-pass in hertz (at or above 20 kHz it is bypassed).</summary>
    LowPassCutoff,
    /// <summary>Cutoff of the group's high-pass in hertz (at or below 10 Hz it is bypassed).</summary>
    HighPassCutoff,
}
