using System.Numerics;
using Platform.Maths;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Meshes;

/// <summary>
/// Accumulates low-poly parts into one mesh with a colour per part (vertex colours), so a whole
/// car or building is one mesh and one draw. Faces are flat-shaded unless a part asks for smooth
/// normals. Triangles run clockwise seen from outside (the engine's front face). Parts are placed
/// through <see cref="Placement"/> (a row-vector matrix; push/pop with <see cref="Push"/>).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Color> _c = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _t = [];
    private readonly Stack<Matrix4x4> _stack = new();

    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _v.Count;
    public int TriangleIndexCount => _t.Count;

    /// <summary>Places the following parts with an extra transform until the returned scope ends.</summary>
    public IDisposable Push(Matrix4x4 local)
    {
        _stack.Push(Placement);
        Placement = local * Placement;
        return new PopScope(this);
    }

    public IDisposable Push(Vector3 position, Quaternion rotation) =>
        Push(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public IDisposable Push(Vector3 position) => Push(Matrix4x4.CreateTranslation(position));

    private sealed class PopScope(MeshBuilder b) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            b.Placement = b._stack.Pop();
        }
    }

    private Vector3 P(Vector3 p) => Vector3.Transform(p, Placement);
    private Vector3 N(Vector3 n) => VectorMath.NormalizeOrZero(Vector3.TransformNormal(n, Placement));
    private bool Mirrored => Placement.GetDeterminant() < 0;

    // ---- primitives ----
    /// <summary>A flat triangle (a, b, c clockwise from the front).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        a = P(a); b = P(b); c = P(c);
        if (Mirrored) (b, c) = (c, b);
        var n = VectorMath.NormalizeOrZero(Vector3.Cross(b - a, c - a));
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _uv.Add(new Vector2(0, 0)); _uv.Add(new Vector2(0, 1)); _uv.Add(new Vector2(1, 1));
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
    }

    /// <summary>A flat quad with corners clockwise from the front (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        a = P(a); b = P(b); c = P(c); d = P(d);
        if (Mirrored) { (b, d) = (d, b); }
        var n = VectorMath.NormalizeOrZero(Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a));
        int i = _v.Count;
        _v.Add(a); _v.Add(b); _v.Add(c); _v.Add(d);
        for (int k = 0; k < 4; k++) { _n.Add(n); _c.Add(color); }
        _uv.Add(new Vector2(0, 0)); _uv.Add(new Vector2(0, 1)); _uv.Add(new Vector2(1, 1)); _uv.Add(new Vector2(1, 0));
        _t.Add(i); _t.Add(i + 1); _t.Add(i + 2);
        _t.Add(i); _t.Add(i + 2); _t.Add(i + 3);
    }

    // ---- shapes ----
    /// <summary>An axis-aligned box around a centre.</summary>
    public void AddBox(Vector3 center, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        Face(center, Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y, color);
        Face(center, -Vector3.UnitX, Vector3.UnitY, h.X, h.Z, h.Y, color);
        Face(center, Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y, color);
        Face(center, -Vector3.UnitZ, Vector3.UnitY, h.Z, h.X, h.Y, color);
        Face(center, Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z, color);
        Face(center, -Vector3.UnitY, Vector3.UnitZ, h.Y, h.X, h.Z, color);
    }

    // one box face: n outward, u the face's up; hn, hr, hu half-sizes along n, right, up
    private void Face(Vector3 c, Vector3 n, Vector3 u, float hn, float hr, float hu, Color color)
    {
        Vector3 r = Vector3.Cross(u, -n);
        Vector3 o = c + n * hn;
        AddQuad(o - r * hr - u * hu, o - r * hr + u * hu, o + r * hr + u * hu, o + r * hr - u * hu, color);
    }

    /// <summary>A box whose twelve edges are chamfered by <paramref name="bevel"/>.</summary>
    public void AddBevelledBox(Vector3 center, Vector3 size, float bevel, Color color)
    {
        Vector3 h = size * 0.5f;
        float b = Math.Clamp(bevel, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.999f);
        if (b <= 1e-5f) { AddBox(center, size, color); return; }
        var full = ChamferedRect(h.X, h.Y, b);
        var inset = ChamferedRect(h.X - b, h.Y - b, MathF.Max(0f, b - b * 0.999f));
        var rings = new List<Vector3[]>
        {
            Ring(inset, center.Z - h.Z, center),
            Ring(full, center.Z - h.Z + b, center),
            Ring(full, center.Z + h.Z - b, center),
            Ring(inset, center.Z + h.Z, center),
        };
        AddLoft(rings, true, true, color);
    }

    private static Vector2[] ChamferedRect(float hx, float hy, float b)
    {
        // clockwise seen from -z (x right, y up)
        return
        [
            new(-hx + b, -hy), new(-hx, -hy + b), new(-hx, hy - b), new(-hx + b, hy),
            new(hx - b, hy), new(hx, hy - b), new(hx, -hy + b), new(hx - b, -hy),
        ];
    }

    private static Vector3[] Ring(Vector2[] pts, float z, Vector3 center)
    {
        var r = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++) r[i] = new Vector3(center.X + pts[i].X, center.Y + pts[i].Y, z);
        return r;
    }

    /// <summary>A cylinder along +y from its base centre; smooth sides when asked.</summary>
    public void AddCylinder(Vector3 baseCenter, float radius, float height, int segments, Color color, bool smooth = false, bool caps = true)
    {
        AddFrustum(baseCenter, radius, radius, height, segments, color, smooth, caps);
    }

    /// <summary>A cone frustum along +y (bottom radius r0, top radius r1).</summary>
    public void AddFrustum(Vector3 baseCenter, float r0, float r1, float height, int segments, Color color, bool smooth = false, bool caps = true)
    {
        segments = Math.Clamp(segments, 3, 256);
        var bottom = new Vector3[segments];
        var top = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            // clockwise seen from below (-y) so the loft faces outward
            float a = -i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            bottom[i] = baseCenter + d * r0;
            top[i] = baseCenter + d * r1 + new Vector3(0, height, 0);
        }
        AddLoft([bottom, top], caps, caps, color, smooth);
    }

    /// <summary>A UV sphere with smooth normals.</summary>
    public void AddSphere(Vector3 center, float radius, int segments, int rings, Color color)
    {
        segments = Math.Clamp(segments, 3, 256);
        rings = Math.Clamp(rings, 2, 256);
        int start = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                _v.Add(P(center + d * radius));
                _n.Add(N(d));
                _c.Add(color);
                _uv.Add(new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        bool m = Mirrored;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row, c = b + 1, d = a + 1;
                if (r > 0) Tri(a, d, b, m);
                if (r < rings - 1) Tri(d, c, b, m);
            }
    }

    private void Tri(int a, int b, int c, bool mirrored)
    {
        _t.Add(a);
        if (mirrored) { _t.Add(c); _t.Add(b); } else { _t.Add(b); _t.Add(c); }
    }

    /// <summary>A body through closed cross-sections of equal point count (each a ring in 3D),
    /// optionally closed at both ends. Faces are turned outward whatever the rings' direction.</summary>
    public void AddLoft(IReadOnlyList<Vector3[]> rings, bool capStart, bool capEnd, Color color, bool smooth = false)
    {
        if (rings.Count < 2) return;
        int n = rings[0].Length;
        foreach (var r in rings)
            if (r.Length != n || n < 3) { Platform.Core.Log.Error("MeshBuilder: loft cross-sections need the same point count (3 or more)."); return; }

        // decide the winding from the body's centre: the summed face normals must point outward
        Vector3 centre = Vector3.Zero;
        foreach (var r in rings) foreach (var p in r) centre += p;
        centre /= rings.Count * n;
        float score = 0;
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int j = 0; j < n; j++)
            {
                Vector3 a = rings[i][j], b = rings[i + 1][j], c = rings[i + 1][(j + 1) % n], d = rings[i][(j + 1) % n];
                var nn = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
                score += Vector3.Dot(nn, (a + b + c + d) * 0.25f - centre);
            }
        bool flip = score < 0;

        if (smooth) SmoothLoft(rings, n, flip, color);
        else
            for (int i = 0; i + 1 < rings.Count; i++)
                for (int j = 0; j < n; j++)
                {
                    Vector3 a = rings[i][j], b = rings[i + 1][j], c = rings[i + 1][(j + 1) % n], d = rings[i][(j + 1) % n];
                    if ((a - d).LengthSquared() < 1e-12f && (b - c).LengthSquared() < 1e-12f) continue;
                    if (flip) AddQuad(d, c, b, a, color); else AddQuad(a, b, c, d, color);
                }
        if (capStart) Cap(rings[0], centre, color);
        if (capEnd) Cap(rings[^1], centre, color);
    }

    private void SmoothLoft(IReadOnlyList<Vector3[]> rings, int n, bool flip, Color color)
    {
        int start = _v.Count;
        var axisCentres = new Vector3[rings.Count];
        for (int i = 0; i < rings.Count; i++)
        {
            foreach (var p in rings[i]) axisCentres[i] += p;
            axisCentres[i] /= n;
        }
        for (int i = 0; i < rings.Count; i++)
            for (int j = 0; j <= n; j++)
            {
                var p = rings[i][j % n];
                _v.Add(P(p));
                _n.Add(N(p - axisCentres[i]));
                _c.Add(color);
                _uv.Add(new Vector2((float)j / n, (float)i / (rings.Count - 1)));
            }
        bool m = Mirrored ^ flip;
        int row = n + 1;
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int j = 0; j < n; j++)
            {
                int a = start + i * row + j, b = a + row, c = b + 1, d = a + 1;
                Tri(a, b, c, m);
                Tri(a, c, d, m);
            }
    }

    // a flat cap over a closed ring, facing away from the body's centre
    private void Cap(Vector3[] ring, Vector3 bodyCentre, Color color)
    {
        Vector3 c = Vector3.Zero;
        foreach (var p in ring) c += p;
        c /= ring.Length;
        // Newell normal of the ring and a 2D frame on its plane
        Vector3 nn = Vector3.Zero;
        for (int i = 0; i < ring.Length; i++)
        {
            Vector3 a = ring[i], b = ring[(i + 1) % ring.Length];
            nn += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        if (nn.LengthSquared() < 1e-12f) return;
        nn = Vector3.Normalize(nn);
        Vector3 ax = Vector3.Normalize(ring[0] - c == Vector3.Zero ? Vector3.Cross(nn, Vector3.UnitY) : ring[0] - c);
        Vector3 ay = Vector3.Cross(nn, ax);
        var pts = new Vector2[ring.Length];
        for (int i = 0; i < ring.Length; i++) pts[i] = new Vector2(Vector3.Dot(ring[i] - c, ax), Vector3.Dot(ring[i] - c, ay));
        var tris = Polygon2D.Triangulate(pts);
        Vector3 outward = c - bodyCentre;
        for (int i = 0; i < tris.Count; i += 3)
        {
            Vector3 a = ring[tris[i]], b = ring[tris[i + 1]], d = ring[tris[i + 2]];
            var fn = Vector3.Cross(b - a, d - a);
            if (Vector3.Dot(fn, outward) < 0 || (outward.LengthSquared() < 1e-12f && Vector3.Dot(fn, nn) < 0)) (b, d) = (d, b);
            AddTriangle(a, b, d, color);
        }
    }

    /// <summary>A plane polygon (in local x-y) extruded along local z over <paramref name="depth"/>, centred on z = 0.</summary>
    public void AddExtrusion(ReadOnlySpan<Vector2> profile, float depth, Color color)
    {
        if (profile.Length < 3) return;
        float hz = depth * 0.5f;
        var front = new Vector3[profile.Length];
        var back = new Vector3[profile.Length];
        for (int i = 0; i < profile.Length; i++)
        {
            front[i] = new Vector3(profile[i].X, profile[i].Y, -hz);
            back[i] = new Vector3(profile[i].X, profile[i].Y, hz);
        }
        // walls faced outward per edge from the profile's orientation, so concave profiles work
        bool ccw = Polygon2D.SignedArea(profile) >= 0;
        for (int i = 0; i < profile.Length; i++)
        {
            int j = (i + 1) % profile.Length;
            if (ccw) AddQuad(front[j], back[j], back[i], front[i], color);
            else AddQuad(front[i], back[i], back[j], front[j], color);
        }
        var tris = Polygon2D.Triangulate(profile);
        for (int i = 0; i < tris.Count; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // a CCW triangle seen from -z (x right, y up) is counter-clockwise: reverse it for the front cap
            if (ccw)
            {
                AddTriangle(front[a], front[c], front[b], color);
                AddTriangle(back[a], back[b], back[c], color);
            }
            else
            {
                AddTriangle(front[a], front[b], front[c], color);
                AddTriangle(back[a], back[c], back[b], color);
            }
        }
    }

    /// <summary>A side profile given in (z forward, y up) extruded across x over <paramref name="width"/> (car bodies).</summary>
    public void AddSideProfile(ReadOnlySpan<Vector2> profileZY, float width, Color color)
    {
        // map local (x, y, z) of the extrusion to (z -> x, y -> y, x -> z)
        var swap = new Matrix4x4(0, 0, 1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 0, 1);
        using (Push(swap)) AddExtrusion(profileZY, width, color);
    }

    /// <summary>Adds another mesh placed by a transform, every vertex tinted by the colour (white keeps its colours).</summary>
    public void AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        var v = mesh.VerticesView;
        var n = mesh.NormalsView;
        var c = mesh.ColorsView;
        var uv = mesh.UvView;
        var t = mesh.TrianglesView;
        using var _ = Push(transform);
        int start = _v.Count;
        for (int i = 0; i < v.Length; i++)
        {
            _v.Add(P(v[i]));
            _n.Add(i < n.Length ? N(n[i]) : Vector3.UnitY);
            _c.Add(i < c.Length ? c[i] * tint : tint);
            _uv.Add(i < uv.Length ? uv[i] : Vector2.Zero);
        }
        bool m = Mirrored;
        for (int i = 0; i + 2 < t.Length; i += 3) Tri(start + t[i], start + t[i + 1], start + t[i + 2], m);
    }

    public void AddBuilder(MeshBuilder other, Matrix4x4 transform, Color tint) => AddMesh(other.ToMesh(), transform, tint);

    /// <summary>Makes the mesh (normals, colours, UVs, bounds).</summary>
    public Mesh ToMesh(string name = "")
    {
        var mesh = new Mesh(name);
        mesh.Assign(_v.ToArray(), _n.ToArray(), _c.ToArray(), _uv.ToArray(), _t.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    public void Clear()
    {
        _v.Clear(); _n.Clear(); _c.Clear(); _uv.Clear(); _t.Clear();
        Placement = Matrix4x4.Identity;
        _stack.Clear();
    }
}
