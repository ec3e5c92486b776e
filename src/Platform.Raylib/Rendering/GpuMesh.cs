using System.Numerics;
using Platform.Maths;
using RMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;
using PColor = Platform.Maths.Color;

namespace Platform.Raylib.Rendering;

/// <summary>
/// The GPU copy of one mesh. Re-uploads only the channels whose version moved; a new vertex count
/// or index list rebuilds the buffers. Meshes over 65535 vertices are drawn unindexed.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RMesh _mesh;
    private bool _uploaded;
    private bool _indexed;
    private int _vv = -1, _nv = -1, _cv = -1, _uvv = -1, _tv = -1;
    private static int _nextId;

    public GpuMesh() => Id = ++_nextId;

    public int Id { get; }
    public long LastUsedFrame;
    public RMesh Mesh => _mesh;
    public bool Ready => _uploaded && _mesh.VertexCount > 0;
    public int Uploads { get; private set; }

    /// <summary>Brings the GPU copy up to date with the mesh.</summary>
    public void Sync(Platform.Rendering.Mesh src)
    {
        if (!_uploaded || src.TopologyVersion != _tv)
        {
            Rebuild(src.VerticesView, src.NormalsView, src.ColorsView, src.UvView, src.TrianglesView, src.IsDynamic);
            _vv = src.VertexVersion; _nv = src.NormalVersion; _cv = src.ColorVersion; _uvv = src.UvVersion; _tv = src.TopologyVersion;
            return;
        }
        if (!_indexed)
        {
            // unindexed copies are expanded; any change means a full refill
            if (src.VertexVersion != _vv || src.NormalVersion != _nv || src.ColorVersion != _cv || src.UvVersion != _uvv)
            {
                Rebuild(src.VerticesView, src.NormalsView, src.ColorsView, src.UvView, src.TrianglesView, true);
                _vv = src.VertexVersion; _nv = src.NormalVersion; _cv = src.ColorVersion; _uvv = src.UvVersion;
            }
            return;
        }
        if (src.VertexVersion != _vv) { FillPositions(src.VerticesView); Push(0, _mesh.VertexCount * 12); _vv = src.VertexVersion; }
        if (src.NormalVersion != _nv) { FillNormals(src.NormalsView); Push(2, _mesh.VertexCount * 12); _nv = src.NormalVersion; }
        if (src.ColorVersion != _cv) { FillColors(src.ColorsView); Push(3, _mesh.VertexCount * 4); _cv = src.ColorVersion; }
        if (src.UvVersion != _uvv) { FillUv(src.UvView); Push(1, _mesh.VertexCount * 8); _uvv = src.UvVersion; }
    }

    private void Push(int buffer, int bytes)
    {
        void* data = buffer switch
        {
            0 => _mesh.Vertices,
            1 => _mesh.TexCoords,
            2 => _mesh.Normals,
            _ => _mesh.Colors,
        };
        RL.UpdateMeshBuffer(_mesh, buffer, data, bytes, 0);
        Uploads++;
    }

    /// <summary>Uploads geometry given directly (merged batches, effect ribbons).</summary>
    public void Rebuild(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<PColor> c, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> t, bool dynamic)
    {
        Release();
        if (v.Length == 0 || t.Length < 3) { _uploaded = true; _mesh = default; return; }
        _indexed = v.Length <= 65535;
        int count = _indexed ? v.Length : t.Length;
        _mesh = new RMesh(count, t.Length / 3);
        _mesh.AllocVertices();
        _mesh.AllocNormals();
        _mesh.AllocColors();
        _mesh.AllocTexCoords();
        if (_indexed)
        {
            _mesh.AllocIndices();
            FillPositions(v); FillNormals(n); FillColors(c); FillUv(uv);
            var idx = _mesh.IndicesAs<ushort>();
            for (int i = 0; i < t.Length; i++) idx[i] = (ushort)t[i];
        }
        else
        {
            var pos = _mesh.VerticesAs<Vector3>();
            var nrm = _mesh.NormalsAs<Vector3>();
            var col = _mesh.ColorsAs<uint>();
            var tex = _mesh.TexCoordsAs<Vector2>();
            for (int i = 0; i < t.Length; i++)
            {
                int k = t[i];
                pos[i] = v[k];
                nrm[i] = k < n.Length ? n[k] : Vector3.UnitY;
                col[i] = k < c.Length ? Pack(c[k]) : 0xFFFFFFFFu;
                tex[i] = k < uv.Length ? uv[k] : Vector2.Zero;
            }
        }
        RL.UploadMesh(ref _mesh, dynamic);
        _uploaded = true;
        Uploads++;
    }

    /// <summary>Refills positions, colours and UVs of an indexed mesh of unchanged size (effect ribbons).</summary>
    public void UpdateInPlace(ReadOnlySpan<Vector3> v, ReadOnlySpan<PColor> c, ReadOnlySpan<Vector2> uv)
    {
        FillPositions(v); FillColors(c); FillUv(uv);
        Push(0, _mesh.VertexCount * 12);
        Push(3, _mesh.VertexCount * 4);
        Push(1, _mesh.VertexCount * 8);
    }

    public int VertexCapacity => _uploaded ? _mesh.VertexCount : 0;

    private void FillPositions(ReadOnlySpan<Vector3> v)
    {
        var dst = _mesh.VerticesAs<Vector3>();
        int n = Math.Min(v.Length, dst.Length);
        v[..n].CopyTo(dst);
        dst[n..].Clear();
    }

    private void FillNormals(ReadOnlySpan<Vector3> src)
    {
        var dst = _mesh.NormalsAs<Vector3>();
        if (src.Length == dst.Length) src.CopyTo(dst);
        else dst.Fill(Vector3.UnitY);
    }

    private void FillColors(ReadOnlySpan<PColor> src)
    {
        var dst = _mesh.ColorsAs<uint>();
        if (src.Length != dst.Length) { dst.Fill(0xFFFFFFFFu); return; }
        for (int i = 0; i < dst.Length; i++) dst[i] = Pack(src[i]);
    }

    private void FillUv(ReadOnlySpan<Vector2> src)
    {
        var dst = _mesh.TexCoordsAs<Vector2>();
        if (src.Length == dst.Length) src.CopyTo(dst);
        else dst.Clear();
    }

    // RGBA bytes in memory order
    private static uint Pack(PColor c) =>
        (uint)(Mathx.Clamp01(c.r) * 255f + 0.5f) | ((uint)(Mathx.Clamp01(c.g) * 255f + 0.5f) << 8) |
        ((uint)(Mathx.Clamp01(c.b) * 255f + 0.5f) << 16) | ((uint)(Mathx.Clamp01(c.a) * 255f + 0.5f) << 24);

    private void Release()
    {
        if (_uploaded && _mesh.VertexCount > 0) RL.UnloadMesh(_mesh);
        _mesh = default;
        _uploaded = false;
    }

    public void Dispose() => Release();
}
