namespace Platform.Audio;

/// <summary>An engine's listener settings: master volume and pause (kept in <see cref="Core.Engine.Owned"/>).</summary>
public sealed class ListenerSettings
{
    private float _volume = 1f;

    /// <summary>Master volume of every source that does not ignore it (0..1; anything else counts as 1).</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public bool Pause { get; set; }
}
