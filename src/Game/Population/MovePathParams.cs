namespace Game.Population;

/// <summary>One pending spawn request: one road user to bring into a lane.</summary>
public sealed class MovePathParams
{
}
