/*
 * Turns input snapshots into the phases, values and events of one action. Enable registers the
 * action with the current InputSystem; from then on Update takes a snapshot, Evaluate picks the
 * winning binding and its value, Step works out press edges and phase changes, and Fire records
 * the phase and calls the handlers. Handlers run inside Update or Disable and may disable the
 * action themselves, so code after a Fire has to check enabled before it touches the phase. Which
 * bindings take part is cached in their Active flags and recomputed when the asset's mask version
 * changes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// One action of a map. Each input update it reads all its active bindings, takes the most
/// actuated one (a binding is actuated when its processed value is not zero), runs its own
/// processors and moves through its phases, raising started, performed and canceled.
/// </summary>
public sealed class InputAction
{
    /// <summary>The default press point of buttons and the press interaction; release is at 75 % of it.</summary>
    public const float DefaultPressPoint = 0.5f;

    private readonly List<InputBinding> _bindings = [];
    private readonly List<ResolvedBinding> _resolved = [];
    private InputBinding? _bindingMask;
    /// <summary>
    /// The asset mask version for which the Active flags in _resolved were worked out.
    /// InvalidateMasks sets -1 so that the next Evaluate computes them again.
    /// </summary>
    private int _maskVersion = -1;
    private InputActionPhase _phase = InputActionPhase.Disabled;
    private InputValue _value;
    /// <summary>
    /// Value at the last Performed, put back to rest by Canceled. Step compares against it so that
    /// an unchanged value does not raise performed again.
    /// </summary>
    private InputValue _lastPerformed;
    private bool _pressed;
    /// <summary>
    /// Set by Enable when a control is already held and initialStateCheck is off; Update ignores
    /// input until the action reads zero once.
    /// </summary>
    private bool _suppressed;
    private bool _pressedThisUpdate, _releasedThisUpdate, _performedThisUpdate;
    /// <summary>
    /// Interaction of the last binding that drove the action. On release no binding may be
    /// actuated, so this is how the release is handled by the same interaction as the press.
    /// </summary>
    private PressInteraction? _lastInteraction;
    private string? _activeControlPath;
    private InputSystem? _system;

    internal InputAction(InputActionMap map, string name, string? id, InputActionType type, string? expectedControlType,
        string? processors, string? interactions, bool initialStateCheck)
    {
        actionMap = map;
        this.name = name;
        this.id = id;
        this.type = type;
        this.expectedControlType = expectedControlType;
        this.processors = processors;
        this.interactions = interactions;
        this.initialStateCheck = initialStateCheck;
        // IsVector reads expectedControlType, so this has to come after that assignment.
        _value = IsVector ? new InputValue(Vector2.Zero) : InputValue.Zero;
    }

    public string name { get; }
    public string? id { get; }
    public InputActionType type { get; }
    public string? expectedControlType { get; }
    public string? processors { get; }
    public string? interactions { get; }
    /// <summary>When on, a control already actuated at enable time is seen at once; otherwise it must return to rest first.</summary>
    public bool initialStateCheck { get; }
    public InputActionMap actionMap { get; }
    public IReadOnlyList<InputBinding> bindings => _bindings;
    public InputActionPhase phase => _phase;
    public bool enabled => _phase != InputActionPhase.Disabled;
    /// <summary>Path of the control that drove the last update; null at rest.</summary>
    public string? activeControlPath => _activeControlPath;

    public InputBinding? bindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            actionMap.asset.MasksChanged();
        }
    }

    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;

    internal List<InputBinding> BindingList => _bindings;
    internal List<ResolvedBinding> Resolved => _resolved;
    internal InputProcessor[] ActionProcessors { get; set; } = [];
    internal PressInteraction? ActionInteraction { get; set; }
    internal bool IsVector => expectedControlType is not null &&
        (expectedControlType.Equals("Vector2", StringComparison.OrdinalIgnoreCase) ||
         expectedControlType.Equals("Stick", StringComparison.OrdinalIgnoreCase) ||
         expectedControlType.Equals("Dpad", StringComparison.OrdinalIgnoreCase));

    internal void InvalidateMasks() => _maskVersion = -1;

    public void Enable()
    {
        if (enabled) return;
        _phase = InputActionPhase.Waiting;
        _suppressed = false;
        _pressed = false;
        _value = RestValue;
        _system = InputSystem.Current;
        // Without a system the action counts as enabled but is not registered. Calling Enable
        // again later returns early, so it takes a Disable first to pick up a system created
        // since.
        if (_system is null)
        {
            actionMap.LogOnce($"Action map '{actionMap.asset.name}' enabled without an input system; its actions stay at rest.");
            return;
        }
        _system.Register(this);
        // without the initial check, whatever is already held now must be let go first
        if (!initialStateCheck && Evaluate(_system.Snapshot, out _, out _, out _) > 0f) _suppressed = true;
    }

    public void Disable()
    {
        if (!enabled) return;
        bool inProgress = _phase is InputActionPhase.Started or InputActionPhase.Performed;
        // Value and press state go to rest before the event, so a canceled handler already reads
        // the rest value. The phase becomes Disabled after it, because Fire does nothing on a
        // disabled action.
        _value = RestValue;
        _pressed = false;
        _activeControlPath = null;
        if (inProgress) Fire(InputActionPhase.Canceled, canceled);
        _phase = InputActionPhase.Disabled;
        _system?.Unregister(this);
        _system = null;
    }

    private InputValue RestValue => IsVector ? new InputValue(Vector2.Zero) : InputValue.Zero;

    /// <summary>The current value as float (a vector's length) or Vector2 (a float in x); bool reads "pressed".</summary>
    public T ReadValue<T>() where T : struct => Convert<T>(_value, this);

    public bool IsPressed() => _pressed;
    public bool WasPressedThisFrame() => _pressedThisUpdate;
    public bool WasReleasedThisFrame() => _releasedThisUpdate;
    public bool WasPerformedThisFrame() => _performedThisUpdate;
    public bool triggered => _performedThisUpdate;

    internal void Update(InputSnapshot s)
    {
        // The per-update flags last until the next Update, so code reading them in between sees
        // what this update did.
        _pressedThisUpdate = _releasedThisUpdate = _performedThisUpdate = false;
        float bestMagnitude = Evaluate(s, out var best, out var bestValue, out bool tapped);

        if (_suppressed)
        {
            if (bestMagnitude > 0f) return;
            _suppressed = false;
        }

        // The action's own interaction wins over the binding's. While a binding without an
        // interaction drives the action the result is null and Step follows the action type; the
        // remembered one is used at zero magnitude.
        var interaction = ActionInteraction ?? (best?.Interaction ?? (bestMagnitude > 0f ? null : _lastInteraction));
        if (best is not null) _lastInteraction = best.Interaction;
        _activeControlPath = best?.ControlPath;

        // A control pressed and released between two polls reads 0 now, so a full press is played
        // as two steps. With the default press point, 1 presses and 0 releases, leaving both
        // this-frame flags true.
        if (tapped && bestMagnitude == 0f && !_pressed)
        {
            Step(1f, IsVector ? new InputValue(new Vector2(1f, 0f)) : new InputValue(1f), interaction);
            // A handler may have disabled the action during the press step, and the release step
            // must not run then.
            if (!enabled) return;
            Step(0f, RestValue, interaction);
        }
        else
        {
            Step(bestMagnitude, bestValue, interaction);
        }
    }

    /// <summary>The most actuated binding's value after all processors; returns its magnitude (0 at rest).</summary>
    private float Evaluate(InputSnapshot s, out ResolvedBinding? best, out InputValue bestValue, out bool tapped)
    {
        if (_maskVersion != actionMap.asset.MaskVersion) RefreshMasks();
        best = null;
        bestValue = RestValue;
        float bestMagnitude = 0f;
        tapped = false;
        foreach (var rb in _resolved)
        {
            if (!rb.Active) continue;
            var v = rb.Evaluate(s);
            float m = v.Magnitude;
            // The comparison is strict, so with equal magnitudes the earlier binding in _resolved
            // wins. A NaN magnitude fails both tests and is passed over.
            if (m > bestMagnitude || (best is null && m > 0f))
            {
                best = rb;
                bestValue = v;
                bestMagnitude = m;
            }
            if (!tapped && m == 0f && rb.Tapped(s)) tapped = true;
        }
        if (best is not null)
        {
            // Action processors run on the winner alone, after the choice, so they cannot change
            // which binding wins, and at rest they do not run at all.
            foreach (var p in ActionProcessors) bestValue = p.Process(bestValue);
            bestMagnitude = bestValue.Magnitude;
            if (!float.IsFinite(bestMagnitude))
            {
                bestValue = RestValue;
                bestMagnitude = 0f;
            }
        }
        // Gives the value the shape the action expects: a scalar 0.7 becomes (0.7, 0) for a vector
        // action, and a vector is reduced to its float reading for a scalar one.
        if (bestMagnitude == 0f) bestValue = RestValue;
        else if (IsVector && !bestValue.IsVector) bestValue = new InputValue(new Vector2(bestValue.V.X, 0f));
        else if (!IsVector && bestValue.IsVector) bestValue = new InputValue(bestValue.AsFloat);
        // values so large that they overflow read as rest rather than as infinity
        float final = bestValue.Magnitude;
        if (!float.IsFinite(final) || !float.IsFinite(bestValue.V.X) || !float.IsFinite(bestValue.V.Y))
        {
            best = null;
            bestValue = RestValue;
            return 0f;
        }
        return bestMagnitude;
    }

    private void Step(float magnitude, InputValue value, PressInteraction? interaction)
    {
        // Stored before any event, so handlers that call ReadValue on the action see the same
        // value as their context.
        _value = value;
        float pressPoint = interaction?.PressPoint ?? DefaultPressPoint;
        // The gap between the two points keeps a value hovering near the press point from
        // toggling. With 0.5 the release point is 0.375: 0.6 presses, 0.4 stays pressed and 0.3
        // releases.
        float releasePoint = pressPoint * 0.75f;
        bool pressedNow = false, releasedNow = false;
        if (!_pressed && magnitude >= pressPoint)
        {
            _pressed = pressedNow = _pressedThisUpdate = true;
        }
        else if (_pressed && (magnitude <= releasePoint || magnitude == 0f))
        {
            _pressed = false;
            releasedNow = _releasedThisUpdate = true;
        }

        // With an interaction the events follow the press edges and the action type is not
        // consulted, so value changes in between raise nothing.
        if (interaction is not null)
        {
            switch (interaction.Behavior)
            {
                case 0:
                    if (pressedNow)
                    {
                        Fire(InputActionPhase.Started, started);
                        Fire(InputActionPhase.Performed, performed);
                    }
                    else if (releasedNow)
                    {
                        Fire(InputActionPhase.Canceled, canceled);
                        Rest();
                    }
                    break;
                // Performed comes on release here, and no canceled follows it.
                case 1:
                    if (pressedNow) Fire(InputActionPhase.Started, started);
                    else if (releasedNow)
                    {
                        Fire(InputActionPhase.Performed, performed);
                        Rest();
                    }
                    break;
                // Performed is raised on press and again on release, without started.
                default:
                    if (pressedNow) Fire(InputActionPhase.Performed, performed);
                    else if (releasedNow)
                    {
                        Fire(InputActionPhase.Performed, performed);
                        Rest();
                    }
                    break;
            }
            return;
        }

        switch (type)
        {
            // The press point plays no part in these phases. Readings of 0.3, 0.3, 0.6 and 0 give
            // started and performed, then nothing, then performed, then canceled.
            case InputActionType.Value:
                if (magnitude > 0f)
                {
                    if (_phase == InputActionPhase.Waiting)
                    {
                        Fire(InputActionPhase.Started, started);
                        Fire(InputActionPhase.Performed, performed);
                    }
                    else if (!SameValue(value, _lastPerformed))
                    {
                        Fire(InputActionPhase.Performed, performed);
                    }
                }
                else if (_phase is InputActionPhase.Started or InputActionPhase.Performed)
                {
                    Fire(InputActionPhase.Canceled, canceled);
                    Rest();
                }
                break;
            // Started comes with the first movement off zero, performed at the press point. With
            // the default point, 0.2 gives started, 0.6 performed, 0.4 nothing and 0.3 canceled. A
            // control let go before reaching the point goes from started to canceled.
            case InputActionType.Button:
                if (magnitude > 0f && _phase == InputActionPhase.Waiting && !releasedNow) Fire(InputActionPhase.Started, started);
                if (pressedNow) Fire(InputActionPhase.Performed, performed);
                else if ((releasedNow || magnitude == 0f) && _phase is InputActionPhase.Started or InputActionPhase.Performed)
                {
                    Fire(InputActionPhase.Canceled, canceled);
                    Rest();
                }
                break;
            default:
                // A change of value raises performed, the return to zero included, and there is no
                // started or canceled here. Readings of 0.5, 0.5 and 0 give performed, nothing,
                // then performed with the rest value.
                if (!SameValue(value, _lastPerformed) || (magnitude > 0f && _phase == InputActionPhase.Waiting))
                    Fire(InputActionPhase.Performed, performed);
                if (magnitude == 0f && enabled) _phase = InputActionPhase.Waiting;
                break;
        }
    }

    private void Rest()
    {
        // The check keeps an action that a handler has just disabled from coming back to Waiting.
        if (enabled) _phase = InputActionPhase.Waiting;
    }

    /// <summary>
    /// Exact, with no tolerance, so the smallest change counts as a new value.
    /// </summary>
    private static bool SameValue(InputValue a, InputValue b) => a.V == b.V;

    private void Fire(InputActionPhase phase, Action<CallbackContext>? handlers)
    {
        // a callback may have disabled the action: it stays disabled
        if (!enabled) return;
        _phase = phase;
        if (phase == InputActionPhase.Performed)
        {
            // Recorded before the check for handlers, so polling through WasPerformedThisFrame
            // works with no subscriber.
            _lastPerformed = _value;
            _performedThisUpdate = true;
        }
        if (phase == InputActionPhase.Canceled) _lastPerformed = RestValue;
        if (handlers is null) return;
        var context = new CallbackContext(this, phase, _value, _activeControlPath);
        // Handlers are called one by one so that an exception in one is logged and the others
        // still run. If one disables the action, the rest of this list is still called with the
        // context built above.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<CallbackContext>)d)(context); }
            catch (Exception e)
            {
                Log.Error($"Input callback for '{actionMap.name}/{name}' ({phase}) failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void RefreshMasks()
    {
        var asset = actionMap.asset;
        _maskVersion = asset.MaskVersion;
        foreach (var rb in _resolved)
        {
            if (rb.Composite is not null)
            {
                // Parts are filtered separately, so a composite can stay active with some of its
                // parts masked out.
                foreach (var part in rb.Composite.Parts) part.Active = Passes(part.Binding, part.Control, asset);
                rb.Active = rb.Composite.HasActivePart;
            }
            else
            {
                rb.Active = Passes(rb.Binding, rb.Control!, asset);
            }
        }
    }

    /// <summary>
    /// A binding must pass the asset's, the map's and the action's mask, where null means no
    /// restriction, and then the device list. A null list allows every device, while an empty one
    /// allows none.
    /// </summary>
    private bool Passes(InputBinding b, InputControl control, InputActionAsset asset)
    {
        var groups = b.GroupList;
        if (asset.bindingMask is { } am && !am.GroupsMatch(groups)) return false;
        if (actionMap.bindingMask is { } mm && !mm.GroupsMatch(groups)) return false;
        if (_bindingMask is { } m && !m.GroupsMatch(groups)) return false;
        if (asset.devices is { } devices)
        {
            bool allowed = false;
            foreach (var d in devices)
            {
                if (d.Equals(control.Layout, StringComparison.OrdinalIgnoreCase) ||
                    (d.Equals("Joystick", StringComparison.OrdinalIgnoreCase) && control.Layout.StartsWith("HID::", StringComparison.OrdinalIgnoreCase)))
                {
                    allowed = true;
                    break;
                }
            }
            if (!allowed) return false;
        }
        return true;
    }

    /// <summary>
    /// Shared by all actions, so an unsupported type is warned about once, naming the action that
    /// asked first.
    /// </summary>
    private static readonly HashSet<Type> _reportedTypes = [];

    internal static T Convert<T>(InputValue v, InputAction action) where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            float f = v.AsFloat;
            // Reinterprets the local as T without boxing. This is valid because the typeof test
            // has just shown that T is that very type; a new branch needs the same pairing.
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var vec = v.IsVector ? v.V : new Vector2(v.V.X, 0f);
            return Unsafe.As<Vector2, T>(ref vec);
        }
        if (typeof(T) == typeof(bool))
        {
            // Uses the fixed default point with no release gap, so at 0.4 this can read false
            // while IsPressed is still true.
            bool b = v.Magnitude >= DefaultPressPoint;
            return Unsafe.As<bool, T>(ref b);
        }
        if (typeof(T) == typeof(double))
        {
            double d = v.AsFloat;
            return Unsafe.As<double, T>(ref d);
        }
        lock (_reportedTypes)
        {
            if (_reportedTypes.Add(typeof(T)))
                Log.Warning($"Action '{action.actionMap.name}/{action.name}' cannot be read as {typeof(T).Name}; reads float or Vector2.");
        }
        return default;
    }

    public override string ToString() => $"{actionMap.name}/{name}";

    /// <summary>What a callback receives: the action, the phase and the value at that moment.</summary>
    public readonly struct CallbackContext
    {
        /// <summary>
        /// A copy taken when the event fired, so a context kept by a handler goes on reading that
        /// value after the action has moved on.
        /// </summary>
        private readonly InputValue _value;

        internal CallbackContext(InputAction action, InputActionPhase phase, InputValue value, string? controlPath)
        {
            this.action = action;
            this.phase = phase;
            _value = value;
            this.controlPath = controlPath;
            // Reads 0 when no engine is running.
            time = Engine.TryCurrent?.Clock.UnscaledTime ?? 0d;
        }

        public InputAction action { get; }
        public InputActionPhase phase { get; }
        public string? controlPath { get; }
        /// <summary>Unscaled seconds since the engine started.</summary>
        public double time { get; }
        public bool started => phase == InputActionPhase.Started;
        public bool performed => phase == InputActionPhase.Performed;
        public bool canceled => phase == InputActionPhase.Canceled;

        public T ReadValue<T>() where T : struct => Convert<T>(_value, action);

        public bool ReadValueAsButton() => _value.Magnitude >= DefaultPressPoint;
    }
}
