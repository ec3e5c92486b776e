using Platform.Animation;
using Platform.Core;

namespace Game.Population.People;

/// <summary>Lets the road users and crowds drive a figure's <see cref="Animator"/> (on this object or below it).</summary>
public sealed class FigureAnimatorLink : Component, IFigureAnimator
{
    /// <summary>Far figures are evaluated every this many frames.</summary>
    public int farInterval = 4;

    private Animator? _animator;

    private Animator? Target => _animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();

    public float Speed
    {
        get => Target?.speed ?? 1f;
        set { if (Target is { } a) a.speed = value; }
    }

    public bool HasState(string state) => Target?.HasState(state) ?? false;

    public void Play(string state, int layer = 0, float normalizedTime = float.NegativeInfinity) => Target?.Play(state, layer, normalizedTime);

    public void CrossFade(string state, float normalizedTransitionDuration, int layer = 0, float normalizedTime = float.NegativeInfinity) =>
        Target?.CrossFade(state, normalizedTransitionDuration, layer, normalizedTime);

    public void SetFar(bool far, bool drawn)
    {
        if (Target is not { } a) return;
        a.updateInterval = far ? farInterval : 1;
        a.Enabled = drawn;
    }
}
