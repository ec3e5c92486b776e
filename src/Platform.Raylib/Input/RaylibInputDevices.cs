/*
 * Copies raylib's key, mouse and gamepad state into an InputDeviceState each time Poll is called,
 * using static tables that pair the engine's codes with raylib's. Gamepads go through PollGamepad,
 * which brings their axes to the engine's signs and ranges, and joysticks are passed on to
 * LinuxJoysticks where that exists. Between polls the object remembers only whether the pointer
 * was seen, the gamepad names and the cursor mode. CursorLock works outside Poll and acts on the
 * window at once.
 */
using System.Numerics;
using Platform.Input;
using Platform.Services;
using Raylib_cs;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Platform.Raylib.Input;

/// <summary>
/// Keyboard, mouse and up to four gamepads through raylib (read after its event poll at the end of
/// the previous frame), generic joysticks and wheels through the kernel's joystick devices. A
/// desktop has no touch screen (the left mouse button stands in) and no accelerometer (a
/// stand-in a setting can switch on).
/// </summary>
public sealed class RaylibInputDevices : IInputDevices, IDisposable
{
    /// <summary>
    /// Set when the pointer is first found over the window and never reset, so leaving and coming
    /// back does not suppress movement again.
    /// </summary>
    private bool _mouseSeen;
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] _keys = BuildKeys();
    /// <summary>
    /// Must stay below _keys: static fields are initialised in the order they are written, and this
    /// one reads the finished table.
    /// </summary>
    private static readonly KeyCode[] _keyOfRaylib = BuildReverseKeys(_keys);
    /// <summary>
    /// Only on/off buttons belong here. Raylib's LeftTrigger1 and RightTrigger1 are the shoulder
    /// buttons; the analogue triggers are read as axes in PollGamepad.
    /// </summary>
    private static readonly (Platform.Input.GamepadButton Ours, RlGamepadButton Raylib)[] _buttons =
    [
        (Platform.Input.GamepadButton.South, RlGamepadButton.RightFaceDown),
        (Platform.Input.GamepadButton.East, RlGamepadButton.RightFaceRight),
        (Platform.Input.GamepadButton.West, RlGamepadButton.RightFaceLeft),
        (Platform.Input.GamepadButton.North, RlGamepadButton.RightFaceUp),
        (Platform.Input.GamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1),
        (Platform.Input.GamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
        (Platform.Input.GamepadButton.Select, RlGamepadButton.MiddleLeft),
        (Platform.Input.GamepadButton.Start, RlGamepadButton.MiddleRight),
        (Platform.Input.GamepadButton.LeftStickPress, RlGamepadButton.LeftThumb),
        (Platform.Input.GamepadButton.RightStickPress, RlGamepadButton.RightThumb),
        (Platform.Input.GamepadButton.DpadUp, RlGamepadButton.LeftFaceUp),
        (Platform.Input.GamepadButton.DpadDown, RlGamepadButton.LeftFaceDown),
        (Platform.Input.GamepadButton.DpadLeft, RlGamepadButton.LeftFaceLeft),
        (Platform.Input.GamepadButton.DpadRight, RlGamepadButton.LeftFaceRight),
    ];
    /// <summary>
    /// The position here is the button's index in the state's mouse arrays: 0 left, 1 right, 2
    /// middle, then the two side buttons.
    /// </summary>
    private static readonly RlMouseButton[] _mouseButtons = [RlMouseButton.Left, RlMouseButton.Right, RlMouseButton.Middle, RlMouseButton.Side, RlMouseButton.Extra];

    /// <summary>
    /// Null when joysticks are switched off or the system is not Linux.
    /// </summary>
    private readonly LinuxJoysticks? _joysticks;
    private readonly string[] _padNames = new string[InputDeviceState.MaxGamepads];
    private CursorLockMode _cursorLock;

    public RaylibInputDevices(bool readJoysticks = true)
    {
        if (readJoysticks && OperatingSystem.IsLinux()) _joysticks = new LinuxJoysticks();
        // A new string array holds nulls, and PollGamepad takes the length of these names; an
        // empty one means that the name has yet to be read.
        for (int i = 0; i < _padNames.Length; i++) _padNames[i] = "";
    }

    /// <summary>
    /// Starts out as not existing. Accelerometer returns this same object, so a change made here
    /// shows through the interface too.
    /// </summary>
    public SimulatedAccelerometer SimulatedAccelerometer { get; } = new(exists: false);
    public IAccelerometer Accelerometer => SimulatedAccelerometer;
    public bool MouseActsAsTouch => true;

    public CursorLockMode CursorLock
    {
        get => _cursorLock;
        set
        {
            // Stored before the window check, so the getter returns the last mode asked for even
            // when no window was there to apply it.
            _cursorLock = value;
            if (!Raylib_cs.Raylib.IsWindowReady()) return;
            // Every mode other than Locked frees the cursor.
            if (value == CursorLockMode.Locked) Raylib_cs.Raylib.DisableCursor();
            else Raylib_cs.Raylib.EnableCursor();
        }
    }

    /// <summary>
    /// Inverts the key table into an array indexed by raylib's key code, so a queued key is found
    /// without a search. The array reaches just to the highest code in use, and if a raylib key
    /// were listed twice the later entry would win.
    /// </summary>
    private static KeyCode[] BuildReverseKeys((KeyCode Key, KeyboardKey Raylib)[] keys)
    {
        int max = 0;
        foreach (var (_, rl) in keys) max = Math.Max(max, (int)rl);
        // Codes that no entry fills keep the enum's zero value, which Poll expects to be
        // KeyCode.None.
        var reverse = new KeyCode[max + 1];
        foreach (var (key, rl) in keys) reverse[(int)rl] = key;
        return reverse;
    }

    /// <summary>
    /// Lists the keys that the engine can see; a key missing here is reported neither by its state
    /// nor from the press queue.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        // Letters, digits and function keys are paired by offset, which needs both enums to number
        // them in unbroken runs: i = 2 pairs C with C.
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i <= 9; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange(
        [
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.CapsLock, KeyboardKey.CapsLock),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }

    /// <summary>
    /// Meant to run once per frame: raylib's pressed and released flags change only with its own
    /// event poll, so a second call would report the same presses again, while the press queue
    /// would already be empty.
    /// </summary>
    public void Poll(InputDeviceState state)
    {
        state.TouchCount = 0;
        // With no window there is nothing to read, so the state is cleared rather than leaving
        // keys held down. Joysticks are not read either.
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            state.Clear();
            state.MousePresent = false;
            return;
        }
        // Overwrites all three flags of each mapped key, so a press added from the queue below
        // lasts for one poll. This loop has to run before the queue is read, or it would wipe
        // those presses.
        foreach (var (key, rl) in _keys)
        {
            int k = (int)key;
            state.KeyDown[k] = Raylib_cs.Raylib.IsKeyDown(rl);
            state.KeyPressed[k] = Raylib_cs.Raylib.IsKeyPressed(rl);
            state.KeyReleased[k] = Raylib_cs.Raylib.IsKeyReleased(rl);
        }
        // A key pressed and released between two polls leaves no trace in the key states, only in the
        // press queue: count it as pressed this frame so a quick tap is never lost.
        for (int rl = Raylib_cs.Raylib.GetKeyPressed(); rl > 0; rl = Raylib_cs.Raylib.GetKeyPressed())
        {
            // Raylib codes past the end of the table belong to unmapped keys and are dropped.
            KeyCode key = rl < _keyOfRaylib.Length ? _keyOfRaylib[rl] : KeyCode.None;
            if (key != KeyCode.None) state.KeyPressed[(int)key] = true;
        }

        state.MousePresent = true;
        state.MousePosition = Raylib_cs.Raylib.GetMousePosition();
        // until the pointer has been over the window its position is the window's corner, and the
        // first real reading is a jump from there, not a movement
        bool onScreen = Raylib_cs.Raylib.IsCursorOnScreen();
        // Tests the flag before it is updated below, so the first poll with the pointer over the
        // window still gives zero and real movement starts with the next one.
        state.MouseDelta = _mouseSeen ? Raylib_cs.Raylib.GetMouseDelta() : System.Numerics.Vector2.Zero;
        if (onScreen) _mouseSeen = true;
        state.MouseScroll = Raylib_cs.Raylib.GetMouseWheelMoveV();
        for (int i = 0; i < _mouseButtons.Length; i++)
        {
            state.MouseDown[i] = Raylib_cs.Raylib.IsMouseButtonDown(_mouseButtons[i]);
            state.MousePressed[i] = Raylib_cs.Raylib.IsMouseButtonPressed(_mouseButtons[i]);
            state.MouseReleased[i] = Raylib_cs.Raylib.IsMouseButtonReleased(_mouseButtons[i]);
        }

        for (int i = 0; i < InputDeviceState.MaxGamepads; i++) PollGamepad(i, state.Gamepads[i]);
        // Joystick states are built up from events, unlike the gamepads, which are read afresh
        // each time.
        if (_joysticks is not null) _joysticks.Poll(state.Joysticks);
    }

    /// <summary>
    /// Fills one gamepad's state. An absent pad is cleared only while its state still says
    /// connected, and its stored name is emptied so that the next pad in this slot has its own name
    /// read.
    /// </summary>
    private void PollGamepad(int index, GamepadState g)
    {
        if (!Raylib_cs.Raylib.IsGamepadAvailable(index))
        {
            if (g.Connected) g.Clear();
            _padNames[index] = "";
            return;
        }
        if (!g.Connected || _padNames[index].Length == 0)
        {
            // the name is read once per connection, not every frame
            _padNames[index] = Raylib_cs.Raylib.GetGamepadName_(index) ?? "Gamepad";
        }
        g.Connected = true;
        g.Name = _padNames[index];
        g.Axes[(int)Platform.Input.GamepadAxis.LeftStickX] = Axis(index, RlGamepadAxis.LeftX);
        // Raylib's stick Y grows downwards; negated so that up is positive, -0.5 becoming 0.5.
        g.Axes[(int)Platform.Input.GamepadAxis.LeftStickY] = -Axis(index, RlGamepadAxis.LeftY);
        g.Axes[(int)Platform.Input.GamepadAxis.RightStickX] = Axis(index, RlGamepadAxis.RightX);
        g.Axes[(int)Platform.Input.GamepadAxis.RightStickY] = -Axis(index, RlGamepadAxis.RightY);
        // raylib's triggers rest at -1
        g.Axes[(int)Platform.Input.GamepadAxis.LeftTrigger] = Math.Clamp((Axis(index, RlGamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        // Moves the range -1..1 to 0..1: at rest -1 gives 0, half way 0 gives 0.5, fully pressed 1
        // gives 1.
        g.Axes[(int)Platform.Input.GamepadAxis.RightTrigger] = Math.Clamp((Axis(index, RlGamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
        foreach (var (ours, rl) in _buttons) g.Buttons[(int)ours] = Raylib_cs.Raylib.IsGamepadButtonDown(index, rl);
    }

    /// <summary>
    /// Reads one axis within -1..1. The finite check comes first because Math.Clamp lets NaN
    /// through, and it would then reach the game.
    /// </summary>
    private static float Axis(int pad, RlGamepadAxis axis)
    {
        float v = Raylib_cs.Raylib.GetGamepadAxisMovement(pad, axis);
        return float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
    }

    /// <summary>
    /// Only the joystick descriptors are owned here; the window is closed by whoever opened it.
    /// </summary>
    public void Dispose() => _joysticks?.Dispose();
}
