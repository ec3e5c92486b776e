using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>One wheel of a trailer: its physics wheel and the model that follows it.</summary>
public sealed class TrailerWheel
{
    public WheelCollider? wheelCollider;
    public Transform? wheelModel;

    public void Torque(float torque)
    {
        if (wheelCollider != null) wheelCollider.motorTorque = torque;
    }

    public void Brake(float torque)
    {
        if (wheelCollider != null) wheelCollider.brakeTorque = torque;
    }
}
