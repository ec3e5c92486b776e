namespace Game.Replay;

/// <summary>What a recorder does each physics step.</summary>
public enum RecorderMode
{
    Neutral = 0,
    Play = 1,
    Record = 2,
}
