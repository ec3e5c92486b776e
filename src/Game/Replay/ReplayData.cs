namespace Game.Replay;

/// <summary>A replay read from disk: its header, its clip, and whether an unfinished last block was dropped.</summary>
public sealed record ReplayData(ReplayHeader Header, RecordedClip Clip, bool Truncated);
