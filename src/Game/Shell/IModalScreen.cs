namespace Game.Shell;

/// <summary>A screen over the game that takes Escape for itself (the pause menu leaves it alone while one is open).</summary>
public interface IModalScreen
{
    bool IsOpen { get; }
}
