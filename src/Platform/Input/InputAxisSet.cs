/*
 * Turns each frame's keys, mouse movement and stick positions into numbers that are read by axis
 * name. Define stores a checked copy of an entry with its key names already resolved, Update
 * recomputes the stored values of every entry, and TryGet only reads them, so Update has to run
 * first for the values to be current. TryButton asks the snapshot directly and does not depend on
 * Update. Entries that share a name stay separate and are merged only on reading, which lets keys
 * and a stick both drive "Horizontal".
 */
using Platform.Core;

namespace Platform.Input;

/// <summary>The legacy named axes: keys smoothed by gravity and sensitivity, mouse movement, sticks.</summary>
public sealed class InputAxisSet
{
    private readonly List<InputAxis> _axes = [];
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);

    public IReadOnlyList<InputAxis> All => _axes;

    /// <summary>The usual desktop set: Horizontal, Vertical, Mouse X, Mouse Y, Mouse ScrollWheel, Fire1, Jump, Submit, Cancel.</summary>
    public static InputAxisSet CreateDefault()
    {
        var s = new InputAxisSet();
        s.Define(new InputAxis { name = "Horizontal", negativeButton = "left", positiveButton = "right", altNegativeButton = "a", altPositiveButton = "d" });
        s.Define(new InputAxis { name = "Vertical", negativeButton = "down", positiveButton = "up", altNegativeButton = "s", altPositiveButton = "w" });
        // A second entry under the same name adds the stick beside the keys. Sensitivity 1 keeps
        // its result within -1 to 1, and gravity plays no part for sticks.
        s.Define(new InputAxis { name = "Horizontal", type = InputAxisType.JoystickAxis, axis = 0, dead = 0.19f, sensitivity = 1f, gravity = 0f });
        s.Define(new InputAxis { name = "Vertical", type = InputAxisType.JoystickAxis, axis = 1, dead = 0.19f, sensitivity = 1f, gravity = 0f });
        s.Define(new InputAxis { name = "Mouse X", type = InputAxisType.MouseMovement, axis = 0, sensitivity = 0.1f, gravity = 0f, dead = 0f });
        s.Define(new InputAxis { name = "Mouse Y", type = InputAxisType.MouseMovement, axis = 1, sensitivity = 0.1f, gravity = 0f, dead = 0f });
        s.Define(new InputAxis { name = "Mouse ScrollWheel", type = InputAxisType.MouseMovement, axis = 2, sensitivity = 0.1f, gravity = 0f, dead = 0f });
        // At 1000 units per second a frame of 1 ms already covers the whole step from 0 to 1, so
        // these axes act as on/off switches.
        s.Define(new InputAxis { name = "Fire1", positiveButton = "left ctrl", altPositiveButton = "mouse 0", gravity = 1000f, sensitivity = 1000f });
        s.Define(new InputAxis { name = "Jump", positiveButton = "space", gravity = 1000f, sensitivity = 1000f });
        s.Define(new InputAxis { name = "Submit", positiveButton = "return", altPositiveButton = "enter", gravity = 1000f, sensitivity = 1000f });
        s.Define(new InputAxis { name = "Cancel", positiveButton = "escape", gravity = 1000f, sensitivity = 1000f });
        return s;
    }

    /// <summary>Adds an axis entry (a copy). Unknown key names log one line and stay unbound.</summary>
    public void Define(InputAxis axis)
    {
        if (axis is null || string.IsNullOrWhiteSpace(axis.name))
        {
            Log.Warning("Input axis without a name ignored.");
            return;
        }
        // Working on a copy means later changes to the caller's object have no effect here.
        var a = axis.Clone();
        a.gravity = Sane(a.gravity, 3f);
        a.sensitivity = Sane(a.sensitivity, 1f);
        // The cap stays below 1 because UpdateStick divides by 1 - dead.
        a.dead = Math.Clamp(Sane(a.dead, 0f), 0f, 0.99f);
        a.NegativeKey = Resolve(a, a.negativeButton);
        a.PositiveKey = Resolve(a, a.positiveButton);
        a.AltNegativeKey = Resolve(a, a.altNegativeButton);
        a.AltPositiveKey = Resolve(a, a.altPositiveButton);
        // Clone also copies the running values, so an entry that was in use elsewhere must be set
        // back to rest.
        a.Value = a.RawValue = 0f;
        _axes.Add(a);
    }

    /// <summary>Removes every entry of that name; returns how many.</summary>
    public int Remove(string name) => _axes.RemoveAll(a => a.name == name);

    public bool Has(string name)
    {
        foreach (var a in _axes)
            if (a.name == name) return true;
        return false;
    }

    /// <summary>
    /// Negative, infinite and NaN values give the fallback; zero is kept.
    /// </summary>
    private static float Sane(float v, float fallback) => float.IsFinite(v) && v >= 0f ? v : fallback;

    private static KeyCode Resolve(InputAxis a, string keyName)
    {
        // A blank name means no key is wanted, so it is not logged as unknown.
        if (string.IsNullOrWhiteSpace(keyName)) return KeyCode.None;
        var k = KeyNames.FromLegacyName(keyName);
        if (k == KeyCode.None) Log.Warning($"Input axis '{a.name}': unknown key name '{SimulatedAccelerometer.Shorten(keyName)}'; left unbound.");
        return k;
    }

    internal void Update(InputSnapshot s, float dt)
    {
        foreach (var a in _axes)
        {
            switch (a.type)
            {
                case InputAxisType.KeyOrMouseButton: UpdateKeys(a, s, dt); break;
                case InputAxisType.MouseMovement: UpdateMouse(a, s); break;
                default: UpdateStick(a, s); break;
            }
        }
    }

    private static void UpdateKeys(InputAxis a, InputSnapshot s, float dt)
    {
        bool pos = s.GetKey(a.PositiveKey) || s.GetKey(a.AltPositiveKey);
        bool neg = s.GetKey(a.NegativeKey) || s.GetKey(a.AltNegativeKey);
        // Opposite keys held together cancel to 0, and the value then falls back by gravity.
        float target = (pos ? 1f : 0f) - (neg ? 1f : 0f);
        if (a.invert) target = -target;
        a.RawValue = target;
        float v = a.Value;
        if (target != 0f)
        {
            // With snap, a value of -0.6 restarts from 0 when the positive key is pressed, instead
            // of first sliding back up through the negative range.
            if (a.snap && v != 0f && MathF.Sign(v) != MathF.Sign(target)) v = 0f;
            // With sensitivity 3 and a 0.02 s frame the value moves 0.06 per frame, reaching 1
            // from 0 in 17 frames.
            v = MoveTowards(v, target, a.sensitivity * dt);
        }
        else
        {
            v = MoveTowards(v, 0f, a.gravity * dt);
        }
        a.Value = MathF.Abs(v) < a.dead ? 0f : v;
    }

    private static void UpdateMouse(InputAxis a, InputSnapshot s)
    {
        var d = s.MouseDelta;
        // Vertical movement is negated so that up reads positive. The frame time is not applied,
        // since a delta is already the movement of one frame.
        float raw = a.axis switch
        {
            0 => d.X,
            1 => -d.Y,
            2 => s.MouseScroll.Y,
            _ => 0f,
        };
        if (a.invert) raw = -raw;
        float v = raw * a.sensitivity;
        a.RawValue = v;
        a.Value = MathF.Abs(v) < a.dead ? 0f : v;
    }

    private static void UpdateStick(InputAxis a, InputSnapshot s)
    {
        float best = 0f;
        var st = s.Current;
        for (int i = 0; i < InputDeviceState.MaxGamepads; i++)
        {
            // joyNum counts from 1, so 1 picks index 0; the same number selects in both the
            // gamepad and the joystick list.
            if (a.joyNum != 0 && a.joyNum != i + 1) continue;
            var g = st.Gamepads[i];
            if (!g.Connected) continue;
            float v = a.axis switch
            {
                0 => g.Axis(GamepadAxis.LeftStickX),
                1 => g.Axis(GamepadAxis.LeftStickY),
                3 => g.Axis(GamepadAxis.RightStickX),
                4 => g.Axis(GamepadAxis.RightStickY),
                8 => g.Axis(GamepadAxis.LeftTrigger),
                9 => g.Axis(GamepadAxis.RightTrigger),
                _ => 0f,
            };
            // The strict comparison keeps the earlier device on a tie, so gamepads win over
            // joysticks of equal deflection.
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        for (int i = 0; i < InputDeviceState.MaxJoysticks; i++)
        {
            if (a.joyNum != 0 && a.joyNum != i + 1) continue;
            var j = st.Joysticks[i];
            // The unsigned cast turns a negative axis number into a huge one, so a single test
            // rejects both ends of the range.
            if (!j.Connected || (uint)a.axis >= (uint)JoystickState.AxisCount) continue;
            float v = j.Axes[a.axis];
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        if (a.invert) best = -best;
        a.RawValue = best;
        float mag = MathF.Abs(best);
        // The range beyond the dead zone is stretched back to 0..1 so the value does not jump at
        // its edge: with dead 0.19, a deflection of 0.595 gives 0.405 / 0.81 = 0.5 before
        // sensitivity. RawValue skips both steps.
        a.Value = mag < a.dead ? 0f : MathF.Sign(best) * Math.Min(1f, (mag - a.dead) / (1f - a.dead)) * a.sensitivity;
    }

    /// <summary>
    /// Landing on the target once it is within reach prevents overshoot and jitter around it.
    /// </summary>
    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>The value of the named axis (largest entry wins); false when no entry has that name.</summary>
    public bool TryGet(string name, bool raw, out float value)
    {
        value = 0f;
        bool found = false;
        foreach (var a in _axes)
        {
            if (a.name != name) continue;
            float v = raw ? a.RawValue : a.Value;
            // Size is compared without sign but the sign is returned, so -0.8 wins over 0.5.
            if (!found || MathF.Abs(v) > MathF.Abs(value)) value = v;
            found = true;
        }
        return found;
    }

    /// <summary>Whether a positive key of the named axis is held, pressed or released this frame (mode 0, 1, 2).</summary>
    internal bool TryButton(string name, InputSnapshot s, int mode, out bool result)
    {
        result = false;
        bool found = false;
        foreach (var a in _axes)
        {
            if (a.name != name) continue;
            found = true;
            // One matching entry is enough to give true. Negative keys are not looked at, and any
            // mode other than 0 or 1 counts as released.
            result |= mode switch
            {
                0 => s.GetKey(a.PositiveKey) || s.GetKey(a.AltPositiveKey),
                1 => s.GetKeyDown(a.PositiveKey) || s.GetKeyDown(a.AltPositiveKey),
                _ => s.GetKeyUp(a.PositiveKey) || s.GetKeyUp(a.AltPositiveKey),
            };
        }
        return found;
    }

    /// <summary>Logs an unknown name once per name.</summary>
    internal void ReportUnknown(string name)
    {
        // The cap bounds the set's memory; after 256 different names further ones go unlogged.
        if (_reportedUnknown.Count < 256 && _reportedUnknown.Add(name))
            Log.Warning($"Input axis '{SimulatedAccelerometer.Shorten(name)}' is not set up.");
    }
}
