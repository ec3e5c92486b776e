namespace Platform.Animation;

public enum AnimatorConditionMode
{
    /// <summary>A bool parameter equals the condition's value.</summary>
    Equals,
    /// <summary>A float parameter is greater than the threshold.</summary>
    Greater,
    /// <summary>A float parameter is less than the threshold.</summary>
    Less,
}
