namespace Game.Scene;

/// <summary>One wheel model offered by the wheel upgrade, as a template name.</summary>
public sealed class ChangableWheels
{
    public string? wheel;
}
