namespace Game.Input;

// The input manager's static events: one per driver button. Subscriptions belong to the engine
// thread that made them (one engine per thread), so separate engines never hear each other.
public sealed partial class Movra_InputManager
{
    public delegate void onGearShiftedUp();
    public delegate void onGearShiftedDown();
    public delegate void onGearShiftedTo(int gearIndex);
    public delegate void onChangedCamera();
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

    [ThreadStatic] private static onGearShiftedUp? _onGearShiftedUp;
    [ThreadStatic] private static onGearShiftedDown? _onGearShiftedDown;
    [ThreadStatic] private static onGearShiftedTo? _onGearShiftedTo;
    [ThreadStatic] private static onChangedCamera? _onChangedCamera;
    [ThreadStatic] private static onLookBackCamera? _onLookBackCamera;
    [ThreadStatic] private static onPressedLowBeamLights? _onPressedLowBeamLights;
    [ThreadStatic] private static onPressedHighBeamLights? _onPressedHighBeamLights;
    [ThreadStatic] private static onPressedLeftIndicatorLights? _onPressedLeftIndicatorLights;
    [ThreadStatic] private static onPressedRightIndicatorLights? _onPressedRightIndicatorLights;
    [ThreadStatic] private static onPressedIndicatorLights? _onPressedIndicatorLights;
    [ThreadStatic] private static onStartEngine? _onStartEngine;
    [ThreadStatic] private static onStopEngine? _onStopEngine;
    [ThreadStatic] private static onSteeringHelper? _onSteeringHelper;
    [ThreadStatic] private static onTractionHelper? _onTractionHelper;
    [ThreadStatic] private static onAngularDragHelper? _onAngularDragHelper;
    [ThreadStatic] private static onTurnHelper? _onTurnHelper;
    [ThreadStatic] private static onABS? _onABS;
    [ThreadStatic] private static onESP? _onESP;
    [ThreadStatic] private static onTCS? _onTCS;
    [ThreadStatic] private static onRecord? _onRecord;
    [ThreadStatic] private static onReplay? _onReplay;
    [ThreadStatic] private static onTrailerDetach? _onTrailerDetach;

    public static event onGearShiftedUp OnGearShiftedUp { add => _onGearShiftedUp += value; remove => _onGearShiftedUp -= value; }
    public static event onGearShiftedDown OnGearShiftedDown { add => _onGearShiftedDown += value; remove => _onGearShiftedDown -= value; }
    public static event onGearShiftedTo OnGearShiftedTo { add => _onGearShiftedTo += value; remove => _onGearShiftedTo -= value; }
    public static event onChangedCamera OnChangedCamera { add => _onChangedCamera += value; remove => _onChangedCamera -= value; }
    public static event onLookBackCamera OnLookBackCamera { add => _onLookBackCamera += value; remove => _onLookBackCamera -= value; }
    public static event onPressedLowBeamLights OnPressedLowBeamLights { add => _onPressedLowBeamLights += value; remove => _onPressedLowBeamLights -= value; }
    public static event onPressedHighBeamLights OnPressedHighBeamLights { add => _onPressedHighBeamLights += value; remove => _onPressedHighBeamLights -= value; }
    public static event onPressedLeftIndicatorLights OnPressedLeftIndicatorLights { add => _onPressedLeftIndicatorLights += value; remove => _onPressedLeftIndicatorLights -= value; }
    public static event onPressedRightIndicatorLights OnPressedRightIndicatorLights { add => _onPressedRightIndicatorLights += value; remove => _onPressedRightIndicatorLights -= value; }
    public static event onPressedIndicatorLights OnPressedIndicatorLights { add => _onPressedIndicatorLights += value; remove => _onPressedIndicatorLights -= value; }
    public static event onStartEngine OnStartEngine { add => _onStartEngine += value; remove => _onStartEngine -= value; }
    public static event onStopEngine OnStopEngine { add => _onStopEngine += value; remove => _onStopEngine -= value; }
    public static event onSteeringHelper OnSteeringHelper { add => _onSteeringHelper += value; remove => _onSteeringHelper -= value; }
    public static event onTractionHelper OnTractionHelper { add => _onTractionHelper += value; remove => _onTractionHelper -= value; }
    public static event onAngularDragHelper OnAngularDragHelper { add => _onAngularDragHelper += value; remove => _onAngularDragHelper -= value; }
    public static event onTurnHelper OnTurnHelper { add => _onTurnHelper += value; remove => _onTurnHelper -= value; }
    public static event onABS OnABS { add => _onABS += value; remove => _onABS -= value; }
    public static event onESP OnESP { add => _onESP += value; remove => _onESP -= value; }
    public static event onTCS OnTCS { add => _onTCS += value; remove => _onTCS -= value; }
    public static event onRecord OnRecord { add => _onRecord += value; remove => _onRecord -= value; }
    public static event onReplay OnReplay { add => _onReplay += value; remove => _onReplay -= value; }
    public static event onTrailerDetach OnTrailerDetach { add => _onTrailerDetach += value; remove => _onTrailerDetach -= value; }

    /// <summary>Gear indices of <see cref="OnGearShiftedTo"/> besides the forward gears 0, 1, ...</summary>
    public const int ReverseGear = -1, NeutralGear = -2;

    public void GearShiftUp() => _onGearShiftedUp?.Invoke();
    public void GearShiftTo(int gearIndex) => _onGearShiftedTo?.Invoke(gearIndex);
    public void GearShiftToN() => GearShiftTo(NeutralGear);
    public void GearShiftDown() => _onGearShiftedDown?.Invoke();
    public void ChangeCamera() => _onChangedCamera?.Invoke();
    public void LowBeamHeadlights() => _onPressedLowBeamLights?.Invoke();
    public void HighBeamHeadlights() => _onPressedHighBeamLights?.Invoke();
    public void IndicatorLeftlights() => _onPressedLeftIndicatorLights?.Invoke();
    public void IndicatorRightlights() => _onPressedRightIndicatorLights?.Invoke();
    public void Indicatorlights() => _onPressedIndicatorLights?.Invoke();
    public void StartEngine() => _onStartEngine?.Invoke();
    public void StopEngine() => _onStopEngine?.Invoke();
    public void SteeringHelper() => _onSteeringHelper?.Invoke();
    public void TractionHelper() => _onTractionHelper?.Invoke();
    public void AngularDragHelper() => _onAngularDragHelper?.Invoke();
    public void TurnHelper() => _onTurnHelper?.Invoke();
    public void ABS() => _onABS?.Invoke();
    public void ESP() => _onESP?.Invoke();
    public void TCS() => _onTCS?.Invoke();
    public void Record() => _onRecord?.Invoke();
    public void Replay() => _onReplay?.Invoke();
    public void TrailDetach() => _onTrailerDetach?.Invoke();

    public void LookBackCamera(bool state) => _onLookBackCamera?.Invoke(state);
}
