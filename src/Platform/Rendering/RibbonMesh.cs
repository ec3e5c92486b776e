using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>
/// A dynamic mesh of up to <see cref="Capacity"/> quads laid along the ground (skid marks and
/// similar strips): every quad has its own four vertices with a normal, a tangent, a colour (alpha
/// blends it in) and UVs (0,0), (1,0), (0,1), (1,1), and triangles (0, 2, 1), (2, 3, 1). The index
/// list is made once; writing a quad rewrites its four vertices in place, so the GPU copy takes
/// just the quads written and steady use allocates nothing. Unused quads are collapsed to a point
/// and draw nothing. The whole ribbon is one draw call.
/// </summary>
public sealed class RibbonMesh
{
    private readonly Vector3[] _quad = new Vector3[4];
    private readonly Vector3[] _normals = new Vector3[4];
    private readonly Vector4[] _tangents = new Vector4[4];
    private readonly Color[] _colors = new Color[4];
    private Bounds _bounds;
    private bool _any;

    public RibbonMesh(int capacity, string name = "Ribbon")
    {
        Capacity = Math.Clamp(capacity, 1, 65535 / 4);
        int n = Capacity * 4;
        var uv = new Vector2[n];
        var tri = new int[Capacity * 6];
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4, t = q * 6;
            uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(1, 0); uv[v + 2] = new Vector2(0, 1); uv[v + 3] = new Vector2(1, 1);
            tri[t] = v; tri[t + 1] = v + 2; tri[t + 2] = v + 1;
            tri[t + 3] = v + 2; tri[t + 4] = v + 3; tri[t + 5] = v + 1;
        }
        var normals = new Vector3[n];
        Array.Fill(normals, Vector3.UnitY);
        var colors = new Color[n];
        Mesh = new Mesh(name);
        Mesh.Assign(new Vector3[n], normals, colors, uv, tri);
        Mesh.tangents = new Vector4[n];
        Mesh.MarkDynamic();
    }

    /// <summary>The mesh to put on a mesh filter (under a renderer with a transparent material).</summary>
    public Mesh Mesh { get; }

    public int Capacity { get; }

    /// <summary>Writes quad <paramref name="index"/>: the edge (a0, a1) it starts from and the edge (b0, b1) it reaches,
    /// each edge with its colour; a0 and b0 are the left edge going forward, so the quad faces along the normal
    /// (left = cross(forward, normal)). An index outside the ribbon is refused with a log line.</summary>
    public void SetQuad(int index, Vector3 a0, Vector3 a1, Vector3 b0, Vector3 b1, Vector3 normal, Vector4 tangent, Color colorA, Color colorB)
    {
        if ((uint)index >= (uint)Capacity)
        {
            Log.Error($"Ribbon '{Mesh.Name}': quad {index} is outside its {Capacity}; ignored.");
            return;
        }
        _quad[0] = a0; _quad[1] = a1; _quad[2] = b0; _quad[3] = b1;
        _normals.AsSpan().Fill(normal);
        _tangents.AsSpan().Fill(tangent);
        _colors[0] = _colors[1] = colorA;
        _colors[2] = _colors[3] = colorB;
        int v = index * 4;
        Mesh.SetVertices(v, _quad);
        Mesh.SetNormals(v, _normals);
        Mesh.SetTangents(v, _tangents);
        Mesh.SetColors(v, _colors);
        foreach (var p in _quad)
        {
            if (!_any) { _bounds = new Bounds(p, Vector3.Zero); _any = true; }
            else _bounds.Encapsulate(p);
        }
        Mesh.bounds = _bounds;
    }

    /// <summary>Collapses quad <paramref name="index"/> so it draws nothing.</summary>
    public void ClearQuad(int index)
    {
        if ((uint)index >= (uint)Capacity) return;
        _quad.AsSpan().Clear();
        Mesh.SetVertices(index * 4, _quad);
    }

    /// <summary>Collapses every quad.</summary>
    public void Clear()
    {
        Mesh.SetVertices(new Vector3[Mesh.vertexCount]);
        _any = false;
        _bounds = default;
        Mesh.bounds = default;
    }
}
