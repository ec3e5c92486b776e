namespace Platform.Input;

/// <summary>"Press(pressPoint, behavior)": behavior 0 performs on press and cancels on release, 1 performs on release, 2 performs on both.</summary>
internal sealed class PressInteraction
{
    public float PressPoint { get; }
    public float ReleasePoint => PressPoint * 0.75f;
    public int Behavior { get; }

    private PressInteraction(float pressPoint, int behavior)
    {
        PressPoint = pressPoint;
        Behavior = behavior;
    }

    /// <summary>The interaction of a list (null for an empty list); false with a reason for unknown or malformed entries.</summary>
    public static bool TryParse(string? text, out PressInteraction? interaction, out string? error)
    {
        interaction = null;
        var items = NameAndParameters.ParseList(text, out error);
        if (items is null) return false;
        foreach (var n in items)
        {
            if (!n.Name.Equals("Press", StringComparison.OrdinalIgnoreCase)) { error = $"unknown interaction '{n.Name}'"; return false; }
            if (!n.OnlyKnown(ref error, "pressPoint", "behavior") || !n.TryFloat("pressPoint", InputAction.DefaultPressPoint, out float pp, ref error) ||
                !n.TryFloat("behavior", 0f, out float behavior, ref error))
                return false;
            if (pp <= 0f || pp > 1e6f) { error = "pressPoint must be above 0"; return false; }
            if (behavior is not (0f or 1f or 2f)) { error = "behavior must be 0, 1 or 2"; return false; }
            interaction ??= new PressInteraction(pp, (int)behavior);
        }
        return true;
    }
}
