/*
 * Turns a local rectangle into coloured, textured triangles and appends them to the draw list's
 * open command. Quad is the basic shape: Sliced calls it for up to nine patches, and Filled calls
 * it for a straight partial fill or hands over to Radial for a fan around the centre. Corners are
 * projected by the element's matrix here, so the list receives screen positions. Callers must have
 * begun a triangle command, because nothing here opens or ends one.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.UI;

/// <summary>Triangles for images, built in local units and projected to the screen.</summary>
internal static class UiGeometry
{
    /// <summary>A quad over <paramref name="r"/>; <paramref name="uv"/> in normalised sprite space with y up.</summary>
    public static void Quad(UiDrawList list, Rect r, Rect uv, Color c, in Matrix4x4 m)
    {
        var p0 = UiRect.Project(new Vector2(r.XMin, r.YMin), m);
        var p1 = UiRect.Project(new Vector2(r.XMin, r.YMax), m);
        var p2 = UiRect.Project(new Vector2(r.XMax, r.YMax), m);
        var p3 = UiRect.Project(new Vector2(r.XMax, r.YMin), m);
        var t0 = Uv(uv.XMin, uv.YMin); var t1 = Uv(uv.XMin, uv.YMax);
        var t2 = Uv(uv.XMax, uv.YMax); var t3 = Uv(uv.XMax, uv.YMin);
        // Both triangles share the p0-p2 diagonal and keep the same winding, so a change to one
        // order needs the same change in the other.
        list.AddVertex(p0, t0, c); list.AddVertex(p2, t2, c); list.AddVertex(p1, t1, c);
        list.AddVertex(p0, t0, c); list.AddVertex(p3, t3, c); list.AddVertex(p2, t2, c);
    }

    /// <summary>
    /// Flips v, since the rectangles here measure it upwards while the vertices carry it downwards:
    /// 0.25 from the bottom becomes 0.75.
    /// </summary>
    private static Vector2 Uv(float u, float vUp) => new(u, 1f - vUp);

    public static void Sliced(UiDrawList list, Rect r, Sprite s, Color c, in Matrix4x4 m, bool fillCenter)
    {
        var b = s.Border;
        float ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 1f;
        // Border holds left, bottom, right, top in sprite pixels; dividing by pixels per unit
        // gives local lengths.
        float left = b.X / ppu, bottom = b.Y / ppu, right = b.Z / ppu, top = b.W / ppu;
        // Borders shrink together when the rectangle is smaller than both of them.
        float kx = left + right > r.width && left + right > 0 ? r.width / (left + right) : 1f;
        // For example, borders of 20 and 20 in a length of 30 scale by 0.75 to 15 each, which
        // leaves a middle of zero length that the loop skips.
        float ky = bottom + top > r.height && bottom + top > 0 ? r.height / (bottom + top) : 1f;
        left *= kx; right *= kx; bottom *= ky; top *= ky;
        Span<float> xs = [r.XMin, r.XMin + left, r.XMax - right, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bottom, r.YMax - top, r.YMax];
        // Texture cuts use the unshrunk border, so a shrunken corner still shows its whole part of
        // the sprite, only smaller.
        Span<float> us = [0f, b.X / s.Width, 1f - b.Z / s.Width, 1f];
        Span<float> vs = [0f, b.Y / s.Height, 1f - b.W / s.Height, 1f];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
                Quad(list, Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMax(us[i], vs[j], us[i + 1], vs[j + 1]), c, m);
            }
    }

    public static void Filled(UiDrawList list, Rect r, Color c, in Matrix4x4 m, FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        if (amount <= 0f) return;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                // With width 200 and amount 0.25, the part is 50 wide; from the right origin it
                // covers the last 50 and u runs from 0.75 to 1, so the image is uncovered rather
                // than squeezed.
                float w = r.width * amount;
                var part = origin == FillOrigin.Right ? Rect.MinMax(r.XMax - w, r.YMin, r.XMax, r.YMax) : new Rect(r.x, r.y, w, r.height);
                Quad(list, part, Normalized(part, r), c, m);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * amount;
                var part = origin == FillOrigin.Top ? Rect.MinMax(r.XMin, r.YMax - h, r.XMax, r.YMax) : new Rect(r.x, r.y, r.width, h);
                Quad(list, part, Normalized(part, r), c, m);
                break;
            }
            default:
                Radial(list, r, c, m, origin, clockwise, amount);
                break;
        }
    }

    private static Rect Normalized(Rect part, Rect whole) =>
        Rect.MinMax((part.XMin - whole.x) / whole.width, (part.YMin - whole.y) / whole.height,
            (part.XMax - whole.x) / whole.width, (part.YMax - whole.y) / whole.height);

    /// <summary>
    /// A sector of the rectangle swept from the middle of the origin side around the centre. The outline
    /// is split at the corners, so each fan triangle runs along one straight edge.
    /// </summary>
    private static void Radial(UiDrawList list, Rect r, Color c, in Matrix4x4 m, FillOrigin origin, bool clockwise, float amount)
    {
        float start = origin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            _ => MathF.PI,
        };
        // Angles grow counter-clockwise with y up, so a clockwise fill sweeps towards smaller
        // angles.
        float sweep = amount * 2f * MathF.PI * (clockwise ? -1f : 1f);
        float end = start + sweep;
        var center = r.Center;
        float hx = r.width * 0.5f, hy = r.height * 0.5f;
        float cornerAngle = MathF.Atan2(hy, hx);
        Span<float> corners = [cornerAngle, MathF.PI - cornerAngle, MathF.PI + cornerAngle, 2f * MathF.PI - cornerAngle];
        float lo = MathF.Min(start, end), hi = MathF.Max(start, end);
        // Sixteen slots hold the start, at most twelve corners and the end.
        Span<float> angles = stackalloc float[16];
        int n = 0;
        angles[n++] = start;
        // Corner angles strictly inside the sweep, in sweep order (up to two turns of candidates).
        Span<float> inside = stackalloc float[12];
        int k = 0;
        for (int turn = -2; turn <= 1; turn++)
            foreach (float a0 in corners)
            {
                float a = a0 + turn * 2f * MathF.PI;
                // The margin leaves out corners that coincide with either end, which would add
                // triangles without area. On a square, a clockwise quarter from the bottom runs
                // from -π/2 to -π and finds only -3π/4, giving two triangles.
                if (a > lo + 1e-5f && a < hi - 1e-5f && k < inside.Length) inside[k++] = a;
            }
        var sorted = inside[..k];
        sorted.Sort();
        // Sorting is ascending, but a clockwise sweep meets the corners from the largest angle
        // down.
        if (clockwise) sorted.Reverse();
        foreach (float a in sorted) angles[n++] = a;
        angles[n++] = end;
        var pc = UiRect.Project(center, m);
        var uc = Uv(0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(center, hx, hy, angles[i]);
            var b = EdgePoint(center, hx, hy, angles[i + 1]);
            list.AddVertex(pc, uc, c);
            list.AddVertex(UiRect.Project(a, m), UvOf(a, r), c);
            list.AddVertex(UiRect.Project(b, m), UvOf(b, r), c);
        }
    }

    /// <summary>
    /// Casts a ray from the centre and stops at the nearer of the vertical and horizontal sides.
    /// With half sizes of 50 and an angle of π/4, both distances are about 70.7 and the point is
    /// the corner.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 center, float hx, float hy, float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        // A ray almost parallel to a side never reaches it, so the huge value lets the other axis
        // decide and avoids dividing by nearly zero.
        float tx = MathF.Abs(dx) > 1e-6f ? hx / MathF.Abs(dx) : float.MaxValue;
        float ty = MathF.Abs(dy) > 1e-6f ? hy / MathF.Abs(dy) : float.MaxValue;
        float t = MathF.Min(tx, ty);
        return center + new Vector2(dx, dy) * t;
    }

    private static Vector2 UvOf(Vector2 p, Rect r) => Uv((p.X - r.x) / r.width, (p.Y - r.y) / r.height);
}
