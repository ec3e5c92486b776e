namespace Game.Replay;

/// <summary>A recorded drive: three parallel arrays, element i of each from physics step i.</summary>
public class RecordedClip
{
    public string recordName = "New Record";
    public VehicleInput[] inputs = [];
    public VehicleTransform[] transforms = [];
    public VehicleVelocity[] rigids = [];

    /// <summary>Steps that all three arrays hold.</summary>
    public int Length => Math.Min(inputs?.Length ?? 0, Math.Min(transforms?.Length ?? 0, rigids?.Length ?? 0));
}
