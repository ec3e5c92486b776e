using Platform.Core;

namespace Tarvel;

/// <summary>A stand-alone RPM generator for trying an engine sound without a car: a race button revs it, releasing lets it fall to idle.</summary>
public sealed class CarSimulator : Component
{
    public bool gasPedalPressing;
    public float maxRPM = 7000f;
    public float idle = 900f;
    public float rpm;
    public float accelerationSpeed = 1000f;
    public float decelerationSpeed = 1200f;

    /// <summary>Scales both speeds (a slider's value in the demo screens).</summary>
    public float accelSlider = 1f;

    public void OnPointerDownRaceButton() => gasPedalPressing = true;

    public void OnPointerUpRaceButton() => gasPedalPressing = false;

    protected override void OnStart() => rpm = idle;

    protected override void OnFrame()
    {
        float f = Math.Clamp(Time.DeltaTime, 0f, 1f);
        if (gasPedalPressing)
        {
            if (rpm >= maxRPM) rpm = maxRPM;
            else rpm += accelerationSpeed * accelSlider * f;
        }
        else if (rpm > idle) rpm -= decelerationSpeed * accelSlider * f;
    }
}
