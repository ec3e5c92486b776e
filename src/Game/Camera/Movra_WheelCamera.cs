using Game.Vehicle;
using Platform.Physics;

namespace Game.Camera;

/// <summary>The wheel-view mount inside a car.</summary>
public class Movra_WheelCamera : Movra_Component
{
    public void FixShake() => StartRoutine(CameraMountShake.FixShake(GetComponent<Rigidbody>()));
}
