/*
 * Decides whether the devices seen in one frame are enough to use a scheme. IsSatisfiedBy folds
 * the requirements from left to right into a single flag and asks Present about each path, which
 * reads the connection flags of the given state. Nothing is cached, so the answer follows whatever
 * state is passed in.
 */
namespace Platform.Input;

/// <summary>A named control scheme: the binding group it selects and the devices it needs.</summary>
public sealed class InputControlScheme
{
    /// <summary>A device the scheme asks for, by layout path ("&lt;Keyboard&gt;").</summary>
    public sealed record DeviceRequirement(string controlPath, bool isOptional, bool isOR);

    public InputControlScheme(string name, string bindingGroup, IReadOnlyList<DeviceRequirement> deviceRequirements)
    {
        this.name = name;
        this.bindingGroup = bindingGroup;
        this.deviceRequirements = deviceRequirements;
    }

    public string name { get; }
    public string bindingGroup { get; }
    public IReadOnlyList<DeviceRequirement> deviceRequirements { get; }

    /// <summary>Whether this frame's devices meet every required device (keyboards are assumed present).</summary>
    public bool IsSatisfiedBy(InputDeviceState devices)
    {
        // Starting from true means that an empty list, or one with nothing but optional entries,
        // is satisfied.
        bool result = true;
        for (int i = 0; i < deviceRequirements.Count; i++)
        {
            var r = deviceRequirements[i];
            bool present = Present(r.controlPath, devices);
            // An isOR entry is joined to the whole result so far, not just to its neighbour:
            // Keyboard, Mouse, Gamepad (isOR) reads as (Keyboard and Mouse) or Gamepad. The first
            // entry has nothing before it, so its isOR is ignored.
            if (r.isOR && i > 0) result |= present;
            else if (!r.isOptional) result &= present;
        }
        return result;
    }

    private static bool Present(string path, InputDeviceState d)
    {
        string p = path.Trim().TrimStart('<');
        int end = p.IndexOf('>');
        // Anything after the layout is dropped: "<Gamepad>/leftStick" becomes "Gamepad".
        if (end >= 0) p = p[..end];
        if (p.Equals("Keyboard", StringComparison.OrdinalIgnoreCase)) return true;
        if (p.Equals("Mouse", StringComparison.OrdinalIgnoreCase) || p.Equals("Pointer", StringComparison.OrdinalIgnoreCase)) return d.MousePresent;
        if (p.Equals("Gamepad", StringComparison.OrdinalIgnoreCase)) return Array.Exists(d.Gamepads, g => g.Connected);
        if (p.Equals("Joystick", StringComparison.OrdinalIgnoreCase)) return Array.Exists(d.Joysticks, j => j.Connected);
        if (p.StartsWith("HID::", StringComparison.OrdinalIgnoreCase))
        {
            string product = p[5..];
            return Array.Exists(d.Joysticks, j => j.Connected && j.Name.Equals(product, StringComparison.OrdinalIgnoreCase));
        }
        return false;
    }

    public override string ToString() => name;
}
