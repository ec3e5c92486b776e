/*
 * Turns processor text into objects that reshape an input value. ParseList has NameAndParameters
 * split the text, then Create checks each entry's parameters and picks one of the private
 * subclasses; several names can share a class, as the scale and invert names do. The array keeps
 * the order of the text. Process returns a new value of the same kind, float or vector, that it
 * was given, and processors hold no state between calls.
 */
using System.Numerics;

namespace Platform.Input;

/// <summary>A value processor from a "Name(params)" entry: Scale, ScaleVector2, Invert, InvertVector2, Normalize, NormalizeVector2, StickDeadzone, AxisDeadzone, Clamp.</summary>
internal abstract class InputProcessor
{
    public abstract InputValue Process(InputValue v);

    /// <summary>The processors of a list; null with a reason when one is unknown or malformed.</summary>
    public static InputProcessor[]? ParseList(string? text, out string? error)
    {
        var items = NameAndParameters.ParseList(text, out error);
        if (items is null) return null;
        var result = new InputProcessor[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            var p = Create(items[i], out error);
            // One bad entry rejects the whole list, with the reason Create left in error.
            if (p is null) return null;
            result[i] = p;
        }
        return result;
    }

    private static InputProcessor? Create(NameAndParameters n, out string? error)
    {
        error = null;
        switch (n.Name.ToLowerInvariant())
        {
            case "scale":
                // The checks are joined with && so that the first failure ends the chain and no
                // later check can replace its reason.
                if (n.OnlyKnown(ref error, "factor") && n.TryFloat("factor", 1f, out float factor, ref error)) return new Scale(new Vector2(factor));
                return null;
            case "scalevector2":
                if (n.OnlyKnown(ref error, "x", "y") && n.TryFloat("x", 1f, out float sx, ref error) && n.TryFloat("y", 1f, out float sy, ref error))
                    return new Scale(new Vector2(sx, sy));
                return null;
            case "invert":
                if (n.OnlyKnown(ref error)) return new Scale(new Vector2(-1f));
                return null;
            case "invertvector2":
                if (n.OnlyKnown(ref error, "invertX", "invertY") && n.TryBool("invertX", true, out bool ix, ref error) && n.TryBool("invertY", true, out bool iy, ref error))
                    return new Scale(new Vector2(ix ? -1f : 1f, iy ? -1f : 1f));
                return null;
            case "normalize":
            {
                // The fallback for zero is the parsed min, so min has to be read first. With
                // min=-1, max=1 and no zero, an input of 0 gives 0.5; with zero=0 it gives 0.
                if (!n.OnlyKnown(ref error, "min", "max", "zero") || !n.TryFloat("min", 0f, out float min, ref error) ||
                    !n.TryFloat("max", 1f, out float max, ref error) || !n.TryFloat("zero", min, out float zero, ref error))
                    return null;
                return new Normalize(min, max, zero);
            }
            case "normalizevector2":
                if (n.OnlyKnown(ref error)) return new NormalizeVector();
                return null;
            case "stickdeadzone" or "axisdeadzone":
            {
                if (!n.OnlyKnown(ref error, "min", "max") || !n.TryFloat("min", 0.125f, out float min, ref error) || !n.TryFloat("max", 0.925f, out float max, ref error))
                    return null;
                // Deadzone divides by max - min, so equal or reversed limits are refused here.
                if (min < 0f || max <= min) { error = $"{n.Name} needs 0 <= min < max"; return null; }
                return new Deadzone(min, max);
            }
            case "clamp":
            {
                // Both limits default to 0, so a Clamp without parameters turns every number into
                // 0.
                if (!n.OnlyKnown(ref error, "min", "max") || !n.TryFloat("min", 0f, out float min, ref error) || !n.TryFloat("max", 0f, out float max, ref error))
                    return null;
                // Math.Clamp throws when min is above max; rejecting the pair here keeps that out
                // of Process. Equal limits are allowed.
                if (max < min) { error = "Clamp needs min <= max"; return null; }
                return new Clamp(min, max);
            }
            default:
                error = $"unknown processor '{n.Name}'";
                return null;
        }
    }

    /// <summary>Per-component factors (Scale, ScaleVector2, Invert, InvertVector2).</summary>
    private sealed class Scale(Vector2 factor) : InputProcessor
    {
        /// <summary>
        /// A float is held in V.X, so factor.Y matters for vectors only.
        /// </summary>
        public override InputValue Process(InputValue v) => v.IsVector ? new InputValue(v.V * factor) : new InputValue(v.V.X * factor.X);
    }

    /// <summary>
    /// Maps [min, max] onto [0, 1] with zero as the rest point; when the rest point lies inside
    /// the range the far side reads down to -1. Works for reversed ranges (min above max).
    /// </summary>
    private sealed class Normalize(float min, float max, float zero) : InputProcessor
    {
        public static float Apply(float value, float min, float max, float zero)
        {
            // A range with almost no width has no usable scale, so it reads 0.
            if (MathF.Abs(max - min) < 1e-6f) return 0f;
            float towardMax = max - zero;
            if (MathF.Abs(towardMax) > 1e-6f)
            {
                // Distance from the rest point as a share of the way to max. In a reversed range
                // both signs flip and cancel: min=1, max=0, zero=1 and value 0.25 give -0.75 / -1
                // = 0.75. A negative t means the value lies on the min side and is handled below.
                float t = (value - zero) / towardMax;
                if (t >= 0f) return MathF.Min(t, 1f);
            }
            float towardMin = min - zero;
            // With the rest point at min there is no far side, so values beyond it read 0.
            // Otherwise min=-1, max=1, zero=0 turns -0.5 into -0.5.
            if (MathF.Abs(towardMin) < 1e-6f) return 0f;
            return -Math.Clamp((value - zero) / towardMin, 0f, 1f);
        }

        /// <summary>
        /// Each component is mapped by itself, so a vector result can be longer than 1, as (1, 1)
        /// is.
        /// </summary>
        public override InputValue Process(InputValue v) => v.IsVector
            ? new InputValue(new Vector2(Apply(v.V.X, min, max, zero), Apply(v.V.Y, min, max, zero)))
            : new InputValue(Apply(v.V.X, min, max, zero));
    }

    private sealed class NormalizeVector : InputProcessor
    {
        public override InputValue Process(InputValue v)
        {
            if (!v.IsVector) return v;
            float len = v.V.Length();
            // Very short vectors become zero instead of being divided by a length near 0.
            return len > 1e-5f ? new InputValue(v.V / len) : new InputValue(Vector2.Zero);
        }
    }

    /// <summary>Below min reads 0, above max reads full, rescaled between (by length for vectors).</summary>
    private sealed class Deadzone(float min, float max) : InputProcessor
    {
        /// <summary>
        /// Measuring from min avoids a jump at the edge: with 0.125 and 0.925, an input of 0.125
        /// gives 0 and 0.525 gives 0.4 / 0.8 = 0.5.
        /// </summary>
        private float Map(float magnitude) => magnitude < min ? 0f : MathF.Min(1f, (magnitude - min) / (max - min));

        public override InputValue Process(InputValue v)
        {
            if (!v.IsVector) return new InputValue(MathF.Sign(v.V.X) * Map(MathF.Abs(v.V.X)));
            float len = v.V.Length();
            if (len < 1e-5f) return new InputValue(Vector2.Zero);
            // Only the length is remapped; the direction stays.
            return new InputValue(v.V / len * Map(len));
        }
    }

    private sealed class Clamp(float min, float max) : InputProcessor
    {
        /// <summary>
        /// Vectors are limited per component, not by length: (3, 4) within 0 to 1 becomes (1, 1).
        /// </summary>
        public override InputValue Process(InputValue v) => v.IsVector
            ? new InputValue(Vector2.Clamp(v.V, new Vector2(min), new Vector2(max)))
            : new InputValue(Math.Clamp(v.V.X, min, max));
    }
}
