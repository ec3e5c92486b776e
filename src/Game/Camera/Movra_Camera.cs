using Game.Vehicle;
using Platform.Core;

namespace Game.Camera;

/// <summary>The player camera: follows its target car.</summary>
public class Movra_Camera : Component
{
    public Movra_CarController? cameraTarget;

    public virtual void SetTarget(Movra_CarController target) => cameraTarget = target;

    public virtual void RemoveTarget() => cameraTarget = null;

    public virtual void ChangeCamera() { }
}
