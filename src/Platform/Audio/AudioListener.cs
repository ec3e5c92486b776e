using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>The ears of the scene: positional sources are heard from this object's pose. The last enabled one is used.</summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;

    /// <summary>Master volume of every source that does not ignore it (0..1).</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public static bool pause { get; set; }

    internal Vector3 _lastPosition;
    internal bool _hasLastPosition;

    protected override void OnEnable()
    {
        _hasLastPosition = false;
        AudioSystem.Find(this)?.AddListener(this);
    }

    protected override void OnDisable() => AudioSystem.Find(this)?.RemoveListener(this);
}
