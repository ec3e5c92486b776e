/*
 * Turns a textual control path into an InputControl that reads one device value. Resolve cuts off
 * the layout, skips a usage, splits the rest at slashes and hands the names to the method for that
 * device. That method picks a reader by lower-cased name, and Part interprets an optional last
 * name such as "x" or "up". A path that cannot be matched gives null and an error text, which
 * ActionMapParser puts in its log line. The class holds only fixed tables, so calls do not affect
 * each other.
 */
using System.Numerics;

namespace Platform.Input;

/// <summary>
/// Resolves control paths: "&lt;Layout&gt;{Usage}/control/part". Layouts: Keyboard, Mouse (Pointer),
/// Gamepad, Joystick, HID::product name (a joystick or wheel of that name), and the hand-held VR
/// controllers, which resolve to a control that is always at rest.
/// </summary>
internal static class ControlPaths
{
    public const int MaxPathLength = 512;

    /// <summary>
    /// Compared with the whole layout name, ignoring case; a layout missing here and in the switch
    /// of Resolve is reported as unknown.
    /// </summary>
    private static readonly string[] _vrLayouts =
        ["XRController", "XRControllerWithRumble", "OculusTouchController", "OculusHMD", "XRHMD", "TrackedDevice"];

    /// <summary>
    /// Decides just whether the resting control has vector shape; names outside the list are
    /// accepted too and are not vectors.
    /// </summary>
    private static readonly string[] _vrVectorControls = ["thumbstick", "primary2DAxis", "secondary2DAxis", "devicePosition", "pointerPosition"];

    /// <summary>The control, or null with a reason for a path this runtime does not know.</summary>
    public static InputControl? Resolve(string path, out string? error)
    {
        // Cleared first so that a success leaves no error; the device methods do the same with
        // their own out parameter.
        error = null;
        if (path.Length > MaxPathLength) { error = "path too long"; return null; }
        if (path.Length < 3 || path[0] != '<') { error = "a path starts with <Layout>"; return null; }
        int close = path.IndexOf('>');
        // Covers both a missing bracket (-1) and an empty layout (1).
        if (close < 2) { error = "layout is not closed with >"; return null; }
        string layout = path[1..close];
        int i = close + 1;
        // The usage is stepped over without being checked or kept, so paths that differ only in
        // their usage resolve to the same kind of control.
        if (i < path.Length && path[i] == '{')
        {
            int usageEnd = path.IndexOf('}', i);
            if (usageEnd < 0) { error = "usage is not closed with }"; return null; }
            i = usageEnd + 1;
        }
        if (i >= path.Length || path[i] != '/') { error = "no control after the layout"; return null; }
        // For "<Mouse>/delta/x" the bracket closes at 6, i is 7, and the parts are "delta" and
        // "x".
        string[] parts = path[(i + 1)..].Split('/');
        // Split keeps empty entries, so a doubled or trailing slash is caught here. The device
        // methods can then read parts[0] without a check.
        if (parts.Length is 0 or > 3 || Array.Exists(parts, p => p.Length == 0)) { error = "empty control name"; return null; }

        // Tested before the switch because the layout text contains the product name and cannot
        // match a fixed case. The name keeps its casing, and spaces around it are trimmed.
        if (layout.StartsWith("HID::", StringComparison.OrdinalIgnoreCase))
        {
            string product = layout[5..].Trim();
            if (product.Length == 0) { error = "HID device without a product name"; return null; }
            return Joystick(path, "HID::" + product, product, parts, out error);
        }
        switch (layout.ToLowerInvariant())
        {
            case "keyboard": return Keyboard(path, parts, out error);
            case "mouse" or "pointer": return Mouse(path, parts, out error);
            case "gamepad" or "xinputcontroller" or "dualshockgamepad": return Gamepad(path, parts, out error);
            case "joystick": return Joystick(path, "Joystick", null, parts, out error);
        }
        foreach (var vr in _vrLayouts)
        {
            if (!vr.Equals(layout, StringComparison.OrdinalIgnoreCase)) continue;
            // A lone "thumbstick" is a vector, while "thumbstick/x" has two names and is not.
            bool vector = parts.Length == 1 && Array.Exists(_vrVectorControls, c => c.Equals(parts[0], StringComparison.OrdinalIgnoreCase));
            return new AbsentControl(path, "XRController", vector);
        }
        error = $"unknown device layout '{layout}'";
        return null;
    }

    /// <summary>
    /// Reads the name at index as a component. With index 1, "delta" alone gives the whole vector,
    /// "delta/x" gives X, and "delta/x/y" fails because nothing may follow the component. False
    /// tells the caller to report the path as unknown.
    /// </summary>
    private static bool Part(string[] parts, int index, out ControlPart part)
    {
        part = ControlPart.Vector;
        if (parts.Length <= index) return true;
        if (parts.Length > index + 1) return false;
        switch (parts[index].ToLowerInvariant())
        {
            case "x": part = ControlPart.X; return true;
            case "y": part = ControlPart.Y; return true;
            case "up": part = ControlPart.Up; return true;
            case "down": part = ControlPart.Down; return true;
            case "left": part = ControlPart.Left; return true;
            case "right": part = ControlPart.Right; return true;
            default: return false;
        }
    }

    private static InputControl? Keyboard(string path, string[] parts, out string? error)
    {
        error = null;
        // A key has no components, so more than one name is refused without a lookup.
        var keys = parts.Length == 1 ? KeyNames.FromPathName(parts[0]) : null;
        if (keys is null) { error = $"unknown key '{string.Join("/", parts)}'"; return null; }
        return new KeyControl(path, keys);
    }

    private static InputControl? Mouse(string path, string[] parts, out string? error)
    {
        error = null;
        string c = parts[0].ToLowerInvariant();
        MouseButton? button = c switch
        {
            "leftbutton" or "press" => MouseButton.Left,
            "rightbutton" => MouseButton.Right,
            "middlebutton" => MouseButton.Middle,
            "backbutton" => MouseButton.Back,
            "forwardbutton" => MouseButton.Forward,
            _ => null,
        };
        // A button followed by another name, such as "leftButton/x", falls through: it matches no
        // vector source either and ends as an unknown control.
        if (button is { } b && parts.Length == 1) return new MouseButtonControl(path, b);
        int source = c switch { "delta" => MouseVectorControl.Delta, "scroll" => MouseVectorControl.Scroll, "position" => MouseVectorControl.Position, _ => -1 };
        // Part runs only for a known source; if it fails, the path reaches the shared error below.
        if (source >= 0 && Part(parts, 1, out var part)) return new MouseVectorControl(path, source, part);
        error = $"unknown mouse control '{string.Join("/", parts)}'";
        return null;
    }

    /// <summary>
    /// Puts a button into the X component as 1 or 0, so buttons fit the same vector-returning
    /// readers as sticks; the second component is unused.
    /// </summary>
    private static Vector2 B(bool b) => new(b ? 1f : 0f, 0f);

    private static InputControl? Gamepad(string path, string[] parts, out string? error)
    {
        error = null;
        string c = parts[0].ToLowerInvariant();
        // Vector controls are tried first because they alone may carry a component name. The d-pad
        // is built from its four buttons, so opposite directions pressed together cancel to 0.
        Func<GamepadState, Vector2>? vector = c switch
        {
            "leftstick" => g => new Vector2(g.Axis(GamepadAxis.LeftStickX), g.Axis(GamepadAxis.LeftStickY)),
            "rightstick" => g => new Vector2(g.Axis(GamepadAxis.RightStickX), g.Axis(GamepadAxis.RightStickY)),
            "dpad" => g => new Vector2(
                (g.Button(GamepadButton.DpadRight) ? 1f : 0f) - (g.Button(GamepadButton.DpadLeft) ? 1f : 0f),
                (g.Button(GamepadButton.DpadUp) ? 1f : 0f) - (g.Button(GamepadButton.DpadDown) ? 1f : 0f)),
            _ => null,
        };
        if (vector is not null)
        {
            if (Part(parts, 1, out var part)) return new GamepadControl(path, vector, part);
            error = $"unknown gamepad control '{string.Join("/", parts)}'";
            return null;
        }
        if (parts.Length != 1) { error = $"unknown gamepad control '{string.Join("/", parts)}'"; return null; }
        // Each reader puts its value in X, which is why the control below is created with
        // ControlPart.X. Triggers pass on their axis value, buttons 1 or 0. A new entry must also
        // use X to be seen.
        Func<GamepadState, Vector2>? scalar = c switch
        {
            "lefttrigger" => g => new Vector2(g.Axis(GamepadAxis.LeftTrigger), 0f),
            "righttrigger" => g => new Vector2(g.Axis(GamepadAxis.RightTrigger), 0f),
            "buttonsouth" or "a" or "cross" => g => B(g.Button(GamepadButton.South)),
            "buttoneast" or "b" or "circle" => g => B(g.Button(GamepadButton.East)),
            "buttonwest" or "x" or "square" => g => B(g.Button(GamepadButton.West)),
            "buttonnorth" or "y" or "triangle" => g => B(g.Button(GamepadButton.North)),
            "leftshoulder" => g => B(g.Button(GamepadButton.LeftShoulder)),
            "rightshoulder" => g => B(g.Button(GamepadButton.RightShoulder)),
            "select" => g => B(g.Button(GamepadButton.Select)),
            "start" => g => B(g.Button(GamepadButton.Start)),
            "leftstickpress" => g => B(g.Button(GamepadButton.LeftStickPress)),
            "rightstickpress" => g => B(g.Button(GamepadButton.RightStickPress)),
            _ => null,
        };
        if (scalar is not null) return new GamepadControl(path, scalar, ControlPart.X);
        error = $"unknown gamepad control '{parts[0]}'";
        return null;
    }

    /// <summary>
    /// Serves both the plain joystick layout, with a null product, and the HID layouts, with the
    /// product name from the path.
    /// </summary>
    private static InputControl? Joystick(string path, string layout, string? product, string[] parts, out string? error)
    {
        error = null;
        string c = parts[0].ToLowerInvariant();
        Func<JoystickState, Vector2>? vector = c switch
        {
            "stick" => j => new Vector2(j.Axis(JoystickAxis.X), j.Axis(JoystickAxis.Y)),
            "hat" => j => j.Hat,
            _ => null,
        };
        // A stick or hat with a bad component ends here with an error and is not tried as an axis
        // or button.
        if (vector is not null)
        {
            if (Part(parts, 1, out var part)) return new JoystickControl(path, layout, product, vector, part);
            error = $"unknown joystick control '{string.Join("/", parts)}'";
            return null;
        }
        if (parts.Length != 1) { error = $"unknown joystick control '{string.Join("/", parts)}'"; return null; }
        // Here "x" and "y" are whole controls of their own; as a second name after "stick" they
        // are handled by Part instead.
        JoystickAxis? axis = c switch
        {
            "x" => JoystickAxis.X,
            "y" => JoystickAxis.Y,
            "z" => JoystickAxis.Z,
            "rx" => JoystickAxis.Rx,
            "ry" => JoystickAxis.Ry,
            "rz" => JoystickAxis.Rz,
            "slider" => JoystickAxis.Slider,
            "throttle" => JoystickAxis.Throttle,
            _ => null,
        };
        if (axis is { } a) return new JoystickControl(path, layout, product, j => new Vector2(j.Axes[(int)a], 0f), ControlPart.X);
        int button = -1;
        // Paths count buttons from 1, the state from 0: "button12" gives index 11, and "trigger"
        // is the same as "button1". NumberStyles.None refuses signs and spaces, and the range test
        // keeps the index from 0 to MaxButtons - 1. Everything else leaves -1 and becomes an
        // error.
        if (c == "trigger") button = 0;
        else if (c.StartsWith("button", StringComparison.Ordinal) && int.TryParse(c.AsSpan(6), System.Globalization.NumberStyles.None, null, out int n) && n >= 1 && n <= JoystickState.MaxButtons)
            button = n - 1;
        if (button >= 0)
        {
            int index = button;
            return new JoystickControl(path, layout, product, j => B(j.Buttons[index]), ControlPart.X);
        }
        error = $"unknown joystick control '{parts[0]}'";
        return null;
    }
}
