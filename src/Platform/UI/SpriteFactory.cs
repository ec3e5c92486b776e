/*
 * Draws small sprites in code by evaluating a colour and an opacity for each pixel. Each shape
 * method supplies a function based on the distance to an edge, Coverage turns that distance into a
 * soft one-pixel border, and Make runs the function over the grid and packs the bytes. The rounded
 * shapes also set a nine-slice border, which UiBuilder.CreateImage uses to choose sliced drawing.
 */
using Platform.Maths;

namespace Platform.UI;

/// <summary>Generated sprites with anti-aliased edges: panels, circles, rings, the hue ring, gradients.</summary>
public static class SpriteFactory
{
    /// <summary>A white rounded rectangle, nine-sliced at the corner radius.</summary>
    public static Sprite RoundedRect(int radius)
    {
        radius = Math.Clamp(radius, 1, 256);
        // Two corner radii plus two middle pixels that slicing can stretch: radius 8 gives an
        // 18-pixel square.
        int size = radius * 2 + 2;
        var s = Make(size, size, (x, y) =>
        {
            // Clamping to the inner square finds the nearest corner centre, so one distance test
            // serves all four corners. For radius 8, pixel (0, 0) is 11.3 from (8, 8) and stays
            // transparent.
            float cx = Math.Clamp(x, radius, size - radius), cy = Math.Clamp(y, radius, size - radius);
            float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
            return (Color.White, Coverage(radius - d));
        });
        s.Border = new System.Numerics.Vector4(radius, radius, radius, radius);
        s.Name = $"rounded-{radius}";
        return s;
    }

    /// <summary>The outline of a rounded rectangle, nine-sliced (a focus frame).</summary>
    public static Sprite RoundedOutline(int radius, int thickness)
    {
        radius = Math.Clamp(radius, 2, 256);
        float t = Math.Clamp(thickness, 1, radius);
        int size = radius * 2 + 2;
        var s = Make(size, size, (x, y) =>
        {
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            // The smaller of the two coverages keeps only the band between the outer and inner
            // edges. With radius 8 and thickness 2, a distance of 7 is opaque, while 8 and 6 are
            // half covered.
            return (Color.White, MathF.Min(Coverage(radius - d), Coverage(d - (radius - t))));
        });
        s.Border = new System.Numerics.Vector4(radius, radius, radius, radius);
        s.Name = $"outline-{radius}-{thickness}";
        return s;
    }

    public static Sprite Circle(int diameter)
    {
        diameter = Math.Clamp(diameter, 2, 1024);
        float r = diameter * 0.5f;
        // In a circle of diameter 4, the corner pixel's centre is 2.12 from the middle, so its
        // coverage is 2 - 2.12 + 0.5 = 0.38.
        var s = Make(diameter, diameter, (x, y) => (Color.White, Coverage(r - Dist(x, y, r))));
        s.Name = $"circle-{diameter}";
        return s;
    }

    public static Sprite Ring(int diameter, int thickness)
    {
        diameter = Math.Clamp(diameter, 4, 1024);
        // Half the diameter is the thickest possible band; the minimum diameter of 4 keeps that
        // bound above the lower one of 1.
        float r = diameter * 0.5f, t = Math.Clamp(thickness, 1, diameter / 2);
        var s = Make(diameter, diameter, (x, y) =>
        {
            float d = Dist(x, y, r);
            return (Color.White, MathF.Min(Coverage(r - d), Coverage(d - (r - t))));
        });
        s.Name = $"ring-{diameter}-{thickness}";
        return s;
    }

    /// <summary>A ring of fully saturated hues: red at the right (0°), turning counter-clockwise.</summary>
    public static Sprite HueRing(int diameter, int thickness)
    {
        diameter = Math.Clamp(diameter, 4, 1024);
        float r = diameter * 0.5f, t = Math.Clamp(thickness, 1, diameter / 2);
        var s = Make(diameter, diameter, (x, y) =>
        {
            // Rows run downwards, so y is flipped to make angles turn counter-clockwise.
            float dx = x - r, dy = r - y;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // Atan2 gives -0.5 to 0.5 of a turn, and negatives are wrapped by adding 1. Straight
            // up is 0.25; straight down is -0.25 and becomes 0.75.
            float hue = MathF.Atan2(dy, dx) / (2f * MathF.PI);
            return (Color.FromHsv(hue < 0 ? hue + 1f : hue, 1f, 1f), MathF.Min(Coverage(r - d), Coverage(d - (r - t))));
        });
        s.Name = $"hue-ring-{diameter}";
        return s;
    }

    /// <summary>White on the left fading to transparent on the right.</summary>
    public static Sprite HorizontalFade(int size = 64) =>
        Make(size, 2, (x, _) => (Color.White, 1f - x / (size - 1f)));

    /// <summary>Transparent at the top darkening to opaque black at the bottom.</summary>
    public static Sprite VerticalDarken(int size = 64) =>
        Make(2, size, (_, y) => (Color.Black, y / (size - 1f)));

    private static float Dist(int x, int y, float r)
    {
        float dx = x + 0.5f - r, dy = y + 0.5f - r;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Takes pixels inside the edge as positive: -0.5 gives 0, the edge itself 0.5, and +0.5 gives
    /// 1.
    /// </summary>
    private static float Coverage(float signedDistance) => Mathx.Clamp01(signedDistance + 0.5f);

    private static Sprite Make(int w, int h, Func<int, int, (Color c, float a)> pixel)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (c, a) = pixel(x, y);
                // Rows are stored one after another, four bytes a pixel: in an 18-wide sprite,
                // pixel (3, 2) starts at (2 * 18 + 3) * 4 = 156.
                int i = (y * w + x) * 4;
                // Colour is stored without being multiplied by the opacity, which goes into the
                // alpha byte alone.
                px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = ToByte(a * c.a);
            }
        return new Sprite(w, h, px);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
