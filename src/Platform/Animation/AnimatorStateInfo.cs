namespace Platform.Animation;

/// <summary>What a layer plays now: the state's name, its normalised time (whole loops included), length and speed.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
