namespace Platform.Core;

/// <summary>What a routine can yield: a pause in scaled seconds, a physics step, a frame, or another routine.</summary>
public static class Wait
{
    /// <summary>Resume after the next physics step.</summary>
    public static readonly object ForStep = new WaitForStep();

    /// <summary>Resume in the next frame (yielding null does the same).</summary>
    public static readonly object ForFrame = new WaitForFrame();

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    internal sealed class WaitForStep;
    internal sealed class WaitForFrame;
}

/// <summary>Resume once this many scaled seconds have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume in the first frame where the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
