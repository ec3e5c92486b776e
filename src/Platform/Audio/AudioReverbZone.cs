using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// A sphere of room sound: a listener inside the minimum distance hears the full reverb, between the minimum
/// and maximum distance it fades out, outside it is dry. Setting any value by hand makes the preset <see cref="AudioReverbPreset.User"/>.
/// </summary>
public sealed class AudioReverbZone : Component
{
    private AudioReverbPreset _preset = AudioReverbPreset.Generic;
    private ReverbProperties _props = ReverbPresets.Get(AudioReverbPreset.Generic);
    private float _min = 10f, _max = 15f;

    public float minDistance
    {
        get => _min;
        set => _min = float.IsFinite(value) ? Math.Max(0f, value) : 10f;
    }

    public float maxDistance
    {
        get => _max;
        set => _max = float.IsFinite(value) ? Math.Max(0f, value) : 15f;
    }

    public AudioReverbPreset reverbPreset
    {
        get => _preset;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Log.Warning($"Reverb zone on '{Name}': unknown preset {(int)value}; using Generic.");
                value = AudioReverbPreset.Generic;
            }
            _preset = value;
            if (value != AudioReverbPreset.User) _props = ReverbPresets.Get(value);
        }
    }

    /// <summary>All values at once; makes the preset User.</summary>
    public ReverbProperties properties
    {
        get => _props;
        set { _props = value.Clamped(); _preset = AudioReverbPreset.User; }
    }

    public float room { get => _props.room; set => Edit((ref ReverbProperties p) => p.room = value); }
    public float roomHF { get => _props.roomHF; set => Edit((ref ReverbProperties p) => p.roomHF = value); }
    public float decayTime { get => _props.decayTime; set => Edit((ref ReverbProperties p) => p.decayTime = value); }
    public float decayHFRatio { get => _props.decayHFRatio; set => Edit((ref ReverbProperties p) => p.decayHFRatio = value); }
    public float reflections { get => _props.reflections; set => Edit((ref ReverbProperties p) => p.reflections = value); }
    public float reflectionsDelay { get => _props.reflectionsDelay; set => Edit((ref ReverbProperties p) => p.reflectionsDelay = value); }
    public float reverb { get => _props.reverb; set => Edit((ref ReverbProperties p) => p.reverb = value); }
    public float reverbDelay { get => _props.reverbDelay; set => Edit((ref ReverbProperties p) => p.reverbDelay = value); }
    public float diffusion { get => _props.diffusion; set => Edit((ref ReverbProperties p) => p.diffusion = value); }
    public float density { get => _props.density; set => Edit((ref ReverbProperties p) => p.density = value); }

    private delegate void Editor(ref ReverbProperties p);

    private void Edit(Editor edit)
    {
        var p = _props;
        edit(ref p);
        properties = p;
    }

    /// <summary>How strongly a listener at this distance hears the zone (1 inside the minimum distance, 0 beyond the maximum).</summary>
    public float WeightAt(float distance)
    {
        if (_preset == AudioReverbPreset.Off) return 0f;
        if (distance <= _min) return 1f;
        if (distance >= _max) return 0f;
        return 1f - (distance - _min) / (_max - _min);
    }

    protected override void OnEnable() => AudioSystem.Find(this)?.AddZone(this);

    protected override void OnDisable() => AudioSystem.Find(this)?.RemoveZone(this);
}
