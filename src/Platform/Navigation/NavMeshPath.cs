using System.Numerics;

namespace Platform.Navigation;

/// <summary>A computed path: its corners from start to end, the polygons it crosses and how far it gets.</summary>
public sealed class NavMeshPath
{
    private Vector3[] _corners = new Vector3[16];
    private int[] _polygons = new int[32];

    public NavMeshPathStatus status = NavMeshPathStatus.PathInvalid;
    public int cornerCount;
    public int polygonCount;

    /// <summary>A copy of the corners (allocates; use <see cref="Corners"/> or <see cref="GetCornersNonAlloc"/> per frame).</summary>
    public Vector3[] corners => Corners.ToArray();

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, cornerCount);

    public ReadOnlySpan<int> Polygons => _polygons.AsSpan(0, polygonCount);

    internal int[] PolygonsBuffer => _polygons;

    internal Vector3 LastCorner => cornerCount > 0 ? _corners[cornerCount - 1] : new Vector3(float.NaN);

    /// <summary>Copies as many corners as fit; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, cornerCount);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>Sum of the distances between consecutive corners; 0 for an invalid path or fewer than two corners.</summary>
    public float Length
    {
        get
        {
            if (status == NavMeshPathStatus.PathInvalid || cornerCount < 2) return 0f;
            float sum = 0f;
            for (int i = 1; i < cornerCount; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        status = NavMeshPathStatus.PathInvalid;
        cornerCount = 0;
        polygonCount = 0;
    }

    internal void ClearCorners() => cornerCount = 0;

    internal void AddCorner(Vector3 p)
    {
        if (cornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[cornerCount++] = p;
    }

    internal void EnsurePolygonCapacity(int n)
    {
        if (_polygons.Length < n) Array.Resize(ref _polygons, Math.Max(n, _polygons.Length * 2));
    }

    /// <summary>Drops the first polygons of the way (the walker has left them).</summary>
    internal void TrimPolygons(int count)
    {
        if (count <= 0) return;
        count = Math.Min(count, polygonCount);
        Array.Copy(_polygons, count, _polygons, 0, polygonCount - count);
        polygonCount -= count;
    }
}
