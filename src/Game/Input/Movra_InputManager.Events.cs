/*
 * Holds the subscriber lists for the driver's buttons and the methods that raise them. A press
 * arrives from ReadLegacy, from the action map's callbacks or from any caller of the public
 * methods, and ends in a null-conditional Invoke on a field of the current engine's Hub. The
 * static events add to and remove from those same fields, so an engine must be current for
 * subscribing, unsubscribing and raising alike. Handlers run synchronously inside the raising
 * call, in the order they subscribed, and an exception from one stops those after it and reaches
 * the raiser.
 */
using Platform.Core;

namespace Game.Input;

// The input manager's static events: one per driver button. Subscriptions belong to the engine
// current when they are made (kept in its owned state), so separate engines never hear each other.
public sealed partial class Movra_InputManager
{
    /// <summary>
    /// The delegate types are nested here and share their names with the Hub fields; the compiler
    /// tells them apart by position, since only types are considered where a type is expected.
    /// </summary>
    public delegate void onGearShiftedUp();
    public delegate void onGearShiftedDown();
    /// <summary>
    /// The argument is a forward gear counted from 0, or one of the negative constants ReverseGear
    /// and NeutralGear, so a subscriber must test for those before using it as an array index.
    /// </summary>
    public delegate void onGearShiftedTo(int gearIndex);
    public delegate void onChangedCamera();
    /// <summary>
    /// Carries a state rather than a press: true while the view should face backwards, false to
    /// return it.
    /// </summary>
    public delegate void onLookBackCamera(bool state);
    public delegate void onPressedLowBeamLights();
    public delegate void onPressedHighBeamLights();
    public delegate void onPressedLeftIndicatorLights();
    public delegate void onPressedRightIndicatorLights();
    public delegate void onPressedIndicatorLights();
    public delegate void onStartEngine();
    public delegate void onStopEngine();
    public delegate void onSteeringHelper();
    public delegate void onTractionHelper();
    public delegate void onAngularDragHelper();
    public delegate void onTurnHelper();
    public delegate void onABS();
    public delegate void onESP();
    public delegate void onTCS();
    public delegate void onRecord();
    public delegate void onReplay();
    public delegate void onTrailerDetach();

    /// <summary>
    /// One instance carries the subscriptions of one engine. It is private, so other classes can
    /// only subscribe through the events and raise through the methods.
    /// </summary>
    private sealed class Hub
    {
        /// <summary>
        /// A field is null while nobody subscribes, hence the ?. at each raise. Delegates are
        /// immutable, so a handler that subscribes or unsubscribes during a raise changes the next
        /// raise, not the one running.
        /// </summary>
        public onGearShiftedUp? onGearShiftedUp;
        public onGearShiftedDown? onGearShiftedDown;
        public onGearShiftedTo? onGearShiftedTo;
        public onChangedCamera? onChangedCamera;
        public onLookBackCamera? onLookBackCamera;
        public onPressedLowBeamLights? onPressedLowBeamLights;
        public onPressedHighBeamLights? onPressedHighBeamLights;
        public onPressedLeftIndicatorLights? onPressedLeftIndicatorLights;
        public onPressedRightIndicatorLights? onPressedRightIndicatorLights;
        public onPressedIndicatorLights? onPressedIndicatorLights;
        public onStartEngine? onStartEngine;
        public onStopEngine? onStopEngine;
        public onSteeringHelper? onSteeringHelper;
        public onTractionHelper? onTractionHelper;
        public onAngularDragHelper? onAngularDragHelper;
        public onTurnHelper? onTurnHelper;
        public onABS? onABS;
        public onESP? onESP;
        public onTCS? onTCS;
        public onRecord? onRecord;
        public onReplay? onReplay;
        public onTrailerDetach? onTrailerDetach;
    }

    /// <summary>
    /// Looked up on each use instead of cached in a static, which would tie every engine to the
    /// first one's subscribers.
    /// </summary>
    private static Hub H => Engine.Current.Owned.Get<Hub>();

    /// <summary>
    /// Both accessors resolve H when they run, so a handler must be removed while the engine it was
    /// added under is current; otherwise the removal finds nothing and does nothing, without an
    /// error. Adding a handler twice makes it run twice per raise, and one removal takes away one
    /// of the two.
    /// </summary>
    public static event onGearShiftedUp OnGearShiftedUp { add => H.onGearShiftedUp += value; remove => H.onGearShiftedUp -= value; }
    public static event onGearShiftedDown OnGearShiftedDown { add => H.onGearShiftedDown += value; remove => H.onGearShiftedDown -= value; }
    public static event onGearShiftedTo OnGearShiftedTo { add => H.onGearShiftedTo += value; remove => H.onGearShiftedTo -= value; }
    public static event onChangedCamera OnChangedCamera { add => H.onChangedCamera += value; remove => H.onChangedCamera -= value; }
    public static event onLookBackCamera OnLookBackCamera { add => H.onLookBackCamera += value; remove => H.onLookBackCamera -= value; }
    public static event onPressedLowBeamLights OnPressedLowBeamLights { add => H.onPressedLowBeamLights += value; remove => H.onPressedLowBeamLights -= value; }
    public static event onPressedHighBeamLights OnPressedHighBeamLights { add => H.onPressedHighBeamLights += value; remove => H.onPressedHighBeamLights -= value; }
    public static event onPressedLeftIndicatorLights OnPressedLeftIndicatorLights { add => H.onPressedLeftIndicatorLights += value; remove => H.onPressedLeftIndicatorLights -= value; }
    public static event onPressedRightIndicatorLights OnPressedRightIndicatorLights { add => H.onPressedRightIndicatorLights += value; remove => H.onPressedRightIndicatorLights -= value; }
    public static event onPressedIndicatorLights OnPressedIndicatorLights { add => H.onPressedIndicatorLights += value; remove => H.onPressedIndicatorLights -= value; }
    public static event onStartEngine OnStartEngine { add => H.onStartEngine += value; remove => H.onStartEngine -= value; }
    public static event onStopEngine OnStopEngine { add => H.onStopEngine += value; remove => H.onStopEngine -= value; }
    public static event onSteeringHelper OnSteeringHelper { add => H.onSteeringHelper += value; remove => H.onSteeringHelper -= value; }
    public static event onTractionHelper OnTractionHelper { add => H.onTractionHelper += value; remove => H.onTractionHelper -= value; }
    public static event onAngularDragHelper OnAngularDragHelper { add => H.onAngularDragHelper += value; remove => H.onAngularDragHelper -= value; }
    public static event onTurnHelper OnTurnHelper { add => H.onTurnHelper += value; remove => H.onTurnHelper -= value; }
    public static event onABS OnABS { add => H.onABS += value; remove => H.onABS -= value; }
    public static event onESP OnESP { add => H.onESP += value; remove => H.onESP -= value; }
    public static event onTCS OnTCS { add => H.onTCS += value; remove => H.onTCS -= value; }
    public static event onRecord OnRecord { add => H.onRecord += value; remove => H.onRecord -= value; }
    public static event onReplay OnReplay { add => H.onReplay += value; remove => H.onReplay -= value; }
    public static event onTrailerDetach OnTrailerDetach { add => H.onTrailerDetach += value; remove => H.onTrailerDetach -= value; }

    /// <summary>Gear indices of <see cref="OnGearShiftedTo"/> besides the forward gears 0, 1, ...</summary>
    public const int ReverseGear = -1, NeutralGear = -2;

    /// <summary>
    /// The raising methods use no instance state; whichever manager instance they are called on,
    /// the current engine's subscribers hear them.
    /// </summary>
    public void GearShiftUp() => H.onGearShiftedUp?.Invoke();
    /// <summary>
    /// The index is passed on unchecked, so rejecting a gear the car does not have is up to the
    /// subscribers.
    /// </summary>
    public void GearShiftTo(int gearIndex) => H.onGearShiftedTo?.Invoke(gearIndex);
    /// <summary>
    /// Neutral has no event of its own: it travels as index -2 through OnGearShiftedTo, just as the
    /// action map's N Gear button sends it.
    /// </summary>
    public void GearShiftToN() => GearShiftTo(NeutralGear);
    public void GearShiftDown() => H.onGearShiftedDown?.Invoke();
    public void ChangeCamera() => H.onChangedCamera?.Invoke();
    public void LowBeamHeadlights() => H.onPressedLowBeamLights?.Invoke();
    public void HighBeamHeadlights() => H.onPressedHighBeamLights?.Invoke();
    public void IndicatorLeftlights() => H.onPressedLeftIndicatorLights?.Invoke();
    public void IndicatorRightlights() => H.onPressedRightIndicatorLights?.Invoke();
    public void Indicatorlights() => H.onPressedIndicatorLights?.Invoke();
    public void StartEngine() => H.onStartEngine?.Invoke();
    public void StopEngine() => H.onStopEngine?.Invoke();
    /// <summary>
    /// From here to TCS the events have no key in ReadLegacy and no button in AttachCallbacks; a
    /// caller has to invoke these methods, directly or through the CallbackContext overloads.
    /// </summary>
    public void SteeringHelper() => H.onSteeringHelper?.Invoke();
    public void TractionHelper() => H.onTractionHelper?.Invoke();
    public void AngularDragHelper() => H.onAngularDragHelper?.Invoke();
    public void TurnHelper() => H.onTurnHelper?.Invoke();
    public void ABS() => H.onABS?.Invoke();
    public void ESP() => H.onESP?.Invoke();
    public void TCS() => H.onTCS?.Invoke();
    public void Record() => H.onRecord?.Invoke();
    public void Replay() => H.onReplay?.Invoke();
    public void TrailDetach() => H.onTrailerDetach?.Invoke();

    /// <summary>
    /// ReadLegacy calls this every frame with the held state of its key, while the action map calls
    /// the hub only on press and release. Subscribers must therefore accept repeated equal values
    /// and not treat each call as a toggle.
    /// </summary>
    public void LookBackCamera(bool state) => H.onLookBackCamera?.Invoke(state);
}
