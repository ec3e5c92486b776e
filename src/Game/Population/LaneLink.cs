namespace Game.Population;

/// <summary>An onward connection from the far end of a lane: the lane <see cref="Way"/> of <see cref="Path"/> continues it.</summary>
public sealed record LaneLink(WalkPath Path, int Way);
