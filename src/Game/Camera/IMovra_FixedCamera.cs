using Platform.Core;

namespace Game.Camera;

/// <summary>What the player camera needs of the roadside camera (found in the scene when present).</summary>
public interface IMovra_FixedCamera
{
    Transform Transform { get; }
    bool canTrackNow { get; set; }
    void ChangePosition();
}
