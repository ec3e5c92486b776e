/*
 * Runs the input frame in a fixed order, since each step of Update reads what earlier steps wrote
 * into the same state buffer. PollInput is the engine's entry and passes on the unscaled frame
 * time. Actions take part through Register and Unregister, and their callbacks may change that
 * list while it is being worked through. The only state of its own carried between frames is the
 * action list, its scratch buffer and the flag for a touch made from the mouse.
 */
using System.Numerics;
using Platform.Core;
using Platform.Services;

namespace Platform.Input;

/// <summary>
/// The engine's input service. Each frame it polls the devices into <see cref="Snapshot"/>, derives
/// the stand-in touch from the mouse, reads the accelerometer, advances the legacy axes and then
/// updates every enabled action, whose callbacks run here on the main thread.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private readonly List<InputAction> _actions = [];
    private InputAction[] _updateBuffer = new InputAction[16];
    private bool _emulatedTouchActive;

    public InputSystem(IInputDevices devices)
    {
        Devices = devices ?? throw new ArgumentNullException(nameof(devices));
    }

    /// <summary>The input service of the engine running on this thread, if it has one.</summary>
    public static InputSystem? Current => Engine.TryCurrent?.GetSystem<InputSystem>();

    public override int Order => -1000;

    public IInputDevices Devices { get; }
    public InputSnapshot Snapshot { get; } = new();
    public InputAxisSet Axes { get; } = InputAxisSet.CreateDefault();
    public IAccelerometer Accelerometer => Devices.Accelerometer;

    public CursorLockMode CursorLock
    {
        get => Devices.CursorLock;
        set => Devices.CursorLock = value;
    }

    public int EnabledActionCount => _actions.Count;

    protected internal override void PollInput() => Update(Engine.Clock.UnscaledDeltaTime);

    /// <summary>One input update; the engine calls it at the start of each frame.</summary>
    public void Update(float unscaledDelta)
    {
        var state = Snapshot.BeginFrame();
        Devices.Poll(state);
        // Comes before the steps that read the mouse and TouchCount, so they see finite numbers
        // and a count that fits the Touches array.
        Sanitize(state);
        MirrorMouseButtonsAsKeys(state);
        EmulateTouch(state);
        var acc = Devices.Accelerometer;
        state.AccelerometerPresent = acc.Exists && acc.Enabled;
        // Reads zero while the sensor is missing or off, so no old reading lingers.
        state.Acceleration = state.AccelerometerPresent ? acc.Acceleration : Vector3.Zero;

        // A negative, infinite or NaN time counts as 0, so the axes never step backwards in time.
        Axes.Update(Snapshot, float.IsFinite(unscaledDelta) ? Math.Max(0f, unscaledDelta) : 0f);

        // Works on a copy because a callback may register or unregister actions. An action added
        // during the pass waits for the next update.
        int n = _actions.Count;
        if (_updateBuffer.Length < n) _updateBuffer = new InputAction[Math.Max(n, _updateBuffer.Length * 2)];
        _actions.CopyTo(_updateBuffer);
        for (int i = 0; i < n; i++)
        {
            var a = _updateBuffer[i];
            // Emptying the slot stops the buffer from keeping a removed action alive.
            _updateBuffer[i] = null!;
            // Checked at the last moment, since a callback earlier in this pass may have disabled
            // the action.
            if (a.enabled) a.Update(Snapshot);
        }
    }

    internal void Register(InputAction action)
    {
        // Registering twice has no effect; a duplicate would be updated twice per frame.
        if (!_actions.Contains(action)) _actions.Add(action);
    }

    internal void Unregister(InputAction action) => _actions.Remove(action);

    private static void Sanitize(InputDeviceState s)
    {
        static Vector2 F(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
        s.MousePosition = F(s.MousePosition);
        s.MouseDelta = F(s.MouseDelta);
        s.MouseScroll = F(s.MouseScroll);
        s.TouchCount = Math.Clamp(s.TouchCount, 0, InputDeviceState.MaxTouches);
    }

    private static void MirrorMouseButtonsAsKeys(InputDeviceState s)
    {
        for (int i = 0; i < InputDeviceState.MouseButtonCount; i++)
        {
            // Relies on the key codes from Mouse0 onward following the order of MouseButton
            // without gaps. Key lookups can then treat mouse buttons like other keys.
            int k = (int)KeyCode.Mouse0 + i;
            s.KeyDown[k] = s.MouseDown[i];
            s.KeyPressed[k] = s.MousePressed[i];
            s.KeyReleased[k] = s.MouseReleased[i];
        }
    }

    private void EmulateTouch(InputDeviceState s)
    {
        // Real touches win over the mouse, and dropping the flag makes a later press start a new
        // touch.
        if (!Devices.MouseActsAsTouch || s.TouchCount > 0 || !s.MousePresent)
        {
            _emulatedTouchActive = false;
            return;
        }
        int left = (int)MouseButton.Left;
        bool down = s.MouseDown[left];
        bool pressed = s.MousePressed[left];
        // Checking pressed as well catches a click that was already released by the time of the
        // poll: it gives Began now and, if the button is still up, Ended on the next frame through
        // the last branch.
        if (!_emulatedTouchActive && (down || pressed))
        {
            _emulatedTouchActive = true;
            s.Touches[0] = new Touch(0, s.MousePosition, Vector2.Zero, TouchPhase.Began);
            s.TouchCount = 1;
        }
        else if (_emulatedTouchActive && down)
        {
            var phase = s.MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            s.Touches[0] = new Touch(0, s.MousePosition, s.MouseDelta, phase);
            s.TouchCount = 1;
        }
        else if (_emulatedTouchActive)
        {
            _emulatedTouchActive = false;
            s.Touches[0] = new Touch(0, s.MousePosition, s.MouseDelta, TouchPhase.Ended);
            s.TouchCount = 1;
        }
    }
}
