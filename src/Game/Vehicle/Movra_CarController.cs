/*
 * Holds the shared state of one car that its parts read and write through. On creation it ensures
 * a body and connects the parts to itself; each frame Aggregate rebuilds the axle role lists,
 * publishes the driver's inputs in the _P fields, collects what the parts report into the _V and
 * drivetrain fields, and derives speeds from them. Axles and the automatic clutch read these
 * fields, so Aggregate has to run before them. Behavior presets take a separate path: an enable or
 * a preset event starts a routine that writes the preset into the parts one physics step later.
 */
using System.Collections;
using System.Numerics;
using Game.Customization;
using Game.Scene;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Vehicle;

/// <summary>
/// The car root: aggregates the drivetrain state and the driver's inputs once per frame, applies
/// behavior presets, switches the engine and routes the car's contacts to damage, particles and audio.
/// </summary>
[ExecutionOrder(-10)]
public sealed class Movra_CarController : Movra_MainComponent
{
    /// <summary>
    /// While false, Aggregate ignores the driver and publishes zero inputs with the handbrake fully
    /// on.
    /// </summary>
    public bool canControl = true;
    public bool externalControl;
    /// <summary>
    /// Opts out in CheckBehavior; a direct call to ApplyBehavior still changes the car.
    /// </summary>
    public bool ineffectiveBehavior;
    public float engineRPM;
    public float minEngineRPM = 800f;
    public float maxEngineRPM = 8000f;
    public int currentGear;
    /// <summary>
    /// Ratios start at 1 so that the speed formulas work before a gearbox or differential has
    /// reported.
    /// </summary>
    public float currentGearRatio = 1f;
    public float lastGearRatio = 1f;
    public float differentialRatio = 1f;
    /// <summary>
    /// Signed km/h along the car's forward axis, negative when it rolls backwards; sideways sliding
    /// does not count.
    /// </summary>
    public float speed;
    /// <summary>
    /// Speed in km/h that matches the mean turning rate of the powered wheels. It rises above the
    /// body's speed when they spin and has no sign.
    /// </summary>
    public float wheelRPM2Speed;
    public float maximumSpeed;
    public float tractionWheelRPM2EngineRPM;
    public float targetWheelSpeedForCurrentGear;
    public float producedEngineTorque;
    public float producedGearboxTorque;
    public float producedDifferentialTorque;
    /// <summary>
    /// The four role lists are emptied and refilled by Aggregate, so change an axle's flags rather
    /// than the lists.
    /// </summary>
    public List<Movra_Axle> poweredAxles = [];
    public List<Movra_Axle> brakedAxles = [];
    public List<Movra_Axle> steeredAxles = [];
    public List<Movra_Axle> handbrakedAxles = [];
    public int direction = 1;
    public bool engineStarting;
    public bool engineRunning;
    public bool shiftingNow;
    public bool reversingNow;
    public float steerAngle;
    /// <summary>
    /// The _V fields hold what the parts report as in use, averaged over the axles of a role where
    /// several share it.
    /// </summary>
    public float fuelInput_V;
    public float throttleInput_V;
    public float brakeInput_V;
    public float steerInput_V;
    public float handbrakeInput_V;
    public float clutchInput_V;
    public float gearInput_V = 1f;
    public float nosInput_V;
    /// <summary>
    /// The _P fields hold the driver's wishes; axles copy throttle, brake, steering and handbrake
    /// from here.
    /// </summary>
    public float throttleInput_P;
    public float brakeInput_P;
    public float steerInput_P;
    public float handbrakeInput_P;
    public float clutchInput_P;
    public float nosInput_P;
    public bool lowBeamLights;
    public bool highBeamLights;
    public bool indicatorsLeftLights;
    public bool indicatorsRightLights;
    public bool indicatorsAllLights;

    /// <summary>
    /// Kept so that OnDisable removes the same handler OnEnable added.
    /// </summary>
    private Movra_Events.onBehaviorChanged? _behaviorHandler;

    public float physicalSpeed => speed;

    /// <summary>
    /// One touching wheel on one axle is enough.
    /// </summary>
    public bool IsGrounded
    {
        get
        {
            var manager = AxleManager;
            if (manager == null) return false;
            var axles = manager.Axles;
            for (int i = 0; i < axles.Count; i++)
                if (axles[i] != null && axles[i].isGrounded) return true;
            return false;
        }
    }

    /// <summary>
    /// The order matters: the body exists and CarController is set before a part's Initialize runs,
    /// and upgrades follow the parts so they find them connected.
    /// </summary>
    protected override void OnCarCreated()
    {
        if (GetComponent<Rigidbody>() == null)
        {
            // A car root always has a body; a new one gets the car defaults.
            var body = AddComponent<Rigidbody>();
            body.mass = 1350f;
            body.drag = 0.01f;
            body.angularDrag = 0.25f;
            body.interpolation = RigidbodyInterpolation.Interpolate;
        }
        CarController = this;
        var parts = GetComponentsInChildren<IMovra_Component>(true);
        for (int i = 0; i < parts.Length; i++) parts[i].Initialize(this);
        var upgrades = GetComponentsInChildren<IMovra_UpgradeComponent>(true);
        for (int i = 0; i < upgrades.Length; i++) upgrades[i].Initialize(this);
    }

    protected override void OnEnable()
    {
        // Cars with an AI add-on are not announced as spawned, and OnDisable likewise leaves out
        // their destroyed event.
        if (!HasComputerDriver) Movra_Events.Event_OnMovraSpawned(this);
        _behaviorHandler ??= CheckBehavior;
        Movra_Events.OnBehaviorChanged += _behaviorHandler;
        // CheckBehavior only schedules the preset for the next physics step, so its values land
        // after the ResetVehicle call below.
        CheckBehavior();
        ResetVehicle();
    }

    protected override void OnDisable()
    {
        if (!HasComputerDriver) Movra_Events.Event_OnMovraDestroyed(this);
        // The event outlives the car; without this a disabled car would still react to preset
        // changes, and enabling it again would subscribe it twice.
        if (_behaviorHandler is not null) Movra_Events.OnBehaviorChanged -= _behaviorHandler;
    }

    private bool HasComputerDriver
    {
        get
        {
            var addons = OtherAddonsManager;
            return addons != null && addons.AI != null;
        }
    }

    public void SetCanControl(bool state) => canControl = state;

    /// <summary>
    /// Sets the flag on the engine part alone; this car's own engineRunning copy follows at the
    /// next Aggregate. Without an engine nothing happens. The two methods below work the same way.
    /// </summary>
    public void StartEngine()
    {
        if (Engine != null) Engine.engineRunning = true;
    }

    public void KillEngine()
    {
        if (Engine != null) Engine.engineRunning = false;
    }

    public void SetEngine(bool state)
    {
        if (Engine != null) Engine.engineRunning = state;
    }

    public void OnWheelDeflated() => Audio?.DeflateWheel();

    public void OnWheelInflated() => Audio?.InflateWheel();

    protected override void OnContactBegin(Collision collision)
    {
        // Listeners are told first, so they see the car before this contact's damage is applied.
        Movra_Events.Event_OnMovraCollision(this, collision);
        Damage?.OnCollision(collision);
        Particles?.OnCollision(collision);
        Audio?.OnCollision(collision);
    }

    protected override void OnContactPersist(Collision collision)
    {
        // The same event is raised again while a contact lasts, so listeners get repeated calls
        // for one collision. Damage and audio react to the beginning only.
        Movra_Events.Event_OnMovraCollision(this, collision);
        Particles?.OnCollisionStay(collision);
    }

    protected override void OnContactEnd(Collision collision) => Particles?.OnCollisionExit(collision);

    protected override void OnFrame() => Aggregate();

    /// <summary>Aggregates axle roles, inputs and drivetrain state (runs before every other car part each frame).</summary>
    public void Aggregate()
    {
        poweredAxles ??= [];
        brakedAxles ??= [];
        steeredAxles ??= [];
        handbrakedAxles ??= [];
        poweredAxles.Clear();
        brakedAxles.Clear();
        steeredAxles.Clear();
        handbrakedAxles.Clear();
        var manager = AxleManager;
        if (manager != null)
        {
            var axles = manager.Axles;
            for (int i = 0; i < axles.Count; i++)
            {
                var a = axles[i];
                if (a == null) continue;
                // The roles are independent: a driven front axle with brakes and steering lands in
                // three lists.
                if (a.isPower) poweredAxles.Add(a);
                if (a.isBrake) brakedAxles.Add(a);
                if (a.isSteer) steeredAxles.Add(a);
                if (a.isHandbrake) handbrakedAxles.Add(a);
            }
        }

        var inputs = Inputs;
        // Without an input part the _P fields keep their values, so other code may set them.
        if (inputs != null)
        {
            if (canControl)
            {
                throttleInput_P = inputs.throttleInput;
                brakeInput_P = inputs.brakeInput;
                steerInput_P = inputs.steerInput;
                handbrakeInput_P = inputs.handbrakeInput;
                clutchInput_P = inputs.clutchInput;
                nosInput_P = inputs.nosInput;
            }
            else
            {
                throttleInput_P = 0f;
                brakeInput_P = 0f;
                steerInput_P = 0f;
                // A full handbrake also opens the automatic clutch, which disengages from a mean
                // handbrake input of 0.75, so the engine does not pull against it.
                handbrakeInput_P = 1f;
                clutchInput_P = 0f;
                nosInput_P = 0f;
            }
        }

        // Zeroing first makes a missing part read as 0 instead of leaving its last value.
        fuelInput_V = throttleInput_V = brakeInput_V = steerInput_V = handbrakeInput_V = clutchInput_V = gearInput_V = nosInput_V = 0f;
        var engine = Engine;
        var clutch = Clutch;
        var gearbox = Gearbox;
        var differential = Differential;
        if (engine != null) fuelInput_V = engine.fuelInput;
        // The axles copy their inputs after this method has run, so these means reflect the
        // previous frame's _P values.
        throttleInput_V = Mean(poweredAxles, static a => a.throttleInput);
        brakeInput_V = Mean(brakedAxles, static a => a.brakeInput);
        steerInput_V = Mean(steeredAxles, static a => a.steerInput);
        handbrakeInput_V = Mean(handbrakedAxles, static a => a.handbrakeInput);
        if (clutch != null) clutchInput_V = clutch.clutchInput;
        if (gearbox != null) gearInput_V = gearbox.gearInput;
        var addons = OtherAddonsManager;
        if (addons != null && addons.Nos != null) nosInput_V = addons.Nos.nosInUse ? 1f : 0f;
        var lights = Lights;
        if (lights != null)
        {
            lowBeamLights = lights.lowBeamHeadlights;
            highBeamLights = lights.highBeamHeadlights;
            indicatorsLeftLights = lights.indicatorsLeft;
            indicatorsRightLights = lights.indicatorsRight;
            indicatorsAllLights = lights.indicatorsAll;
        }
        var front = FrontAxle;
        if (front != null) steerAngle = front.steerAngle;

        if (engine != null)
        {
            engineRPM = engine.engineRPM;
            minEngineRPM = engine.minEngineRPM;
            engineStarting = engine.engineStarting;
            engineRunning = engine.engineRunning;
            maxEngineRPM = engine.maxEngineRPM;
        }
        // Without usable ratios the gear fields keep their last values.
        if (gearbox != null && gearbox.gearRatios is { Length: > 0 } ratios)
        {
            currentGear = gearbox.currentGear;
            // The index is clamped, so gear 7 in a box of six ratios uses the last one.
            currentGearRatio = ratios[Mathx.Clamp(currentGear, 0, ratios.Length - 1)];
            reversingNow = gearbox.reverseGearEngaged;
            direction = reversingNow ? -1 : 1;
            // The last ratio belongs to the top gear, from which maximumSpeed is worked out.
            lastGearRatio = ratios[^1];
            shiftingNow = gearbox.shiftingNow;
        }
        if (differential != null) differentialRatio = differential.finalDriveRatio;

        float rpmSum = 0f, radiusSum = 0f;
        for (int i = 0; i < poweredAxles.Count; i++)
        {
            var a = poweredAxles[i];
            AddWheel(a.leftWheelCollider, ref rpmSum, ref radiusSum);
            AddWheel(a.rightWheelCollider, ref rpmSum, ref radiusSum);
        }
        // Two wheels are counted per powered axle: with two axles a sum of 2000 RPM gives a mean
        // of 500. The clamp keeps the divisor above zero when no axle is powered.
        float divisor = 2f * Mathx.Clamp(poweredAxles.Count, 1, 40);
        // No powered axle gives 0 for RPM and radius, and so 0 for the wheel-based speeds below.
        // Sums under 0.1 are used undivided.
        float n = poweredAxles.Count == 0 ? 0f : rpmSum > 0.1f ? rpmSum / divisor : rpmSum;
        float r = poweredAxles.Count == 0 ? 0f : radiusSum >= 0.1f ? radiusSum / divisor : radiusSum;

        var rigid = Rigid;
        // 3.6 turns m/s into km/h: 10 m/s forward reads 36, and 10 m/s backward reads -36.
        if (rigid != null)
            speed = Transform.InverseTransformDirection(rigid.velocity).Z * 3.6f;
        // Wheel RPM times the circumference gives metres per minute; × 60 / 1000 makes that km/h.
        // At radius 0.35, 1000 RPM is about 132 km/h.
        const float rpmToKmh = 2f * MathF.PI * 60f / 1000f;
        wheelRPM2Speed = rpmToKmh * r * n;
        // Engine limit through top gear and final drive: 8000 RPM with ratios 1 and 4 leaves 2000
        // wheel RPM, about 264 km/h at radius 0.35.
        maximumSpeed = rpmToKmh * r * SafeDiv(SafeDiv(maxEngineRPM, lastGearRatio), differentialRatio);
        // Engine RPM the wheels would impose through the current gear: 500 × 4 × 2 = 4000 with the
        // clutch closed and gear input 1, 2000 at clutch input 0.5, and 0 when it is fully open.
        tractionWheelRPM2EngineRPM = gearInput_V * n * differentialRatio * currentGearRatio * (1f - clutchInput_V);
        // The reverse direction, from engine to road: 4000 RPM through ratios 2 and 4 asks for 500
        // wheel RPM, about 66 km/h at radius 0.35.
        targetWheelSpeedForCurrentGear = SafeDiv(SafeDiv(engineRPM, currentGearRatio), differentialRatio) * rpmToKmh * r;
        if (engine != null) producedEngineTorque = engine.producedTorqueAsNM;
        if (gearbox != null) producedGearboxTorque = gearbox.producedTorqueAsNM;
        if (differential != null) producedDifferentialTorque = differential.producedTorqueAsNM;
    }

    // A zero ratio (a gearbox without valid gears) gives no speed instead of infinity.
    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>
    /// Adds magnitudes, so wheels turning in opposite directions do not cancel out. Missing or
    /// disabled wheels add nothing.
    /// </summary>
    private static void AddWheel(Movra_WheelCollider? wheel, ref float rpm, ref float radius)
    {
        if (wheel == null) return;
        var physical = wheel.WheelCollider;
        if (physical == null || !physical.Enabled) return;
        rpm += MathF.Abs(physical.rpm);
        radius += physical.radius;
    }

    /// <summary>
    /// An empty list gives 0, because the divisor is at least 1.
    /// </summary>
    private static float Mean(List<Movra_Axle> axles, Func<Movra_Axle, float> value)
    {
        float sum = 0f;
        for (int i = 0; i < axles.Count; i++) sum += value(axles[i]);
        return sum / Mathx.Clamp(axles.Count, 1, 20);
    }

    /// <summary>Applies the preset in force one physics step later, unless this car opts out.</summary>
    public void CheckBehavior()
    {
        if (ineffectiveBehavior) return;
        var settings = Movra_Settings.Instance;
        // Presets act only while the settings override behavior and one is selected; otherwise the
        // car keeps its own tuning.
        if (settings is null || !settings.overrideBehavior) return;
        if (settings.SelectedBehaviorType is null) return;
        StartRoutine(ApplyBehaviorNextStep());
    }

    private IEnumerator ApplyBehaviorNextStep()
    {
        yield return Wait.ForStep;
        // The selection is read again after the wait, so a change made meanwhile wins, and a
        // cleared selection applies nothing.
        var preset = Movra_Settings.Instance?.SelectedBehaviorType;
        if (preset is not null) ApplyBehavior(preset);
    }

    /// <summary>Copies a preset into this car's components.</summary>
    public void ApplyBehavior(BehaviorType preset)
    {
        var rigid = Rigid;
        if (rigid != null) rigid.angularDrag = preset.angularDrag;

        var stability = Stability;
        if (stability != null)
        {
            stability.ABS = preset.ABS;
            stability.ESP = preset.ESP;
            stability.TCS = preset.TCS;
            stability.steeringHelper = preset.steeringHelper;
            stability.tractionHelper = preset.tractionHelper;
            stability.angularDragHelper = preset.angularDragHelper;
            stability.turnHelper = preset.turnHelper;
            // The flags above are overwritten, but strengths are clamped to the preset's range, so
            // a car's own tuning survives inside it: 0.9 in a range of 0.1 to 0.5 becomes 0.5,
            // while 0.3 stays. Clamping changes the stored value, so a later, wider preset does
            // not bring 0.9 back.
            stability.steerHelperStrength = Mathx.Clamp(stability.steerHelperStrength, preset.steeringHelperStrengthMinimum, preset.steeringHelperStrengthMaximum);
            stability.tractionHelperStrength = Mathx.Clamp(stability.tractionHelperStrength, preset.tractionHelperStrengthMinimum, preset.tractionHelperStrengthMaximum);
            stability.angularDragHelperStrength = Mathx.Clamp(stability.angularDragHelperStrength, preset.angularDragHelperMinimum, preset.angularDragHelperMaximum);
            stability.turnHelperStrength = Mathx.Clamp(stability.turnHelperStrength, preset.turnHelperStrengthMinimum, preset.turnHelperStrengthMaximum);
        }

        var input = Inputs;
        if (input != null)
        {
            input.steeringCurve = preset.steeringCurve;
            input.steeringLimiter = preset.limitSteering;
            input.counterSteering = preset.counterSteering;
            input.counterSteerFactor = Mathx.Clamp(input.counterSteerFactor, preset.counterSteeringMinimum, preset.counterSteeringMaximum);
            // Comes after the new steering settings are in place, so input starts afresh under
            // them.
            input.ResetInputs();
        }

        var manager = AxleManager;
        // Axle and wheel settings are skipped on a car with fewer than two axles.
        if (manager != null && manager.Axles.Count >= 2)
        {
            var axles = manager.Axles;
            for (int i = 0; i < axles.Count; i++)
            {
                var axle = axles[i];
                if (axle == null) continue;
                // The preset sets only a floor here; a stiffer anti-roll bar keeps its force.
                axle.antirollForce = MathF.Max(axle.antirollForce, preset.antiRollMinimum);
                axle.steerSpeed = Mathx.Clamp(axle.steerSpeed, preset.steeringSpeedMinimum, preset.steeringSpeedMaximum);
                ApplyWheelPreset(axle.leftWheelCollider, preset);
                ApplyWheelPreset(axle.rightWheelCollider, preset);
            }
        }

        var gearbox = Gearbox;
        if (gearbox != null)
        {
            gearbox.shiftingTime = Mathx.Clamp(gearbox.shiftingTime, preset.gearShiftingDelayMinimum, preset.gearShiftingDelayMaximum);
            gearbox.shiftThreshold = preset.gearShiftingThreshold;
        }

        var differential = Differential;
        if (differential != null) differential.differentialType = preset.differentialType;
    }

    private static void ApplyWheelPreset(Movra_WheelCollider? wheel, BehaviorType p)
    {
        if (wheel == null) return;
        wheel.driftMode = p.driftMode;
        // Front or rear is decided by the wheel's position relative to its parent, so that
        // parent's origin must lie between the axles. A wheel at exactly 0 gets the rear curves.
        if (wheel.Transform.LocalPosition.Z > 0f)
        {
            wheel.SetFrictionCurvesForward(p.forwardExtremumSlip_F, p.forwardExtremumValue_F, p.forwardAsymptoteSlip_F, p.forwardAsymptoteValue_F);
            wheel.SetFrictionCurvesSideways(p.sidewaysExtremumSlip_F, p.sidewaysExtremumValue_F, p.sidewaysAsymptoteSlip_F, p.sidewaysAsymptoteValue_F);
        }
        else
        {
            wheel.SetFrictionCurvesForward(p.forwardExtremumSlip_R, p.forwardExtremumValue_R, p.forwardAsymptoteSlip_R, p.forwardAsymptoteValue_R);
            wheel.SetFrictionCurvesSideways(p.sidewaysExtremumSlip_R, p.sidewaysExtremumValue_R, p.sidewaysAsymptoteSlip_R, p.sidewaysAsymptoteValue_R);
        }
    }

    /// <summary>
    /// Puts the car's own copies back to neutral, with ratios at 1 so divisions stay valid. The
    /// parts are not touched, so the next Aggregate fills these fields again from those present.
    /// The RPM limits, canControl and the role lists are left as they are.
    /// </summary>
    internal void ClearState()
    {
        engineRPM = 0f;
        currentGear = 0;
        currentGearRatio = 1f;
        lastGearRatio = 1f;
        differentialRatio = 1f;
        direction = 1;
        speed = wheelRPM2Speed = maximumSpeed = tractionWheelRPM2EngineRPM = targetWheelSpeedForCurrentGear = 0f;
        producedEngineTorque = producedGearboxTorque = producedDifferentialTorque = 0f;
        engineStarting = engineRunning = shiftingNow = reversingNow = false;
        steerAngle = 0f;
        fuelInput_V = throttleInput_V = brakeInput_V = steerInput_V = handbrakeInput_V = clutchInput_V = gearInput_V = nosInput_V = 0f;
        throttleInput_P = brakeInput_P = steerInput_P = handbrakeInput_P = clutchInput_P = nosInput_P = 0f;
        lowBeamLights = highBeamLights = indicatorsLeftLights = indicatorsRightLights = indicatorsAllLights = false;
    }
}
