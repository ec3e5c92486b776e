/*
 * Produces the throttle, brake, handbrake, clutch, nitro and steering values of one car, and
 * carries out the driver's button presses on it. Each frame OnFrame picks the raw record, clamps
 * it into the fields and, unless overrideExternalInputs is set, lets PostProcess refine them in a
 * fixed order. Enabling resets the inputs and then subscribes the button handlers; disabling or
 * destroying unsubscribes them. Handlers go through ButtonTarget, so a car that is uncontrollable,
 * externally controlled or fed its own record ignores the buttons.
 */
using Game.Input;
using Game.Scene;
using Platform.Core;
using Platform.Maths;

namespace Game.Vehicle;

/// <summary>
/// The car's driver input. Each frame it takes a raw record (the player's shared record, or one
/// handed in by whoever drives the car instead), clamps it into six processed values and refines
/// them: automatic reverse, throttle cut while shifting, pedal swap in reverse, counter-steering,
/// the slip limiter and the steering curve by speed. It also turns the player's driver buttons
/// into changes on its car.
/// </summary>
public class Movra_Input : Movra_Component
{
    /// <summary>
    /// While set, OnFrame leaves the inputs record alone instead of taking the player's, and
    /// ButtonTarget returns null, so the driver buttons have no effect.
    /// </summary>
    public bool overrideInternalInputs;
    /// <summary>
    /// While set, the clamped values are final: no automatic reverse, pedal swap, counter-steering
    /// or steering limits are applied.
    /// </summary>
    public bool overrideExternalInputs;
    public Movra_Inputs inputs = new();
    public float throttleInput;
    public float steerInput;
    public float brakeInput;
    public float handbrakeInput;
    public float clutchInput;
    public float nosInput;
    /// <summary>
    /// Steering factor by absolute speed: full at 0, a fifth at 100 and 0.15 at 200. Null leaves
    /// the steering unscaled.
    /// </summary>
    public KeyedCurve? steeringCurve = new(new Keyframe(0f, 1f), new Keyframe(100f, 0.2f), new Keyframe(200f, 0.15f));
    public bool steeringLimiter = true;
    public bool counterSteering = true;
    /// <summary>
    /// Scales sideways slip into steering; at 0.5 a slip of 0.4 asks for 0.2.
    /// </summary>
    public float counterSteerFactor = 0.5f;
    private float steerInputCounter;
    public bool autoReverse = true;
    public bool inverseThrottleBrakeOnReverse = true;
    public bool cutThrottleWhenShifting = true;

    /// <summary>
    /// The handlers are kept in fields because several are lambdas, and an event releases only a
    /// delegate equal to the one added. Unsubscribe needs these exact instances.
    /// </summary>
    private Movra_InputManager.onStartEngine? _onStartEngine;
    private Movra_InputManager.onStopEngine? _onStopEngine;
    private Movra_InputManager.onSteeringHelper? _onSteeringHelper;
    private Movra_InputManager.onTractionHelper? _onTractionHelper;
    private Movra_InputManager.onAngularDragHelper? _onAngularDragHelper;
    private Movra_InputManager.onTurnHelper? _onTurnHelper;
    private Movra_InputManager.onABS? _onABS;
    private Movra_InputManager.onESP? _onESP;
    private Movra_InputManager.onTCS? _onTCS;
    private Movra_InputManager.onGearShiftedUp? _onGearShiftedUp;
    private Movra_InputManager.onGearShiftedDown? _onGearShiftedDown;
    private Movra_InputManager.onGearShiftedTo? _onGearShiftedTo;
    private Movra_InputManager.onPressedLowBeamLights? _onLowBeam;
    private Movra_InputManager.onPressedHighBeamLights? _onHighBeam;
    private Movra_InputManager.onPressedLeftIndicatorLights? _onLeftIndicator;
    private Movra_InputManager.onPressedRightIndicatorLights? _onRightIndicator;
    private Movra_InputManager.onPressedIndicatorLights? _onHazard;
    private Movra_InputManager.onTrailerDetach? _onTrailerDetach;

    /// <summary>The last counter-steering term.</summary>
    public float SteerInputCounter => steerInputCounter;

    /// <summary>Authoring-time defaults: the steering curve with its shaped tangents.</summary>
    public void ResetToDefaults() =>
        steeringCurve = new KeyedCurve(
            new Keyframe(0f, 1f, 0f, -0.0135f),
            new Keyframe(100f, 0.2f, -0.0015f, -0.001f),
            new Keyframe(200f, 0.15f));

    /// <summary>
    /// Keeps a reference to the record, not a copy, so later changes the caller makes to it are
    /// picked up on the next frame. The override lasts until DisableOverrideInputs.
    /// </summary>
    public void OverrideInputs(Movra_Inputs overridedInputs)
    {
        inputs = overridedInputs;
        overrideInternalInputs = true;
    }

    /// <summary>
    /// The handed-in record stays in place until the next OnFrame that passes its checks swaps in
    /// the player's record.
    /// </summary>
    public void DisableOverrideInputs() => overrideInternalInputs = false;

    public void ResetInputs()
    {
        // Replaces the record instead of zeroing it, because inputs may be the player's shared
        // record, which other readers still use. The override flags are left as they are.
        inputs = new Movra_Inputs();
        throttleInput = steerInput = brakeInput = handbrakeInput = clutchInput = nosInput = 0f;
        steerInputCounter = 0f;
    }

    public override void Reload() => ResetInputs();

    protected override void OnEnable()
    {
        // The base call reaches ResetInputs through Reload, so the car starts from zero input
        // before any button handler is attached.
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        // Also resets through Reload, so a disabled car does not keep its last throttle or
        // steering.
        base.OnDisable();
        Unsubscribe();
    }

    /// <summary>
    /// May follow an OnDisable that has already unsubscribed; removing absent handlers does
    /// nothing, so the repeat has no effect.
    /// </summary>
    protected override void OnDestroyed() => Unsubscribe();

    protected override void OnFrame()
    {
        var car = CarController;
        // Returning here leaves the processed values as they were; losing control does not zero
        // them.
        if (car == null || !car.canControl) return;
        // Fetched each frame, so the car follows the shared record even if the manager replaces
        // its instance.
        if (!overrideInternalInputs) inputs = Movra_InputManager.Instance.inputs;
        // Without a record nothing is read, and refining the old values again would compound them.
        if (inputs is null) return;

        // Starts afresh from the record each frame, so the refinements in PostProcess never build
        // on last frame's result. Pedals are held to 0..1 and steering to -1..1.
        throttleInput = Mathx.Clamp01(inputs.throttleInput);
        brakeInput = Mathx.Clamp01(inputs.brakeInput);
        handbrakeInput = Mathx.Clamp01(inputs.handbrakeInput);
        clutchInput = Mathx.Clamp01(inputs.clutchInput);
        nosInput = Mathx.Clamp01(inputs.nosInput);
        steerInput = Mathx.Clamp(inputs.steerInput, -1f, 1f);

        if (!overrideExternalInputs) PostProcess(car, inputs);
    }

    private void PostProcess(Movra_CarController car, Movra_Inputs raw)
    {
        // The order matters: reverse is decided first, then the pedals are settled, then
        // counter-steering is added, so that the slip limit and the speed curve act on the
        // combined steering.
        var gearbox = car.Gearbox;
        if (gearbox != null && autoReverse)
        {
            // Braking hard while nearly stopped or already rolling backwards selects reverse:
            // speed 0.5 with brake 0.8 does. The raw brake is tested, since the pedal swap below
            // changes brakeInput.
            if (car.speed <= 1f && raw.brakeInput >= 0.75f)
            {
                // The brake stays pressed while driving backwards, so without this test a new
                // shift routine would start every frame.
                if (!car.reversingNow) gearbox.ShiftReverse();
            }
            else if (car.speed >= -1f && car.reversingNow)
            {
                // Reached once the brake is eased below 0.75 or the car moves forward faster than
                // 1. At speed -20 the car stays in reverse; it returns to first gear only from -1
                // upwards.
                gearbox.ShiftToGear(0);
            }
        }

        if (cutThrottleWhenShifting && car.shiftingNow) throttleInput = 0f;

        if (inverseThrottleBrakeOnReverse && car.reversingNow)
        {
            // Both values come from the raw record, so the first assignment cannot spoil the
            // second. The brake pedal now drives the car backwards and the throttle pedal slows
            // it.
            throttleInput = raw.brakeInput;
            brakeInput = raw.throttleInput;
        }

        if (counterSteering)
        {
            steerInputCounter = Mathx.Clamp(FrontSideSlip(car) * counterSteerFactor, -1f, 1f);
            // Only the unused part of the steering range is filled, which keeps the result within
            // -1..1. With steering 0.5 and a term of 0.2 the result is 0.5 + 0.2 * 0.5 = 0.6.
            steerInput += steerInputCounter * (1f - MathF.Abs(steerInput));
        }

        if (steeringLimiter)
        {
            // Slip is not used to limit the steering below a speed of 5 in either direction.
            if (MathF.Abs(car.speed) < 5f) return;
            float slip = MeanSideSlip(car);
            // The more the wheels slide, the less steering is allowed: a slip of 0.3 leaves
            // -0.7..0.7. From a slip of 1 the limit is zero or negative and the else branch takes
            // over, ignoring the driver and steering by the slip's sign; slip 1.5 gives limit -0.5
            // and steering 0.5.
            float limit = Mathx.Clamp(1f - MathF.Abs(slip), -1f, 1f);
            if (limit > 0f)
                steerInput = Mathx.Clamp(steerInput, -limit, limit);
            else
                steerInput = -(slip < 0f ? -1f : 1f) * limit;
        }

        // Applied last, so it also scales down counter-steering: with the default keys, 0.6 at
        // speed 100 becomes 0.12.
        if (steeringCurve is not null) steerInput *= steeringCurve.Evaluate(MathF.Abs(car.speed));
    }

    /// <summary>Mean sideways slip of the front axle's wheels; 0 without a front axle.</summary>
    private static float FrontSideSlip(Movra_CarController car)
    {
        var axle = car.FrontAxle;
        if (axle == null) return 0f;
        float sum = 0f;
        int count = 0;
        // Only wheels that exist are counted, so an axle with one wheel yields that wheel's slip
        // and not half of it.
        if (axle.leftWheelCollider != null) { sum += axle.leftWheelCollider.wheelSlipAmountSideways; count++; }
        if (axle.rightWheelCollider != null) { sum += axle.rightWheelCollider.wheelSlipAmountSideways; count++; }
        return Finite(count == 0 ? 0f : sum / count);
    }

    /// <summary>Mean sideways slip over all wheels; 0 for a car without wheels.</summary>
    private static float MeanSideSlip(Movra_CarController car)
    {
        var wheels = car.AllWheelColliders;
        float sum = 0f;
        int count = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            // Empty entries are left out of both sum and count, so a missing wheel does not pull
            // the mean towards zero.
            if (wheels[i] == null) continue;
            sum += wheels[i].wheelSlipAmountSideways;
            count++;
        }
        return Finite(count == 0 ? 0f : sum / count);
    }

    /// <summary>
    /// Turns NaN and infinity into 0. A NaN slip would otherwise carry through the arithmetic into
    /// steerInput, and from there to whatever reads it.
    /// </summary>
    private static float Finite(float x) => float.IsFinite(x) ? x : 0f;

    // ---------------- driver buttons ----------------

    /// <summary>
    /// Buttons act on a car that is controllable, not externally controlled, and driven from the
    /// player's record: a car handed its own record (a computer driver, a replay) ignores them.
    /// </summary>
    private Movra_CarController? ButtonTarget
    {
        get
        {
            // Checked at each press rather than at subscription, so handlers can stay attached
            // while control of the car changes.
            var car = CarController;
            if (car == null || !car.canControl || car.externalControl || overrideInternalInputs) return null;
            return car;
        }
    }

    private static void Inform(string text)
    {
        // Messages are for debugging only; the button's effect on the car does not depend on this
        // setting.
        if (Movra_InputManager.Settings.useInputDebugger) Movra_Events.Event_OnMovraUIInformer(text);
    }

    private static string OnOff(bool value) => value ? "True" : "False";

    private void StartEngineButton()
    {
        var car = ButtonTarget;
        var engine = car?.Engine;
        if (engine == null) return;
        // Stopping is immediate, while StartEngine runs a one-second routine. A press during that
        // second leaves the pending start alone, because StartEngine returns while engineStarting
        // is set.
        if (engine.engineRunning)
        {
            Inform("Killing Engine");
            engine.engineRunning = false;
        }
        else
        {
            Inform("Starting Engine");
            engine.StartEngine();
        }
    }

    private void StopEngineButton()
    {
        var engine = ButtonTarget?.Engine;
        if (engine == null) return;
        // Unlike the start button this is no toggle, so pressing it again leaves the engine
        // stopped.
        engine.engineRunning = false;
        Inform("Stopped Engine");
    }

    /// <summary>
    /// Shared by the seven driving-aid buttons, which differ only in the field they flip. The
    /// getter and setter receive the stability part found at the press, so no handler holds on to
    /// an older one.
    /// </summary>
    private void ToggleStability(string label, Func<Movra_Stability, bool> get, Action<Movra_Stability, bool> set)
    {
        var stability = ButtonTarget?.Stability;
        if (stability == null) return;
        bool value = !get(stability);
        set(stability, value);
        Inform("Switched " + label + " To " + OnOff(value));
    }

    private void ShiftUpButton()
    {
        var gearbox = ButtonTarget?.Gearbox;
        if (gearbox == null) return;
        // ShiftUp checks for the top gear itself, so no range test is needed here.
        gearbox.ShiftUp();
        Inform("Shifted Up");
    }

    private void ShiftDownButton()
    {
        var gearbox = ButtonTarget?.Gearbox;
        if (gearbox == null) return;
        // ShiftDown ignores the request in gear 0; reverse is reached only through its own button
        // code or automatic reverse.
        gearbox.ShiftDown();
        Inform("Shifted Down");
    }

    private void ShiftToButton(int gear)
    {
        var gearbox = ButtonTarget?.Gearbox;
        if (gearbox == null) return;
        // The codes for neutral and reverse are tested before the range, because they are not
        // indexes into the ratios. Any other number outside the ratios is dropped without a shift
        // or a message.
        if (gear == Movra_InputManager.NeutralGear) gearbox.ShiftToN();
        else if (gear == Movra_InputManager.ReverseGear) gearbox.ShiftReverse();
        else if (gear >= 0 && gear < (gearbox.gearRatios?.Length ?? 0)) gearbox.ShiftToGear(gear);
        else return;
        // Gears count from 0 inside and from 1 for the driver, so index 0 is shown as 1. The
        // invariant culture keeps the digits the same on every system.
        Inform("Shifted To " + (gear == Movra_InputManager.NeutralGear ? "N" : gear == Movra_InputManager.ReverseGear ? "R" : (gear + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    private void LowBeamButton()
    {
        var lights = ButtonTarget?.Lights;
        if (lights == null) return;
        lights.lowBeamHeadlights = !lights.lowBeamHeadlights;
        Inform("Switched Low Beam Lights To " + OnOff(lights.lowBeamHeadlights));
    }

    private void HighBeamButton()
    {
        var lights = ButtonTarget?.Lights;
        if (lights == null) return;
        lights.highBeamHeadlights = !lights.highBeamHeadlights;
        Inform("Switched High Beam Lights To " + OnOff(lights.highBeamHeadlights));
    }

    private void LeftIndicatorButton()
    {
        var lights = ButtonTarget?.Lights;
        if (lights == null) return;
        // The left, right and hazard buttons each clear the other two flags, so these handlers
        // leave at most one set. Pressing the same button again turns them all off.
        lights.indicatorsLeft = !lights.indicatorsLeft;
        lights.indicatorsRight = false;
        lights.indicatorsAll = false;
        Inform("Switched Left Indicators To " + OnOff(lights.indicatorsLeft));
    }

    private void RightIndicatorButton()
    {
        var lights = ButtonTarget?.Lights;
        if (lights == null) return;
        lights.indicatorsRight = !lights.indicatorsRight;
        lights.indicatorsLeft = false;
        lights.indicatorsAll = false;
        Inform("Switched Right Indicators To " + OnOff(lights.indicatorsRight));
    }

    private void HazardButton()
    {
        var lights = ButtonTarget?.Lights;
        if (lights == null) return;
        // Switching the hazards off does not bring back an indicator that was on before; the
        // driver has to press it again.
        lights.indicatorsAll = !lights.indicatorsAll;
        lights.indicatorsLeft = false;
        lights.indicatorsRight = false;
        Inform("Switched All Indicators To " + OnOff(lights.indicatorsAll));
    }

    private void TrailerDetachButton()
    {
        var attacher = ButtonTarget?.OtherAddonsManager?.TrailAttacher;
        // The pattern also covers null, so nothing happens without an attached trailer or with one
        // that does not implement the interface.
        if (attacher == null || attacher.attachedTrailer is not IMovra_Trailer trailer) return;
        // A comparison through the interface would test only the reference. Casting to
        // EngineObject uses that type's own == instead, which can report null for an object whose
        // reference is still held.
        if (trailer is Platform.Core.EngineObject o && o == null) return;
        trailer.DetachTrailer();
        Inform("Trailer Detached");
    }

    // Removing first keeps a second enable from subscribing twice; a copied car starts with no handlers.
    private void Subscribe()
    {
        Unsubscribe();
        // Created once and reused on later enables, so the instance added is the one Unsubscribe
        // removes. A new button needs its field, an entry here, and a matching += and -=.
        _onStartEngine ??= StartEngineButton;
        _onStopEngine ??= StopEngineButton;
        // The lambdas call ToggleStability at the press, so the stability part may be registered
        // or replaced after subscribing.
        _onSteeringHelper ??= () => ToggleStability("Steering Helper", s => s.steeringHelper, (s, v) => s.steeringHelper = v);
        _onTractionHelper ??= () => ToggleStability("Traction Helper", s => s.tractionHelper, (s, v) => s.tractionHelper = v);
        _onAngularDragHelper ??= () => ToggleStability("Angular Drag Helper", s => s.angularDragHelper, (s, v) => s.angularDragHelper = v);
        _onTurnHelper ??= () => ToggleStability("Turn Helper", s => s.turnHelper, (s, v) => s.turnHelper = v);
        _onABS ??= () => ToggleStability("ABS", s => s.ABS, (s, v) => s.ABS = v);
        _onESP ??= () => ToggleStability("ESP", s => s.ESP, (s, v) => s.ESP = v);
        _onTCS ??= () => ToggleStability("TCS", s => s.TCS, (s, v) => s.TCS = v);
        _onGearShiftedUp ??= ShiftUpButton;
        _onGearShiftedDown ??= ShiftDownButton;
        _onGearShiftedTo ??= ShiftToButton;
        _onLowBeam ??= LowBeamButton;
        _onHighBeam ??= HighBeamButton;
        _onLeftIndicator ??= LeftIndicatorButton;
        _onRightIndicator ??= RightIndicatorButton;
        _onHazard ??= HazardButton;
        _onTrailerDetach ??= TrailerDetachButton;
        Movra_InputManager.OnStartEngine += _onStartEngine;
        Movra_InputManager.OnStopEngine += _onStopEngine;
        Movra_InputManager.OnSteeringHelper += _onSteeringHelper;
        Movra_InputManager.OnTractionHelper += _onTractionHelper;
        Movra_InputManager.OnAngularDragHelper += _onAngularDragHelper;
        Movra_InputManager.OnTurnHelper += _onTurnHelper;
        Movra_InputManager.OnABS += _onABS;
        Movra_InputManager.OnESP += _onESP;
        Movra_InputManager.OnTCS += _onTCS;
        Movra_InputManager.OnGearShiftedUp += _onGearShiftedUp;
        Movra_InputManager.OnGearShiftedDown += _onGearShiftedDown;
        Movra_InputManager.OnGearShiftedTo += _onGearShiftedTo;
        Movra_InputManager.OnPressedLowBeamLights += _onLowBeam;
        Movra_InputManager.OnPressedHighBeamLights += _onHighBeam;
        Movra_InputManager.OnPressedLeftIndicatorLights += _onLeftIndicator;
        Movra_InputManager.OnPressedRightIndicatorLights += _onRightIndicator;
        Movra_InputManager.OnPressedIndicatorLights += _onHazard;
        Movra_InputManager.OnTrailerDetach += _onTrailerDetach;
    }

    private void Unsubscribe()
    {
        // One field stands for all of them, since Subscribe fills the whole set before adding any.
        // Null means this component has never subscribed and there is nothing to remove.
        if (_onStartEngine is null) return;
        Movra_InputManager.OnStartEngine -= _onStartEngine;
        Movra_InputManager.OnStopEngine -= _onStopEngine;
        Movra_InputManager.OnSteeringHelper -= _onSteeringHelper;
        Movra_InputManager.OnTractionHelper -= _onTractionHelper;
        Movra_InputManager.OnAngularDragHelper -= _onAngularDragHelper;
        Movra_InputManager.OnTurnHelper -= _onTurnHelper;
        Movra_InputManager.OnABS -= _onABS;
        Movra_InputManager.OnESP -= _onESP;
        Movra_InputManager.OnTCS -= _onTCS;
        Movra_InputManager.OnGearShiftedUp -= _onGearShiftedUp;
        Movra_InputManager.OnGearShiftedDown -= _onGearShiftedDown;
        Movra_InputManager.OnGearShiftedTo -= _onGearShiftedTo;
        Movra_InputManager.OnPressedLowBeamLights -= _onLowBeam;
        Movra_InputManager.OnPressedHighBeamLights -= _onHighBeam;
        Movra_InputManager.OnPressedLeftIndicatorLights -= _onLeftIndicator;
        Movra_InputManager.OnPressedRightIndicatorLights -= _onRightIndicator;
        Movra_InputManager.OnPressedIndicatorLights -= _onHazard;
        Movra_InputManager.OnTrailerDetach -= _onTrailerDetach;
    }
}
