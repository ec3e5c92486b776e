namespace Platform.Input;

/// <summary>Gamepad axes; stick y is positive up, triggers run 0 (rest) to 1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
