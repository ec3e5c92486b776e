namespace Platform.Animation;

/// <summary>
/// A move from a state (or from any state) to <see cref="Destination"/>, taken when all its conditions
/// hold and, with an exit time, once the source state's normalised time has reached it. The cross-fade
/// lasts <see cref="Duration"/> seconds; the destination starts at <see cref="Offset"/> (normalised).
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorStateTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    public float Duration { get; set; } = 0.25f;
    public float Offset { get; set; }
    /// <summary>For any-state transitions: may fire while the destination already plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorStateTransition When(string boolParameter, bool value)
    {
        _conditions.Add(new AnimatorCondition(boolParameter, AnimatorConditionMode.Equals, 0f, value));
        return this;
    }

    public AnimatorStateTransition WhenGreater(string floatParameter, float threshold)
    {
        _conditions.Add(new AnimatorCondition(floatParameter, AnimatorConditionMode.Greater, threshold));
        return this;
    }

    public AnimatorStateTransition WhenLess(string floatParameter, float threshold)
    {
        _conditions.Add(new AnimatorCondition(floatParameter, AnimatorConditionMode.Less, threshold));
        return this;
    }

    public AnimatorStateTransition AfterExitTime(float normalizedExitTime)
    {
        HasExitTime = true;
        ExitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition Over(float seconds)
    {
        Duration = seconds;
        return this;
    }
}
