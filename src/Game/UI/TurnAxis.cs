namespace Game.UI;

/// <summary>The local axis a needle turns about.</summary>
public enum TurnAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
