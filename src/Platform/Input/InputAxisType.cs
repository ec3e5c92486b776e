namespace Platform.Input;

public enum InputAxisType
{
    /// <summary>Positive and negative keys or mouse buttons, smoothed by gravity and sensitivity.</summary>
    KeyOrMouseButton,
    /// <summary>Mouse movement: axis 0 is x, 1 is y (up positive), 2 is the scroll wheel.</summary>
    MouseMovement,
    /// <summary>A gamepad or joystick axis: see <see cref="InputAxis.axis"/>.</summary>
    JoystickAxis,
}
