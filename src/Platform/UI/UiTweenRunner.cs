/*
 * Keeps the UI's tweens in one list and steps them in Advance. The factory methods pack their end
 * value into a Vector4 and go through Add, which first stops an older tween of the same target and
 * property. Stopping only clears a tween's running flag, so Count can include stopped tweens until
 * the next Advance removes them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>Runs the UI's tweens once per frame on unscaled time (menus animate while the game is paused).</summary>
public sealed class UiTweenRunner
{
    private readonly List<UiTween> _tweens = [];

    public int Count => _tweens.Count;

    public UiTween Alpha(CanvasGroup group, float to, float duration) => Add(new UiTween(group, UiTweenProperty.Alpha, new Vector4(to, 0, 0, 0), duration));

    public UiTween Position(UiRect rect, Vector2 to, float duration) => Add(new UiTween(rect, UiTweenProperty.Position, new Vector4(to, 0, 0), duration));

    public UiTween Scale(UiRect rect, Vector2 to, float duration) => Add(new UiTween(rect, UiTweenProperty.Scale, new Vector4(to, 0, 0), duration));

    public UiTween Color(Graphic graphic, Color to, float duration) => Add(new UiTween(graphic, UiTweenProperty.Color, to.ToVector4(), duration));

    /// <summary>Stops every tween of a target (where they are).</summary>
    public void StopAll(Component target)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Target, target)) t.Stop();
    }

    public void Clear()
    {
        foreach (var t in _tweens) t.Stop();
        _tweens.Clear();
    }

    public void Advance(float dt)
    {
        // A NaN added to a tween's Elapsed would stay there for good, so a bad step counts as
        // zero.
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        // Indexing against the live Count lets a completion callback add tweens or call Clear
        // here, where foreach would throw. An added tween is advanced in this same pass.
        for (int i = 0; i < _tweens.Count; i++)
            _tweens[i].Advance(dt);
        _tweens.RemoveAll(static t => !t.IsRunning);
    }

    private UiTween Add(UiTween tween)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Target, tween.Target) && t.Property == tween.Property) t.Stop();
        _tweens.Add(tween);
        return tween;
    }
}
