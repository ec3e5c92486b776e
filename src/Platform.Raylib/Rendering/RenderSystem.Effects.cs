/*
 * Turns particle emitters, trails and lines into camera-facing quads and draws each renderer with
 * one call. DrawEffect finds or creates the renderer's EffectMesh, fills it between Begin and End,
 * and hands it to DrawEffectMesh. Trails and lines first write their points into strip arrays
 * shared by all renderers, which EnsureStrip must size beforehand and Strip then turns into quads.
 * PruneEffects drops meshes that have gone unused, and ClearEffects drops them all.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using RL = Raylib_cs.Raylib;
using PColor = Platform.Maths.Color;
using PMaterial = Platform.Rendering.Material;

namespace Platform.Raylib.Rendering;

public sealed unsafe partial class RenderSystem
{
    /// <summary>
    /// Frames a mesh may go undrawn before it is freed, about ten seconds at 60 frames per second.
    /// </summary>
    private const int KeepEffectFrames = 600;

    private readonly Dictionary<Renderer, EffectMesh> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _pruneEffects = [];
    private readonly PMaterial _effectMaterial = new(ShaderKind.UnlitTransparent, "Effect");
    /// <summary>
    /// Parallel arrays: entry i of each describes strip point i. They hold one strip at a time, and
    /// entries past its point count are left over from earlier strips.
    /// </summary>
    private Vector3[] _stripPoints = new Vector3[64], _stripSides = new Vector3[64];
    private float[] _stripWidths = new float[64];
    private PColor[] _stripColors = new PColor[64];

    /// <summary>Particles as camera-facing quads, trails and lines as camera-facing ribbons; one draw each.</summary>
    private void DrawEffect(Renderer r, Camera cam, Vector3 camPos)
    {
        if (!_effects.TryGetValue(r, out var fx)) _effects[r] = fx = new EffectMesh();
        fx.LastUsedFrame = _frame;
        fx.Begin();
        var camUp = cam.Transform.Up;
        var camRight = cam.Transform.Right;
        switch (r)
        {
            case ParticleEmitter pe:
                for (int i = 0; i < pe.particleCount; i++)
                {
                    pe.Evaluate(i, out var p, out float size, out var c);
                    // Half the size along each camera axis, so a particle of size 2 reaches 1 unit
                    // from its centre to each side.
                    Vector3 rx = camRight * (size * 0.5f), uy = camUp * (size * 0.5f);
                    fx.Quad(p - rx - uy, p - rx + uy, p + rx + uy, p + rx - uy, c, c, c, c);
                }
                break;
            case TrailRenderer tr:
            {
                int n = tr.positionCount;
                float now = Time.Elapsed;
                // An emitting trail gets one extra point at the object's present position, so the
                // ribbon reaches the object. With 5 stored points, index 5 is the live one.
                int total = n + (tr.emitting ? 1 : 0);
                EnsureStrip(total);
                for (int i = 0; i < total; i++)
                {
                    // 0 at the head, 1 at the tail
                    bool live = i >= n;
                    _stripPoints[i] = live ? tr.Transform.Position : tr.GetPosition(i);
                    // A trail time of zero or less would break the division, so it counts as the
                    // head. An age of 1.5 with a time of 2 gives 0.75.
                    float t = live || tr.time <= 0 ? 0 : Math.Clamp(tr.GetAge(i, now) / tr.time, 0, 1);
                    _stripWidths[i] = Mathx.Lerp(tr.startWidth, tr.endWidth, t);
                    _stripColors[i] = PColor.Lerp(tr.startColor, tr.endColor, t);
                }
                Strip(fx, total, false, camPos);
                break;
            }
            case LineRenderer lr:
            {
                int n = lr.positionCount;
                EnsureStrip(n);
                for (int i = 0; i < n; i++)
                {
                    // Runs from 0 at the first point to 1 at the last, so 5 points give steps of
                    // 0.25. A single point would divide zero by zero.
                    float t = n > 1 ? (float)i / (n - 1) : 0;
                    _stripPoints[i] = lr.GetWorldPosition(i);
                    _stripWidths[i] = Mathx.Lerp(lr.startWidth, lr.endWidth, t);
                    _stripColors[i] = PColor.Lerp(lr.startColor, lr.endColor, t);
                }
                Strip(fx, n, lr.loop, camPos);
                break;
            }
        }
        if (fx.Quads == 0) return;
        fx.End();
        // The camera's replacement wins, then the renderer's first material, then the shared
        // default.
        var mat = cam.UsesReplacementFor(r.SceneObject) ? cam.ReplacementMaterial! : r.MaterialAt(0) ?? _effectMaterial;
        DrawEffectMesh(fx, mat, soft: r is ParticleEmitter);
    }

    /// <summary>
    /// Growing discards the old contents, so call this before writing any point. From 64 entries, a
    /// need of 70 gives 128 and a need of 300 gives 300.
    /// </summary>
    private void EnsureStrip(int n)
    {
        if (_stripPoints.Length >= n) return;
        int size = Math.Max(n, _stripPoints.Length * 2);
        _stripPoints = new Vector3[size];
        _stripSides = new Vector3[size];
        _stripWidths = new float[size];
        _stripColors = new PColor[size];
    }

    /// <summary>A camera-facing ribbon through the strip points; neighbouring quads share their edge so joints close.</summary>
    private void Strip(EffectMesh fx, int n, bool loop, Vector3 camPos)
    {
        if (n < 2) return;
        for (int i = 0; i < n; i++)
        {
            // The ends of an open strip stand in for their missing neighbour, while a loop wraps
            // round. For point 0 of 4, prev is 0 when open and 3 when looped.
            int prev = i > 0 ? i - 1 : loop ? n - 1 : 0;
            int next = i < n - 1 ? i + 1 : loop ? 0 : n - 1;
            var along = _stripPoints[next] - _stripPoints[prev];
            // The side is perpendicular to both the strip and the view direction. Where the strip
            // points straight at the camera it becomes zero and the ribbon narrows to nothing
            // there.
            var side = VectorMath.NormalizeOrZero(Vector3.Cross(along, camPos - _stripPoints[i]));
            _stripSides[i] = side * (_stripWidths[i] * 0.5f);
        }
        // A loop has one more segment, from the last point back to the first; the modulo below
        // supplies that wrap.
        int segs = loop ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            Vector3 a = _stripPoints[i], b = _stripPoints[j];
            // Skips segments shorter than about 0.00001 units, such as a live trail point lying on
            // the last stored one.
            if ((b - a).LengthSquared() < 1e-10f) continue;
            fx.Quad(a - _stripSides[i], b - _stripSides[j], b + _stripSides[j], a + _stripSides[i],
                _stripColors[i], _stripColors[j], _stripColors[j], _stripColors[i]);
        }
    }

    private void DrawEffectMesh(EffectMesh fx, PMaterial mat, bool soft)
    {
        var prog = _plain!;
        ApplyMaterial(prog, mat);
        // particles without a texture of their own are soft round sprites; ribbons are solid
        if (mat.mainTexture is null)
        {
            // Has to follow ApplyMaterial, which has just set the plain white texture and switched
            // texturing off.
            prog.Material.Maps[0].Texture = soft ? _glow : _white;
            prog.Set(prog.Textured, soft ? 1 : 0);
        }
        var mesh = fx.Gpu.Mesh;
        // The mesh is a struct copy, so this limits only the present draw to the quads filled: 3
        // quads draw 6 triangles.
        mesh.TriangleCount = fx.Quads * 2;
        RL.DrawMesh(mesh, prog.Material, Matrix4x4.Identity);
        Stats.DrawCalls++;
        // The texture may have been changed behind ApplyMaterial's cache; without this, a next
        // draw with the same material and program would skip its setup and keep it.
        ForgetMaterial();
    }

    /// <summary>Frees the effect meshes of renderers gone or not drawn for a while.</summary>
    private void PruneEffects()
    {
        _pruneEffects.Clear();
        // Dictionary keys are never null references, so the null test can only succeed through the
        // renderer's own equality operator. Keys are gathered first to keep removal out of this
        // enumeration.
        foreach (var (r, fx) in _effects)
            if (r == null || _frame - fx.LastUsedFrame > KeepEffectFrames) _pruneEffects.Add(r!);
        foreach (var r in _pruneEffects)
        {
            _effects[r].Dispose();
            _effects.Remove(r);
        }
    }

    private void ClearEffects(bool contextLost)
    {
        // After a lost context the meshes are only forgotten, without the Dispose calls.
        if (!contextLost) foreach (var e in _effects.Values) e.Dispose();
        _effects.Clear();
    }
}
