using System.Numerics;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, tangents, colours, texture coordinates and a triangle
/// index list (three per triangle, clockwise seen from the front). Array getters return copies;
/// setters copy in and bump that channel's version so the back-end re-uploads only what changed.
/// Meshes rewritten often (deformation, ribbons) write vertex ranges in place without allocating,
/// and the back-end then uploads only those ranges.
/// </summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Color[] _colors = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];
    private Bounds _bounds;
    private readonly MeshChangeLog?[] _logs = new MeshChangeLog?[5];
    private Vector3[]? _tangentScratch;

    public Mesh() { }

    public Mesh(string name) => Name = name;

    /// <summary>Bumped on every change of any channel.</summary>
    public int Version { get; private set; }
    public int VertexVersion { get; private set; }
    public int NormalVersion { get; private set; }
    public int TangentVersion { get; private set; }
    public int ColorVersion { get; private set; }
    public int UvVersion { get; private set; }
    /// <summary>Bumped when the index list or the vertex count changes (the buffers must be rebuilt).</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>Marked by code that rewrites the mesh often (deformation, ribbons); the back-end keeps it out of merged batches.</summary>
    public bool IsDynamic { get; private set; }

    public void MarkDynamic() => IsDynamic = true;

    public int VersionOf(MeshChannel channel) => channel switch
    {
        MeshChannel.Vertices => VertexVersion,
        MeshChannel.Normals => NormalVersion,
        MeshChannel.Tangents => TangentVersion,
        MeshChannel.Colors => ColorVersion,
        _ => UvVersion,
    };

    /// <summary>The vertex ranges of a channel written since <paramref name="sinceVersion"/> (through the range
    /// setters); false when the channel changed in another way since, or by more ranges than fit: take all of it.</summary>
    public bool GetChangedRanges(MeshChannel channel, int sinceVersion, Span<MeshRange> ranges, out int count)
    {
        count = 0;
        int current = VersionOf(channel);
        if (sinceVersion == current) return true;
        return _logs[(int)channel] is { } log && log.Since(sinceVersion, current, ranges, out count);
    }

    public int vertexCount => _vertices.Length;

    public int triangleIndexCount => _triangles.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            var v = value ?? [];
            if (v.Length < _vertices.Length && _triangles.Length > 0)
            {
                int top = 0;
                foreach (int i in _triangles) top = Math.Max(top, i);
                if (top >= v.Length)
                {
                    Log.Error($"Mesh '{Name}': {v.Length} vertices are fewer than the triangles use ({top + 1}); ignored. Clear the mesh or set the triangles first.");
                    return;
                }
            }
            if (v.Length != _vertices.Length) TopologyVersion++;
            _vertices = (Vector3[])v.Clone();
            Changed(MeshChannel.Vertices);
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = CheckLength(value, "normals"); Changed(MeshChannel.Normals); }
    }

    public Vector4[] tangents
    {
        get => (Vector4[])_tangents.Clone();
        set { _tangents = CheckLength(value, "tangents"); Changed(MeshChannel.Tangents); }
    }

    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set { _colors = CheckLength(value, "colors"); Changed(MeshChannel.Colors); }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = CheckLength(value, "uv"); Changed(MeshChannel.Uv); }
    }

    /// <summary>Triangle indices; a list with a bad length or an index outside the vertices is refused with a log line.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0)
            {
                Log.Error($"Mesh '{Name}': triangle list length {t.Length} is not a multiple of 3; ignored.");
                return;
            }
            foreach (int i in t)
                if ((uint)i >= (uint)_vertices.Length)
                {
                    Log.Error($"Mesh '{Name}': triangle index {i} is outside the {_vertices.Length} vertices; ignored.");
                    return;
                }
            _triangles = (int[])t.Clone();
            TopologyVersion++; Version++;
        }
    }

    /// <summary>The local-space box around the vertices (after <see cref="RecalculateBounds"/> or any vertex change through the builders).</summary>
    public Bounds bounds { get => _bounds; set { _bounds = value; Version++; } }

    // read-only views for the back-end and merging; never cached by callers across frames
    public ReadOnlySpan<Vector3> VerticesView => _vertices;
    public ReadOnlySpan<Vector3> NormalsView => _normals;
    public ReadOnlySpan<Vector4> TangentsView => _tangents;
    public ReadOnlySpan<Color> ColorsView => _colors;
    public ReadOnlySpan<Vector2> UvView => _uv;
    public ReadOnlySpan<int> TrianglesView => _triangles;

    /// <summary>Copies the positions into a caller's buffer (no allocation); returns the count.</summary>
    public int GetVertices(Vector3[] into)
    {
        int n = Math.Min(into.Length, _vertices.Length);
        Array.Copy(_vertices, into, n);
        return n;
    }

    /// <summary>Replaces the positions from a span of the same length without allocating.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (values.Length != _vertices.Length) { vertices = values.ToArray(); return; }
        values.CopyTo(_vertices);
        Changed(MeshChannel.Vertices);
    }

    /// <summary>Replaces the colours from a span of vertex-count length without allocating.</summary>
    public void SetColors(ReadOnlySpan<Color> values)
    {
        if (values.Length != _vertices.Length) { Log.Error($"Mesh '{Name}': {values.Length} colors for {_vertices.Length} vertices; ignored."); return; }
        if (_colors.Length != values.Length) _colors = new Color[values.Length];
        values.CopyTo(_colors);
        Changed(MeshChannel.Colors);
    }

    /// <summary>Replaces the normals from a span of vertex-count length without allocating.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> values) => SetWhole(ref _normals, values, MeshChannel.Normals);

    /// <summary>Replaces the tangents from a span of vertex-count length without allocating.</summary>
    public void SetTangents(ReadOnlySpan<Vector4> values) => SetWhole(ref _tangents, values, MeshChannel.Tangents);

    /// <summary>Replaces the texture coordinates from a span of vertex-count length without allocating.</summary>
    public void SetUVs(ReadOnlySpan<Vector2> values) => SetWhole(ref _uv, values, MeshChannel.Uv);

    /// <summary>Writes positions from vertex <paramref name="start"/> on in place; only that range is uploaded again.</summary>
    public void SetVertices(int start, ReadOnlySpan<Vector3> values) => SetRange(_vertices, start, values, MeshChannel.Vertices);

    /// <summary>Writes normals from vertex <paramref name="start"/> on in place (the channel is made on first use).</summary>
    public void SetNormals(int start, ReadOnlySpan<Vector3> values) => SetRange(Channel(ref _normals, Vector3.UnitY, MeshChannel.Normals), start, values, MeshChannel.Normals);

    /// <summary>Writes tangents from vertex <paramref name="start"/> on in place (the channel is made on first use).</summary>
    public void SetTangents(int start, ReadOnlySpan<Vector4> values) => SetRange(Channel(ref _tangents, new Vector4(1, 0, 0, 1), MeshChannel.Tangents), start, values, MeshChannel.Tangents);

    /// <summary>Writes colours from vertex <paramref name="start"/> on in place (the channel is made on first use, white).</summary>
    public void SetColors(int start, ReadOnlySpan<Color> values) => SetRange(Channel(ref _colors, Color.White, MeshChannel.Colors), start, values, MeshChannel.Colors);

    /// <summary>Writes texture coordinates from vertex <paramref name="start"/> on in place (the channel is made on first use).</summary>
    public void SetUVs(int start, ReadOnlySpan<Vector2> values) => SetRange(Channel(ref _uv, Vector2.Zero, MeshChannel.Uv), start, values, MeshChannel.Uv);

    private void SetWhole<T>(ref T[] channel, ReadOnlySpan<T> values, MeshChannel which)
    {
        if (values.Length != _vertices.Length) { Log.Error($"Mesh '{Name}': {values.Length} {which} for {_vertices.Length} vertices; ignored."); return; }
        if (channel.Length != values.Length) channel = new T[values.Length];
        values.CopyTo(channel);
        Changed(which);
    }

    // a channel at full length, made (and counted as wholly changed) when the mesh has none yet
    private T[] Channel<T>(ref T[] channel, T fill, MeshChannel which)
    {
        if (channel.Length == _vertices.Length) return channel;
        channel = new T[_vertices.Length];
        Array.Fill(channel, fill);
        Changed(which);
        return channel;
    }

    private void SetRange<T>(T[] channel, int start, ReadOnlySpan<T> values, MeshChannel which)
    {
        if (start < 0 || start > channel.Length - values.Length)
        {
            Log.Error($"Mesh '{Name}': {which} {start}..{start + values.Length} are outside the {channel.Length} vertices; ignored.");
            return;
        }
        if (values.Length == 0) return;
        values.CopyTo(channel.AsSpan(start));
        Bump(which);
        (_logs[(int)which] ??= new MeshChangeLog()).Record(VersionOf(which), start, values.Length);
    }

    // the whole channel changed: a copy behind it takes all of it
    private void Changed(MeshChannel which)
    {
        Bump(which);
        _logs[(int)which]?.Clear();
    }

    private void Bump(MeshChannel which)
    {
        switch (which)
        {
            case MeshChannel.Vertices: VertexVersion++; break;
            case MeshChannel.Normals: NormalVersion++; break;
            case MeshChannel.Tangents: TangentVersion++; break;
            case MeshChannel.Colors: ColorVersion++; break;
            default: UvVersion++; break;
        }
        Version++;
    }

    public void Clear()
    {
        _vertices = []; _normals = []; _tangents = []; _colors = []; _uv = []; _triangles = [];
        _bounds = default;
        ChangedAll();
    }

    private void ChangedAll()
    {
        for (int c = 0; c < _logs.Length; c++) Changed((MeshChannel)c);
        TopologyVersion++;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        // reuses the normal array when the size is unchanged (meshes rewritten every frame)
        var n = _normals.Length == _vertices.Length ? _normals : new Vector3[_vertices.Length];
        Array.Clear(n);
        var t = _triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = _vertices[t[i]], b = _vertices[t[i + 1]], c = _vertices[t[i + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = VectorMath.NormalizeOrZero(n[i]);
        _normals = n;
        Changed(MeshChannel.Normals);
    }

    /// <summary>Tangents along +u from the texture coordinates; w is the handedness. Reuses its arrays
    /// while the vertex count stays (meshes deformed every frame).</summary>
    public void RecalculateTangents()
    {
        int count = _vertices.Length;
        if (_tangentScratch is null || _tangentScratch.Length != count * 2) _tangentScratch = new Vector3[count * 2];
        var tan = _tangentScratch.AsSpan(0, count);
        var bit = _tangentScratch.AsSpan(count, count);
        tan.Clear();
        bit.Clear();
        if (_uv.Length == count)
        {
            for (int i = 0; i + 2 < _triangles.Length; i += 3)
            {
                int i0 = _triangles[i], i1 = _triangles[i + 1], i2 = _triangles[i + 2];
                Vector3 e1 = _vertices[i1] - _vertices[i0], e2 = _vertices[i2] - _vertices[i0];
                Vector2 d1 = _uv[i1] - _uv[i0], d2 = _uv[i2] - _uv[i0];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f) continue;
                float r = 1f / det;
                Vector3 s = (e1 * d2.Y - e2 * d1.Y) * r, u = (e2 * d1.X - e1 * d2.X) * r;
                tan[i0] += s; tan[i1] += s; tan[i2] += s;
                bit[i0] += u; bit[i1] += u; bit[i2] += u;
            }
        }
        var result = _tangents.Length == count ? _tangents : new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 nrm = i < _normals.Length ? _normals[i] : Vector3.UnitY;
            Vector3 t = tan[i] - nrm * Vector3.Dot(nrm, tan[i]);
            if (t.LengthSquared() < 1e-12f) t = MathF.Abs(nrm.X) < 0.9f ? Vector3.Cross(Vector3.UnitX, nrm) : Vector3.Cross(Vector3.UnitZ, nrm);
            t = Vector3.Normalize(t);
            float w = Vector3.Dot(Vector3.Cross(nrm, t), bit[i]) < 0 ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        _tangents = result;
        Changed(MeshChannel.Tangents);
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { _bounds = default; Version++; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        _bounds = new Bounds((lo + hi) * 0.5f, hi - lo);
        Version++;
    }

    /// <summary>A full independent copy (per-object meshes).</summary>
    public Mesh Copy()
    {
        var m = new Mesh(Name + " (Instance)")
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _tangents = (Vector4[])_tangents.Clone(),
            _colors = (Color[])_colors.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _triangles = (int[])_triangles.Clone(),
            _bounds = _bounds,
            IsDynamic = IsDynamic,
        };
        return m;
    }

    /// <summary>Sets all channels at once; the arrays are taken over, not copied (builders). Lengths are checked.</summary>
    public void Assign(Vector3[] vertices, Vector3[] normals, Color[] colors, Vector2[] uv, int[] triangles)
    {
        _vertices = vertices ?? [];
        _normals = normals is { Length: > 0 } && normals.Length == _vertices.Length ? normals : [];
        _colors = colors is { Length: > 0 } && colors.Length == _vertices.Length ? colors : [];
        _uv = uv is { Length: > 0 } && uv.Length == _vertices.Length ? uv : [];
        _triangles = [];
        _tangents = [];
        this.triangles = triangles ?? [];
        ChangedAll();
    }

    private Vector3[] CheckLength(Vector3[]? v, string what) => CheckLengthOf(v, what);
    private Vector4[] CheckLength(Vector4[]? v, string what) => CheckLengthOf(v, what);
    private Color[] CheckLength(Color[]? v, string what) => CheckLengthOf(v, what);
    private Vector2[] CheckLength(Vector2[]? v, string what) => CheckLengthOf(v, what);

    private T[] CheckLengthOf<T>(T[]? v, string what)
    {
        if (v is null || v.Length == 0) return [];
        if (v.Length != _vertices.Length)
        {
            Log.Error($"Mesh '{Name}': {v.Length} {what} for {_vertices.Length} vertices; the channel is cleared.");
            return [];
        }
        return (T[])v.Clone();
    }
}
