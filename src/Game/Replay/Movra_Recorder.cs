using Game.Vehicle;

namespace Game.Replay;

/// <summary>Records and replays a car's drive.</summary>
public class Movra_Recorder : Movra_Component
{
    public virtual void Record() { }
    public virtual void Play() { }
    public virtual void Play(RecordedClip recordedClip) { }
    public virtual void Stop() { }
}
