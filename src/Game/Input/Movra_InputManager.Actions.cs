/*
 * Polls the action map for driving and camera values, and turns its button callbacks into the
 * manager's static events. OnFrame reaches ReadActions through ReadDevices only when no override
 * is active, touch is off and the settings select the new input system. Buttons do not pass
 * through that path: AttachCallbacks must have run on a map before its buttons raise anything, and
 * from then on they fire with the map's own callbacks. The CallbackContext overloads are a third
 * way in, for handlers bound elsewhere.
 */
using Game.Vehicle;
using Platform.Core;
using Platform.Input;

namespace Game.Input;

// The action-map path: the wrapper is made once per engine by its player bindings, its maps enabled
// and the button actions wired to the event raisers; every frame the axes are read.
public sealed partial class Movra_InputManager
{
    /// <summary>The action-map wrapper of the current engine, once the action-map path has made it.</summary>
    public static Movra_InputActions? newInputSystemActions => Engine.TryCurrent?.GetSystem<PlayerBindings>()?.CreatedActions;

    /// <summary>
    /// Fills the record it is given and returns that same object, so a reference obtained earlier
    /// from GetInputs sees the new values. Unlike ReadLegacy it raises no button events.
    /// </summary>
    private Movra_Inputs ReadActions(Movra_Inputs record)
    {
        var actions = PlayerBindings.Of(Engine.Current).Actions;
        var vehicle = actions.Vehicle;
        // The values are stored as the map delivers them; range and sign come from its bindings
        // and processors, whereas ReadLegacy clamps and flips the brake itself.
        record.throttleInput = vehicle.Throttle.ReadValue<float>();
        record.brakeInput = vehicle.Brake.ReadValue<float>();
        record.steerInput = vehicle.Steering.ReadValue<float>();
        record.handbrakeInput = vehicle.Handbrake.ReadValue<float>();
        record.nosInput = vehicle.NOS.ReadValue<float>();
        record.clutchInput = vehicle.Clutch.ReadValue<float>();
        record.mouseInput = actions.Camera.Orbit.ReadValue<System.Numerics.Vector2>();
        // Only the vertical part counts, and the map must already have scaled and inverted it:
        // with the keyboard map a scroll of 1 arrives as -0.1, matching ReadLegacy.
        zoomInput = actions.Camera.Zoom.ReadValue<System.Numerics.Vector2>().Y;
        return record;
    }

    /// <summary>Wires the action map's buttons to the event raisers (once per action map).</summary>
    internal static void AttachCallbacks(Movra_InputActions actions)
    {
        var v = actions.Vehicle;
        var c = actions.Camera;
        var o = actions.Optional;
        // Each lambda looks up H when the button fires, so the event goes to the engine current at
        // that moment, not the one current at wiring. The lambdas are not kept, so they cannot be
        // detached, and a second call on the same map would raise each event twice.
        v.StartStopEngine.performed += _ => H.onStartEngine?.Invoke();
        v.LowBeamLights.performed += _ => H.onPressedLowBeamLights?.Invoke();
        v.HighBeamLights.performed += _ => H.onPressedHighBeamLights?.Invoke();
        c.ChangeCamera.performed += _ => H.onChangedCamera?.Invoke();
        v.IndicatorLeft.performed += _ => H.onPressedLeftIndicatorLights?.Invoke();
        v.IndicatorRight.performed += _ => H.onPressedRightIndicatorLights?.Invoke();
        v.IndicatorHazard.performed += _ => H.onPressedIndicatorLights?.Invoke();
        v.GearShiftUp.performed += _ => H.onGearShiftedUp?.Invoke();
        v.GearShiftDown.performed += _ => H.onGearShiftedDown?.Invoke();
        v.NGear.performed += _ => H.onGearShiftedTo?.Invoke(NeutralGear);
        o.Record.performed += _ => H.onRecord?.Invoke();
        o.Replay.performed += _ => H.onReplay?.Invoke();
        // Looking back lasts while the button is held, so both ends are wired; without the
        // canceled handler subscribers would never be told to look forward again.
        c.LookBack.performed += _ => H.onLookBackCamera?.Invoke(true);
        c.LookBack.canceled += _ => H.onLookBackCamera?.Invoke(false);
        v.TrailerDetach.performed += _ => H.onTrailerDetach?.Invoke();
    }

    /// <summary>
    /// These overloads match the callback signature and drop the context, so they do not check the
    /// phase: one bound to both started and performed raises its event twice per press.
    /// </summary>
    public void GearShiftUp(InputAction.CallbackContext context) => GearShiftUp();
    public void GearShiftDown(InputAction.CallbackContext context) => GearShiftDown();
    public void ChangeCamera(InputAction.CallbackContext context) => ChangeCamera();
    public void LowBeamHeadlights(InputAction.CallbackContext context) => LowBeamHeadlights();
    public void HighBeamHeadlights(InputAction.CallbackContext context) => HighBeamHeadlights();
    public void IndicatorLeftlights(InputAction.CallbackContext context) => IndicatorLeftlights();
    public void IndicatorRightlights(InputAction.CallbackContext context) => IndicatorRightlights();
    public void Indicatorlights(InputAction.CallbackContext context) => Indicatorlights();
    public void StartEngine(InputAction.CallbackContext context) => StartEngine();
    public void StopEngine(InputAction.CallbackContext context) => StopEngine();
    public void SteeringHelper(InputAction.CallbackContext context) => SteeringHelper();
    public void TractionHelper(InputAction.CallbackContext context) => TractionHelper();
    public void AngularDragHelper(InputAction.CallbackContext context) => AngularDragHelper();
    public void TurnHelper(InputAction.CallbackContext context) => TurnHelper();
    public void ABS(InputAction.CallbackContext context) => ABS();
    public void ESP(InputAction.CallbackContext context) => ESP();
    public void TCS(InputAction.CallbackContext context) => TCS();
    public void Record(InputAction.CallbackContext context) => Record();
    public void Replay(InputAction.CallbackContext context) => Replay();
    public void TrailDetach(InputAction.CallbackContext context) => TrailDetach();
    public void LookBackCameraPerformed(InputAction.CallbackContext context) => LookBackCamera(true);
    public void LookBackCameraCanceled(InputAction.CallbackContext context) => LookBackCamera(false);
}
