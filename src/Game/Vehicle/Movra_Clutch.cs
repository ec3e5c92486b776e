using Platform.Core;
using Platform.Maths;

namespace Game.Vehicle;

/// <summary>Scales the engine torque by its engagement; automatic engagement follows RPM, speed and throttle.</summary>
[ExecutionOrder(-8)]
public sealed class Movra_Clutch : Movra_Component
{
    public bool overrideClutch;
    public float clutchInput = 1f;
    public float clutchInputRaw = 1f;
    public float clutchInertia = 0.15f;
    public bool automaticClutch = true;
    public float engageRPM = 800f;
    /// <summary>
    /// Engine RPM a standing start under throttle is held at while the automatic clutch slips (near the
    /// torque peak); 0 leaves the engine coupled to the wheels from the start.
    /// </summary>
    public float launchRPM;
    /// <summary>Engine RPM the slipping clutch holds this frame during a launch, 0 when none.</summary>
    public float launchHoldRPM;
    public float receivedTorqueAsNM;
    public float producedTorqueAsNM;
    public Movra_Event_Output outputEvent = new();
    public Movra_Output output = new();
    private float velocity;

    public void ReceiveOutput(Movra_Output output) => receivedTorqueAsNM = output.NM;

    public void OverrideInput(float targetInput) => clutchInput = targetInput;

    public override void Reload()
    {
        clutchInput = 1f;
        clutchInputRaw = 1f;
        launchHoldRPM = 0f;
        producedTorqueAsNM = 0f;
        velocity = 0f;
    }

    protected override void OnFrame()
    {
        var car = CarController;
        launchHoldRPM = 0f;
        if (car == null || overrideClutch) return;
        if (automaticClutch)
        {
            if (car.engineRPM <= engageRPM) clutchInputRaw = 1f;
            else if (MathF.Abs(car.speed) >= 20f) clutchInputRaw = 0f;
            else
            {
                float s = MathF.Abs(car.speed) / 20f;
                float a = MathF.Min(MathF.Abs(car.throttleInput_V * car.gearInput_V), 1f);
                float share = 0.5f + 0.5f * s;
                if (launchRPM > engageRPM && a > 0f)
                {
                    // A launch: the clutch takes up as the engine reaches its launch RPM, and while it
                    // slips it holds the engine there (fading out by 20 km/h) rather than dragging it
                    // down to the wheels' speed near idle.
                    share = Mathx.Lerp(share, 1f, Mathx.Clamp01((car.engineRPM - engageRPM) / (launchRPM - engageRPM)));
                    if (!car.shiftingNow && car.handbrakeInput_V < 0.75f && car.Engine is { engineRunning: true })
                        launchHoldRPM = launchRPM * a * Mathx.Clamp01((20f - MathF.Abs(car.speed)) / 5f);
                }
                float target = 1f - share * a;
                clutchInputRaw += Mathx.Clamp01(20f * Time.FixedDeltaTime) * (target - clutchInputRaw);
            }
        }
        else
        {
            clutchInputRaw = car.clutchInput_P;
        }
        if (car.shiftingNow) clutchInputRaw = 1f;
        if (car.handbrakeInput_V >= 0.75f) clutchInputRaw = 1f;
        float dt = Time.DeltaTime;
        if (dt > 0f) clutchInput = Mathx.SmoothDamp(clutchInput, clutchInputRaw, ref velocity, clutchInertia, dt);
    }

    protected override void OnStep()
    {
        producedTorqueAsNM = receivedTorqueAsNM * (1f - clutchInput);
        output ??= new Movra_Output();
        output.NM = producedTorqueAsNM;
        outputEvent.Invoke(output);
    }
}
