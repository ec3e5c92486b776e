namespace Platform.Animation;

/// <summary>A named state of a layer: the motion it plays, its own speed and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> _transitions = [];

    internal AnimatorState(string name, Motion? motion, int layer, int index)
    {
        Name = name;
        Motion = motion;
        Layer = layer;
        Index = index;
    }

    public string Name { get; }
    public Motion? Motion { get; set; }
    /// <summary>Multiplies the animator's speed for this state.</summary>
    public float Speed { get; set; } = 1f;
    public int Layer { get; }
    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;

    internal int Index { get; }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (destination.Layer != Layer) throw new ArgumentException("A transition stays within its layer.", nameof(destination));
        var t = new AnimatorStateTransition(destination);
        _transitions.Add(t);
        return t;
    }
}
