using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// One running animation of a widget property over unscaled time: a canvas group's alpha, an element's
/// anchored position or scale, or a graphic's colour. It starts from the value the property has when its
/// delay ends. A new tween of the same property of the same target replaces the running one.
/// </summary>
public sealed class UiTween
{
    private Vector4 _from;
    private bool _started;

    internal UiTween(Component target, UiTweenProperty property, Vector4 to, float duration)
    {
        Target = target; Property = property; To = to;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
    }

    public Component Target { get; }
    public UiTweenProperty Property { get; }
    public Vector4 To { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public float Elapsed { get; private set; }
    public bool IsRunning { get; private set; } = true;
    public bool UsesScaledTime { get; private set; }

    private Action? _completed;

    public UiTween SetEase(Ease ease) { Ease = ease; return this; }
    public UiTween SetDelay(float seconds) { Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f; return this; }
    public UiTween OnComplete(Action action) { _completed += action; return this; }

    /// <summary>Stops it where it is, or at its end value when <paramref name="jumpToEnd"/> is set.</summary>
    public void Stop(bool jumpToEnd = false)
    {
        if (!IsRunning) return;
        if (jumpToEnd && Target != null) Write(To);
        IsRunning = false;
    }

    /// <summary>Advances by unscaled seconds; false once finished or its target is gone.</summary>
    internal bool Advance(float dt)
    {
        if (!IsRunning) return false;
        if (Target == null) { IsRunning = false; return false; }
        Elapsed += dt;
        if (Elapsed < Delay) return true;
        if (!_started) { _from = Read(); _started = true; }
        float t = Duration <= 0f ? 1f : Mathx.Clamp01((Elapsed - Delay) / Duration);
        Write(Vector4.Lerp(_from, To, Evaluate(Ease, t)));
        if (t < 1f) return true;
        IsRunning = false;
        _completed?.Invoke();
        return false;
    }

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.InQuad => t * t,
        Ease.OutQuad => 1f - (1f - t) * (1f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) * 0.5f,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        _ => t,
    };

    private Vector4 Read() => Property switch
    {
        UiTweenProperty.Alpha => new Vector4(((CanvasGroup)Target).Alpha, 0, 0, 0),
        UiTweenProperty.Position => new Vector4(((UiRect)Target).AnchoredPosition, 0, 0),
        UiTweenProperty.Scale => new Vector4(Target.Transform.LocalScale.X, Target.Transform.LocalScale.Y, 0, 0),
        _ => ((Graphic)Target).Color.ToVector4(),
    };

    private void Write(Vector4 v)
    {
        switch (Property)
        {
            case UiTweenProperty.Alpha: ((CanvasGroup)Target).Alpha = v.X; break;
            case UiTweenProperty.Position: ((UiRect)Target).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case UiTweenProperty.Scale: Target.Transform.LocalScale = new Vector3(v.X, v.Y, Target.Transform.LocalScale.Z); break;
            default: ((Graphic)Target).Color = new Color(v.X, v.Y, v.Z, v.W); break;
        }
    }
}
