namespace Platform.Animation;

/// <summary>A named float or bool an animator's transitions and blend trees read; each animator keeps its own value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorParameterType type, int index)
    {
        Name = name;
        Type = type;
        Index = index;
    }

    public string Name { get; }
    public AnimatorParameterType Type { get; }
    public float DefaultFloat { get; set; }
    public bool DefaultBool { get; set; }

    /// <summary>Slot in the animator's value array.</summary>
    internal int Index { get; }
}
