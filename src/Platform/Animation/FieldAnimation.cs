using Platform.Core;
using Platform.Maths;

namespace Platform.Animation;

/// <summary>
/// Animates float fields of components by keyed curves: add it to any object, add tracks, and each
/// frame (before other components' frame updates) every playing track writes its value. A track whose
/// target is destroyed is dropped; a one-shot track ends on its last key.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class FieldAnimation : Component
{
    private readonly List<FieldTrack> _tracks = [];

    public IReadOnlyList<FieldTrack> Tracks => _tracks;

    /// <summary>Animates the target's member by the curve; null (logged) when the member cannot be animated.</summary>
    public FieldTrack? Add(Component target, string member, KeyedCurve curve, FieldWrapMode wrap = FieldWrapMode.Loop, bool unscaled = false)
    {
        var track = FieldTrack.Bind(target, member, curve);
        if (track is null) return null;
        track.Wrap = wrap;
        track.Unscaled = unscaled;
        _tracks.Add(track);
        // the value holds from the first frame, not only from the first update
        track.Advance(0f);
        return track;
    }

    /// <summary>The track animating that member of that target, if any.</summary>
    public FieldTrack? Find(Component target, string member)
    {
        foreach (var t in _tracks)
            if (ReferenceEquals(t.Target, target) && t.Member == member) return t;
        return null;
    }

    public bool Remove(FieldTrack track) => _tracks.Remove(track);

    protected override void OnFrame() => Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

    /// <summary>Advances every track (scaled or unscaled step as each asks).</summary>
    public void Advance(float dt, float unscaledDt)
    {
        for (int i = _tracks.Count - 1; i >= 0; i--)
        {
            var t = _tracks[i];
            if (t.Target == null) { _tracks.RemoveAt(i); continue; }
            if (!t.Target.Enabled) continue;
            t.Advance(t.Unscaled ? unscaledDt : dt);
        }
    }

    /// <summary>A curve through (time, value) pairs with flat tangents: a simple ease between keys.</summary>
    public static KeyedCurve Keys(params (float time, float value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].time, keys[i].value);
        return new KeyedCurve(frames);
    }
}
