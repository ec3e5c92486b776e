namespace Game.Population.People;

/// <summary>The shape of a crowd's surface.</summary>
public enum TestEnum
{
    Rectangle = 0,
    Circle = 1,
}
