using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Everything the devices report for one frame. Buffers are made once; polling writes into them.
/// Keys and mouse buttons carry pressed/released flags from the device itself, so a press and
/// release between two polls still counts as a press.
/// </summary>
public sealed class InputDeviceState
{
    public const int MaxGamepads = 4;
    public const int MaxJoysticks = 4;
    public const int MaxTouches = 10;
    public static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    public static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;

    public readonly bool[] KeyDown = new bool[KeyCount];
    public readonly bool[] KeyPressed = new bool[KeyCount];
    public readonly bool[] KeyReleased = new bool[KeyCount];

    public bool MousePresent = true;
    /// <summary>Pixels from the window's top left corner.</summary>
    public Vector2 MousePosition;
    /// <summary>Pixels moved since the last frame, y positive down.</summary>
    public Vector2 MouseDelta;
    /// <summary>Wheel notches this frame, y positive away from the user.</summary>
    public Vector2 MouseScroll;
    public readonly bool[] MouseDown = new bool[MouseButtonCount];
    public readonly bool[] MousePressed = new bool[MouseButtonCount];
    public readonly bool[] MouseReleased = new bool[MouseButtonCount];

    public readonly GamepadState[] Gamepads = CreateArray<GamepadState>(MaxGamepads);
    public readonly JoystickState[] Joysticks = CreateArray<JoystickState>(MaxJoysticks);

    public readonly Touch[] Touches = new Touch[MaxTouches];
    public int TouchCount;

    /// <summary>Whether an accelerometer reading is available and switched on.</summary>
    public bool AccelerometerPresent;
    /// <summary>In g, device coordinates (x right, y up along the screen, z out of the screen).</summary>
    public Vector3 Acceleration;

    private static T[] CreateArray<T>(int n) where T : new()
    {
        var a = new T[n];
        for (int i = 0; i < n; i++) a[i] = new T();
        return a;
    }

    public bool Key(KeyCode key) => (uint)key < (uint)KeyCount && KeyDown[(int)key];

    /// <summary>Resets what is reported per frame (edges, deltas, touches); held state stays.</summary>
    public void ClearFrameEvents()
    {
        Array.Clear(KeyPressed);
        Array.Clear(KeyReleased);
        Array.Clear(MousePressed);
        Array.Clear(MouseReleased);
        MouseDelta = Vector2.Zero;
        MouseScroll = Vector2.Zero;
    }

    public void Clear()
    {
        Array.Clear(KeyDown);
        ClearFrameEvents();
        Array.Clear(MouseDown);
        MousePosition = Vector2.Zero;
        foreach (var g in Gamepads) g.Clear();
        foreach (var j in Joysticks) j.Clear();
        TouchCount = 0;
        AccelerometerPresent = false;
        Acceleration = Vector3.Zero;
    }

    public void CopyFrom(InputDeviceState other)
    {
        Array.Copy(other.KeyDown, KeyDown, KeyCount);
        Array.Copy(other.KeyPressed, KeyPressed, KeyCount);
        Array.Copy(other.KeyReleased, KeyReleased, KeyCount);
        MousePresent = other.MousePresent;
        MousePosition = other.MousePosition;
        MouseDelta = other.MouseDelta;
        MouseScroll = other.MouseScroll;
        Array.Copy(other.MouseDown, MouseDown, MouseButtonCount);
        Array.Copy(other.MousePressed, MousePressed, MouseButtonCount);
        Array.Copy(other.MouseReleased, MouseReleased, MouseButtonCount);
        for (int i = 0; i < MaxGamepads; i++) Gamepads[i].CopyFrom(other.Gamepads[i]);
        for (int i = 0; i < MaxJoysticks; i++) Joysticks[i].CopyFrom(other.Joysticks[i]);
        Array.Copy(other.Touches, Touches, MaxTouches);
        TouchCount = other.TouchCount;
        AccelerometerPresent = other.AccelerometerPresent;
        Acceleration = other.Acceleration;
    }
}
