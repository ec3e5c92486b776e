namespace Platform.Animation;

/// <summary>
/// One state machine of a controller. Layer 0 is the base pose; a later layer overrides the parts its
/// motions animate, mixed in by <see cref="Weight"/>.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorStateTransition> _anyState = [];
    private readonly AnimatorController _owner;

    internal AnimatorControllerLayer(AnimatorController owner, string name, int index, float weight)
    {
        _owner = owner;
        Name = name;
        Index = index;
        Weight = weight;
    }

    public string Name { get; }
    public int Index { get; }
    /// <summary>How much of this layer is laid over the layers below (0..1); layer 0 always counts fully.</summary>
    public float Weight { get; set; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;
    /// <summary>The state the layer starts in: the first added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, Motion? motion)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Find(name) is not null) throw new ArgumentException($"Layer '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, motion, Index, _states.Count);
        _states.Add(s);
        DefaultState ??= s;
        _owner.Changed();
        return s;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Index) throw new ArgumentException("A transition stays within its layer.", nameof(destination));
        var t = new AnimatorStateTransition(destination);
        _anyState.Add(t);
        return t;
    }

    public AnimatorState? Find(string name)
    {
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }
}
