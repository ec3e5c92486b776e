/*
 * Keeps two device buffers that trade places each frame and answers queries from them. BeginFrame
 * must run once per frame before the devices are polled; the poll then fills the buffer it
 * returns. Key and mouse edges come from flags in Current, while gamepad and joystick edges
 * compare Current with Previous, so a second BeginFrame in a frame would lose them.
 */
using System.Numerics;

namespace Platform.Input;

/// <summary>The devices' state in this frame and the one before; edges of gamepad and joystick buttons come from the pair.</summary>
public sealed class InputSnapshot
{
    public InputDeviceState Current { get; private set; } = new();
    public InputDeviceState Previous { get; private set; } = new();

    /// <summary>Moves this frame to the previous slot and hands back the buffer to fill (no allocation).</summary>
    internal InputDeviceState BeginFrame()
    {
        (Previous, Current) = (Current, Previous);
        // After the swap this buffer holds data from two frames ago. Copying the last frame
        // carries held buttons over, and clearing afterwards keeps old edges from being reported
        // again.
        Current.CopyFrom(Previous);
        Current.ClearFrameEvents();
        return Current;
    }

    public bool GetKey(KeyCode key) => InRange(key) && Current.KeyDown[(int)key];
    public bool GetKeyDown(KeyCode key) => InRange(key) && Current.KeyPressed[(int)key];
    public bool GetKeyUp(KeyCode key) => InRange(key) && Current.KeyReleased[(int)key];

    public bool GetMouseButton(MouseButton b) => (uint)b < (uint)InputDeviceState.MouseButtonCount && Current.MouseDown[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => (uint)b < (uint)InputDeviceState.MouseButtonCount && Current.MousePressed[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => (uint)b < (uint)InputDeviceState.MouseButtonCount && Current.MouseReleased[(int)b];

    /// <summary>
    /// The range check comes first because &amp;&amp; then skips the array access; as uint, a
    /// negative pad turns into a huge number and fails too.
    /// </summary>
    public bool GamepadButtonPressed(int pad, GamepadButton b) =>
        (uint)pad < InputDeviceState.MaxGamepads && Current.Gamepads[pad].Button(b) && !Previous.Gamepads[pad].Button(b);

    public bool GamepadButtonReleased(int pad, GamepadButton b) =>
        (uint)pad < InputDeviceState.MaxGamepads && !Current.Gamepads[pad].Button(b) && Previous.Gamepads[pad].Button(b);

    /// <summary>
    /// The index counts from 0, so button 1 is index 0.
    /// </summary>
    public bool JoystickButtonPressed(int stick, int index) =>
        (uint)stick < InputDeviceState.MaxJoysticks && (uint)index < JoystickState.MaxButtons &&
        Current.Joysticks[stick].Buttons[index] && !Previous.Joysticks[stick].Buttons[index];

    public Vector2 MouseDelta => Current.MouseDelta;
    public Vector2 MouseScroll => Current.MouseScroll;
    public Vector2 MousePosition => Current.MousePosition;

    private static bool InRange(KeyCode key) => (uint)key < (uint)InputDeviceState.KeyCount && key != KeyCode.None;
}
