using System.Numerics;

namespace Content.City;

/// <summary>The dirt paths of a park block: a cross through the middle and a ring around it.</summary>
public static class ParkPaths
{
    public const float Width = 2.6f;

    /// <summary>The path centre lines as segments on the ground (x, z).</summary>
    public static IReadOnlyList<(Vector2 A, Vector2 B)> Segments(CityBlock block)
    {
        var lot = block.Lot;
        var c = lot.Center;
        float rx = lot.Width * 0.3f, rz = lot.Depth * 0.3f;
        var ring = new[] { new Vector2(c.X - rx, c.Y - rz), new Vector2(c.X + rx, c.Y - rz), new Vector2(c.X + rx, c.Y + rz), new Vector2(c.X - rx, c.Y + rz) };
        return
        [
            (new Vector2(lot.MinX, c.Y), new Vector2(lot.MaxX, c.Y)),
            (new Vector2(c.X, lot.MinZ), new Vector2(c.X, lot.MaxZ)),
            (ring[0], ring[1]), (ring[1], ring[2]), (ring[2], ring[3]), (ring[3], ring[0]),
        ];
    }

    /// <summary>Distance on the ground from a point to the nearest path centre line.</summary>
    public static float DistanceToPath(CityBlock block, Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        foreach (var (a, b) in Segments(block))
        {
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }
}
