namespace Platform.Input;

/// <summary>Axes of a generic joystick or wheel, by their usual meaning; stick y is positive up.</summary>
public enum JoystickAxis
{
    X,
    Y,
    Z,
    Rx,
    Ry,
    Rz,
    Slider,
    Throttle,
}
