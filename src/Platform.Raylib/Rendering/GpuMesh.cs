/*
 * Holds one raylib mesh, its CPU arrays together with its GPU buffers, and keeps both in step with
 * a source mesh. Sync compares the source's version numbers with those it last recorded and picks
 * the cheapest path: nothing, some vertex ranges, a whole channel, or Rebuild. Partial updates
 * write the CPU arrays first and then call Push, which sends bytes from those arrays, so the order
 * cannot be swapped. Rebuild and UpdateInPlace take raw spans for callers that have no source
 * mesh, and Rebuild has to come first because it allocates the arrays.
 */
using System.Numerics;
using Platform.Maths;
using RMesh = Raylib_cs.Mesh;
using RL = Raylib_cs.Raylib;
using Platform.Rendering;
using PColor = Platform.Maths.Color;

namespace Platform.Raylib.Rendering;

/// <summary>
/// The GPU copy of one mesh. Re-uploads only the channels whose version moved, and of those only
/// the vertex ranges written since when the mesh knows them (meshes rewritten in place every frame);
/// a new vertex count or index list rebuilds the buffers. Meshes over 65535 vertices are drawn unindexed.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private RMesh _mesh;
    private bool _uploaded;
    private bool _indexed;
    /// <summary>
    /// Source versions last copied by Sync, for vertices, normals, colours, UVs and topology.
    /// Rebuild leaves them alone, so Sync must record them after calling it.
    /// </summary>
    private int _vv = -1, _nv = -1, _cv = -1, _uvv = -1, _tv = -1;

    public long LastUsedFrame;
    public RMesh Mesh => _mesh;
    /// <summary>
    /// An empty mesh counts as uploaded but has no vertices, so it is not ready and must not be
    /// drawn.
    /// </summary>
    public bool Ready => _uploaded && _mesh.VertexCount > 0;
    public int Uploads { get; private set; }
    /// <summary>Bytes sent by partial updates (not counting whole rebuilds).</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>Brings the GPU copy up to date with the mesh.</summary>
    public void Sync(Platform.Rendering.Mesh src)
    {
        // New topology can change the array sizes, so no channel can be patched. Recording all
        // five versions afterwards makes the next Sync of an unchanged mesh do nothing.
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
                // Topology is known to be equal here, so _tv needs no update. The buffers are now
                // created as dynamic whatever the source says.
                Rebuild(src.VerticesView, src.NormalsView, src.ColorsView, src.UvView, src.TrianglesView, true);
                _vv = src.VertexVersion; _nv = src.NormalVersion; _cv = src.ColorVersion; _uvv = src.UvVersion;
            }
            return;
        }
        // One scratch buffer serves all four channels in turn; each successful query overwrites
        // the ranges of the one before.
        Span<MeshRange> ranges = stackalloc MeshRange[MaxRanges];
        if (src.VertexVersion != _vv)
        {
            // When the mesh cannot list what changed since _vv, the whole channel is refilled and
            // sent.
            if (src.GetChangedRanges(MeshChannel.Vertices, _vv, ranges, out int n))
                for (int i = 0; i < n; i++) { var r = ranges[i]; src.VerticesView.Slice(r.Start, r.Count).CopyTo(_mesh.VerticesAs<Vector3>()[r.Start..]); Push(Positions, r); }
            else { FillPositions(src.VerticesView); Push(Positions, All); }
            _vv = src.VertexVersion;
        }
        if (src.NormalVersion != _nv)
        {
            // Ranges only make sense when the source has one normal per vertex. With any other
            // length FillNormals writes a default, and the full push replaces what the GPU held.
            if (src.NormalsView.Length == _mesh.VertexCount && src.GetChangedRanges(MeshChannel.Normals, _nv, ranges, out int n))
                for (int i = 0; i < n; i++) { var r = ranges[i]; src.NormalsView.Slice(r.Start, r.Count).CopyTo(_mesh.NormalsAs<Vector3>()[r.Start..]); Push(Normals, r); }
            else { FillNormals(src.NormalsView); Push(Normals, All); }
            _nv = src.NormalVersion;
        }
        if (src.ColorVersion != _cv)
        {
            if (src.ColorsView.Length == _mesh.VertexCount && src.GetChangedRanges(MeshChannel.Colors, _cv, ranges, out int n))
                for (int i = 0; i < n; i++)
                {
                    var r = ranges[i];
                    var dst = _mesh.ColorsAs<uint>();
                    var from = src.ColorsView;
                    // Colours cannot be block-copied like the other channels: the source has float
                    // components, the buffer one packed uint per vertex.
                    for (int k = r.Start; k < r.Start + r.Count; k++) dst[k] = Pack(from[k]);
                    Push(Colors, r);
                }
            else { FillColors(src.ColorsView); Push(Colors, All); }
            _cv = src.ColorVersion;
        }
        if (src.UvVersion != _uvv)
        {
            if (src.UvView.Length == _mesh.VertexCount && src.GetChangedRanges(MeshChannel.Uv, _uvv, ranges, out int n))
                for (int i = 0; i < n; i++) { var r = ranges[i]; src.UvView.Slice(r.Start, r.Count).CopyTo(_mesh.TexCoordsAs<Vector2>()[r.Start..]); Push(TexCoords, r); }
            else { FillUv(src.UvView); Push(TexCoords, All); }
            _uvv = src.UvVersion;
        }
    }

    // raylib's vertex buffer slots and the bytes of one vertex in each
    private const int Positions = 0, TexCoords = 1, Normals = 2, Colors = 3;
    private const int MaxRanges = 32;
    /// <summary>
    /// The count is deliberately too large; Push trims it to the vertices that exist.
    /// </summary>
    private static readonly MeshRange All = new(0, int.MaxValue);

    /// <summary>
    /// Three floats take 12 bytes, two floats 8, and a packed colour 4.
    /// </summary>
    private static int Stride(int buffer) => buffer switch { Positions or Normals => 12, TexCoords => 8, _ => 4 };

    /// <summary>Uploads vertices <paramref name="range"/> of one buffer from the CPU copy.</summary>
    private void Push(int buffer, MeshRange range)
    {
        // Trims the range to the mesh: with 100 vertices, a range starting at 90 with count 20
        // becomes 90 and 10. For positions that sends 120 bytes at offset 1080.
        int start = Math.Clamp(range.Start, 0, _mesh.VertexCount);
        int count = Math.Min(range.Count, _mesh.VertexCount - start);
        if (count <= 0) return;
        byte* data = buffer switch
        {
            Positions => (byte*)_mesh.Vertices,
            TexCoords => (byte*)_mesh.TexCoords,
            Normals => (byte*)_mesh.Normals,
            _ => (byte*)_mesh.Colors,
        };
        int stride = Stride(buffer), offset = start * stride;
        // The same byte offset applies to the source pointer and to the GPU buffer, because both
        // have the same layout.
        RL.UpdateMeshBuffer(_mesh, buffer, data + offset, count * stride, offset);
        Uploads++;
        UploadedBytes += count * stride;
    }

    /// <summary>Uploads geometry given directly (merged batches, effect ribbons).</summary>
    public void Rebuild(ReadOnlySpan<Vector3> v, ReadOnlySpan<Vector3> n, ReadOnlySpan<PColor> c, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> t, bool dynamic)
    {
        // The old buffers must go before _mesh is overwritten, since it holds the only handles to
        // them.
        Release();
        // Marking an empty mesh as uploaded stops Sync from rebuilding it on each call while its
        // versions stay the same.
        if (v.Length == 0 || t.Length < 3) { _uploaded = true; _mesh = default; return; }
        // Indices are stored as ushort, so larger meshes get one vertex per index instead. For
        // example, 70000 vertices with 300000 indices become 300000 vertices and 100000 triangles.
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
                // Defaults are chosen per vertex here, so a short channel is used as far as it
                // reaches. The indexed path drops a channel entirely when its length differs from
                // the vertex count.
                nrm[i] = k < n.Length ? n[k] : Vector3.UnitY;
                col[i] = k < c.Length ? Pack(c[k]) : 0xFFFFFFFFu;
                tex[i] = k < uv.Length ? uv[k] : Vector2.Zero;
            }
        }
        // Passed by ref because raylib writes the new buffer ids into the struct; Push and Release
        // depend on them.
        RL.UploadMesh(ref _mesh, dynamic);
        _uploaded = true;
        Uploads++;
    }

    /// <summary>Refills the first vertices of an indexed mesh of unchanged size with positions, colours and UVs (effect quads).</summary>
    public void UpdateInPlace(ReadOnlySpan<Vector3> v, ReadOnlySpan<PColor> c, ReadOnlySpan<Vector2> uv)
    {
        // Vertices beyond the current buffers are dropped, and those after n keep their old
        // contents. Colours and UVs must hold at least n entries, or the indexing and slicing
        // below throw.
        int n = Math.Min(v.Length, _mesh.VertexCount);
        v[..n].CopyTo(_mesh.VerticesAs<Vector3>());
        var col = _mesh.ColorsAs<uint>();
        for (int i = 0; i < n; i++) col[i] = Pack(c[i]);
        uv[..n].CopyTo(_mesh.TexCoordsAs<Vector2>());
        var range = new MeshRange(0, n);
        Push(Positions, range);
        Push(Colors, range);
        Push(TexCoords, range);
    }

    /// <summary>
    /// Vertices the current buffers can take, 0 before the first upload or after a release. For an
    /// unindexed mesh this is the expanded count.
    /// </summary>
    public int VertexCapacity => _uploaded ? _mesh.VertexCount : 0;

    private void FillPositions(ReadOnlySpan<Vector3> v)
    {
        var dst = _mesh.VerticesAs<Vector3>();
        int n = Math.Min(v.Length, dst.Length);
        v[..n].CopyTo(dst);
        // Zeroes the vertices the source does not cover, so they keep no stale or uninitialised
        // positions.
        dst[n..].Clear();
    }

    private void FillNormals(ReadOnlySpan<Vector3> src)
    {
        var dst = _mesh.NormalsAs<Vector3>();
        // All or nothing: unless there is exactly one normal per vertex, they all point up.
        if (src.Length == dst.Length) src.CopyTo(dst);
        else dst.Fill(Vector3.UnitY);
    }

    private void FillColors(ReadOnlySpan<PColor> src)
    {
        var dst = _mesh.ColorsAs<uint>();
        // Opaque white leaves a colour multiplied by it unchanged. Otherwise Pack clamps and
        // rounds each component, so 0.5 becomes 128.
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
        // UnloadMesh frees the CPU arrays as well as the GPU buffers. Resetting the fields makes a
        // second call harmless and forces the next Sync to rebuild.
        if (_uploaded && _mesh.VertexCount > 0) RL.UnloadMesh(_mesh);
        _mesh = default;
        _uploaded = false;
    }

    public void Dispose() => Release();
}
