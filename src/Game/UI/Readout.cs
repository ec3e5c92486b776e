using System.Globalization;
using Platform.UI;

namespace Game.UI;

/// <summary>
/// Read-out texts formatted into a stack buffer and handed to the text as characters, so a value
/// changing every frame makes no string. Numbers are fixed point in the invariant culture; a value
/// that rounds to zero reads "0", never "-0".
/// </summary>
public static class Readout
{
    /// <summary>Longest read-out; anything beyond is cut.</summary>
    public const int Capacity = 128;

    private static readonly string[] Formats = ["F0", "F1", "F2", "F3"];

    /// <summary>Writes prefix and value with a number of decimals (0..3); the characters written.</summary>
    public static int Write(Span<char> into, ReadOnlySpan<char> prefix, float value, int decimals)
    {
        int n = Copy(into, 0, prefix);
        decimals = Math.Clamp(decimals, 0, Formats.Length - 1);
        if (!float.IsFinite(value)) value = 0f;
        float rounded = MathF.Round(value, decimals, MidpointRounding.AwayFromZero);
        if (rounded == 0f) rounded = 0f; // also turns -0 into 0
        if (rounded.TryFormat(into[n..], out int used, Formats[decimals], CultureInfo.InvariantCulture)) return n + used;
        return n;
    }

    /// <summary>Writes the gear: "R" for any direction but forward, "N" while shifting, else the gear counted from 1.</summary>
    public static int WriteGear(Span<char> into, ReadOnlySpan<char> prefix, int direction, int currentGear, bool shiftingNow)
    {
        int n = Copy(into, 0, prefix);
        if (direction != 1) return Copy(into, n, "R");
        if (shiftingNow) return Copy(into, n, "N");
        return (currentGear + 1).TryFormat(into[n..], out int used, default, CultureInfo.InvariantCulture) ? n + used : n;
    }

    public static void Show(Text? text, ReadOnlySpan<char> prefix, float value, int decimals)
    {
        if (text == null) return;
        Span<char> buffer = stackalloc char[Capacity];
        text.SetValue(buffer[..Write(buffer, prefix, value, decimals)]);
    }

    public static void ShowGear(Text? text, ReadOnlySpan<char> prefix, int direction, int currentGear, bool shiftingNow)
    {
        if (text == null) return;
        Span<char> buffer = stackalloc char[Capacity];
        text.SetValue(buffer[..WriteGear(buffer, prefix, direction, currentGear, shiftingNow)]);
    }

    /// <summary>Shows two pieces of text one after the other.</summary>
    public static void Show(Text? text, ReadOnlySpan<char> first, ReadOnlySpan<char> second = default)
    {
        if (text == null) return;
        Span<char> buffer = stackalloc char[Capacity];
        int n = Copy(buffer, Copy(buffer, 0, first), second);
        text.SetValue(buffer[..n]);
    }

    /// <summary>The text of a number as a string (for one-off texts and checks).</summary>
    public static string Format(float value, int decimals = 0)
    {
        Span<char> buffer = stackalloc char[Capacity];
        return new string(buffer[..Write(buffer, default, value, decimals)]);
    }

    /// <summary>The gear text as a string (for one-off texts and checks).</summary>
    public static string Gear(ReadOnlySpan<char> prefix, int direction, int currentGear, bool shiftingNow)
    {
        Span<char> buffer = stackalloc char[Capacity];
        return new string(buffer[..WriteGear(buffer, prefix, direction, currentGear, shiftingNow)]);
    }

    private static int Copy(Span<char> into, int at, ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, into.Length - at);
        text[..n].CopyTo(into[at..]);
        return at + n;
    }
}
