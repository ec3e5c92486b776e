using System.Numerics;
using Game.Vehicle;
using Platform.Core;

namespace Game.UI;

/// <summary>
/// The in-car gauges: the steering wheel turning with the steer angle, the rev counter and
/// speedometer needles, and interior lamps that follow the low beams. Seen from the hood view.
/// </summary>
public class Movra_Visual_Dashboard : Movra_Component
{
    public Transform? steeringWheel;
    public Quaternion orgSteeringWheelRot;
    public DialAxis steeringWheelRotateAround = DialAxis.Z;
    public float steeringAngleMultiplier = 3f;
    public RPMDial rPMDial = new();
    public RPMDial speedDial = new();
    public InteriorLight[] interiorLights = [];

    private bool _wheelCaptured;

    protected override void OnStart()
    {
        rPMDial.Init();
        speedDial.Init();
        for (int i = 0; i < interiorLights.Length; i++) interiorLights[i]?.Init();
    }

    protected override void OnFrame()
    {
        var car = CarController;
        if (car != null) Refresh(car);
    }

    /// <summary>Shows one car's state on the wheel, the dials and the lamps.</summary>
    public void Refresh(Movra_CarController car)
    {
        if (steeringWheel != null)
        {
            // the resting rotation is captured on the first frame while none is stored
            if (!_wheelCaptured && orgSteeringWheelRot == default)
                orgSteeringWheelRot = steeringWheel.LocalRotation;
            _wheelCaptured = true;
            steeringWheel.LocalRotation = orgSteeringWheelRot * RPMDial.Turn(steeringWheelRotateAround, -(car.steerAngle * steeringAngleMultiplier));
        }
        rPMDial.Update(car.engineRPM);
        // the speedometer reads in the player's unit: the same sweep covers the mph scale
        speedDial.Update(Game.Shell.GameSettings.Current.Speed(car.speed));
        var lights = car.Lights;
        bool low = lights != null && lights.lowBeamHeadlights;
        for (int i = 0; i < interiorLights.Length; i++) interiorLights[i]?.Update(low);
    }
}
