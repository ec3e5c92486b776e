/*
 * Builds a two-colour chequered grid once in OnCreate and keeps its vertices as the rest pose.
 * OnFrame then offsets that pose along z with a travelling sine wave and uploads it. Columns, rows
 * and height are read only at creation; width also scales each frame's sway.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Scenes;

/// <summary>A cloth-like banner whose vertices are rewritten every frame (exercises dynamic mesh upload).</summary>
public sealed class WavingFlag : Component
{
    public int columns = 16;
    public int rows = 8;
    public float width = 3f;
    public float height = 1.8f;
    private Mesh? _mesh;
    private Vector3[] _rest = [];
    private Vector3[] _work = [];

    protected override void OnCreate()
    {
        var b = new MeshBuilder();
        // a grid in the local x-y plane, both faces so it reads from either side
        var c = new Color(0.95f, 0.75f, 0.1f);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                // Multiplying by the float first avoids integer division: with the defaults, P(8,
                // 4) is (1.5, 0.9, 0).
                Vector3 P(int i, int j) => new(i * width / columns, j * height / rows, 0);
                var a = P(x, y); var bb = P(x, y + 1); var cc = P(x + 1, y + 1); var d = P(x + 1, y);
                var col = (x + y) % 2 == 0 ? c : new Color(0.85f, 0.15f, 0.1f);
                b.AddQuad(a, bb, cc, d, col);
                b.AddQuad(d, cc, bb, a, col);
            }
        _mesh = b.ToMesh("Flag");
        _mesh.MarkDynamic();
        _rest = _mesh.vertices;
        // A separate buffer keeps the rest pose unchanged, so offsets don't build up from frame to
        // frame.
        _work = new Vector3[_rest.Length];
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.sharedMesh = _mesh;
    }

    protected override void OnFrame()
    {
        if (_mesh is null) return;
        float t = Time.Elapsed;
        for (int i = 0; i < _rest.Length; i++)
        {
            var p = _rest[i];
            // Runs from 0 at the fixed edge to 1 at the free edge; at x = 1.5 of 3 the sway peaks
            // at 0.175.
            float k = p.X / width;
            _work[i] = p + new Vector3(0, 0, MathF.Sin(p.X * 2.2f - t * 5f) * 0.35f * k);
        }
        _mesh.SetVertices(_work);
        // Must follow the upload, so that lighting matches the new positions.
        _mesh.RecalculateNormals();
    }
}
