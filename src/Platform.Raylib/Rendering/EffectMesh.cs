using System.Numerics;
using PColor = Platform.Maths.Color;

namespace Platform.Raylib.Rendering;

/// <summary>A growable quad mesh refilled every frame for particles, ribbons and flares.</summary>
internal sealed class EffectMesh : IDisposable
{
    private readonly GpuMesh _gpu = new();
    private Vector3[] _v = new Vector3[64];
    private PColor[] _c = new PColor[64];
    private Vector2[] _uv = new Vector2[64];
    private int _quadCapacity;

    public int Quads { get; private set; }
    public long LastUsedFrame;
    public GpuMesh Gpu => _gpu;

    public void Begin() => Quads = 0;

    /// <summary>Adds a quad (corners in order around it; culling is off for effects).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, PColor ca, PColor cb, PColor cc, PColor cd, float u0 = 0, float u1 = 1)
    {
        int need = (Quads + 1) * 4;
        if (need > _v.Length)
        {
            int n = Math.Max(need, _v.Length * 2);
            Array.Resize(ref _v, n); Array.Resize(ref _c, n); Array.Resize(ref _uv, n);
        }
        int i = Quads * 4;
        _v[i] = a; _v[i + 1] = b; _v[i + 2] = c; _v[i + 3] = d;
        _c[i] = ca; _c[i + 1] = cb; _c[i + 2] = cc; _c[i + 3] = cd;
        _uv[i] = new Vector2(u0, 0); _uv[i + 1] = new Vector2(u0, 1); _uv[i + 2] = new Vector2(u1, 1); _uv[i + 3] = new Vector2(u1, 0);
        Quads++;
    }

    /// <summary>Uploads the quads; the buffers only grow, so steady frames just refill them.</summary>
    public void End()
    {
        if (Quads == 0) return;
        if (Quads > _quadCapacity || !_gpu.Ready)
        {
            int cap = Math.Max(16, Math.Max(Quads, _quadCapacity * 2));
            cap = Math.Min(cap, 65535 / 4);
            _quadCapacity = cap;
            var idx = new int[cap * 6];
            for (int q = 0; q < cap; q++)
            {
                int b = q * 4, k = q * 6;
                idx[k] = b; idx[k + 1] = b + 1; idx[k + 2] = b + 2; idx[k + 3] = b; idx[k + 4] = b + 2; idx[k + 5] = b + 3;
            }
            int verts = cap * 4;
            if (_v.Length < verts) { Array.Resize(ref _v, verts); Array.Resize(ref _c, verts); Array.Resize(ref _uv, verts); }
            Quads = Math.Min(Quads, cap);
            _gpu.Rebuild(_v.AsSpan(0, verts), ReadOnlySpan<Vector3>.Empty, _c.AsSpan(0, verts), _uv.AsSpan(0, verts), idx, true);
            return;
        }
        // only the quads in use go up: the draw takes just their triangles, so a stale tail never shows
        int n = Quads * 4;
        _gpu.UpdateInPlace(_v.AsSpan(0, n), _c.AsSpan(0, n), _uv.AsSpan(0, n));
    }

    public void Dispose() => _gpu.Dispose();
}
