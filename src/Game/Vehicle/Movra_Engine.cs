using System.Collections;
using Platform.Core;
using Platform.Maths;

namespace Game.Vehicle;

/// <summary>
/// The car's power source: fuel from the throttle each frame; RPM, boost and torque each physics
/// step, handed to the clutch.
/// </summary>
[ExecutionOrder(-9)]
public sealed class Movra_Engine : Movra_Component
{
    public bool overrideEngineRPM;
    public bool engineRunning = true;
    public bool engineStarting;
    public float engineRPM;
    public float minEngineRPM = 750f;
    public float maxEngineRPM = 7000f;
    internal float wantedEngineRPMRaw;
    private float engineVelocity;
    public KeyedCurve NMCurve = new(new Keyframe(750f, 0.8f), new Keyframe(4500f, 1f), new Keyframe(7000f, 0.85f));
    public bool autoCreateNMCurve = true;
    public float maxTorqueAtRPM = 4500f;
    public bool engineRevLimiter = true;
    public bool cutFuel;
    /// <summary>Fuel cut of the speed limiter, kept apart from the rev limiter's <see cref="cutFuel"/>; either cuts.</summary>
    public bool limiterCutFuel;
    public bool turboCharged;
    public float turboChargePsi;
    internal float turboChargePsi_Old;
    public float maxTurboChargePsi = 12f;
    public float turboChargerCoEfficient = 1.75f;
    public bool turboBlowOut;
    private float multiplier = 1f;
    private float heldMultiplier = 1f;
    public float engineFriction = 0.2f;
    /// <summary>
    /// Closed-throttle drag at the maximum RPM as a share of <see cref="maximumTorqueAsNM"/> (friction
    /// and pumping losses, felt as engine braking in gear); it falls linearly to 0 at the idle threshold.
    /// </summary>
    public float engineBrakeTorque = 0.12f;
    public float engineInertia = 0.15f;
    public float fuelInput;
    public float idleInput;
    public float maximumTorqueAsNM = 300f;
    public float producedTorqueAsNM;
    public Movra_Event_Output outputEvent = new();
    public Movra_Output output = new();

    public void StartEngine()
    {
        if (engineRunning || engineStarting) return;
        StartRoutine(StartDelayed());
    }

    private IEnumerator StartDelayed()
    {
        engineRunning = false;
        engineStarting = true;
        yield return Wait.Seconds(1f);
        engineRunning = true;
        engineStarting = false;
    }

    public void StopEngine() => engineRunning = false;

    public void OverrideRPM(float targetRPM) => engineRPM = targetRPM;

    /// <summary>Torque factor for the next physics step only.</summary>
    public void Multiply(float factor) => multiplier = factor;

    /// <summary>Torque factor for every step until released (a boost held over several frames).</summary>
    public void HoldMultiplier(float factor) => heldMultiplier = float.IsFinite(factor) ? factor : 1f;

    public void ReleaseMultiplier() => heldMultiplier = 1f;

    public float HeldMultiplier => heldMultiplier;

    public override void Reload()
    {
        engineStarting = false;
        cutFuel = false;
        limiterCutFuel = false;
        heldMultiplier = 1f;
        turboBlowOut = false;
        producedTorqueAsNM = fuelInput = idleInput = turboChargePsi = turboChargePsi_Old = 0f;
        wantedEngineRPMRaw = engineRPM = engineRunning ? minEngineRPM : 0f;
        engineVelocity = 0f;
    }

    protected override void OnFrame()
    {
        var car = CarController;
        if (car == null || overrideEngineRPM) return;
        float t = minEngineRPM + minEngineRPM / 5f;
        idleInput = engineRPM > t ? 0f : Mathx.Clamp01(1f - Mathx.Clamp01(t > 0f ? engineRPM / t : 1f));
        fuelInput = Mathx.Clamp01(car.throttleInput_P + idleInput);
        if (engineRPM >= maxEngineRPM) fuelInput = 0f;
        if (cutFuel || limiterCutFuel) fuelInput = 0f;
        if (!engineRunning)
        {
            fuelInput = 0f;
            idleInput = 0f;
        }
    }

    protected override void OnStep()
    {
        var car = CarController;
        if (car == null) return;
        float dt = Time.FixedDeltaTime;

        if (!overrideEngineRPM)
        {
            float free = Mathx.Clamp01(car.clutchInput_V + (1f - car.gearInput_V));
            wantedEngineRPMRaw += fuelInput * maxEngineRPM * free * dt;
            // a slipping launch clutch holds the engine at its launch RPM instead of the wheels' speed
            float coupled = MathF.Max(car.tractionWheelRPM2EngineRPM, car.Clutch != null ? car.Clutch.launchHoldRPM : 0f);
            wantedEngineRPMRaw += dt * 5f * (1f - car.clutchInput_V) * car.gearInput_V * (coupled - wantedEngineRPMRaw);
            wantedEngineRPMRaw = Mathx.Clamp(wantedEngineRPMRaw - engineFriction * maxEngineRPM * dt, 0f, maxEngineRPM);
            engineRPM = Mathx.SmoothDamp(engineRPM, wantedEngineRPMRaw, ref engineVelocity, engineInertia, dt);
            if (engineRevLimiter) cutFuel = engineRPM >= 0.975f * maxEngineRPM;
        }

        if (!engineRunning || !turboCharged)
        {
            turboChargePsi = 0f;
            turboBlowOut = false;
        }
        else
        {
            float load = Mathx.Clamp01(2f * Mathx.Clamp01(engineRPM / maxEngineRPM) - 1f);
            turboChargePsi = maxTurboChargePsi * Mathx.Clamp01(fuelInput * load);
            turboBlowOut = fuelInput == 0f && turboChargePsi < turboChargePsi_Old;
            turboChargePsi_Old = turboChargePsi;
        }

        producedTorqueAsNM = NMCurve.Evaluate(engineRPM) * maximumTorqueAsNM * fuelInput * multiplier * heldMultiplier;
        // A turbo without a positive boost limit has no boost ratio: it then adds nothing.
        if (turboCharged && maxTurboChargePsi > 0f)
            producedTorqueAsNM *= 1f + (turboChargerCoEfficient - 1f) * Mathx.Clamp01(turboChargePsi / maxTurboChargePsi);
        multiplier = 1f;

        producedTorqueAsNM *= 1f - Mathx.Clamp01((car.tractionWheelRPM2EngineRPM - engineRPM) / (0.5f * maxEngineRPM));
        producedTorqueAsNM -= EngineBraking(car);

        output ??= new Movra_Output();
        output.NM = producedTorqueAsNM;
        outputEvent.Invoke(output);
    }

    /// <summary>
    /// Drag of a running engine with the throttle closed, at the engine side. Only while the car rolls
    /// the way its gear drives: rolling against the gear, the engine would stall rather than brake.
    /// </summary>
    private float EngineBraking(Movra_CarController car)
    {
        if (!engineRunning || overrideEngineRPM || engineBrakeTorque <= 0f) return 0f;
        if (car.speed * car.direction <= 0f) return 0f;
        float idle = 1.2f * minEngineRPM;
        float share = maxEngineRPM > idle ? Mathx.Clamp01((engineRPM - idle) / (maxEngineRPM - idle)) : 0f;
        return engineBrakeTorque * maximumTorqueAsNM * share * (1f - fuelInput);
    }
}
