namespace Game.Replay;

/// <summary>What a replay file says about itself: the car and scene it was driven in, its name and step.</summary>
public sealed record ReplayHeader(string Car, string Scene, string RecordName, float FixedDeltaTime);
