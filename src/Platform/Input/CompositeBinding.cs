/*
 * Combines several bound controls into one axis value or one 2D vector. Create parses the
 * composite text and fixes the kind and its settings. ActionMapParser.ResolveMap then checks names
 * with KnowsPart and adds to Parts, after which Evaluate computes the value from the active parts
 * in a snapshot. Parts may share a name, as when two keys both mean "up"; the strongest one
 * counts.
 */
using System.Numerics;

namespace Platform.Input;

/// <summary>
/// A composite binding built from part bindings. "1DAxis(minValue, maxValue, whichSideWins)":
/// parts negative and positive; at rest it reads 0 (not actuated), a pressed side reads from the
/// mid-point ((min + max) / 2) toward its end by the part's value. "2DVector(mode)": parts up,
/// down, left, right; mode 0 digital and normalised, 1 digital, 2 analog.
/// </summary>
internal sealed class CompositeBinding
{
    internal sealed class Part(string name, InputBinding binding, InputControl control, InputProcessor[] processors)
    {
        public string Name { get; } = name;
        public InputBinding Binding { get; } = binding;
        public InputControl Control { get; } = control;
        public InputProcessor[] Processors { get; } = processors;
        /// <summary>
        /// While false, the part is passed over by ReadPart, HasActivePart and Tapped, but stays in
        /// the list.
        /// </summary>
        public bool Active = true;

        /// <summary>
        /// Processors run in array order, each on the result of the one before, so reordering them
        /// can change the value.
        /// </summary>
        public float Read(InputSnapshot s)
        {
            var v = Control.Read(s);
            foreach (var p in Processors) v = p.Process(v);
            return v.AsFloat;
        }
    }

    /// <summary>
    /// Used by 2DVector modes 0 and 1; an axis counts any part value above 0 as pressed.
    /// </summary>
    private const float PressPoint = 0.5f;
    private readonly bool _isAxis;
    private readonly float _min, _max;
    private readonly int _whichSideWins;
    private readonly int _mode;

    public List<Part> Parts { get; } = [];
    public string Kind => _isAxis ? "1DAxis" : "2DVector";

    private CompositeBinding(bool isAxis, float min, float max, int whichSideWins, int mode)
    {
        _isAxis = isAxis;
        _min = min;
        _max = max;
        _whichSideWins = whichSideWins;
        _mode = mode;
    }

    public static CompositeBinding? Create(string path, out string? error)
    {
        var n = NameAndParameters.ParseSingle(path, out error);
        if (n is null) return null;
        switch (n.Name.ToLowerInvariant())
        {
            case "1daxis" or "axis":
            {
                if (!n.OnlyKnown(ref error, "minValue", "maxValue", "whichSideWins") ||
                    !n.TryFloat("minValue", -1f, out float min, ref error) || !n.TryFloat("maxValue", 1f, out float max, ref error) ||
                    !n.TryFloat("whichSideWins", 0f, out float side, ref error))
                    return null;
                // Compared as a float before the cast, so 1.5 is refused instead of being
                // truncated to 1.
                if (side is not (0f or 1f or 2f)) { error = "whichSideWins must be 0, 1 or 2"; return null; }
                return new CompositeBinding(true, min, max, (int)side, 0);
            }
            case "2dvector" or "dpad":
            {
                if (!n.OnlyKnown(ref error, "mode") || !n.TryFloat("mode", 0f, out float mode, ref error)) return null;
                if (mode is not (0f or 1f or 2f)) { error = "mode must be 0, 1 or 2"; return null; }
                return new CompositeBinding(false, 0f, 0f, 0, (int)mode);
            }
            default:
                error = $"unknown composite '{n.Name}'";
                return null;
        }
    }

    public bool KnowsPart(string name) => _isAxis
        ? name.Equals("negative", StringComparison.OrdinalIgnoreCase) || name.Equals("positive", StringComparison.OrdinalIgnoreCase)
        : name.ToLowerInvariant() is "up" or "down" or "left" or "right";

    public bool HasActivePart
    {
        get
        {
            foreach (var p in Parts) if (p.Active) return true;
            return false;
        }
    }

    /// <summary>
    /// Returns the largest value among active parts of that name. Starting from 0 means a missing
    /// part reads 0 and negative values are ignored.
    /// </summary>
    private float ReadPart(InputSnapshot s, string name)
    {
        float best = 0f;
        foreach (var p in Parts)
        {
            if (!p.Active || !p.Name.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            float v = p.Read(s);
            if (v > best) best = v;
        }
        return best;
    }

    public InputValue Evaluate(InputSnapshot s)
    {
        if (_isAxis)
        {
            float neg = ReadPart(s, "negative");
            float pos = ReadPart(s, "positive");
            bool negPressed = neg > 0f, posPressed = pos > 0f;
            if (!negPressed && !posPressed) return InputValue.Zero;
            float mid = (_min + _max) * 0.5f;
            if (negPressed && posPressed)
            {
                // Clearing one flag hands the result to the other side: 1 keeps positive, 2 keeps
                // negative, and 0 returns the mid-point.
                if (_whichSideWins == 1) negPressed = false;
                else if (_whichSideWins == 2) posPressed = false;
                else return new InputValue(mid);
            }
            // With min 0 and max 1 the mid-point is 0.5, so positive at 0.5 gives 0.5 + 0.5 * 0.5
            // = 0.75.
            return negPressed ? new InputValue(mid + (_min - mid) * neg) : new InputValue(mid + (_max - mid) * pos);
        }
        float up = ReadPart(s, "up"), down = ReadPart(s, "down"), left = ReadPart(s, "left"), right = ReadPart(s, "right");
        if (_mode != 2)
        {
            // A value of exactly 0.5 counts as pressed, 0.49 does not.
            up = up >= PressPoint ? 1f : 0f;
            down = down >= PressPoint ? 1f : 0f;
            left = left >= PressPoint ? 1f : 0f;
            right = right >= PressPoint ? 1f : 0f;
        }
        var v = new Vector2(right - left, up - down);
        // The zero test is needed because normalising a zero vector gives NaN. Up with right turns
        // (1, 1) into about (0.71, 0.71); opposite sides have already cancelled to 0.
        if (_mode == 0 && v != Vector2.Zero) v = Vector2.Normalize(v);
        return new InputValue(v);
    }

    /// <summary>
    /// Asks the controls directly, so processors and the press point play no role here.
    /// </summary>
    public bool Tapped(InputSnapshot s)
    {
        foreach (var p in Parts)
            if (p.Active && p.Control.Tapped(s)) return true;
        return false;
    }
}
