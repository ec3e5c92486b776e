using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>The ears of the scene: positional sources are heard from this object's pose. The last enabled one is used.</summary>
public sealed class AudioListener : Component
{
    private static ListenerSettings Settings => Engine.Current.Owned.Get<ListenerSettings>();

    /// <summary>The current engine's master volume of every source that does not ignore it (0..1).</summary>
    public static float volume { get => Settings.Volume; set => Settings.Volume = value; }

    /// <summary>Pauses the current engine's sources that do not ignore the listener's pause.</summary>
    public static bool pause { get => Settings.Pause; set => Settings.Pause = value; }

    /// <summary>The listener the current engine hears through (the last enabled one), or none; a lookup without a scene walk.</summary>
    public static AudioListener? active => Engine.Current.GetSystem<AudioSystem>()?.ActiveListener();

    internal Vector3 _lastPosition;
    internal bool _hasLastPosition;

    protected override void OnEnable()
    {
        _hasLastPosition = false;
        AudioSystem.Find(this)?.AddListener(this);
    }

    protected override void OnDisable() => AudioSystem.Find(this)?.RemoveListener(this);
}
