/*
 * Holds one pad's connection flag, name, axes and buttons in arrays indexed by the enum values,
 * and copies or clears them in place so that two states never share an array through CopyFrom.
 */
namespace Platform.Input;

/// <summary>One gamepad slot in a frame.</summary>
public sealed class GamepadState
{
    /// <summary>
    /// Taken from the enum, so a new member with the next value enlarges the arrays by itself.
    /// </summary>
    public static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    public static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;

    public bool Connected;
    public string Name = "";
    public readonly float[] Axes = new float[AxisCount];
    public readonly bool[] Buttons = new bool[ButtonCount];

    public float Axis(GamepadAxis axis) => Axes[(int)axis];
    public bool Button(GamepadButton button) => Buttons[(int)button];

    public void Clear()
    {
        Connected = false;
        Name = "";
        Array.Clear(Axes);
        Array.Clear(Buttons);
    }

    public void CopyFrom(GamepadState other)
    {
        Connected = other.Connected;
        Name = other.Name;
        Array.Copy(other.Axes, Axes, Axes.Length);
        Array.Copy(other.Buttons, Buttons, Buttons.Length);
    }
}
