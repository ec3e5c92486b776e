/*
 * Keeps a drawable copy of the current navigation mesh and a pool of path lines, both refreshed
 * after each frame while visible. OnAfterFrame compares the NavigationSystem's mesh with the one
 * last drawn, lets Rebuild recreate the chunk objects when it is another instance, then has
 * DrawPaths update the lines. Rebuild collects polygons into shared lists, and Flush turns them
 * into one child object at a time. Hiding keeps the objects and only switches them off.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Platform.Navigation;

/// <summary>
/// Draws the navigation mesh as translucent polygons a little above the floor (each drawn a
/// touch smaller than it is, so the edges between them show) and the agents' paths as lines.
/// Hidden until <see cref="visible"/> is set.
/// </summary>
public sealed class NavMeshDebugDraw : Component
{
    public const float Lift = 0.08f;
    public const int MaxPaths = 24;

    /// <summary>
    /// Read while the chunks are built, so a change to either polygon colour shows only after the
    /// next rebuild.
    /// </summary>
    public Color polygonColor = new(0.05f, 0.55f, 1f, 0.6f);
    public Color alternateColor = new(0.1f, 0.9f, 0.3f, 0.6f);
    /// <summary>
    /// Path colour and width are copied into a line when Line creates it; lines already in the pool
    /// keep their old values.
    /// </summary>
    public Color pathColor = new(1f, 0.2f, 0.6f, 1f);
    public float pathWidth = 0.6f;

    private bool _visible;
    private NavMesh? _drawn;
    private readonly List<SceneObject> _chunks = [];
    private readonly List<LineRenderer> _lines = [];
    private Material? _fill;
    private Material? _line;

    public bool visible
    {
        get => _visible;
        set
        {
            _visible = value;
            foreach (var c in _chunks) if (c != null) c.SetActive(value);
            // Lines are only switched off here. When shown again, DrawPaths enables those that
            // have a path to draw.
            if (!value) foreach (var l in _lines) if (l != null) l.enabled = false;
        }
    }

    /// <summary>The scene's debug drawing, created on request.</summary>
    public static NavMeshDebugDraw Create(bool visible = false)
    {
        var d = new SceneObject("Navigation Debug").AddComponent<NavMeshDebugDraw>();
        d.visible = visible;
        return d;
    }

    protected override void OnAfterFrame()
    {
        if (!_visible) return;
        var engine = SceneObject.Scene.Engine;
        var nav = engine?.GetSystem<NavigationSystem>();
        if (nav is null) return;
        // Compares references, so a newly baked mesh triggers a rebuild while changes inside the
        // same instance go unnoticed.
        if (!ReferenceEquals(nav.Mesh, _drawn)) Rebuild(nav.Mesh);
        DrawPaths(nav);
    }

    private void Rebuild(NavMesh? mesh)
    {
        foreach (var c in _chunks) if (c != null) SceneObject.Destroy(c);
        _chunks.Clear();
        // Recorded before the null check, so losing the mesh clears the chunks once and not on
        // every frame.
        _drawn = mesh;
        if (mesh is null) return;
        _fill ??= new Material(ShaderKind.UnlitTransparent, "NavMesh_Fill") { color = Color.White };
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            var poly = mesh.GetPolygon(p);
            // Flushes before adding, so no polygon is split between two chunks. It must also
            // precede reading first, as Flush empties the lists and indices restart at 0.
            if (vertices.Count + poly.Length > 60000) Flush(vertices, colors, triangles);
            var centre = mesh.GetCentre(p);
            var color = (p & 1) == 0 ? polygonColor : alternateColor;
            int first = vertices.Count;
            foreach (var v in poly)
            {
                // pulled in toward the centre by up to 8 cm
                var toCentre = centre - v;
                // Flattened so that the inset moves points sideways only and leaves their height
                // alone.
                toCentre.Y = 0f;
                float len = toCentre.Length();
                // Near the centre it moves half the distance, so a point never reaches or passes
                // it. Both branches agree at 0.16, where each gives 0.08.
                var inset = len > 0.16f ? toCentre / len * 0.08f : toCentre * 0.5f;
                vertices.Add(v + inset + new Vector3(0f, Lift, 0f));
                colors.Add(color);
            }
            // A fan from the first vertex, n - 2 triangles for n points. The last two indices are
            // swapped because a ring running toward +X and then +Z has a downward cross product;
            // swapped, it points up like the normals.
            for (int k = 1; k + 1 < poly.Length; k++)
            {
                triangles.Add(first);
                triangles.Add(first + k + 1);
                triangles.Add(first + k);
            }
        }
        Flush(vertices, colors, triangles);
    }

    /// <summary>
    /// Copies the collected lists into a new child object's mesh and then empties them, so Rebuild
    /// can go on filling the same lists for the next chunk.
    /// </summary>
    private void Flush(List<Vector3> vertices, List<Color> colors, List<int> triangles)
    {
        if (vertices.Count == 0) return;
        var mesh = new Mesh($"NavMesh_{_chunks.Count}");
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);
        mesh.Assign([.. vertices], normals, [.. colors], new Vector2[vertices.Count], [.. triangles]);
        mesh.RecalculateBounds();
        var o = new SceneObject($"NavMesh Chunk {_chunks.Count}", Transform);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = _fill;
        r.castShadows = false;
        r.receiveShadows = false;
        o.SetActive(_visible);
        _chunks.Add(o);
        vertices.Clear();
        colors.Clear();
        triangles.Clear();
    }

    private void DrawPaths(NavigationSystem nav)
    {
        int used = 0;
        var agents = nav.Agents;
        // The limit counts paths drawn, not agents looked at: an agent with fewer than two corners
        // uses no line.
        for (int i = 0; i < agents.Count && used < MaxPaths; i++)
        {
            var path = agents[i].path;
            if (path.cornerCount < 2) continue;
            var line = Line(used++);
            line.enabled = true;
            line.positionCount = path.cornerCount;
            var corners = path.Corners;
            for (int k = 0; k < corners.Length; k++) line.SetPosition(k, corners[k] + new Vector3(0f, Lift * 2f, 0f));
        }
        // Switches off lines left from a frame with more paths; they stay in the pool for reuse.
        for (int i = used; i < _lines.Count; i++) _lines[i].enabled = false;
    }

    /// <summary>
    /// Returns the pooled line at this index, creating lines up to it if needed. All of them share
    /// one material, made on first use.
    /// </summary>
    private LineRenderer Line(int index)
    {
        while (_lines.Count <= index)
        {
            _line ??= new Material(ShaderKind.UnlitTransparent, "NavMesh_Path") { color = Color.White };
            var o = new SceneObject($"Agent Path {_lines.Count}", Transform);
            var l = o.AddComponent<LineRenderer>();
            l.sharedMaterial = _line;
            l.startWidth = l.endWidth = pathWidth;
            l.startColor = l.endColor = pathColor;
            l.castShadows = false;
            _lines.Add(l);
        }
        return _lines[index];
    }
}
