using Platform.Audio;
using Platform.Core;

namespace Tarvel;

/// <summary>
/// The sources an engine sound let go on its holder, kept switched off for the next layer that needs one.
/// With a pool on the holder the rule book's destroy and create reuse these instead of removing and adding
/// components, so a voice whose layers come and go (the optimiser's Destroy, a car driving into earshot
/// and out of it) makes nothing new once each layer has played once.
/// </summary>
public sealed class AudioSourcePool : Component
{
    // a list, not a stack: a copied object gets its own list of its own copies
    private readonly List<AudioSource> _free = [];

    /// <summary>Sources waiting to be used again.</summary>
    public int Count => _free.Count;

    /// <summary>Silences the source, switches it off and keeps it for later.</summary>
    public void Return(AudioSource source)
    {
        source.volume = 0f;
        source.Stop();
        source.Enabled = false;
        _free.Add(source);
    }

    /// <summary>A kept source of this holder, switched on again (stopped, silent); null when none is left.</summary>
    public AudioSource? Take()
    {
        while (_free.Count > 0)
        {
            var s = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            if (s.IsDestroyed || !ReferenceEquals(s.SceneObject, SceneObject)) continue;
            s.Enabled = true;
            return s;
        }
        return null;
    }
}
