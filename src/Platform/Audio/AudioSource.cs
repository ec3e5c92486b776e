using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Plays a clip, flat (2D) or from this object's position (3D), through the engine's mixer. Play, pause and
/// stop take effect at the next audio block; one-shots overlap freely on the same source and share its
/// position, filters and group.
/// </summary>
public sealed class AudioSource : Component
{
    internal enum PlayState : byte { Stopped, Playing, Paused }

    private AudioClip? _clip;
    private float _volume = 1f, _pitch = 1f, _spatialBlend, _minDistance = 1f, _maxDistance = 500f, _dopplerLevel = 1f;
    private float _reverbZoneMix = 1f, _panStereo;
    private int _priority = 128;

    internal AudioSystem? _system;
    internal int _slot = -1;
    internal int _generation;
    internal PlayState _state;
    internal int _playSerial;
    internal int _startSample;
    internal int _seekSerial;
    internal double _seekSample;
    internal Vector3 _lastPosition, _velocity;
    internal bool _hasLastPosition;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (_state != PlayState.Stopped) Stop();
        }
    }

    public bool loop { get; set; }

    /// <summary>0..1.</summary>
    public float volume { get => _volume; set => _volume = Limit(value, 0f, 1f, 1f); }

    /// <summary>Playback rate factor (0..8); also changes the pitch.</summary>
    public float pitch { get => _pitch; set => _pitch = Limit(value, 0f, 8f, 1f); }

    /// <summary>0 = flat (2D), 1 = fully positional (3D).</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Limit(value, 0f, 1f, 0f); }

    public float minDistance { get => _minDistance; set => _minDistance = Limit(value, 0f, 1e6f, 1f); }

    public float maxDistance { get => _maxDistance; set => _maxDistance = Limit(value, 0f, 1e6f, 500f); }

    /// <summary>Scales the Doppler shift (0..5).</summary>
    public float dopplerLevel { get => _dopplerLevel; set => _dopplerLevel = Limit(value, 0f, 5f, 1f); }

    /// <summary>How much of this source is sent to the reverb zones (0..1.1).</summary>
    public float reverbZoneMix { get => _reverbZoneMix; set => _reverbZoneMix = Limit(value, 0f, 1.1f, 1f); }

    /// <summary>Left/right balance of the flat part (-1..1).</summary>
    public float panStereo { get => _panStereo; set => _panStereo = Limit(value, -1f, 1f, 0f); }

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public AudioVelocityUpdateMode velocityUpdateMode { get; set; } = AudioVelocityUpdateMode.Auto;

    /// <summary>The group this source plays into; null plays straight to the output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Play the clip when the source is enabled.</summary>
    public bool playOnAwake { get; set; } = true;

    public bool ignoreListenerPause { get; set; }

    public bool ignoreListenerVolume { get; set; }

    public bool mute { get; set; }

    /// <summary>0 (most important) .. 256; kept for callers that rank their sources (every playing source is mixed).</summary>
    public int priority { get => _priority; set => _priority = Math.Clamp(value, 0, 256); }

    /// <summary>Whether the clip plays (not one-shots); false again once a non-looping clip has ended.</summary>
    public bool isPlaying
    {
        get
        {
            Sync();
            return _state == PlayState.Playing;
        }
    }

    /// <summary>Playback position in frames of the clip.</summary>
    public int timeSamples
    {
        get
        {
            Sync();
            if (_state == PlayState.Stopped || _system is null || _slot < 0) return _state == PlayState.Stopped ? _startSample : (int)_seekSample;
            return (int)_system.PositionOf(this);
        }
        set
        {
            int frames = _clip?.samples ?? 0;
            int v = frames > 0 ? Math.Clamp(value, 0, frames - 1) : 0;
            Sync();
            if (_state == PlayState.Stopped) _startSample = v;
            else
            {
                _seekSerial = AudioSystem.NextSerial();
                _seekSample = v;
            }
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float time
    {
        get => _clip is null ? 0f : (float)timeSamples / _clip.frequency;
        set
        {
            if (_clip is null || !float.IsFinite(value)) return;
            timeSamples = (int)Math.Round(Math.Max(0f, value) * (double)_clip.frequency);
        }
    }

    public void Play()
    {
        if (_clip is null) return;
        _playSerial = AudioSystem.NextSerial();
        _seekSerial = AudioSystem.NextSerial();
        _seekSample = _startSample;
        _startSample = 0;
        _state = PlayState.Playing;
        if (_slot < 0) EnsureRegistered();
    }

    /// <summary>Plays a clip once over whatever else this source plays, at volume × volumeScale.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null) return;
        if (!float.IsFinite(volumeScale)) volumeScale = 1f;
        if (_slot < 0) EnsureRegistered();
        _system?.QueueOneShot(this, oneShotClip, Math.Max(0f, volumeScale));
    }

    public void Pause()
    {
        Sync();
        if (_state == PlayState.Playing) _state = PlayState.Paused;
    }

    public void UnPause()
    {
        if (_state == PlayState.Paused) _state = PlayState.Playing;
    }

    /// <summary>Stops the clip and its one-shots; the next Play starts from the beginning.</summary>
    public void Stop()
    {
        if (_state != PlayState.Stopped || _slot >= 0) _system?.StopOneShots(this);
        _state = PlayState.Stopped;
        _startSample = 0;
    }

    private void Sync()
    {
        if (_state == PlayState.Playing && _system is not null && _slot >= 0 && _system.HasFinished(this))
        {
            _state = PlayState.Stopped;
            _startSample = 0;
        }
    }

    private void EnsureRegistered()
    {
        if (!IsActiveAndEnabled) return;
        AudioSystem.Find(this)?.AddSource(this);
    }

    protected override void OnCreate()
    {
        _slot = -1;
        _system = null;
        _state = PlayState.Stopped;
        _playSerial = 0;
        _seekSerial = 0;
    }

    protected override void OnEnable()
    {
        _hasLastPosition = false;
        _slot = -1;
        _system = null;
        AudioSystem.Find(this)?.AddSource(this);
        if (playOnAwake && _clip is not null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        _system?.RemoveSource(this);
    }

    private static float Limit(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;
}
