namespace Game.UI;

/// <summary>The local axis an in-car dial or the steering wheel turns about.</summary>
public enum DialAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}
