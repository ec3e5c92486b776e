/*
 * Holds scripted device state between frames and writes it into the caller's InputDeviceState when
 * Poll runs. Setters store held levels in _script, which lasts from one poll to the next, while
 * key and mouse button edges, mouse movement and scroll gather in separate fields that Poll copies
 * and then resets. Touches live in their own list, whose phases Poll advances after reporting
 * them. Setters given an index or code out of range do nothing. No lock is taken, so setters and
 * Poll must not run at the same time on different threads.
 */
using System.Numerics;
using Platform.Core;
using Platform.Services;

namespace Platform.Input;

/// <summary>
/// Scripted devices for tests and headless runs: set keys, buttons, axes, touches and the
/// accelerometer between frames; the next poll reports them like real devices would, including
/// a press and release between two polls as one tap.
/// </summary>
public sealed class HeadlessInputDevices : IInputDevices
{
    private readonly InputDeviceState _script = new();
    /// <summary>
    /// Edges are kept apart from the held levels because a key pressed and released between two
    /// polls ends up not held, and the level alone would hide it.
    /// </summary>
    private readonly bool[] _keyPressed = new bool[InputDeviceState.KeyCount];
    private readonly bool[] _keyReleased = new bool[InputDeviceState.KeyCount];
    private readonly bool[] _mousePressed = new bool[InputDeviceState.MouseButtonCount];
    private readonly bool[] _mouseReleased = new bool[InputDeviceState.MouseButtonCount];
    private readonly List<(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase)> _touches = [];
    private Vector2 _mouseDelta;
    private Vector2 _scroll;

    public HeadlessInputDevices() => _script.MousePresent = true;

    public SimulatedAccelerometer SimulatedAccelerometer { get; } = new(exists: true);
    public IAccelerometer Accelerometer => SimulatedAccelerometer;
    public bool MouseActsAsTouch { get; set; } = true;
    public CursorLockMode CursorLock { get; set; }

    // ---- keyboard ----
    public void SetKey(KeyCode key, bool down)
    {
        if (!Valid(key)) return;
        int i = (int)key;
        // An edge is recorded on a real change, so repeating a down call on a held key gives no
        // second press. Down then up before a poll leaves pressed and released both true and
        // KeyDown false.
        if (down && !_script.KeyDown[i]) _keyPressed[i] = true;
        if (!down && _script.KeyDown[i]) _keyReleased[i] = true;
        _script.KeyDown[i] = down;
    }

    public void KeyDown(KeyCode key) => SetKey(key, true);
    public void KeyUp(KeyCode key) => SetKey(key, false);

    /// <summary>Down and up before the next poll.</summary>
    public void TapKey(KeyCode key)
    {
        SetKey(key, true);
        SetKey(key, false);
    }

    public void ReleaseAll()
    {
        // Going through the setters makes held keys and buttons report a release at the next poll,
        // while those already up record nothing. Pads, joysticks and touches are left as they are.
        for (int i = 0; i < InputDeviceState.KeyCount; i++) SetKey((KeyCode)i, false);
        for (int i = 0; i < InputDeviceState.MouseButtonCount; i++) SetMouseButton((MouseButton)i, false);
    }

    // ---- mouse ----
    public void SetMousePresent(bool present) => _script.MousePresent = present;

    public void SetMousePosition(Vector2 position)
    {
        // Movement adds up until the next poll. From x = 10, setting 15 and then 12 adds 5 and
        // then -3, so the poll reports a delta of 2 and a position of 12.
        _mouseDelta += position - _script.MousePosition;
        _script.MousePosition = position;
    }

    public void MoveMouse(Vector2 delta)
    {
        _mouseDelta += delta;
        _script.MousePosition += delta;
    }

    public void Scroll(Vector2 notches) => _scroll += notches;

    public void SetMouseButton(MouseButton button, bool down)
    {
        int i = (int)button;
        // The cast to uint turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)i >= (uint)InputDeviceState.MouseButtonCount) return;
        if (down && !_script.MouseDown[i]) _mousePressed[i] = true;
        if (!down && _script.MouseDown[i]) _mouseReleased[i] = true;
        _script.MouseDown[i] = down;
    }

    // ---- gamepads ----
    /// <summary>Plugs a pad in at rest; a pad already there under that name keeps its state.</summary>
    public void ConnectGamepad(int index, string name = "Headless Gamepad")
    {
        if (!PadIndex(index)) return;
        var g = _script.Gamepads[index];
        if (g.Connected && g.Name == name) return;
        // Reached for an empty slot or a different name, so values set on the slot before it was
        // connected are dropped here.
        g.Clear();
        g.Connected = true;
        g.Name = name;
    }

    public void DisconnectGamepad(int index)
    {
        if (PadIndex(index)) _script.Gamepads[index].Clear();
    }

    public void SetGamepadAxis(int index, GamepadAxis axis, float value)
    {
        // The value is stored without clamping to the axis range; NaN and infinities become 0.
        if (PadIndex(index) && (uint)axis < (uint)GamepadState.AxisCount) _script.Gamepads[index].Axes[(int)axis] = Finite(value);
    }

    public void SetGamepadButton(int index, GamepadButton button, bool down)
    {
        if (PadIndex(index) && (uint)button < (uint)GamepadState.ButtonCount) _script.Gamepads[index].Buttons[(int)button] = down;
    }

    // ---- joysticks and wheels ----
    /// <summary>Plugs a joystick or wheel in at rest; one already there under that name keeps its state.</summary>
    public void ConnectJoystick(int index, string productName)
    {
        if (!StickIndex(index)) return;
        var j = _script.Joysticks[index];
        if (j.Connected && j.Name == productName) return;
        j.Clear();
        j.Connected = true;
        j.Name = productName;
    }

    public void DisconnectJoystick(int index)
    {
        if (StickIndex(index)) _script.Joysticks[index].Clear();
    }

    public void SetJoystickAxis(int index, JoystickAxis axis, float value)
    {
        if (StickIndex(index) && (uint)axis < (uint)JoystickState.AxisCount) _script.Joysticks[index].Axes[(int)axis] = Finite(value);
    }

    /// <summary>Button numbers start at 1, as in binding paths.</summary>
    public void SetJoystickButton(int index, int buttonNumber, bool down)
    {
        if (StickIndex(index) && buttonNumber >= 1 && buttonNumber <= JoystickState.MaxButtons)
            _script.Joysticks[index].Buttons[buttonNumber - 1] = down;
    }

    public void SetJoystickHat(int index, Vector2 direction)
    {
        // Each component is reduced to -1, 0 or 1, so (0.3, -2) becomes (1, -1). Finite has to run
        // first because MathF.Sign throws on NaN.
        if (StickIndex(index)) _script.Joysticks[index].Hat = new Vector2(MathF.Sign(Finite(direction.X)), MathF.Sign(Finite(direction.Y)));
    }

    // ---- touches ----
    public void BeginTouch(int id, Vector2 position)
    {
        // An ended touch keeps its id until the next poll has reported it, so beginning the same
        // id again before then is ignored. Such touches also count towards the limit below.
        if (FindTouch(id) >= 0) return;
        if (_touches.Count >= InputDeviceState.MaxTouches)
        {
            Log.Warning($"Touch {id} ignored: at most {InputDeviceState.MaxTouches} touches.");
            return;
        }
        _touches.Add((id, position, Vector2.Zero, TouchPhase.Began));
    }

    public void MoveTouch(int id, Vector2 position)
    {
        int i = FindTouch(id);
        if (i < 0) return;
        var t = _touches[i];
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        // A touch that began since the last poll stays Began however often it moves, so the poll
        // still reports its start. The delta sums the moves since that poll.
        _touches[i] = (id, position, t.Delta + (position - t.Position), t.Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved);
    }

    public void EndTouch(int id, bool canceled = false)
    {
        int i = FindTouch(id);
        if (i < 0) return;
        var t = _touches[i];
        _touches[i] = (id, t.Position, t.Delta, canceled ? TouchPhase.Canceled : TouchPhase.Ended);
    }

    private int FindTouch(int id)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == id) return i;
        return -1;
    }

    public void Poll(InputDeviceState state)
    {
        Array.Copy(_script.KeyDown, state.KeyDown, InputDeviceState.KeyCount);
        Array.Copy(_keyPressed, state.KeyPressed, InputDeviceState.KeyCount);
        Array.Copy(_keyReleased, state.KeyReleased, InputDeviceState.KeyCount);
        // Cleared straight after copying, so an edge shows up in one poll, while held keys stay in
        // _script and are reported again.
        Array.Clear(_keyPressed);
        Array.Clear(_keyReleased);

        state.MousePresent = _script.MousePresent;
        state.MousePosition = _script.MousePosition;
        state.MouseDelta = _mouseDelta;
        state.MouseScroll = _scroll;
        _mouseDelta = Vector2.Zero;
        _scroll = Vector2.Zero;
        Array.Copy(_script.MouseDown, state.MouseDown, InputDeviceState.MouseButtonCount);
        Array.Copy(_mousePressed, state.MousePressed, InputDeviceState.MouseButtonCount);
        Array.Copy(_mouseReleased, state.MouseReleased, InputDeviceState.MouseButtonCount);
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);

        for (int i = 0; i < InputDeviceState.MaxGamepads; i++) state.Gamepads[i].CopyFrom(_script.Gamepads[i]);
        for (int i = 0; i < InputDeviceState.MaxJoysticks; i++) state.Joysticks[i].CopyFrom(_script.Joysticks[i]);

        state.TouchCount = 0;
        for (int i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            state.Touches[state.TouchCount++] = new Touch(t.Id, t.Position, t.Delta, t.Phase);
        }
        // ended touches are reported once; live ones turn stationary until moved again
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.RemoveAt(i);
            else _touches[i] = (t.Id, t.Position, Vector2.Zero, TouchPhase.Stationary);
        }
    }

    private static bool Valid(KeyCode key) => key != KeyCode.None && (uint)key < (uint)InputDeviceState.KeyCount;
    private static bool PadIndex(int i) => (uint)i < InputDeviceState.MaxGamepads;
    private static bool StickIndex(int i) => (uint)i < InputDeviceState.MaxJoysticks;
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
