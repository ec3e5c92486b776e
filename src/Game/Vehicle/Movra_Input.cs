using Platform.Maths;

namespace Game.Vehicle;

/// <summary>
/// The car's driver input: clamps a raw input record into the six values the car root copies.
/// The post-processing stage (automatic reverse, pedal swap, counter-steering, limiter, speed curve)
/// belongs to the driver-input work and is not done here yet.
/// </summary>
public class Movra_Input : Movra_Component
{
    public bool overrideInternalInputs;
    public bool overrideExternalInputs;
    public Movra_Inputs inputs = new();
    public float throttleInput;
    public float steerInput;
    public float brakeInput;
    public float handbrakeInput;
    public float clutchInput;
    public float nosInput;
    public KeyedCurve steeringCurve = new(new Keyframe(0f, 1f), new Keyframe(100f, 0.2f), new Keyframe(200f, 0.15f));
    public bool steeringLimiter = true;
    public bool counterSteering = true;
    public float counterSteerFactor = 0.5f;
    public bool autoReverse = true;
    public bool inverseThrottleBrakeOnReverse = true;
    public bool cutThrottleWhenShifting = true;

    public void OverrideInputs(Movra_Inputs overridedInputs)
    {
        inputs = overridedInputs;
        overrideInternalInputs = true;
    }

    public void DisableOverrideInputs() => overrideInternalInputs = false;

    public void ResetInputs()
    {
        inputs = new Movra_Inputs();
        throttleInput = steerInput = brakeInput = handbrakeInput = clutchInput = nosInput = 0f;
    }

    public override void Reload() => ResetInputs();

    protected override void OnFrame()
    {
        var car = CarController;
        if (car == null || !car.canControl || inputs is null) return;
        throttleInput = Mathx.Clamp01(inputs.throttleInput);
        brakeInput = Mathx.Clamp01(inputs.brakeInput);
        handbrakeInput = Mathx.Clamp01(inputs.handbrakeInput);
        clutchInput = Mathx.Clamp01(inputs.clutchInput);
        nosInput = Mathx.Clamp01(inputs.nosInput);
        steerInput = Mathx.Clamp(inputs.steerInput, -1f, 1f);
    }
}
