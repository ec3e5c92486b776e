/*
 * Forwards static calls to the InputSystem that is current at the moment of the call, so a change
 * of system takes effect on the next read. Axes and named buttons go through that system's Axes,
 * keys and mouse buttons through its snapshot, and touches and the any-key checks through the
 * snapshot's Current state. With no system, reads fall back to zero, false or null. The class
 * itself stores just the unknown key names already reported, guarded by _lock.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// The legacy input API over the running engine's <see cref="InputSystem"/>: named axes and
/// buttons, keys by code or name, mouse, touches and the accelerometer. Without an input
/// service everything reads at rest.
/// </summary>
public static class Input
{
    private static readonly HashSet<string> _unknownKeyNames = new(StringComparer.Ordinal);
    private static readonly object _lock = new();

    private static InputSnapshot? Snap => InputSystem.Current?.Snapshot;

    public static float GetAxis(string axisName) => Axis(axisName, raw: false);
    public static float GetAxisRaw(string axisName) => Axis(axisName, raw: true);

    private static float Axis(string axisName, bool raw)
    {
        var sys = InputSystem.Current;
        // A missing system or a null name reads 0 silently; a name that Axes does not know is
        // reported as well.
        if (sys is null || axisName is null) return 0f;
        if (sys.Axes.TryGet(axisName, raw, out float v)) return v;
        sys.Axes.ReportUnknown(axisName);
        return 0f;
    }

    public static bool GetButton(string buttonName) => Button(buttonName, 0);
    public static bool GetButtonDown(string buttonName) => Button(buttonName, 1);
    public static bool GetButtonUp(string buttonName) => Button(buttonName, 2);

    /// <summary>
    /// The mode is 0 for held, 1 for went down and 2 for went up, and is passed on to TryButton.
    /// </summary>
    private static bool Button(string name, int mode)
    {
        var sys = InputSystem.Current;
        if (sys is null || name is null) return false;
        if (sys.Axes.TryButton(name, sys.Snapshot, mode, out bool r)) return r;
        sys.Axes.ReportUnknown(name);
        return false;
    }

    public static bool GetKey(KeyCode key) => Snap?.GetKey(key) ?? false;
    public static bool GetKeyDown(KeyCode key) => Snap?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(KeyCode key) => Snap?.GetKeyUp(key) ?? false;

    public static bool GetKey(string keyName) => GetKey(Named(keyName));
    public static bool GetKeyDown(string keyName) => GetKeyDown(Named(keyName));
    public static bool GetKeyUp(string keyName) => GetKeyUp(Named(keyName));

    private static KeyCode Named(string keyName)
    {
        var k = KeyNames.FromLegacyName(keyName);
        if (k == KeyCode.None)
        {
            string n = keyName ?? "";
            lock (_lock)
            {
                // The count is tested before Add, so the set stops growing at 256 names and
                // further unknown names are not logged. Add returns false for a name already
                // there, which limits the warning to one per name, even when the key is read in
                // each frame.
                if (_unknownKeyNames.Count < 256 && _unknownKeyNames.Add(n))
                    Log.Warning($"Unknown key name '{SimulatedAccelerometer.Shorten(n)}'.");
            }
        }
        return k;
    }

    public static bool GetMouseButton(int button) => Snap?.GetMouseButton((MouseButton)button) ?? false;
    public static bool GetMouseButtonDown(int button) => Snap?.GetMouseButtonDown((MouseButton)button) ?? false;
    public static bool GetMouseButtonUp(int button) => Snap?.GetMouseButtonUp((MouseButton)button) ?? false;

    /// <summary>Window pixels from the top left corner.</summary>
    public static Vector2 mousePosition => Snap?.MousePosition ?? Vector2.Zero;
    public static Vector2 mouseScrollDelta => Snap?.MouseScroll ?? Vector2.Zero;
    public static bool mousePresent => Snap?.Current.MousePresent ?? false;

    public static bool anyKey
    {
        get
        {
            var s = Snap;
            if (s is null) return false;
            foreach (bool b in s.Current.KeyDown) if (b) return true;
            return false;
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            var s = Snap;
            if (s is null) return false;
            // Looks at press edges rather than held keys, so a key held since an earlier frame
            // does not count, while one tapped between two polls does.
            foreach (bool b in s.Current.KeyPressed) if (b) return true;
            return false;
        }
    }

    public static int touchCount => Snap?.Current.TouchCount ?? 0;

    /// <summary>The touch at that index this frame; an index out of range logs and reads a default touch.</summary>
    public static Touch GetTouch(int index)
    {
        var s = Snap;
        // The cast to uint also catches negative indexes. Without an input system this branch logs
        // too, with a touch count of 0.
        if (s is null || (uint)index >= (uint)s.Current.TouchCount)
        {
            Log.Warning($"Touch index {index} is out of range (touch count {touchCount}).");
            return default;
        }
        return s.Current.Touches[index];
    }

    public static bool touchSupported => InputSystem.Current?.Devices.MouseActsAsTouch ?? false;

    /// <summary>In g; zero when there is no accelerometer or it is switched off.</summary>
    public static Vector3 acceleration => Snap?.Current.Acceleration ?? Vector3.Zero;

    public static IAccelerometer? accelerometer => InputSystem.Current?.Accelerometer;
}
