using System.Numerics;

namespace Platform.Input;

/// <summary>One generic joystick or wheel in a frame: axes by meaning, buttons by number (1-based in paths), one hat.</summary>
public sealed class JoystickState
{
    public const int MaxButtons = 32;
    public static readonly int AxisCount = Enum.GetValues<JoystickAxis>().Length;

    public bool Connected;
    /// <summary>The product name the device reports; HID bindings match on it.</summary>
    public string Name = "";
    public readonly float[] Axes = new float[AxisCount];
    /// <summary>Index 0 is button 1.</summary>
    public readonly bool[] Buttons = new bool[MaxButtons];
    /// <summary>Hat direction: x right, y up, each -1, 0 or 1.</summary>
    public Vector2 Hat;

    public float Axis(JoystickAxis axis) => Axes[(int)axis];

    public void Clear()
    {
        Connected = false;
        Name = "";
        Array.Clear(Axes);
        Array.Clear(Buttons);
        Hat = Vector2.Zero;
    }

    public void CopyFrom(JoystickState other)
    {
        Connected = other.Connected;
        Name = other.Name;
        Array.Copy(other.Axes, Axes, Axes.Length);
        Array.Copy(other.Buttons, Buttons, Buttons.Length);
        Hat = other.Hat;
    }
}
