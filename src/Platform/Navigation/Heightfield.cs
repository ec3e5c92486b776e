/*
 * Turns boxes, triangles and closed convex shapes into sorted lists of solid vertical spans, one
 * linked list per ground cell. A span is a slot index into parallel arrays: Head gives a column's
 * lowest span, Next the one above it, and -1 ends the list. Shapes are cut down to a height range
 * per column, and AddSpan merges that range into the list. RasteriseConvex first gathers its
 * triangles' ranges in a scratch dictionary, so one instance must not be filled from two threads
 * at once.
 */
using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Solid spans per grid column, built from rasterised geometry: each span is a vertical run of
/// solid space whose top may be a walkable floor. Overlapping spans merge.
/// </summary>
internal sealed class Heightfield
{
    public readonly int Width, Depth;
    public readonly float OriginX, OriginZ, CellSize;
    private readonly float _mergeClimb;

    /// <summary>
    /// Indexed by z * Width + x.
    /// </summary>
    public readonly int[] Head;
    /// <summary>
    /// Allocate replaces these four arrays when they fill up, so a reference taken before AddSpan
    /// may be stale after it.
    /// </summary>
    public float[] Min = new float[1024];
    public float[] Max = new float[1024];
    public bool[] Walkable = new bool[1024];
    public int[] Next = new int[1024];
    /// <summary>
    /// Slots ever handed out, not live spans: merged spans stay counted and wait in the free list.
    /// </summary>
    private int _count;
    /// <summary>
    /// First released slot, chained through Next; -1 when there is none.
    /// </summary>
    private int _free = -1;

    public Heightfield(int width, int depth, float originX, float originZ, float cellSize, float mergeClimb)
    {
        Width = width;
        Depth = depth;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        _mergeClimb = mergeClimb;
        Head = new int[width * depth];
        // Slot 0 is a real span, so an empty column needs -1.
        Array.Fill(Head, -1);
    }

    /// <summary>
    /// Reuses released slots before growing. The returned slot still holds old values, so the
    /// caller must set all four fields.
    /// </summary>
    private int Allocate()
    {
        if (_free >= 0)
        {
            int f = _free;
            _free = Next[f];
            return f;
        }
        if (_count == Min.Length)
        {
            int n = _count * 2;
            Array.Resize(ref Min, n);
            Array.Resize(ref Max, n);
            Array.Resize(ref Walkable, n);
            Array.Resize(ref Next, n);
        }
        return _count++;
    }

    /// <summary>Adds solid from min to max in a column; touching or overlapping spans merge into one.</summary>
    public void AddSpan(int x, int z, float min, float max, bool walkable)
    {
        const float touch = 1e-3f;
        int col = z * Width + x;
        int prev = -1;
        int cur = Head[col];
        while (cur >= 0)
        {
            // Spans run upwards, so the first one starting clear above ends the search and becomes
            // the new span's successor.
            if (Min[cur] > max + touch) break;
            if (Max[cur] < min - touch)
            {
                prev = cur;
                cur = Next[cur];
                continue;
            }
            // merge: the higher top decides the floor, tops within a step share walkability
            if (MathF.Abs(Max[cur] - max) <= _mergeClimb) walkable |= Walkable[cur];
            else if (Max[cur] > max) walkable = Walkable[cur];
            // Widen only after the walkability choice, which compares the tops as they were. The
            // next span is tested against the grown range: with a climb of 0.4, adding 1 to 3
            // between 0 to 1 and 3 to 4 leaves one span 0 to 4 with the topmost span's flag.
            if (Min[cur] < min) min = Min[cur];
            if (Max[cur] > max) max = Max[cur];
            // Read the successor first, because the free list overwrites Next.
            int next = Next[cur];
            Next[cur] = _free;
            _free = cur;
            if (prev >= 0) Next[prev] = next; else Head[col] = next;
            cur = next;
        }
        int s = Allocate();
        Min[s] = min;
        Max[s] = max;
        Walkable[s] = walkable;
        Next[s] = cur;
        if (prev >= 0) Next[prev] = s; else Head[col] = s;
    }

    /// <summary>Fills every column overlapped by an axis-aligned box.</summary>
    public void RasteriseBox(Vector3 min, Vector3 max, bool walkableTop)
    {
        // Keeps rounding from claiming a neighbouring column when a face lies on a cell line. With
        // origin 0 and cells of 0.5, a box from 1 to 2 fills columns 2 and 3.
        const float inset = 1e-4f;
        int x0 = Math.Max(0, (int)MathF.Floor((min.X + inset - OriginX) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling((max.X - inset - OriginX) / CellSize) - 1);
        int z0 = Math.Max(0, (int)MathF.Floor((min.Z + inset - OriginZ) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Ceiling((max.Z - inset - OriginZ) / CellSize) - 1);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                AddSpan(x, z, min.Y, max.Y, walkableTop);
    }

    private readonly Dictionary<int, (float Min, float Max, bool Walkable)> _solid = [];
    /// <summary>
    /// While set, RasteriseTriangle feeds Collect instead of AddSpan.
    /// </summary>
    private bool _collectSolid;

    /// <summary>
    /// Fills a closed convex shape given by its triangles: each column gets one span from the
    /// lowest to the highest covered point, so the inside counts as solid, not as open space.
    /// </summary>
    public void RasteriseConvex(ReadOnlySpan<Vector3> triangles, ReadOnlySpan<bool> walkable)
    {
        _solid.Clear();
        _collectSolid = true;
        // One flag per triangle: vertices 3 to 5 use walkable[1]. One or two leftover vertices are
        // ignored.
        for (int i = 0; i + 2 < triangles.Length; i += 3) RasteriseTriangle(triangles[i], triangles[i + 1], triangles[i + 2], walkable[i / 3]);
        _collectSolid = false;
        foreach (var (col, span) in _solid) AddSpan(col % Width, col / Width, span.Min, span.Max, span.Walkable);
        _solid.Clear();
    }

    private void Collect(int x, int z, float lo, float hi, bool walkable)
    {
        int col = z * Width + x;
        if (!_solid.TryGetValue(col, out var s)) { _solid[col] = (lo, hi, walkable); return; }
        // The higher top decides; tops within 1e-4 count as level, and either one being walkable
        // is enough.
        bool w = hi > s.Max + 1e-4f ? walkable : hi < s.Max - 1e-4f ? s.Walkable : s.Walkable | walkable;
        _solid[col] = (MathF.Min(lo, s.Min), MathF.Max(hi, s.Max), w);
    }

    /// <summary>Clips a triangle against every column it overlaps and adds the covered height range.</summary>
    public void RasteriseTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkable)
    {
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        int x0 = Math.Max(0, (int)MathF.Floor((minX - OriginX) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX - OriginX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - OriginZ) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((maxZ - OriginZ) / CellSize));
        if (x0 > x1 || z0 > z1) return;

        Span<Vector3> tri = stackalloc Vector3[3] { a, b, c };
        // Each clip plane adds at most one corner to a convex polygon, so a triangle cut by four
        // planes has at most 7.
        Span<Vector3> row = stackalloc Vector3[8];
        Span<Vector3> tmp = stackalloc Vector3[8];
        Span<Vector3> cell = stackalloc Vector3[8];
        for (int z = z0; z <= z1; z++)
        {
            float cz0 = OriginZ + z * CellSize, cz1 = cz0 + CellSize;
            // The strip for this z is cut once into row and reused for each x, which leaves tmp
            // free for the column cuts.
            int n = Clip(tri, 3, tmp, 2, cz0, keepAbove: true);
            n = Clip(tmp, n, row, 2, cz1, keepAbove: false);
            if (n < 3) continue;
            for (int x = x0; x <= x1; x++)
            {
                float cx0 = OriginX + x * CellSize, cx1 = cx0 + CellSize;
                int m = Clip(row, n, tmp, 0, cx0, keepAbove: true);
                m = Clip(tmp, m, cell, 0, cx1, keepAbove: false);
                if (m < 3) continue;
                // The piece is flat, so its lowest and highest points are corners.
                float lo = cell[0].Y, hi = cell[0].Y;
                for (int i = 1; i < m; i++)
                {
                    lo = MathF.Min(lo, cell[i].Y);
                    hi = MathF.Max(hi, cell[i].Y);
                }
                if (_collectSolid) Collect(x, z, lo, hi, walkable);
                else AddSpan(x, z, lo, hi, walkable);
            }
        }
    }

    // Sutherland-Hodgman against one axis-aligned plane (axis 0 = x, 2 = z)
    private static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, int axis, float value, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float dp = (axis == 0 ? p.X : p.Z) - value;
            float dq = (axis == 0 ? q.X : q.Z) - value;
            // Flipping the signs lets one inside test serve both directions; points on the plane
            // count as inside.
            if (!keepAbove) { dp = -dp; dq = -dq; }
            bool pin = dp >= 0f, qin = dq >= 0f;
            if (pin && n < output.Length) output[n++] = p;
            if (pin != qin && n < output.Length)
            {
                // The signs differ here, so the divisor is never zero. With dp = 1 and dq = -3, t
                // is 0.25, and the height is interpolated along with the ground position.
                float t = dp / (dp - dq);
                output[n++] = p + (q - p) * t;
            }
        }
        return n;
    }
}
