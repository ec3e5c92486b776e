using System.Numerics;

namespace Platform.Input;

/// <summary>Which part of a 2-vector a control path picks.</summary>
internal enum ControlPart
{
    Vector,
    X,
    Y,
    Up,
    Down,
    Left,
    Right,
}

/// <summary>A resolved control path: reads one value from a frame's device state.</summary>
internal abstract class InputControl
{
    protected InputControl(string path, string layout, ControlPart part)
    {
        Path = path;
        Layout = layout;
        Part = part;
    }

    public string Path { get; }
    /// <summary>The device kind ("Keyboard", "Mouse", "Gamepad", "Joystick", "XRController").</summary>
    public string Layout { get; }
    public ControlPart Part { get; }

    public abstract InputValue Read(InputSnapshot s);

    /// <summary>Pressed and released again since the last frame (too quick to be seen as held).</summary>
    public virtual bool Tapped(InputSnapshot s) => false;

    protected InputValue Select(Vector2 v) => Part switch
    {
        ControlPart.Vector => new InputValue(v),
        ControlPart.X => new InputValue(v.X),
        ControlPart.Y => new InputValue(v.Y),
        ControlPart.Up => new InputValue(MathF.Max(0f, v.Y)),
        ControlPart.Down => new InputValue(MathF.Max(0f, -v.Y)),
        ControlPart.Left => new InputValue(MathF.Max(0f, -v.X)),
        _ => new InputValue(MathF.Max(0f, v.X)),
    };
}

internal sealed class KeyControl(string path, KeyCode[] keys) : InputControl(path, "Keyboard", ControlPart.X)
{
    public override InputValue Read(InputSnapshot s)
    {
        foreach (var k in keys)
            if (s.GetKey(k)) return new InputValue(1f);
        return InputValue.Zero;
    }

    public override bool Tapped(InputSnapshot s)
    {
        foreach (var k in keys)
            if (s.GetKeyDown(k) && !s.GetKey(k)) return true;
        return false;
    }
}

internal sealed class MouseButtonControl(string path, MouseButton button) : InputControl(path, "Mouse", ControlPart.X)
{
    public override InputValue Read(InputSnapshot s) => s.Current.MousePresent && s.GetMouseButton(button) ? new InputValue(1f) : InputValue.Zero;

    public override bool Tapped(InputSnapshot s) => s.GetMouseButtonDown(button) && !s.GetMouseButton(button);
}

/// <summary>Mouse motion (delta, scroll: y up positive) or position (pixels from the top left).</summary>
internal sealed class MouseVectorControl(string path, int source, ControlPart part) : InputControl(path, "Mouse", part)
{
    public const int Delta = 0, Scroll = 1, Position = 2;

    public override InputValue Read(InputSnapshot s)
    {
        var st = s.Current;
        if (!st.MousePresent) return Select(Vector2.Zero);
        var v = source switch
        {
            Delta => new Vector2(st.MouseDelta.X, -st.MouseDelta.Y),
            Scroll => st.MouseScroll,
            _ => st.MousePosition,
        };
        return Select(v);
    }
}

/// <summary>A gamepad control read from every connected pad; the most actuated one wins.</summary>
internal sealed class GamepadControl(string path, Func<GamepadState, Vector2> read, ControlPart part) : InputControl(path, "Gamepad", part)
{
    public override InputValue Read(InputSnapshot s)
    {
        var best = InputValue.Zero;
        bool any = false;
        foreach (var g in s.Current.Gamepads)
        {
            if (!g.Connected) continue;
            var v = Select(read(g));
            if (!any || v.Magnitude > best.Magnitude) best = v;
            any = true;
        }
        return any ? best : Select(Vector2.Zero);
    }
}

/// <summary>A control of a generic joystick or wheel; with a product name only devices of that name count.</summary>
internal sealed class JoystickControl(string path, string layout, string? product, Func<JoystickState, Vector2> read, ControlPart part)
    : InputControl(path, layout, part)
{
    public string? Product { get; } = product;

    public override InputValue Read(InputSnapshot s)
    {
        var best = InputValue.Zero;
        bool any = false;
        foreach (var j in s.Current.Joysticks)
        {
            if (!j.Connected) continue;
            if (Product is not null && !j.Name.Equals(Product, StringComparison.OrdinalIgnoreCase)) continue;
            var v = Select(read(j));
            if (!any || v.Magnitude > best.Magnitude) best = v;
            any = true;
        }
        return any ? best : Select(Vector2.Zero);
    }
}

/// <summary>A known device kind this machine never has (hand-held VR controllers): always at rest.</summary>
internal sealed class AbsentControl(string path, string layout, bool isVector) : InputControl(path, layout, isVector ? ControlPart.Vector : ControlPart.X)
{
    public override InputValue Read(InputSnapshot s) => Part == ControlPart.Vector ? new InputValue(Vector2.Zero) : InputValue.Zero;
}
