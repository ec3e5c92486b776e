/*
 * Clamps each channel to 0..1 and rounds to the nearest byte by adding a half before the cast: 0.5
 * becomes 128.
 */
using Platform.Maths;
using PColor = Platform.Maths.Color;

namespace Platform.Raylib.Rendering;

/// <summary>Our float colours as raylib's bytes.</summary>
internal static class ColorConversion
{
    public static Raylib_cs.Color ToRl(PColor c) => new(
        (byte)(Mathx.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathx.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.a) * 255f + 0.5f));
}
