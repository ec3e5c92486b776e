/*
 * Turns an action map text into typed access to the player's controls. Load fetches the asset's
 * text and passes it to FromText, which builds the object or falls back to the built-in text; the
 * constructor resolves the maps and their actions once and keeps them in read-only fields. The
 * Vehicle, Camera and Optional properties wrap this object in small structs that expose those
 * fields and connect a caller's callback interface to them. Enabling, binding mask and devices go
 * to the one asset underneath, so they are shared by everyone who holds this object.
 */
using System.Text.Json.Nodes;
using Platform.Assets;
using Platform.Core;
using Platform.Input;

namespace Game.Input;

/// <summary>
/// The player's action map: parsed once from the "Movra_InputActions" asset, with its three maps
/// and every action looked up by name, the control schemes and per-map callback registration.
/// </summary>
public sealed class Movra_InputActions : IDisposable
{
    public const string AssetName = "Movra_InputActions";

    /// <summary>
    /// The three maps are resolved in the constructor and stay the same objects for the life of
    /// this instance; the structs below return them from Get.
    /// </summary>
    private readonly InputActionMap _vehicle;
    private readonly InputActionMap _camera;
    private readonly InputActionMap _optional;
    /// <summary>
    /// In these four indexes -1 means not found so far. The matching scheme property fills its
    /// index on first use, so a scheme that is never asked for is never searched.
    /// </summary>
    private int _keyboardMouseSchemeIndex = -1;
    private int _gamepadSchemeIndex = -1;
    private int _g920SchemeIndex = -1;
    private int _oculusQuestSchemeIndex = -1;

    /// <summary>
    /// The action map from the asset. A missing asset, or one without every map and action, is
    /// logged once and the built-in keyboard-and-mouse controls are used instead.
    /// </summary>
    public static Movra_InputActions Load()
    {
        // Tested before loading so that a missing asset and a broken one stay apart: null leads to
        // the "is missing" warning, an empty text to "is unreadable".
        if (!AssetLibrary.Exists(AssetName)) return FromText(null);
        // a broken file has been logged by the library; an empty text stands for it here
        return FromText(AssetLibrary.Load<JsonObject>(AssetName)?.ToJsonString() ?? "");
    }

    /// <summary>The action map from an asset's text: null when the asset is missing, empty when it could not be read.</summary>
    internal static Movra_InputActions FromText(string? text)
    {
        // Every path that reaches the warning has set this text; a successful parse returns from
        // inside the try and logs nothing.
        string problem;
        if (text is null) problem = "is missing";
        else if (text.Length == 0) problem = "is unreadable";
        else
        {
            // Only ArgumentException and its subtypes lead to the fallback; anything else thrown
            // by the constructor reaches the caller. .NET appends the parameter to such a message,
            // so "No map X (Parameter 'name')" is cut to "No map X" before it is logged.
            try { return new Movra_InputActions(text); }
            // the lookups name what is missing; the parameter name adds nothing for the player
            catch (ArgumentException e) { problem = "is not usable: " + e.Message.Split(" (Parameter", 2)[0]; }
        }
        Log.Warning($"Action map '{AssetName}' {problem}; using the built-in keyboard and mouse controls.");
        // The built-in text passes through the same constructor, but outside the try. It must
        // therefore hold all three maps and every action looked up there, or the exception escapes
        // from Load. An action added to the constructor has to be added to that text as well.
        return new Movra_InputActions(Movra_KeyboardActions.Json);
    }

    /// <summary>Reads an action map text; a missing map or action is a programming error and throws.</summary>
    public Movra_InputActions(string json)
    {
        // Has to come first, since the map lookups below search this asset. Each constructed
        // object parses its own text, so two instances do not share maps or actions through this
        // class.
        asset = InputActionAsset.FromJson(json);
        // The names are keys into the text and must match it. One missing action makes the whole
        // constructor throw, and FromText then replaces the complete map, not just that action.
        // Because throwIfNotFound is true, the result is not null and the null-forgiving mark
        // holds.
        _vehicle = asset.FindActionMap("Vehicle", throwIfNotFound: true)!;
        _vehicle_Throttle = _vehicle.FindAction("Throttle", throwIfNotFound: true)!;
        _vehicle_Brake = _vehicle.FindAction("Brake", throwIfNotFound: true)!;
        _vehicle_Steering = _vehicle.FindAction("Steering", throwIfNotFound: true)!;
        _vehicle_Handbrake = _vehicle.FindAction("Handbrake", throwIfNotFound: true)!;
        _vehicle_StartStopEngine = _vehicle.FindAction("Start/Stop Engine", throwIfNotFound: true)!;
        _vehicle_LowBeamLights = _vehicle.FindAction("Low Beam Lights", throwIfNotFound: true)!;
        _vehicle_HighBeamLights = _vehicle.FindAction("High Beam Lights", throwIfNotFound: true)!;
        _vehicle_IndicatorRight = _vehicle.FindAction("Indicator Right", throwIfNotFound: true)!;
        _vehicle_IndicatorLeft = _vehicle.FindAction("Indicator Left", throwIfNotFound: true)!;
        _vehicle_IndicatorHazard = _vehicle.FindAction("Indicator Hazard", throwIfNotFound: true)!;
        _vehicle_GearShiftUp = _vehicle.FindAction("Gear Shift Up", throwIfNotFound: true)!;
        _vehicle_GearShiftDown = _vehicle.FindAction("Gear Shift Down", throwIfNotFound: true)!;
        _vehicle_NOS = _vehicle.FindAction("NOS", throwIfNotFound: true)!;
        _vehicle_TrailerDetach = _vehicle.FindAction("Trailer Detach", throwIfNotFound: true)!;
        _vehicle_NGear = _vehicle.FindAction("N Gear", throwIfNotFound: true)!;
        // The numbered gears and RGear are written without a space, unlike "N Gear" above. The
        // text in quotes is what counts for the lookup, not the field name.
        _vehicle__1stGear = _vehicle.FindAction("1stGear", throwIfNotFound: true)!;
        _vehicle__2ndGear = _vehicle.FindAction("2ndGear", throwIfNotFound: true)!;
        _vehicle__3rdGear = _vehicle.FindAction("3rdGear", throwIfNotFound: true)!;
        _vehicle__4thGear = _vehicle.FindAction("4thGear", throwIfNotFound: true)!;
        _vehicle__5thGear = _vehicle.FindAction("5thGear", throwIfNotFound: true)!;
        _vehicle__6thGear = _vehicle.FindAction("6thGear", throwIfNotFound: true)!;
        _vehicle_RGear = _vehicle.FindAction("RGear", throwIfNotFound: true)!;
        _vehicle_Clutch = _vehicle.FindAction("Clutch", throwIfNotFound: true)!;
        // Camera actions are looked up in their own map, so an "Orbit" placed in the Vehicle map
        // would not satisfy this lookup.
        _camera = asset.FindActionMap("Camera", throwIfNotFound: true)!;
        _camera_Orbit = _camera.FindAction("Orbit", throwIfNotFound: true)!;
        _camera_ChangeCamera = _camera.FindAction("Change Camera", throwIfNotFound: true)!;
        _camera_LookBack = _camera.FindAction("Look Back", throwIfNotFound: true)!;
        _camera_Zoom = _camera.FindAction("Zoom", throwIfNotFound: true)!;
        // Despite its name this map is required like the other two: without it, or without Record
        // or Replay, construction fails.
        _optional = asset.FindActionMap("Optional", throwIfNotFound: true)!;
        _optional_Record = _optional.FindAction("Record", throwIfNotFound: true)!;
        _optional_Replay = _optional.FindAction("Replay", throwIfNotFound: true)!;
    }

    /// <summary>
    /// Set once in the constructor. It gives callers the whole asset, and changes made through it
    /// are seen by the wrappers here, since they hold maps and actions found in it.
    /// </summary>
    public InputActionAsset asset { get; }

    /// <summary>
    /// The actions are kept as fields so that reading one per frame costs a field access and no
    /// search by name. The prefix tells which map the action was found in.
    /// </summary>
    private readonly InputAction _vehicle_Throttle;
    private readonly InputAction _vehicle_Brake;
    private readonly InputAction _vehicle_Steering;
    private readonly InputAction _vehicle_Handbrake;
    private readonly InputAction _vehicle_StartStopEngine;
    private readonly InputAction _vehicle_LowBeamLights;
    private readonly InputAction _vehicle_HighBeamLights;
    private readonly InputAction _vehicle_IndicatorRight;
    private readonly InputAction _vehicle_IndicatorLeft;
    private readonly InputAction _vehicle_IndicatorHazard;
    private readonly InputAction _vehicle_GearShiftUp;
    private readonly InputAction _vehicle_GearShiftDown;
    private readonly InputAction _vehicle_NOS;
    private readonly InputAction _vehicle_TrailerDetach;
    private readonly InputAction _vehicle_NGear;
    /// <summary>
    /// The double underscore comes from the prefix plus the property name _1stGear, which starts
    /// with an underscore because a C# identifier cannot start with a digit.
    /// </summary>
    private readonly InputAction _vehicle__1stGear;
    private readonly InputAction _vehicle__2ndGear;
    private readonly InputAction _vehicle__3rdGear;
    private readonly InputAction _vehicle__4thGear;
    private readonly InputAction _vehicle__5thGear;
    private readonly InputAction _vehicle__6thGear;
    private readonly InputAction _vehicle_RGear;
    private readonly InputAction _vehicle_Clutch;
    private readonly InputAction _camera_Orbit;
    private readonly InputAction _camera_ChangeCamera;
    private readonly InputAction _camera_LookBack;
    private readonly InputAction _camera_Zoom;
    private readonly InputAction _optional_Record;
    private readonly InputAction _optional_Replay;

    /// <summary>
    /// Passed straight to the asset, so a mask set here is not limited to one of the three maps.
    /// Nothing is stored in this class, and reading gives back what the asset holds.
    /// </summary>
    public InputBinding? bindingMask { get => asset.bindingMask; set => asset.bindingMask = value; }
    /// <summary>
    /// Also held by the asset alone; null is accepted by the type, as for the mask.
    /// </summary>
    public IReadOnlyList<string>? devices { get => asset.devices; set => asset.devices = value; }
    public IReadOnlyList<InputControlScheme> controlSchemes => asset.controlSchemes;

    /// <summary>
    /// Gives false for null. Otherwise it follows the action to its map and that map's asset, so an
    /// action counts as contained only if it belongs to the asset parsed by this instance, whatever
    /// its name is.
    /// </summary>
    public bool Contains(InputAction action) => action is not null && action.actionMap.asset == asset;
    /// <summary>
    /// Acts on the whole asset. To switch one map and leave the others as they are, use Enable or
    /// Disable on the struct for that map.
    /// </summary>
    public void Enable() => asset.Enable();
    public void Disable() => asset.Disable();
    /// <summary>
    /// Does the same as Disable. Callbacks added through the structs are not taken off here;
    /// whoever added them calls RemoveCallbacks.
    /// </summary>
    public void Dispose() => asset.Disable();
    /// <summary>
    /// Searches the asset on each call and by default does not ask for an exception, so callers
    /// have to handle a null result. For the actions known to this class the struct properties need
    /// no search and no null check.
    /// </summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false) => asset.FindAction(actionNameOrId, throwIfNotFound);
    /// <summary>
    /// Both results, the returned index and the out action, come from the asset unchanged; the
    /// action may be null.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action) => asset.FindBinding(bindingMask, out action);

    /// <summary>
    /// Schemes are not checked when the map is loaded, so a text without this one still gives a
    /// working object, and the failure shows only when this property is read.
    /// </summary>
    public InputControlScheme KeyboardMouseScheme
    {
        get
        {
            // Searches only while the index is -1. If the scheme is second in the list, the first
            // read stores 1 and later reads go straight to entry 1. After a failed search that
            // gave -1, the next read searches again.
            if (_keyboardMouseSchemeIndex == -1) _keyboardMouseSchemeIndex = asset.FindControlSchemeIndex("Keyboard Mouse");
            if (_keyboardMouseSchemeIndex < 0) throw new InvalidOperationException("The action map has no control scheme \"Keyboard Mouse\".");
            // The stored index is a position, so it holds only as long as the asset's scheme list
            // keeps its order.
            return asset.controlSchemes[_keyboardMouseSchemeIndex];
        }
    }

    /// <summary>
    /// Works like KeyboardMouseScheme with an index of its own, so the lack of one scheme does not
    /// affect reading another.
    /// </summary>
    public InputControlScheme GamepadScheme
    {
        get
        {
            if (_gamepadSchemeIndex == -1) _gamepadSchemeIndex = asset.FindControlSchemeIndex("Gamepad");
            // Checked before indexing, so a missing scheme gives an error that names it and not an
            // index out of range.
            if (_gamepadSchemeIndex < 0) throw new InvalidOperationException("The action map has no control scheme \"Gamepad\".");
            return asset.controlSchemes[_gamepadSchemeIndex];
        }
    }

    /// <summary>
    /// Found by the exact name "G920"; InvalidOperationException if the asset has none.
    /// </summary>
    public InputControlScheme G920Scheme
    {
        get
        {
            if (_g920SchemeIndex == -1) _g920SchemeIndex = asset.FindControlSchemeIndex("G920");
            if (_g920SchemeIndex < 0) throw new InvalidOperationException("The action map has no control scheme \"G920\".");
            return asset.controlSchemes[_g920SchemeIndex];
        }
    }

    /// <summary>
    /// The scheme's name has a space that the property name lacks; the quoted text must match the
    /// asset.
    /// </summary>
    public InputControlScheme OculusQuestScheme
    {
        get
        {
            if (_oculusQuestSchemeIndex == -1) _oculusQuestSchemeIndex = asset.FindControlSchemeIndex("Oculus Quest");
            if (_oculusQuestSchemeIndex < 0) throw new InvalidOperationException("The action map has no control scheme \"Oculus Quest\".");
            return asset.controlSchemes[_oculusQuestSchemeIndex];
        }
    }

    /// <summary>
    /// Each read makes a new struct that holds nothing but a reference to this object. Callbacks
    /// added through one copy can therefore be removed through another, and no copy needs to be
    /// kept.
    /// </summary>
    public VehicleActions Vehicle => new(this);
    public CameraActions Camera => new(this);
    public OptionalActions Optional => new(this);

    /// <summary>The "Vehicle" map's actions.</summary>
    public readonly struct VehicleActions
    {
        /// <summary>
        /// The struct's only state. A default VehicleActions has null here and its members would
        /// throw, so take the struct from the Vehicle property.
        /// </summary>
        private readonly Movra_InputActions _wrapper;
        public VehicleActions(Movra_InputActions wrapper) => _wrapper = wrapper;
        /// <summary>
        /// These properties return the very objects found by the constructor, so a handler added to
        /// one stays on the action after the struct is gone.
        /// </summary>
        public InputAction Throttle => _wrapper._vehicle_Throttle;
        public InputAction Brake => _wrapper._vehicle_Brake;
        public InputAction Steering => _wrapper._vehicle_Steering;
        public InputAction Handbrake => _wrapper._vehicle_Handbrake;
        public InputAction StartStopEngine => _wrapper._vehicle_StartStopEngine;
        public InputAction LowBeamLights => _wrapper._vehicle_LowBeamLights;
        public InputAction HighBeamLights => _wrapper._vehicle_HighBeamLights;
        public InputAction IndicatorRight => _wrapper._vehicle_IndicatorRight;
        public InputAction IndicatorLeft => _wrapper._vehicle_IndicatorLeft;
        public InputAction IndicatorHazard => _wrapper._vehicle_IndicatorHazard;
        public InputAction GearShiftUp => _wrapper._vehicle_GearShiftUp;
        public InputAction GearShiftDown => _wrapper._vehicle_GearShiftDown;
        public InputAction NOS => _wrapper._vehicle_NOS;
        public InputAction TrailerDetach => _wrapper._vehicle_TrailerDetach;
        public InputAction NGear => _wrapper._vehicle_NGear;
        /// <summary>
        /// The leading underscore is needed for a valid identifier and carries over to the callback
        /// names, as in On_1stGear.
        /// </summary>
        public InputAction _1stGear => _wrapper._vehicle__1stGear;
        public InputAction _2ndGear => _wrapper._vehicle__2ndGear;
        public InputAction _3rdGear => _wrapper._vehicle__3rdGear;
        public InputAction _4thGear => _wrapper._vehicle__4thGear;
        public InputAction _5thGear => _wrapper._vehicle__5thGear;
        public InputAction _6thGear => _wrapper._vehicle__6thGear;
        public InputAction RGear => _wrapper._vehicle_RGear;
        public InputAction Clutch => _wrapper._vehicle_Clutch;
        /// <summary>
        /// Returns the underlying map for work that the struct does not cover; the three members
        /// below go through it.
        /// </summary>
        public InputActionMap Get() => _wrapper._vehicle;
        /// <summary>
        /// Affects the Vehicle map alone, so driving controls can be turned off while Camera and
        /// Optional keep their state.
        /// </summary>
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;

        /// <summary>Routes started, performed and canceled of every action to the instance's methods.</summary>
        public void AddCallbacks(IVehicleActions instance)
        {
            // A null instance is ignored without an error, so nothing is connected.
            if (instance is null) return;
            // One method receives all three phases of its action and has to tell them apart
            // itself; a handler that should act once per press must not react to every call. With
            // 23 actions this makes 69 subscriptions. Earlier calls are not checked for, so adding
            // the same instance twice subscribes it twice.
            Throttle.started += instance.OnThrottle;
            Throttle.performed += instance.OnThrottle;
            Throttle.canceled += instance.OnThrottle;
            Brake.started += instance.OnBrake;
            Brake.performed += instance.OnBrake;
            Brake.canceled += instance.OnBrake;
            Steering.started += instance.OnSteering;
            Steering.performed += instance.OnSteering;
            Steering.canceled += instance.OnSteering;
            Handbrake.started += instance.OnHandbrake;
            Handbrake.performed += instance.OnHandbrake;
            Handbrake.canceled += instance.OnHandbrake;
            StartStopEngine.started += instance.OnStartStopEngine;
            StartStopEngine.performed += instance.OnStartStopEngine;
            StartStopEngine.canceled += instance.OnStartStopEngine;
            LowBeamLights.started += instance.OnLowBeamLights;
            LowBeamLights.performed += instance.OnLowBeamLights;
            LowBeamLights.canceled += instance.OnLowBeamLights;
            HighBeamLights.started += instance.OnHighBeamLights;
            HighBeamLights.performed += instance.OnHighBeamLights;
            HighBeamLights.canceled += instance.OnHighBeamLights;
            IndicatorRight.started += instance.OnIndicatorRight;
            IndicatorRight.performed += instance.OnIndicatorRight;
            IndicatorRight.canceled += instance.OnIndicatorRight;
            IndicatorLeft.started += instance.OnIndicatorLeft;
            IndicatorLeft.performed += instance.OnIndicatorLeft;
            IndicatorLeft.canceled += instance.OnIndicatorLeft;
            IndicatorHazard.started += instance.OnIndicatorHazard;
            IndicatorHazard.performed += instance.OnIndicatorHazard;
            IndicatorHazard.canceled += instance.OnIndicatorHazard;
            GearShiftUp.started += instance.OnGearShiftUp;
            GearShiftUp.performed += instance.OnGearShiftUp;
            GearShiftUp.canceled += instance.OnGearShiftUp;
            GearShiftDown.started += instance.OnGearShiftDown;
            GearShiftDown.performed += instance.OnGearShiftDown;
            GearShiftDown.canceled += instance.OnGearShiftDown;
            NOS.started += instance.OnNOS;
            NOS.performed += instance.OnNOS;
            NOS.canceled += instance.OnNOS;
            TrailerDetach.started += instance.OnTrailerDetach;
            TrailerDetach.performed += instance.OnTrailerDetach;
            TrailerDetach.canceled += instance.OnTrailerDetach;
            NGear.started += instance.OnNGear;
            NGear.performed += instance.OnNGear;
            NGear.canceled += instance.OnNGear;
            // Each gear has a separate action and method; an implementer that treats them alike
            // has to forward them itself.
            _1stGear.started += instance.On_1stGear;
            _1stGear.performed += instance.On_1stGear;
            _1stGear.canceled += instance.On_1stGear;
            _2ndGear.started += instance.On_2ndGear;
            _2ndGear.performed += instance.On_2ndGear;
            _2ndGear.canceled += instance.On_2ndGear;
            _3rdGear.started += instance.On_3rdGear;
            _3rdGear.performed += instance.On_3rdGear;
            _3rdGear.canceled += instance.On_3rdGear;
            _4thGear.started += instance.On_4thGear;
            _4thGear.performed += instance.On_4thGear;
            _4thGear.canceled += instance.On_4thGear;
            _5thGear.started += instance.On_5thGear;
            _5thGear.performed += instance.On_5thGear;
            _5thGear.canceled += instance.On_5thGear;
            _6thGear.started += instance.On_6thGear;
            _6thGear.performed += instance.On_6thGear;
            _6thGear.canceled += instance.On_6thGear;
            RGear.started += instance.OnRGear;
            RGear.performed += instance.OnRGear;
            RGear.canceled += instance.OnRGear;
            Clutch.started += instance.OnClutch;
            Clutch.performed += instance.OnClutch;
            Clutch.canceled += instance.OnClutch;
        }

        /// <summary>
        /// The mirror of AddCallbacks, to be called with the same instance. A C# delegate is
        /// matched by target object and method, so the ones created here equal those added earlier
        /// although they are new objects. Lines for a new action must go into both methods, or its
        /// handler stays attached and keeps the instance reachable.
        /// </summary>
        public void RemoveCallbacks(IVehicleActions instance)
        {
            if (instance is null) return;
            // One removal takes off one subscription, so an instance added twice has to be removed
            // twice. Removing a handler that was not added does nothing.
            Throttle.started -= instance.OnThrottle;
            Throttle.performed -= instance.OnThrottle;
            Throttle.canceled -= instance.OnThrottle;
            Brake.started -= instance.OnBrake;
            Brake.performed -= instance.OnBrake;
            Brake.canceled -= instance.OnBrake;
            Steering.started -= instance.OnSteering;
            Steering.performed -= instance.OnSteering;
            Steering.canceled -= instance.OnSteering;
            Handbrake.started -= instance.OnHandbrake;
            Handbrake.performed -= instance.OnHandbrake;
            Handbrake.canceled -= instance.OnHandbrake;
            StartStopEngine.started -= instance.OnStartStopEngine;
            StartStopEngine.performed -= instance.OnStartStopEngine;
            StartStopEngine.canceled -= instance.OnStartStopEngine;
            LowBeamLights.started -= instance.OnLowBeamLights;
            LowBeamLights.performed -= instance.OnLowBeamLights;
            LowBeamLights.canceled -= instance.OnLowBeamLights;
            HighBeamLights.started -= instance.OnHighBeamLights;
            HighBeamLights.performed -= instance.OnHighBeamLights;
            HighBeamLights.canceled -= instance.OnHighBeamLights;
            IndicatorRight.started -= instance.OnIndicatorRight;
            IndicatorRight.performed -= instance.OnIndicatorRight;
            IndicatorRight.canceled -= instance.OnIndicatorRight;
            IndicatorLeft.started -= instance.OnIndicatorLeft;
            IndicatorLeft.performed -= instance.OnIndicatorLeft;
            IndicatorLeft.canceled -= instance.OnIndicatorLeft;
            IndicatorHazard.started -= instance.OnIndicatorHazard;
            IndicatorHazard.performed -= instance.OnIndicatorHazard;
            IndicatorHazard.canceled -= instance.OnIndicatorHazard;
            GearShiftUp.started -= instance.OnGearShiftUp;
            GearShiftUp.performed -= instance.OnGearShiftUp;
            GearShiftUp.canceled -= instance.OnGearShiftUp;
            GearShiftDown.started -= instance.OnGearShiftDown;
            GearShiftDown.performed -= instance.OnGearShiftDown;
            GearShiftDown.canceled -= instance.OnGearShiftDown;
            NOS.started -= instance.OnNOS;
            NOS.performed -= instance.OnNOS;
            NOS.canceled -= instance.OnNOS;
            TrailerDetach.started -= instance.OnTrailerDetach;
            TrailerDetach.performed -= instance.OnTrailerDetach;
            TrailerDetach.canceled -= instance.OnTrailerDetach;
            NGear.started -= instance.OnNGear;
            NGear.performed -= instance.OnNGear;
            NGear.canceled -= instance.OnNGear;
            _1stGear.started -= instance.On_1stGear;
            _1stGear.performed -= instance.On_1stGear;
            _1stGear.canceled -= instance.On_1stGear;
            _2ndGear.started -= instance.On_2ndGear;
            _2ndGear.performed -= instance.On_2ndGear;
            _2ndGear.canceled -= instance.On_2ndGear;
            _3rdGear.started -= instance.On_3rdGear;
            _3rdGear.performed -= instance.On_3rdGear;
            _3rdGear.canceled -= instance.On_3rdGear;
            _4thGear.started -= instance.On_4thGear;
            _4thGear.performed -= instance.On_4thGear;
            _4thGear.canceled -= instance.On_4thGear;
            _5thGear.started -= instance.On_5thGear;
            _5thGear.performed -= instance.On_5thGear;
            _5thGear.canceled -= instance.On_5thGear;
            _6thGear.started -= instance.On_6thGear;
            _6thGear.performed -= instance.On_6thGear;
            _6thGear.canceled -= instance.On_6thGear;
            RGear.started -= instance.OnRGear;
            RGear.performed -= instance.OnRGear;
            RGear.canceled -= instance.OnRGear;
            Clutch.started -= instance.OnClutch;
            Clutch.performed -= instance.OnClutch;
            Clutch.canceled -= instance.OnClutch;
        }
    }

    /// <summary>The "Camera" map's actions.</summary>
    public readonly struct CameraActions
    {
        /// <summary>
        /// Null in a default CameraActions, as in the Vehicle struct; use the Camera property.
        /// </summary>
        private readonly Movra_InputActions _wrapper;
        public CameraActions(Movra_InputActions wrapper) => _wrapper = wrapper;
        public InputAction Orbit => _wrapper._camera_Orbit;
        public InputAction ChangeCamera => _wrapper._camera_ChangeCamera;
        public InputAction LookBack => _wrapper._camera_LookBack;
        public InputAction Zoom => _wrapper._camera_Zoom;
        public InputActionMap Get() => _wrapper._camera;
        /// <summary>
        /// Only the Camera map is switched, so looking around can stay on while the Vehicle map is
        /// disabled.
        /// </summary>
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;

        /// <summary>Routes started, performed and canceled of every action to the instance's methods.</summary>
        public void AddCallbacks(ICameraActions instance)
        {
            // Null is skipped here and in RemoveCallbacks, so a caller without a camera handler
            // needs no check.
            if (instance is null) return;
            // The same pattern as for the Vehicle map: four actions with three phases each, twelve
            // subscriptions, and one method per action.
            Orbit.started += instance.OnOrbit;
            Orbit.performed += instance.OnOrbit;
            Orbit.canceled += instance.OnOrbit;
            ChangeCamera.started += instance.OnChangeCamera;
            ChangeCamera.performed += instance.OnChangeCamera;
            ChangeCamera.canceled += instance.OnChangeCamera;
            LookBack.started += instance.OnLookBack;
            LookBack.performed += instance.OnLookBack;
            LookBack.canceled += instance.OnLookBack;
            Zoom.started += instance.OnZoom;
            Zoom.performed += instance.OnZoom;
            Zoom.canceled += instance.OnZoom;
        }

        /// <summary>
        /// Needs the instance that was given to AddCallbacks; another object of the same class
        /// would leave the first one's handlers in place.
        /// </summary>
        public void RemoveCallbacks(ICameraActions instance)
        {
            if (instance is null) return;
            Orbit.started -= instance.OnOrbit;
            Orbit.performed -= instance.OnOrbit;
            Orbit.canceled -= instance.OnOrbit;
            ChangeCamera.started -= instance.OnChangeCamera;
            ChangeCamera.performed -= instance.OnChangeCamera;
            ChangeCamera.canceled -= instance.OnChangeCamera;
            LookBack.started -= instance.OnLookBack;
            LookBack.performed -= instance.OnLookBack;
            LookBack.canceled -= instance.OnLookBack;
            Zoom.started -= instance.OnZoom;
            Zoom.performed -= instance.OnZoom;
            Zoom.canceled -= instance.OnZoom;
        }
    }

    /// <summary>The "Optional" map's actions.</summary>
    public readonly struct OptionalActions
    {
        /// <summary>
        /// Set only by the constructor below, so the struct stays tied to one Movra_InputActions.
        /// </summary>
        private readonly Movra_InputActions _wrapper;
        public OptionalActions(Movra_InputActions wrapper) => _wrapper = wrapper;
        public InputAction Record => _wrapper._optional_Record;
        public InputAction Replay => _wrapper._optional_Replay;
        public InputActionMap Get() => _wrapper._optional;
        /// <summary>
        /// Switches Record and Replay together, as they share this map; to switch one alone, use
        /// the action itself.
        /// </summary>
        public void Enable() => Get().Enable();
        public void Disable() => Get().Disable();
        public bool enabled => Get().enabled;

        /// <summary>Routes started, performed and canceled of every action to the instance's methods.</summary>
        public void AddCallbacks(IOptionalActions instance)
        {
            if (instance is null) return;
            // Record and Replay each report three phases, so a handler that toggles on every call
            // would flip more than once per press.
            Record.started += instance.OnRecord;
            Record.performed += instance.OnRecord;
            Record.canceled += instance.OnRecord;
            Replay.started += instance.OnReplay;
            Replay.performed += instance.OnReplay;
            Replay.canceled += instance.OnReplay;
        }

        /// <summary>
        /// Undoes the six subscriptions made above; call it before the instance is dropped, since
        /// the actions would otherwise go on calling it.
        /// </summary>
        public void RemoveCallbacks(IOptionalActions instance)
        {
            if (instance is null) return;
            Record.started -= instance.OnRecord;
            Record.performed -= instance.OnRecord;
            Record.canceled -= instance.OnRecord;
            Replay.started -= instance.OnReplay;
            Replay.performed -= instance.OnReplay;
            Replay.canceled -= instance.OnReplay;
        }
    }

    /// <summary>
    /// An implementer supplies one method for each Vehicle action, 23 in all. Adding an action
    /// means a field, a lookup in the constructor, a property in the struct, a method here, three
    /// lines each in AddCallbacks and RemoveCallbacks, and an entry in both the asset and the
    /// built-in text.
    /// </summary>
    public interface IVehicleActions
    {
        void OnThrottle(InputAction.CallbackContext context);
        void OnBrake(InputAction.CallbackContext context);
        void OnSteering(InputAction.CallbackContext context);
        void OnHandbrake(InputAction.CallbackContext context);
        void OnStartStopEngine(InputAction.CallbackContext context);
        void OnLowBeamLights(InputAction.CallbackContext context);
        void OnHighBeamLights(InputAction.CallbackContext context);
        void OnIndicatorRight(InputAction.CallbackContext context);
        void OnIndicatorLeft(InputAction.CallbackContext context);
        void OnIndicatorHazard(InputAction.CallbackContext context);
        void OnGearShiftUp(InputAction.CallbackContext context);
        void OnGearShiftDown(InputAction.CallbackContext context);
        void OnNOS(InputAction.CallbackContext context);
        void OnTrailerDetach(InputAction.CallbackContext context);
        void OnNGear(InputAction.CallbackContext context);
        void On_1stGear(InputAction.CallbackContext context);
        void On_2ndGear(InputAction.CallbackContext context);
        void On_3rdGear(InputAction.CallbackContext context);
        void On_4thGear(InputAction.CallbackContext context);
        void On_5thGear(InputAction.CallbackContext context);
        void On_6thGear(InputAction.CallbackContext context);
        void OnRGear(InputAction.CallbackContext context);
        void OnClutch(InputAction.CallbackContext context);
    }

    /// <summary>
    /// Kept apart from the Vehicle interface so that a camera class need not implement driving
    /// methods. One class may implement several of these interfaces, but each has to be added
    /// through its own struct.
    /// </summary>
    public interface ICameraActions
    {
        void OnOrbit(InputAction.CallbackContext context);
        void OnChangeCamera(InputAction.CallbackContext context);
        void OnLookBack(InputAction.CallbackContext context);
        void OnZoom(InputAction.CallbackContext context);
    }

    /// <summary>
    /// Required methods although the map is called Optional; the compiler asks for both from an
    /// implementer.
    /// </summary>
    public interface IOptionalActions
    {
        void OnRecord(InputAction.CallbackContext context);
        void OnReplay(InputAction.CallbackContext context);
    }
}
