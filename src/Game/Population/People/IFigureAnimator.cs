namespace Game.Population.People;

/// <summary>
/// What the road users and crowds ask of a figure's animation: named states, cross-fades and a
/// playback speed. The figure's animation component provides it (through a link component on
/// figures whose animator does not implement it itself).
/// </summary>
public interface IFigureAnimator
{
    /// <summary>Playback speed factor of the figure's states.</summary>
    float Speed { get; set; }

    /// <summary>Whether the figure has a state of that name.</summary>
    bool HasState(string state);

    /// <summary>Switches to a state at once.</summary>
    void Play(string state, int layer = 0, float normalizedTime = float.NegativeInfinity);

    /// <summary>Blends into a state over a share of its length, starting it at a normalised time.</summary>
    void CrossFade(string state, float normalizedTransitionDuration, int layer = 0, float normalizedTime = float.NegativeInfinity);

    /// <summary>Far away: animate at a lower rate (or not at all when not drawn).</summary>
    void SetFar(bool far, bool drawn);
}
