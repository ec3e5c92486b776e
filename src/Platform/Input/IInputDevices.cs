using Platform.Services;

namespace Platform.Input;

/// <summary>A back-end's input devices, read once per frame.</summary>
public interface IInputDevices
{
    /// <summary>
    /// Writes this frame's device state: held keys and buttons, this frame's key and mouse edges,
    /// mouse movement and scroll since the last poll, gamepads, joysticks and real touches.
    /// </summary>
    void Poll(InputDeviceState state);

    IAccelerometer Accelerometer { get; }

    /// <summary>Whether the left mouse button stands in for a touch when there is no touch screen.</summary>
    bool MouseActsAsTouch { get; }

    CursorLockMode CursorLock { get; set; }
}
