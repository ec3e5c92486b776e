/*
 * Holds plain values only, with no checks or clamping, so whatever was written is what is read
 * back.
 */
namespace Game.Replay;

/// <summary>One physics step of a car's applied inputs and drivetrain state.</summary>
public struct VehicleInput
{
    public float throttleInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    public float clutchInput;
    public float nosInput;
    public int direction;
    public int currentGear;
    public bool changingGear;
    public bool lowBeamHeadLightsOn;
    public bool highBeamHeadLightsOn;
    public bool indicatorsLeft;
    public bool indicatorsRight;
    public bool indicatorsAll;

    /// <summary>
    /// Runs only for an explicit new VehicleInput(); default values and fresh array elements skip
    /// it and carry direction 0.
    /// </summary>
    public VehicleInput() => direction = 1;
}
