/*
 * Names the mouse buttons; their count sizes InputDeviceState's per-button arrays, so adding one
 * lengthens them.
 */
namespace Platform.Input;

public enum MouseButton
{
    Left,
    Right,
    Middle,
    Back,
    Forward,
}
