namespace Game.Replay;

/// <summary>A recorded drive.</summary>
public class RecordedClip
{
    public string recordName = "New Record";
}
