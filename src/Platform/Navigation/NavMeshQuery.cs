using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Path queries on one mesh: A* over polygons (through the middles of their shared edges), then
/// string-pulling through the shared edges into the corners a walker turns at. Owns its scratch
/// memory: queries allocate nothing once the buffers have grown. Not thread-safe; one per user.
/// </summary>
public sealed class NavMeshQuery
{
    private readonly NavMesh _mesh;
    private readonly float[] _g;
    private readonly Vector3[] _pos;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _closed;
    private readonly int[] _heapIndex;
    private readonly int[] _heap;
    private readonly float[] _f;
    private int _heapCount;
    private int _generation;
    private Vector3[] _left = new Vector3[64];
    private Vector3[] _right = new Vector3[64];

    /// <summary>Half-size of the box searched around a start or end point for the mesh beneath it.</summary>
    public Vector3 SearchExtents = new(2f, 4f, 2f);

    public NavMeshQuery(NavMesh mesh)
    {
        _mesh = mesh;
        int n = Math.Max(1, mesh.PolygonCount);
        _g = new float[n];
        _f = new float[n];
        _pos = new Vector3[n];
        _parent = new int[n];
        _stamp = new int[n];
        _closed = new bool[n];
        _heapIndex = new int[n];
        _heap = new int[n];
    }

    public NavMesh Mesh => _mesh;

    /// <summary>Finds a path between two points and fills the path with its corners and polygons.</summary>
    public NavMeshPathStatus CalculatePath(Vector3 start, Vector3 end, NavMeshPath path)
    {
        path.Clear();
        int startPoly = _mesh.FindNearestPolygon(start, SearchExtents, out var s);
        int endPoly = _mesh.FindNearestPolygon(end, SearchExtents, out var e);
        if (startPoly < 0 || endPoly < 0) return path.status = NavMeshPathStatus.PathInvalid;
        var status = FindCorridor(startPoly, s, endPoly, e, path, out var reached);
        path.status = status;
        StringPull(s, reached, path.PolygonsBuffer, path.polygonCount, path);
        return status;
    }

    /// <summary>
    /// A* from one polygon to another; the polygons of the way go into the path. When the end cannot
    /// be reached the way leads to the reachable polygon nearest to it (a partial path).
    /// </summary>
    public NavMeshPathStatus FindCorridor(int startPoly, Vector3 start, int endPoly, Vector3 end, NavMeshPath path, out Vector3 reachedEnd)
    {
        reachedEnd = end;
        if ((uint)startPoly >= (uint)_mesh.PolygonCount || (uint)endPoly >= (uint)_mesh.PolygonCount)
        {
            path.polygonCount = 0;
            return NavMeshPathStatus.PathInvalid;
        }
        if (++_generation == int.MaxValue) { Array.Clear(_stamp); _generation = 1; }
        _heapCount = 0;
        Open(startPoly, -1, start, 0f, Vector3.Distance(start, end));
        int best = startPoly;
        float bestH = Vector3.Distance(start, end);
        bool found = false;
        while (_heapCount > 0)
        {
            int cur = Pop();
            _closed[cur] = true;
            if (cur == endPoly) { found = true; best = cur; break; }
            float h = Vector3.Distance(_pos[cur], end);
            if (h < bestH) { bestH = h; best = cur; }
            int edges = _mesh.GetEdgeCount(cur);
            var poly = _mesh.GetPolygon(cur);
            for (int k = 0; k < edges; k++)
            {
                int nb = _mesh.GetNeighbour(cur, k);
                if (nb < 0) continue;
                if (_stamp[nb] == _generation && _closed[nb]) continue;
                var mid = CrossingPoint(poly[k], poly[(k + 1) % edges], _pos[cur], end);
                float g = _g[cur] + Vector3.Distance(_pos[cur], mid);
                if (nb == endPoly) g += Vector3.Distance(mid, end);
                if (_stamp[nb] == _generation)
                {
                    if (g >= _g[nb]) continue;
                    _g[nb] = g;
                    _pos[nb] = mid;
                    _parent[nb] = cur;
                    _f[nb] = g + (nb == endPoly ? 0f : Vector3.Distance(mid, end));
                    SiftUp(_heapIndex[nb]);
                }
                else Open(nb, cur, mid, g, nb == endPoly ? 0f : Vector3.Distance(mid, end));
            }
        }

        int count = 0;
        for (int p = best; p >= 0; p = _parent[p]) count++;
        path.EnsurePolygonCapacity(count);
        var buffer = path.PolygonsBuffer;
        int i = count;
        for (int p = best; p >= 0; p = _parent[p]) buffer[--i] = p;
        path.polygonCount = count;
        if (!found) reachedEnd = _mesh.ClosestPointOnPolygon(best, end);
        return found ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>
    /// The corners of the shortest way from start to end through a chain of polygons (the funnel
    /// algorithm); at most maxCorners, the start first. The chain must be connected.
    /// </summary>
    public void StringPull(Vector3 start, Vector3 end, ReadOnlySpan<int> polygons, int polygonCount, NavMeshPath path, int maxCorners = int.MaxValue)
    {
        path.ClearCorners();
        if (polygonCount <= 0) return;
        int portals = polygonCount + 1;
        if (_left.Length < portals)
        {
            int n = Math.Max(portals, _left.Length * 2);
            Array.Resize(ref _left, n);
            Array.Resize(ref _right, n);
        }
        _left[0] = _right[0] = start;
        int count = 1;
        for (int i = 0; i + 1 < polygonCount; i++)
        {
            if (!Portal(polygons[i], polygons[i + 1], out _left[count], out _right[count])) break;
            count++;
        }
        _left[count] = _right[count] = end;
        count++;

        path.AddCorner(start);
        if (maxCorners <= 1) return;
        var apex = start;
        var left = start;
        var right = start;
        int leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < count; i++)
        {
            var l = _left[i];
            var r = _right[i];
            // tighten the right side
            if (Cross(right - apex, r - apex) >= 0f)
            {
                if (Same(apex, right) || Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // the right side crossed the left one: the left point is a corner
                    apex = left;
                    if (!Same(apex, path.LastCorner)) { path.AddCorner(apex); if (path.cornerCount >= maxCorners) return; }
                    int a = leftIndex;
                    left = right = apex;
                    leftIndex = rightIndex = a;
                    i = a;
                    continue;
                }
            }
            // tighten the left side
            if (Cross(left - apex, l - apex) <= 0f)
            {
                if (Same(apex, left) || Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    if (!Same(apex, path.LastCorner)) { path.AddCorner(apex); if (path.cornerCount >= maxCorners) return; }
                    int a = rightIndex;
                    left = right = apex;
                    leftIndex = rightIndex = a;
                    i = a;
                    continue;
                }
            }
        }
        if (!Same(end, path.LastCorner) || path.cornerCount == 1) path.AddCorner(end);
    }

    /// <summary>The edge from one polygon into its neighbour, as its left and right end seen when crossing.</summary>
    public bool Portal(int from, int to, out Vector3 left, out Vector3 right)
    {
        var poly = _mesh.GetPolygon(from);
        int edges = poly.Length;
        for (int k = 0; k < edges; k++)
        {
            if (_mesh.GetNeighbour(from, k) != to) continue;
            // corners run counter-clockwise seen from above, so walking out across edge k its start is on the right
            right = poly[k];
            left = poly[(k + 1) % edges];
            return true;
        }
        left = right = default;
        return false;
    }

    /// <summary>
    /// Where the straight line from a point toward the goal crosses an edge, clamped onto the edge:
    /// the way through polygons then hugs the straight line instead of zig-zagging between edge middles.
    /// </summary>
    private static Vector3 CrossingPoint(Vector3 a, Vector3 b, Vector3 from, Vector3 goal)
    {
        var e = b - a;
        var d = goal - from;
        float denom = Cross(d, e);
        float t = 0.5f;
        if (MathF.Abs(denom) > 1e-9f) t = Cross(d, from - a) / denom;
        if (!float.IsFinite(t)) t = 0.5f;
        t = Math.Clamp(t, 0.02f, 0.98f);
        return a + e * t;
    }

    // positive when b lies to the left of a (seen from above, +x right, +z ahead)
    private static float Cross(Vector3 a, Vector3 b) => a.X * b.Z - a.Z * b.X;

    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Z - b.Z) < 1e-4f;

    // ---- open list: a binary heap on f with positions for decrease-key ----
    private void Open(int node, int parent, Vector3 pos, float g, float h)
    {
        _stamp[node] = _generation;
        _closed[node] = false;
        _g[node] = g;
        _f[node] = g + h;
        _pos[node] = pos;
        _parent[node] = parent;
        _heap[_heapCount] = node;
        _heapIndex[node] = _heapCount;
        SiftUp(_heapCount++);
    }

    private int Pop()
    {
        int top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int node = _heap[i];
        float f = _f[node];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_f[_heap[parent]] <= f) break;
            _heap[i] = _heap[parent];
            _heapIndex[_heap[i]] = i;
            i = parent;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }

    private void SiftDown(int i)
    {
        int node = _heap[i];
        float f = _f[node];
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && _f[_heap[c + 1]] < _f[_heap[c]]) c++;
            if (_f[_heap[c]] >= f) break;
            _heap[i] = _heap[c];
            _heapIndex[_heap[i]] = i;
            i = c;
        }
        _heap[i] = node;
        _heapIndex[node] = i;
    }
}
