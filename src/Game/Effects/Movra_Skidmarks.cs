using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Game.Effects;

/// <summary>
/// The skid marks of one ground kind: a ring buffer of strip sections drawn as one ribbon mesh.
/// The mesh keeps a fixed size (four vertices per possible segment, unused ones collapsed), so
/// laying marks rewrites only the quads that changed, in place, and allocates nothing.
/// </summary>
public sealed class Movra_Skidmarks : Component
{
    public int maxMarks = 1024;
    public float groundOffset = 0.02f;
    /// <summary>Compared with the squared distance between sections.</summary>
    public float minDistance = 0.1f;
    public int numMarks;
    public MarkSection[] skidmarks = [];
    public bool updated;

    private Mesh? _mesh;
    private Vector3[] _vertices = [];
    private Color[] _colors = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private readonly int[] _dirty = new int[64];
    private int[] _successor = [];
    private int _dirtyCount;
    private bool _fullRebuild;
    private Bounds _bounds;
    private bool _hasBounds;

    public Mesh? Mesh => _mesh;

    protected override void OnCreate()
    {
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        maxMarks = Math.Max(2, maxMarks);
        skidmarks = new MarkSection[maxMarks];
        _successor = new int[maxMarks];
        Array.Fill(_successor, -1);
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        _mesh = new Mesh(SceneObject.Name + "_Mesh");
        _mesh.MarkDynamic();
        int v = maxMarks * 4;
        _vertices = new Vector3[v];
        _colors = new Color[v];
        _normals = new Vector3[v];
        _tangents = new Vector4[v];
        var uv = new Vector2[v];
        var tris = new int[maxMarks * 6];
        for (int s = 0; s < maxMarks; s++)
        {
            int b = s * 4;
            _normals[b] = _normals[b + 1] = _normals[b + 2] = _normals[b + 3] = Vector3.UnitY;
            _tangents[b] = _tangents[b + 1] = _tangents[b + 2] = _tangents[b + 3] = new Vector4(1f, 0f, 0f, 1f);
            uv[b] = new Vector2(0f, 0f); uv[b + 1] = new Vector2(1f, 0f); uv[b + 2] = new Vector2(0f, 1f); uv[b + 3] = new Vector2(1f, 1f);
            int t = s * 6;
            tris[t] = b; tris[t + 1] = b + 2; tris[t + 2] = b + 1;
            tris[t + 3] = b + 2; tris[t + 4] = b + 3; tris[t + 5] = b + 1;
        }
        _mesh.Assign((Vector3[])_vertices.Clone(), (Vector3[])_normals.Clone(), (Color[])_colors.Clone(), uv, tris);
        _mesh.tangents = _tangents;
        filter.mesh = _mesh;
    }

    public void Clean()
    {
        numMarks = 0;
        Array.Fill(_successor, -1);
        updated = true;
        _fullRebuild = true;
    }

    /// <summary>Adds a section continuing the strip at lastIndex (-1 starts one); returns its index, or -1 when refused.</summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, float width, int lastIndex)
    {
        if (skidmarks.Length == 0) return -1;
        intensity = MathF.Min(intensity, 1f);
        if (intensity < 0f || VectorMath.Equal(pos, Vector3.Zero) || VectorMath.Equal(normal, Vector3.Zero)) return -1;
        // a strip continues only from a section of this ribbon still in the buffer
        if (lastIndex != -1 && !IsLive(lastIndex)) lastIndex = -1;
        if (lastIndex != -1)
        {
            ref var last = ref skidmarks[lastIndex % maxMarks];
            float sq = (pos - last.pos).LengthSquared();
            if (sq < minDistance) return lastIndex;
            // too far to join (a jump or another strip's section): start a new strip here
            if (sq >= 1f) lastIndex = -1;
        }
        int slot = numMarks % maxMarks;
        Relink(slot, lastIndex);
        ref var s = ref skidmarks[slot];
        s.pos = pos + normal * groundOffset;
        s.normal = normal;
        s.intensity = intensity;
        s.lastIndex = lastIndex;
        s.index = numMarks;
        if (lastIndex != -1)
        {
            ref var prev = ref skidmarks[lastIndex % maxMarks];
            var x = VectorMath.NormalizeOrZero(Vector3.Cross(s.pos - prev.pos, normal));
            s.tangent = new Vector4(x, 1f);
            s.posl = s.pos + x * width * 0.5f;
            s.posr = s.pos - x * width * 0.5f;
            if (prev.lastIndex == -1)
            {
                prev.tangent = s.tangent;
                prev.posl = s.pos + x * width * 0.5f;
                prev.posr = s.pos - x * width * 0.5f;
            }
        }
        else
        {
            s.tangent = default;
            s.posl = s.posr = s.pos;
        }
        updated = true;
        return numMarks++;
    }

    private bool IsLive(int index) =>
        index >= 0 && index < numMarks && index > numMarks - maxMarks && skidmarks[index % maxMarks].index == index;

    protected override void OnAfterFrame()
    {
        if (!updated) return;
        updated = false;
        if (_fullRebuild || _dirtyCount > _dirty.Length) Rebuild();
        else UploadDirty();
    }

    private void MarkDirty(int slot)
    {
        if (slot < 0) return;
        if (_dirtyCount < _dirty.Length) _dirty[_dirtyCount] = slot;
        _dirtyCount++;
    }

    // Before slot s takes the section numMarks: the quads that end now are those continuing from the
    // section it overwrites and from the one after it (a segment needs its previous section to be
    // newer than numMarks - maxMarks); the new section's own quad starts.
    private void Relink(int slot, int lastIndex)
    {
        MarkDirty(_successor[slot]);
        MarkDirty(_successor[(slot + 1) % maxMarks]);
        _successor[slot] = -1;
        if (lastIndex != -1) _successor[lastIndex % maxMarks] = slot;
        MarkDirty(slot);
    }

    private void UploadDirty()
    {
        if (_mesh is null) return;
        for (int d = 0; d < _dirtyCount; d++)
        {
            int slot = _dirty[d];
            bool normalsChanged = WriteSegment(slot);
            int b = slot * 4;
            _mesh.SetVertices(b, _vertices.AsSpan(b, 4));
            _mesh.SetColors(b, _colors.AsSpan(b, 4));
            if (normalsChanged)
            {
                _mesh.SetNormals(b, _normals.AsSpan(b, 4));
                _mesh.SetTangents(b, _tangents.AsSpan(b, 4));
            }
        }
        _dirtyCount = 0;
        _mesh.bounds = _bounds;
    }

    /// <summary>Rewrites the whole ribbon from the sections in the buffer.</summary>
    public void Rebuild()
    {
        _fullRebuild = false;
        _dirtyCount = 0;
        if (_mesh is null) return;
        _bounds = new Bounds(Vector3.Zero, Vector3.Zero);
        _hasBounds = false;
        for (int i = 0; i < maxMarks; i++) WriteSegment(i);
        _mesh.SetVertices(_vertices);
        _mesh.SetColors(_colors);
        _mesh.SetNormals(_normals);
        _mesh.SetTangents(_tangents);
        _mesh.bounds = _bounds;
    }

    /// <summary>Segments drawn now: sections joined to a previous one still in the buffer.</summary>
    public int SegmentCount
    {
        get
        {
            int n = 0;
            int count = Math.Min(numMarks, maxMarks);
            for (int i = 0; i < count; i++) if (IsSegment(i)) n++;
            return n;
        }
    }

    private bool IsSegment(int slot)
    {
        if (slot >= Math.Min(numMarks, maxMarks)) return false;
        ref var cur = ref skidmarks[slot];
        if (cur.lastIndex == -1 || cur.lastIndex <= numMarks - maxMarks) return false;
        ref var prev = ref skidmarks[cur.lastIndex % maxMarks];
        if (VectorMath.Equal(prev.pos, Vector3.Zero) || VectorMath.Equal(prev.normal, Vector3.Zero)) return false;
        return (cur.pos - prev.pos).Length() < 1f;
    }

    // writes the quad of one slot (collapsed when it is no segment); true when its normal or tangent changed
    private bool WriteSegment(int slot)
    {
        int b = slot * 4;
        if (!IsSegment(slot))
        {
            _vertices[b] = _vertices[b + 1] = _vertices[b + 2] = _vertices[b + 3] = Vector3.Zero;
            _colors[b] = _colors[b + 1] = _colors[b + 2] = _colors[b + 3] = default;
            return false;
        }
        ref var cur = ref skidmarks[slot];
        ref var prev = ref skidmarks[cur.lastIndex % maxMarks];
        _vertices[b] = prev.posl;
        _vertices[b + 1] = prev.posr;
        _vertices[b + 2] = cur.posl;
        _vertices[b + 3] = cur.posr;
        var c = new Color(0f, 0f, 0f, cur.intensity);
        _colors[b] = _colors[b + 1] = _colors[b + 2] = _colors[b + 3] = c;
        for (int k = 0; k < 4; k++)
        {
            if (!_hasBounds) { _bounds = new Bounds(_vertices[b + k], Vector3.Zero); _hasBounds = true; }
            else _bounds.Encapsulate(_vertices[b + k]);
        }
        bool changed = false;
        if (!VectorMath.Equal(_normals[b], cur.normal))
        {
            _normals[b] = _normals[b + 1] = _normals[b + 2] = _normals[b + 3] = cur.normal;
            changed = true;
        }
        if ((_tangents[b] - cur.tangent).LengthSquared() > 1e-6f)
        {
            _tangents[b] = _tangents[b + 1] = _tangents[b + 2] = _tangents[b + 3] = cur.tangent;
            changed = true;
        }
        return changed;
    }
}
