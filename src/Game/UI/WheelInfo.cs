using Platform.UI;

namespace Game.UI;

/// <summary>One wheel row of the telemetry panel.</summary>
[Serializable]
public sealed class WheelInfo
{
    public Text? wheelName, RPM_Wheel, Torque_Wheel, Brake_Wheel, Force_Wheel, Angle_Wheel, Sideways_Wheel, Forward_Wheel, GroundHit_Wheel;
}
