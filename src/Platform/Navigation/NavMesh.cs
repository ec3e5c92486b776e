using System.Numerics;
using Platform.Maths;

namespace Platform.Navigation;

/// <summary>
/// A baked walkable surface: convex polygons (axis-aligned on the ground, sloped with the floor)
/// whose edges name the neighbouring polygon they open onto, or -1 for a wall.
/// Vertices run counter-clockwise seen from above.
/// </summary>
public sealed class NavMesh
{
    private readonly Vector3[] _vertices;
    private readonly int[] _edgeNeighbour;
    private readonly int[] _polyStart;
    private readonly int[] _polyCount;
    // each polygon's floor box and its floor heights at the four corners (x0z0, x1z0, x0z1, x1z1)
    private readonly float[] _minX, _minZ, _maxX, _maxZ;
    private readonly float[] _h00, _h10, _h01, _h11;
    private readonly float _bucketSize;
    private readonly float _bucketX, _bucketZ;
    private readonly int _bucketsW, _bucketsD;
    private readonly int[] _bucketStart;
    private readonly int[] _bucketItems;

    internal NavMesh(List<Vector3> vertices, List<int> edgeNeighbour, List<int> polyStart, List<int> polyCount,
        List<Vector4> boxes, List<Vector4> heights, NavMeshBuildSettings settings)
    {
        Settings = settings;
        _vertices = [.. vertices];
        _edgeNeighbour = [.. edgeNeighbour];
        _polyStart = [.. polyStart];
        _polyCount = [.. polyCount];
        int n = _polyStart.Length;
        _minX = new float[n]; _minZ = new float[n]; _maxX = new float[n]; _maxZ = new float[n];
        _h00 = new float[n]; _h10 = new float[n]; _h01 = new float[n]; _h11 = new float[n];
        float bx0 = float.MaxValue, bz0 = float.MaxValue, bx1 = float.MinValue, bz1 = float.MinValue;
        float y0 = float.MaxValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var b = boxes[i];
            var h = heights[i];
            _minX[i] = b.X; _minZ[i] = b.Y; _maxX[i] = b.Z; _maxZ[i] = b.W;
            _h00[i] = h.X; _h10[i] = h.Y; _h01[i] = h.Z; _h11[i] = h.W;
            bx0 = MathF.Min(bx0, b.X); bz0 = MathF.Min(bz0, b.Y); bx1 = MathF.Max(bx1, b.Z); bz1 = MathF.Max(bz1, b.W);
            y0 = MathF.Min(y0, MathF.Min(MathF.Min(h.X, h.Y), MathF.Min(h.Z, h.W)));
            y1 = MathF.Max(y1, MathF.Max(MathF.Max(h.X, h.Y), MathF.Max(h.Z, h.W)));
        }
        if (n == 0) { bx0 = bz0 = bx1 = bz1 = y0 = y1 = 0f; }
        var min = new Vector3(bx0, y0, bz0);
        var max = new Vector3(bx1, y1, bz1);
        Bounds = new Bounds((min + max) * 0.5f, max - min);

        // buckets of polygons for point lookups
        _bucketSize = 8f;
        _bucketX = bx0;
        _bucketZ = bz0;
        _bucketsW = Math.Max(1, (int)MathF.Ceiling((bx1 - bx0) / _bucketSize));
        _bucketsD = Math.Max(1, (int)MathF.Ceiling((bz1 - bz0) / _bucketSize));
        var counts = new int[_bucketsW * _bucketsD + 1];
        for (int i = 0; i < n; i++)
            ForBuckets(i, (b, _) => counts[b]++);
        _bucketStart = new int[counts.Length];
        int sum = 0;
        for (int b = 0; b < counts.Length; b++) { _bucketStart[b] = sum; sum += counts[b]; }
        _bucketItems = new int[sum];
        var fill = new int[counts.Length];
        for (int i = 0; i < n; i++)
            ForBuckets(i, (b, p) => _bucketItems[_bucketStart[b] + fill[b]++] = p);
    }

    private void ForBuckets(int poly, Action<int, int> visit)
    {
        BucketRange(_minX[poly], _minZ[poly], _maxX[poly], _maxZ[poly], out int i0, out int k0, out int i1, out int k1);
        for (int k = k0; k <= k1; k++)
            for (int i = i0; i <= i1; i++)
                visit(k * _bucketsW + i, poly);
    }

    private void BucketRange(float x0, float z0, float x1, float z1, out int i0, out int k0, out int i1, out int k1)
    {
        i0 = Math.Clamp((int)MathF.Floor((x0 - _bucketX) / _bucketSize), 0, _bucketsW - 1);
        i1 = Math.Clamp((int)MathF.Floor((x1 - _bucketX) / _bucketSize), 0, _bucketsW - 1);
        k0 = Math.Clamp((int)MathF.Floor((z0 - _bucketZ) / _bucketSize), 0, _bucketsD - 1);
        k1 = Math.Clamp((int)MathF.Floor((z1 - _bucketZ) / _bucketSize), 0, _bucketsD - 1);
    }

    /// <summary>The settings the mesh was baked with.</summary>
    public NavMeshBuildSettings Settings { get; }

    /// <summary>The box around every polygon.</summary>
    public Bounds Bounds { get; }

    public int PolygonCount => _polyStart.Length;

    /// <summary>Milliseconds the bake took.</summary>
    public double BakeMilliseconds { get; internal set; }

    /// <summary>Walkable area in square metres.</summary>
    public float Area
    {
        get
        {
            float a = 0f;
            for (int i = 0; i < PolygonCount; i++) a += (_maxX[i] - _minX[i]) * (_maxZ[i] - _minZ[i]);
            return a;
        }
    }

    /// <summary>The polygon's corners, counter-clockwise seen from above.</summary>
    public ReadOnlySpan<Vector3> GetPolygon(int polygon) =>
        (uint)polygon < (uint)PolygonCount ? _vertices.AsSpan(_polyStart[polygon], _polyCount[polygon]) : default;

    /// <summary>The polygon across edge k (from corner k to corner k + 1), -1 for a wall.</summary>
    public int GetNeighbour(int polygon, int edge)
    {
        if ((uint)polygon >= (uint)PolygonCount || (uint)edge >= (uint)_polyCount[polygon]) return -1;
        return _edgeNeighbour[_polyStart[polygon] + edge];
    }

    public int GetEdgeCount(int polygon) => (uint)polygon < (uint)PolygonCount ? _polyCount[polygon] : 0;

    public Vector3 GetCentre(int polygon)
    {
        float x = (_minX[polygon] + _maxX[polygon]) * 0.5f, z = (_minZ[polygon] + _maxZ[polygon]) * 0.5f;
        return new Vector3(x, HeightAt(polygon, x, z), z);
    }

    /// <summary>Floor height of a polygon at a ground point (clamped into the polygon).</summary>
    public float HeightAt(int polygon, float x, float z)
    {
        float w = _maxX[polygon] - _minX[polygon], d = _maxZ[polygon] - _minZ[polygon];
        float u = w > 0f ? Math.Clamp((x - _minX[polygon]) / w, 0f, 1f) : 0f;
        float v = d > 0f ? Math.Clamp((z - _minZ[polygon]) / d, 0f, 1f) : 0f;
        float a = _h00[polygon] + (_h10[polygon] - _h00[polygon]) * u;
        float b = _h01[polygon] + (_h11[polygon] - _h01[polygon]) * u;
        return a + (b - a) * v;
    }

    /// <summary>The point of a polygon nearest to a point (in ground distance, the floor beneath it).</summary>
    public Vector3 ClosestPointOnPolygon(int polygon, Vector3 p)
    {
        float x = Math.Clamp(p.X, _minX[polygon], _maxX[polygon]);
        float z = Math.Clamp(p.Z, _minZ[polygon], _maxZ[polygon]);
        return new Vector3(x, HeightAt(polygon, x, z), z);
    }

    /// <summary>Whether a ground point lies over the polygon, within a small tolerance.</summary>
    public bool ContainsXZ(int polygon, Vector3 p, float tolerance = 1e-3f) =>
        p.X >= _minX[polygon] - tolerance && p.X <= _maxX[polygon] + tolerance
        && p.Z >= _minZ[polygon] - tolerance && p.Z <= _maxZ[polygon] + tolerance;

    /// <summary>
    /// The polygon nearest to a point within a box of half-extents around it, and the nearest point
    /// on it; -1 when none lies in the box. Vertical distance counts more than ground distance so a
    /// floor beneath the point wins over a floor beside it.
    /// </summary>
    public int FindNearestPolygon(Vector3 point, Vector3 halfExtents, out Vector3 nearest)
    {
        nearest = point;
        if (PolygonCount == 0 || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z)) return -1;
        BucketRange(point.X - halfExtents.X, point.Z - halfExtents.Z, point.X + halfExtents.X, point.Z + halfExtents.Z,
            out int i0, out int k0, out int i1, out int k1);
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int k = k0; k <= k1; k++)
            for (int i = i0; i <= i1; i++)
            {
                int b = k * _bucketsW + i;
                for (int j = _bucketStart[b], end = _bucketStart[b + 1]; j < end; j++)
                {
                    int poly = _bucketItems[j];
                    var q = ClosestPointOnPolygon(poly, point);
                    float dx = q.X - point.X, dy = q.Y - point.Y, dz = q.Z - point.Z;
                    if (MathF.Abs(dx) > halfExtents.X || MathF.Abs(dy) > halfExtents.Y || MathF.Abs(dz) > halfExtents.Z) continue;
                    float score = dx * dx + dz * dz + 4f * dy * dy;
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = poly;
                        nearest = q;
                    }
                }
            }
        return best;
    }

    /// <summary>The nearest point on the mesh within a distance of a point.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = new NavMeshHit { polygon = -1, position = point, distance = float.PositiveInfinity };
        if (!(maxDistance >= 0f)) return false;
        int poly = FindNearestPolygon(point, new Vector3(maxDistance), out var nearest);
        if (poly < 0) return false;
        float d = Vector3.Distance(point, nearest);
        if (d > maxDistance) return false;
        hit = new NavMeshHit { polygon = poly, position = nearest, distance = d, hit = true };
        return true;
    }
}
