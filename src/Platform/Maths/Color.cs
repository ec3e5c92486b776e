/*
 * Holds a four-component float colour with arithmetic, tolerant comparison and conversion to and
 * from bytes, packed hex and HSV. Components are not clamped on construction or by the operators,
 * so sums and products can leave [0, 1]. The HSV pair carries no alpha: ToHsv drops it and FromHsv
 * returns 1.
 */
using System.Numerics;

namespace Platform.Maths;

/// <summary>A linear RGBA colour with float components, usually in [0, 1].</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color White => new(1, 1, 1);
    public static Color Black => new(0, 0, 0);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0);
    public static Color Green => new(0, 1, 0);
    public static Color Blue => new(0, 0, 1);
    /// <summary>
    /// Not pure (1, 1, 0): green is slightly lower and a trace of blue remains.
    /// </summary>
    public static Color Yellow => new(1, 0.92f, 0.016f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// The byte casts keep the low eight bits of each shift, so 0xFF8000 gives red 255, green 128,
    /// blue 0; bits above the lowest 24 are ignored and alpha is opaque.
    /// </summary>
    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Mathx.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    /// <summary>
    /// Alpha is scaled along with the colour channels, so darkening by 0.5 also halves the opacity.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a * k);
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    /// <summary>Equal when the squared difference over the four components is below 1e-10.</summary>
    public static bool operator ==(Color x, Color y)
    {
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public static bool operator !=(Color x, Color y) => !(x == y);

    public bool Equals(Color other) => this == other;
    public override bool Equals(object? obj) => obj is Color c && this == c;
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";

    public Vector4 ToVector4() => new(r, g, b, a);

    /// <summary>Hue, saturation, value in [0, 1] to RGB.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        // Hue wraps, then splits into six sectors: 0.5 becomes 3, so i = 3, f = 0, and full
        // saturation and value give cyan (0, 1, 1).
        h = Mathx.Repeat(h, 1f) * 6f;
        int i = (int)MathF.Floor(h);
        float f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        // Rounding in Repeat can return exactly 1 for a tiny negative hue, making i 6; the modulo
        // sends it back to red.
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public void ToHsv(out float h, out float s, out float v)
    {
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b));
        v = max;
        float d = max - min;
        // Black would divide by zero, so its saturation is 0.
        s = max <= 0 ? 0 : d / max;
        // Greys have no hue; 0 is reported.
        if (d <= 0) { h = 0; return; }
        if (max == r) h = (g - b) / d / 6f;
        else if (max == g) h = (2f + (b - r) / d) / 6f;
        else h = (4f + (r - g) / d) / 6f;
        // Reds leaning to blue come out negative: (1, 0, 0.5) gives -0.083, which becomes 0.917.
        if (h < 0) h += 1f;
    }
}
