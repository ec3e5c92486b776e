namespace Platform.Input;

/// <summary>
/// One legacy named axis. Several entries may share a name; the one with the largest value wins.
/// Key names are the legacy ones ("a", "left shift", "up", "mouse 0").
/// </summary>
public sealed class InputAxis
{
    public string name = "";
    public string negativeButton = "";
    public string positiveButton = "";
    public string altNegativeButton = "";
    public string altPositiveButton = "";
    /// <summary>Units per second the value falls back toward 0 with no key held.</summary>
    public float gravity = 3f;
    /// <summary>Values below this (absolute) read 0.</summary>
    public float dead = 0.001f;
    /// <summary>Units per second toward the target for keys; a multiplier for mouse and stick.</summary>
    public float sensitivity = 3f;
    /// <summary>Jump to 0 when the opposite key is pressed.</summary>
    public bool snap = true;
    public bool invert;
    public InputAxisType type;
    /// <summary>For joystick axes: 0 x, 1 y, 2 z, 3 rx, 4 ry, 5 rz, 6 slider, 7 throttle (gamepads: left stick x/y, right stick x/y as 3/4, triggers 8/9).</summary>
    public int axis;
    /// <summary>0 reads every gamepad and joystick, 1..4 only that one.</summary>
    public int joyNum;

    internal KeyCode NegativeKey, PositiveKey, AltNegativeKey, AltPositiveKey;
    internal float Value;
    internal float RawValue;

    public InputAxis Clone() => (InputAxis)MemberwiseClone();
}
