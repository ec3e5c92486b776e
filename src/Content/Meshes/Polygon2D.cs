/*
 * Measures and triangulates plane polygons given as point spans. Triangulate takes the winding
 * from SignedArea, then repeatedly cuts off a convex corner whose triangle holds no other
 * remaining point, using Cross and InTriangle for the tests. The output indexes the caller's
 * points, and nothing is kept between calls.
 */
using System.Numerics;

namespace Content.Meshes;

/// <summary>Plane polygon helpers: signed area and ear-clipping triangulation.</summary>
public static class Polygon2D
{
    /// <summary>Positive when the points run counter-clockwise (x right, y up).</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float a = 0;
        // j trails i and starts at the last point, so the closing edge is counted. A unit square
        // run counter-clockwise sums to 2 and returns 1.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++) a += p[j].X * p[i].Y - p[i].X * p[j].Y;
        return a * 0.5f;
    }

    /// <summary>Triangles (index triples, counter-clockwise like a CCW input) covering a simple polygon.</summary>
    public static List<int> Triangulate(ReadOnlySpan<Vector2> points)
    {
        var result = new List<int>();
        int n = points.Length;
        if (n < 3) return result;
        var idx = new List<int>(n);
        bool ccw = SignedArea(points) >= 0;
        // Clockwise input is walked backwards, so a convex corner has a positive cross product
        // below.
        for (int i = 0; i < n; i++) idx.Add(ccw ? i : n - 1 - i);
        int guard = 0;
        while (idx.Count > 3 && guard++ < n * n)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int ia = idx[(i + idx.Count - 1) % idx.Count], ib = idx[i], ic = idx[(i + 1) % idx.Count];
                Vector2 a = points[ia], b = points[ib], c = points[ic];
                // Reflex and straight corners cannot be ears.
                if (Cross(b - a, c - b) <= 1e-9f) continue;
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k == ia || k == ib || k == ic) continue;
                    if (InTriangle(points[k], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add(ia); result.Add(ib); result.Add(ic);
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        // Each clip removes one index, so this last step brings the total to n - 2 triangles,
        // fanning from idx[0] if clipping stopped early.
        if (idx.Count == 3) { result.Add(idx[0]); result.Add(idx[1]); result.Add(idx[2]); }
        else
            for (int i = 1; i + 1 < idx.Count; i++) { result.Add(idx[0]); result.Add(idx[i]); result.Add(idx[i + 1]); }
        // Swapping two corners restores the clockwise winding of the input.
        if (!ccw)
            for (int i = 0; i < result.Count; i += 3) (result[i + 1], result[i + 2]) = (result[i + 2], result[i + 1]);
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Needs a, b, c counter-clockwise; points on an edge count as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }
}
