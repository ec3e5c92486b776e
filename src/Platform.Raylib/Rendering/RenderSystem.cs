using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using PColor = Platform.Maths.Color;
using PMaterial = Platform.Rendering.Material;
using PMesh = Platform.Rendering.Mesh;
using PTexture = Platform.Rendering.Texture;

namespace Platform.Raylib.Rendering;

/// <summary>
/// Draws the active scene's cameras in ascending depth with the lighting shader, then the screen
/// overlays in ascending order. Static renderers are merged per material, layer, tag and 64 m chunk;
/// repeated (mesh, material) pairs are drawn instanced; everything is culled by its bounds.
/// The world is left-handed and so is OpenGL's clip space, so the projection keeps +z forward and
/// our clockwise front faces stay clockwise on screen: the GL "front" (counter-clockwise) side is culled.
/// </summary>
public sealed unsafe class RenderSystem : EngineSystem
{
    public const float ChunkSize = 128f;
    public const int InstanceThreshold = 3;
    private const int MaxBatchVertices = 65000;

    private readonly List<IScreenOverlay> _overlays = [];
    private readonly Dictionary<PMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, (Texture2D tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<StaticBatch> _static = [];
    private readonly List<DrawItem> _opaque = [];
    private readonly List<DrawItem> _transparent = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _frameLights = [];
    private readonly LightOrder _lightOrder = new();
    private readonly Comparison<Light> _lightCompare;
    // cached delegates: sorting through an IComparer would allocate a delegate per call
    private static readonly Comparison<DrawItem> s_byBatch = DrawItem.ByBatch.Instance.Compare;
    private static readonly Comparison<DrawItem> s_farToNear = DrawItem.FarToNear.Instance.Compare;
    private static readonly Comparison<DrawGroup> s_nearFirst = DrawGroup.NearFirst.Instance.Compare;

    public RenderSystem() => _lightCompare = _lightOrder.Compare;
    private readonly List<DrawItem> _casters = [];
    private readonly List<DrawGroup> _groups = [];
    private readonly List<PMesh> _pruneMeshes = [];
    private readonly List<Renderer> _pruneEffects = [];
    private long _frame;
    private readonly Plane[] _shadowPlanes = new Plane[6];
    private ShadowMap? _shadowMap;
    private readonly Dictionary<Renderer, EffectMesh> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly EffectMesh _flareMesh = new();
    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _vlightPos = new Vector4[Shaders.MaxVertexLights];
    private readonly Vector4[] _vlightColor = new Vector4[Shaders.MaxVertexLights];
    private readonly Vector4[] _vlightDir = new Vector4[Shaders.MaxVertexLights];
    private readonly Plane[] _planes = new Plane[6];
    private Matrix4x4[] _instanceScratch = new Matrix4x4[256];
    private Vector3[] _stripPoints = new Vector3[64], _stripSides = new Vector3[64];
    private float[] _stripWidths = new float[64];
    private PColor[] _stripColors = new PColor[64];
    private RenderWorld? _staticWorld;
    private int _staticVersion = -1;
    private long _staticPoses;
    // shader variants by kind (0 object space, 1 merged world space, 2 instanced): lit, lit with vertex lights, depth only
    private const int KindPlain = 0, KindWorld = 1, KindInstanced = 2;
    private readonly ShaderProgram?[] _lit = new ShaderProgram?[3];
    private readonly ShaderProgram?[] _litVertex = new ShaderProgram?[3];
    private readonly ShaderProgram?[] _depth = new ShaderProgram?[3];
    private bool _depthPass;
    private int _selN, _selNv;
    private ulong _selSet;
    private ShaderProgram? _plain => _lit[KindPlain];
    private Texture2D _white, _glow;
    private bool _ready;
    private string? _screenshotPath;
    private PMaterial? _lastMaterial;
    private int _lastMaterialVersion;
    private ShaderProgram? _lastProgram;
    private readonly PMaterial _defaultMaterial = new(ShaderKind.Lit, "Default");
    private readonly PMaterial _effectMaterial = new(ShaderKind.UnlitTransparent, "Effect");
    private readonly PMaterial _flareMaterial = new(ShaderKind.Additive, "Flare");

    public override int Order => 10_000;

    /// <summary>Counts of the last frame.</summary>
    public RenderStats Stats;

    /// <summary>Merge static renderers (on by default; off draws them like any other).</summary>
    public bool MergeStatic { get; set; } = true;
    public bool UseInstancing { get; set; } = true;
    public bool FrustumCulling { get; set; } = true;

    /// <summary>Side of the sun's shadow map in texels; 0 turns sun shadows off. Used when the scene's sky asks for sun shadows.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>How far from the camera the sun's shadows reach, in metres.</summary>
    public float ShadowDistance { get; set; } = 90f;

    /// <summary>How often the merged static batches were built (once per scene unless static objects change).</summary>
    public int StaticRebuilds { get; private set; }

    /// <summary>Set when the last screenshot could not be written.</summary>
    public string? ScreenshotError { get; private set; }
    public string? LastScreenshot { get; private set; }

    public void AddOverlay(IScreenOverlay overlay)
    {
        if (_overlays.Contains(overlay)) return;
        int i = 0;
        while (i < _overlays.Count && _overlays[i].Order <= overlay.Order) i++;
        _overlays.Insert(i, overlay);
    }

    public bool RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    public IReadOnlyList<IScreenOverlay> Overlays => _overlays;

    /// <summary>Writes the next drawn frame to a PNG file (folders are created).</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        if (!RL.IsWindowReady())
        {
            // the context is gone and took the GPU objects with it: forget them without freeing
            _static.Clear();
            _meshes.Clear();
            _effects.Clear();
            _textures.Clear();
            _ready = false;
            return;
        }
        ReleaseStatic();
        foreach (var g in _meshes.Values) g.Dispose();
        _meshes.Clear();
        foreach (var e in _effects.Values) e.Dispose();
        _effects.Clear();
        foreach (var t in _textures.Values) RL.UnloadTexture(t.tex);
        _textures.Clear();
    }

    // once the window is closed its context took every GPU object with it; freeing them then would crash
    protected internal override void OnDetach()
    {
        if (RL.IsWindowReady()) ReleaseGpu();
        else _ready = false;
    }

    /// <summary>Frees every GPU object (before the window closes); drawing again re-creates them.</summary>
    public void ReleaseGpu()
    {
        if (!_ready) return;
        OnSceneUnloaded(Engine.ActiveScene);
        _flareMesh.Dispose();
        _shadowMap?.Dispose();
        _shadowMap = null;
        for (int k = 0; k < 3; k++)
        {
            _lit[k]?.Dispose(); _litVertex[k]?.Dispose(); _depth[k]?.Dispose();
            _lit[k] = _litVertex[k] = _depth[k] = null;
        }
        RL.UnloadTexture(_white);
        RL.UnloadTexture(_glow);
        _ready = false;
    }

    private void EnsureResources()
    {
        if (_ready) return;
        bool valid = true;
        for (int k = 0; k < 3; k++)
        {
            bool inst = k == KindInstanced, world = k == KindWorld;
            _lit[k] = new ShaderProgram(inst, world);
            _litVertex[k] = new ShaderProgram(inst, world, vertexLights: true);
            _depth[k] = new ShaderProgram(inst, world, depthOnly: true);
            valid &= _lit[k]!.Valid && _litVertex[k]!.Valid;
        }
        if (!valid) Log.Error("Renderer: the lighting shader did not compile; drawing may be missing.");
        var img = RL.GenImageColor(1, 1, Raylib_cs.Color.White);
        _white = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        var glow = RL.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, Raylib_cs.Color.Blank);
        _glow = RL.LoadTextureFromImage(glow);
        RL.UnloadImage(glow);
        RL.SetTextureFilter(_glow, TextureFilter.Bilinear);
        _effectMaterial.mainTexture = null;
        _ready = true;
    }

    // ---- frame ----
    protected internal override void Render(float interpolation)
    {
        if (!RL.IsWindowReady()) return;
        EnsureResources();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (w <= 0 || h <= 0) { w = RL.GetScreenWidth(); h = RL.GetScreenHeight(); }
        Display.Width = w;
        Display.Height = h;
        Stats = default;
        _lastMaterial = null;
        _lastProgram = null;

        _frame++;
        if (_frame % 300 == 0) PruneUnused();
        RL.BeginDrawing();
        var world = RenderWorld.Of(Engine.ActiveScene);
        if (MergeStatic) SyncStatic(world);
        else if (_static.Count > 0) ReleaseStatic();

        _cameras.Clear();
        foreach (var c in world._cameras)
        {
            if (c == null || !(c.IsActiveAndEnabled || c.RenderRequested)) continue;
            int i = _cameras.Count;
            while (i > 0 && _cameras[i - 1].depth > c.depth) i--;
            _cameras.Insert(i, c);
        }
        var sky = world.Sky;
        RL.ClearBackground(ToRl(sky.HorizonColor));
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            RenderCamera(world, cam, w, h, first: i == 0);
            cam.ConsumeRenderRequest();
        }

        foreach (var o in _overlays)
        {
            try { o.DrawOverlay(w, h); }
            catch (Exception e) { Log.Error($"Screen overlay {o.GetType().Name} failed: {e.Message}"); }
        }
        Rlgl.DrawRenderBatchActive();
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            WriteScreenshot(path);
        }
        RL.EndDrawing();
    }

    private void WriteScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, path);
            RL.UnloadImage(img);
            if (ok) { LastScreenshot = path; ScreenshotError = null; Log.Info($"Screenshot written: {path}"); }
            else { ScreenshotError = "export failed"; Log.Error($"Screenshot could not be written to '{path}'."); }
        }
        catch (Exception e)
        {
            ScreenshotError = e.Message;
            Log.Error($"Screenshot could not be written to '{path}': {e.Message}");
        }
    }

    private void RenderCamera(RenderWorld world, Camera cam, int w, int h, bool first)
    {
        var rect = cam.ClampedRect;
        int vx = (int)MathF.Round(rect.X * w), vy = (int)MathF.Round(rect.Y * h);
        int vw = Math.Max(1, Math.Min(w - vx, (int)MathF.Round(rect.Z * w))), vh = Math.Max(1, Math.Min(h - vy, (int)MathF.Round(rect.W * h)));
        float aspect = (float)vw / vh;
        var sky = world.Sky;
        Vector3 camPos = cam.Transform.Position;
        var viewProj = cam.ViewProjection(aspect);
        cam.GetFrustumPlanes(aspect, _planes);
        var sun = FindSun(world);
        CollectLights(world, camPos);

        // the sun's shadow map first (it changes the framebuffer)
        var shadowViewProj = Matrix4x4.Identity;
        bool shadows = false;
        if (sky.sunShadows && sun is not null && ShadowMapSize > 0) shadows = RenderShadowMap(world, cam, sun, out shadowViewProj);

        Rlgl.DrawRenderBatchActive();
        if (cam.clearWithSky) DrawSky(cam, sky, vx, h - vy - vh, vw, vh);
        Rlgl.DrawRenderBatchActive();
        // the frame's clear reset depth for the first camera; later ones start from a clear depth too
        if (!first) GlDepth.Clear();
        Rlgl.Viewport(vx, vy, vw, vh);

        for (int k = 0; k < 3; k++)
        {
            SetFrameUniforms(_lit[k]!, sky, sun, viewProj, camPos, shadows, shadowViewProj);
            SetFrameUniforms(_litVertex[k]!, sky, sun, viewProj, camPos, shadows, shadowViewProj);
        }

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);

        _opaque.Clear();
        _transparent.Clear();
        Collect(world, cam, _planes, camPos, _opaque, _transparent, forShadows: false);

        _opaque.Sort(s_byBatch);
        DrawOpaque(_opaque, withLights: true);

        // transparent geometry, far to near, without depth writes
        _transparent.Sort(s_farToNear);
        Rlgl.DisableDepthMask();
        foreach (var it in _transparent) DrawOne(it, withLights: true);

        // effects
        Rlgl.DisableBackfaceCulling();
        foreach (var r in world._renderers)
        {
            if (r == null || !r.IsActiveAndEnabled || r is MeshRenderer || !r.HasGeometry) continue;
            if ((cam.cullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (FrustumCulling && !Camera.BoxInFrustum(_planes, r.bounds)) { Stats.Culled++; continue; }
            DrawEffect(r, cam, camPos);
        }
        DrawFlares(world, cam, camPos, aspect);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, w, h);
        for (int k = 0; k < 3; k++)
        {
            _lit[k]!.Material.Maps[1].Texture = default;
            _litVertex[k]!.Material.Maps[1].Texture = default;
        }
    }

    /// <summary>Static batches and mesh renderers inside the planes, split into opaque and transparent.</summary>
    private void Collect(RenderWorld world, Camera cam, Plane[] planes, Vector3 eye, List<DrawItem> opaque, List<DrawItem>? transparent, bool forShadows)
    {
        foreach (var b in _static)
        {
            if ((cam.cullingMask & (1 << b.Layer)) == 0) continue;
            if (forShadows && !b.CastShadows) continue;
            if (FrustumCulling && !Camera.BoxInFrustum(planes, b.Bounds)) { if (!forShadows) Stats.Culled++; continue; }
            var mat = b.Sample is not null && cam.UsesReplacementFor(b.Sample) ? cam.ReplacementMaterial! : b.Material;
            var item = new DrawItem(b.Gpu, mat, Matrix4x4.Identity, b.Bounds, Vector3.DistanceSquared(b.Bounds.Center, eye));
            if (mat.IsTransparent) { if (!forShadows) transparent?.Add(item); }
            else opaque.Add(item);
            if (!forShadows) Stats.StaticBatches++;
        }
        foreach (var r in world._renderers)
        {
            if (r is not MeshRenderer mr || mr == null || !mr.IsActiveAndEnabled) continue;
            if (MergeStatic && mr.isStatic) continue;
            if (forShadows && !mr.castShadows) continue;
            var so = mr.SceneObject;
            if ((cam.cullingMask & (1 << so.Layer)) == 0) continue;
            var mesh = mr.Mesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var bounds = mr.bounds;
            if (FrustumCulling && !Camera.BoxInFrustum(planes, bounds)) { if (!forShadows) Stats.Culled++; continue; }
            var gpu = GpuFor(mesh);
            if (!gpu.Ready) continue;
            var mat = cam.UsesReplacementFor(so) ? cam.ReplacementMaterial! : (mr.MaterialAt(0) ?? _defaultMaterial);
            var item = new DrawItem(gpu, mat, so.Transform.LocalToWorld, bounds, Vector3.DistanceSquared(bounds.Center, eye));
            if (mat.IsTransparent) { if (!forShadows) transparent?.Add(item); }
            else opaque.Add(item);
        }
    }

    /// <summary>Draws items sorted by batch: equal (mesh, material) runs become one instanced draw;
    /// the runs go near to far so hidden surfaces fail the depth test early.</summary>
    private void DrawOpaque(List<DrawItem> items, bool withLights)
    {
        _groups.Clear();
        int i = 0;
        while (i < items.Count)
        {
            var first = items[i];
            int j = i + 1;
            while (j < items.Count && ReferenceEquals(items[j].Gpu, first.Gpu) && ReferenceEquals(items[j].Material, first.Material)) j++;
            _groups.Add(new DrawGroup(i, j - i, first.DistanceSquared));
            i = j;
        }
        _groups.Sort(s_nearFirst);
        foreach (var g in _groups)
        {
            var first = items[g.Start];
            int n = g.Count;
            if (UseInstancing && n >= InstanceThreshold)
            {
                if (_instanceScratch.Length < n) _instanceScratch = new Matrix4x4[Math.Max(n, _instanceScratch.Length * 2)];
                var area = first.Bounds;
                for (int k = 0; k < n; k++)
                {
                    _instanceScratch[k] = items[g.Start + k].World;
                    area.Encapsulate(items[g.Start + k].Bounds);
                }
                var prog = Program(KindInstanced, area, withLights);
                ApplyMaterial(prog, first.Material);
                if (withLights) UploadLights(prog);
                RL.DrawMeshInstanced(first.Gpu.Mesh, prog.Material, _instanceScratch, n);
                Stats.DrawCalls++;
                Stats.InstancedDraws++;
                Stats.Instances += n;
            }
            else
                for (int k = g.Start; k < g.Start + n; k++) DrawOne(items[k], withLights);
        }
    }

    private void DrawOne(in DrawItem it, bool withLights)
    {
        bool worldSpace = it.World.IsIdentity;
        var prog = Program(worldSpace ? KindWorld : KindPlain, it.Bounds, withLights);
        ApplyMaterial(prog, it.Material);
        if (!worldSpace)
        {
            // normals go through the inverse transpose so scaled objects stay lit right
            var nm = it.World;
            nm.Translation = Vector3.Zero;
            if (Matrix4x4.Invert(nm, out var inv)) nm = Matrix4x4.Transpose(inv);
            prog.Set(prog.NormalMatrix, nm);
        }
        if (withLights) UploadLights(prog);
        RL.DrawMesh(it.Gpu.Mesh, prog.Material, it.World);
        Stats.DrawCalls++;
    }

    private void ApplyMaterial(ShaderProgram prog, PMaterial m)
    {
        if (ReferenceEquals(m, _lastMaterial) && m.Version == _lastMaterialVersion && ReferenceEquals(prog, _lastProgram)) return;
        _lastMaterial = m;
        _lastMaterialVersion = m.Version;
        _lastProgram = prog;
        prog.Set(prog.Color, m.color.ToVector4());
        var e = m.EffectiveEmission;
        prog.Set(prog.Emission, new Vector3(e.r, e.g, e.b));
        prog.Set(prog.Lit, m.shader is ShaderKind.Lit or ShaderKind.Transparent ? 1 : 0);
        prog.Material.Maps[0].Texture = m.mainTexture is { } t ? TextureFor(t) : _white;
        prog.Set(prog.Textured, m.mainTexture is null ? 0 : 1);
        switch (m.shader)
        {
            case ShaderKind.Additive: Rlgl.SetBlendMode(BlendMode.Additive); break;
            default: Rlgl.SetBlendMode(BlendMode.Alpha); break;
        }
    }

    private static Light? FindSun(RenderWorld world)
    {
        var sun = world.Sky.sun;
        if (sun != null && sun.IsActiveAndEnabled && sun.type == LightType.Directional) return sun;
        sun = null;
        foreach (var l in world._lights)
            if (l != null && l.IsActiveAndEnabled && l.type == LightType.Directional && (sun is null || l.intensity > sun.intensity)) sun = l;
        return sun;
    }

    private void SetFrameUniforms(ShaderProgram p, SkySettings sky, Light? sun, Matrix4x4 viewProj, Vector3 camPos, bool shadows, Matrix4x4 shadowViewProj)
    {
        p.Set(p.ViewProj, viewProj);
        p.Set(p.CamPos, camPos);
        if (sun is not null)
        {
            p.Set(p.SunDir, Vector3.Normalize(sun.Transform.Forward));
            p.Set(p.SunColor, new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity);
        }
        else
        {
            p.Set(p.SunDir, -Vector3.UnitY);
            p.Set(p.SunColor, Vector3.Zero);
        }
        var amb = sky.ambientLight * sky.ambientIntensity;
        p.Set(p.Ambient, new Vector3(amb.r, amb.g, amb.b));
        p.Set(p.FogColor, new Vector3(sky.fogColor.r, sky.fogColor.g, sky.fogColor.b));
        float mode = !sky.fog ? 0 : sky.fogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        p.Set(p.Fog, new Vector4(mode, sky.fogDensity, sky.fogStartDistance, sky.fogEndDistance));
        p.Set(p.Shadows, shadows ? 1 : 0);
        p.Set(p.ShadowViewProj, shadowViewProj);
        p.Material.Maps[1].Texture = shadows ? _shadowMap!.Depth : default;
        p.Set(p.LightCount, 0);
        p.Set(p.VLightCount, 0);
        p.LightSet = 0;
    }

    /// <summary>The point and spot lights in view, per-pixel ones first, then by distance (at most 64).</summary>
    private void CollectLights(RenderWorld world, Vector3 camPos)
    {
        _frameLights.Clear();
        foreach (var l in world._lights)
        {
            if (l == null || !l.IsActiveAndEnabled || l.type == LightType.Directional || l.intensity <= 0 || l.range <= 0) continue;
            var b = new Bounds(l.Transform.Position, new Vector3(l.range * 2));
            if (FrustumCulling && !Camera.BoxInFrustum(_planes, b)) continue;
            _frameLights.Add(l);
        }
        _lightOrder.Eye = camPos;
        _frameLights.Sort(_lightCompare);
        if (_frameLights.Count > 64) _frameLights.RemoveRange(64, _frameLights.Count - 64);
    }

    /// <summary>Gives the draw the first lights (in frame order) that reach its bounds; uploads only when the set changes.</summary>
    /// <summary>The program for a draw: depth-only in the shadow pass, else lit, with the vertex-light
    /// variant only when lights marked per-vertex reach the draw (the plain one skips that work).</summary>
    private ShaderProgram Program(int kind, in Bounds area, bool withLights)
    {
        if (_depthPass) return _depth[kind]!;
        if (!withLights) return _lit[kind]!;
        SelectLights(area);
        return _selNv > 0 ? _litVertex[kind]! : _lit[kind]!;
    }

    /// <summary>Picks the first lights (in frame order) that reach the bounds: per-pixel ones (up to
    /// eight) and per-vertex ones (up to four).</summary>
    private void SelectLights(in Bounds area)
    {
        ulong set = 0;
        int n = 0, nv = 0;
        Vector3 lo = area.Min, hi = area.Max;
        for (int i = 0; i < _frameLights.Count && (n < Shaders.MaxLights || nv < Shaders.MaxVertexLights); i++)
        {
            var l = _frameLights[i];
            bool vertex = l.renderMode == LightRenderMode.ForceVertex;
            if (vertex ? nv >= Shaders.MaxVertexLights : n >= Shaders.MaxLights) continue;
            var pos = l.Transform.Position;
            var d = pos - Vector3.Clamp(pos, lo, hi);
            if (d.LengthSquared() > l.range * l.range) continue;
            set |= 1UL << i;
            var posRange = new Vector4(pos, l.range);
            var color = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, l.type == LightType.Spot ? 1 : 0);
            var dir = new Vector4(Vector3.Normalize(l.Transform.Forward), MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * MathF.PI / 360f));
            if (vertex)
            {
                _vlightPos[nv] = posRange; _vlightColor[nv] = color; _vlightDir[nv] = dir;
                nv++;
            }
            else
            {
                _lightPos[n] = posRange; _lightColor[n] = color; _lightDir[n] = dir;
                n++;
            }
        }
        Stats.Lights = Math.Max(Stats.Lights, n + nv);
        _selSet = set;
        _selN = n;
        _selNv = nv;
    }

    /// <summary>Uploads the selected lights when they differ from what the program has.</summary>
    private void UploadLights(ShaderProgram p)
    {
        ulong set = _selSet;
        int n = _selN, nv = _selNv;
        if (set == p.LightSet) return;
        p.LightSet = set;
        p.Set(p.LightCount, n);
        p.Set(p.VLightCount, nv);
        if (n > 0)
        {
            p.Set(p.LightPos, _lightPos, n);
            p.Set(p.LightColor, _lightColor, n);
            p.Set(p.LightDir, _lightDir, n);
        }
        if (nv > 0)
        {
            p.Set(p.VLightPos, _vlightPos, nv);
            p.Set(p.VLightColor, _vlightColor, nv);
            p.Set(p.VLightDir, _vlightDir, nv);
        }
    }

    private sealed class LightOrder : IComparer<Light>
    {
        public Vector3 Eye;

        public int Compare(Light? a, Light? b)
        {
            int pa = a!.renderMode == LightRenderMode.ForcePixel ? 0 : a.renderMode == LightRenderMode.ForceVertex ? 2 : 1;
            int pb = b!.renderMode == LightRenderMode.ForcePixel ? 0 : b.renderMode == LightRenderMode.ForceVertex ? 2 : 1;
            if (pa != pb) return pa.CompareTo(pb);
            return Vector3.DistanceSquared(a.Transform.Position, Eye).CompareTo(Vector3.DistanceSquared(b.Transform.Position, Eye));
        }
    }

    // ---- sun shadows ----
    private bool RenderShadowMap(RenderWorld world, Camera cam, Light sun, out Matrix4x4 lightViewProj)
    {
        lightViewProj = Matrix4x4.Identity;
        if (_shadowMap is null || _shadowMap.Size != ShadowMapSize)
        {
            _shadowMap?.Dispose();
            _shadowMap = new ShadowMap(ShadowMapSize);
            if (!_shadowMap.Valid) Log.Warning("Renderer: the shadow map framebuffer is incomplete; sun shadows are off.");
        }
        if (!_shadowMap.Valid) return false;

        var dir = Vector3.Normalize(sun.Transform.Forward);
        float radius = ShadowDistance * 0.6f;
        var centre = cam.Transform.Position + cam.Transform.Forward * (ShadowDistance * 0.45f);
        var rot = VectorMath.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var inv = Quaternion.Inverse(rot);
        // snap the centre to whole texels in light space so shadows do not crawl as the camera moves
        var lc = Vector3.Transform(centre, inv);
        float texel = radius * 2f / ShadowMapSize;
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        var eye = lc - new Vector3(0, 0, radius * 3f);
        var view = Matrix4x4.CreateFromQuaternion(inv);
        view.Translation = -eye;
        float n = 0.5f, f = radius * 6f;
        var proj = new Matrix4x4
        {
            M11 = 1f / radius, M22 = 1f / radius, M33 = 2f / (f - n), M43 = -(f + n) / (f - n), M44 = 1f,
        };
        lightViewProj = view * proj;
        Camera.PlanesFromMatrix(lightViewProj, _shadowPlanes);

        _casters.Clear();
        Collect(world, cam, _shadowPlanes, Vector3.Transform(eye, rot), _casters, null, forShadows: true);
        _casters.Sort(s_byBatch);

        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_shadowMap.Target);
        RL.ClearBackground(Raylib_cs.Color.White);
        for (int k = 0; k < 3; k++) _depth[k]!.Set(_depth[k]!.ViewProj, lightViewProj);
        _lastMaterial = null;
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // back faces only: keeps lit surfaces free of self-shadowing
        // draw the casters with the depth-only variants of the shader
        _depthPass = true;
        try { DrawOpaque(_casters, withLights: false); }
        finally { _depthPass = false; }
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        _lastMaterial = null;
        // back to raylib's defaults for the 2D sky that follows
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        return true;
    }

    // ---- sky ----
    // the sky as a screen gradient split at the horizon, inside the camera's rectangle (top-left origin)
    private static void DrawSky(Camera cam, SkySettings sky, int x, int topY, int w, int h)
    {
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) flat = cam.Transform.Up;
        var top = sky.Sample(cam.ViewportPointToRay(new Vector3(0.5f, 1f, 0)).Direction);
        var bottom = sky.Sample(cam.ViewportPointToRay(new Vector3(0.5f, 0f, 0)).Direction);
        var hor = sky.HorizonColor;
        var vp = cam.WorldToViewportPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f);
        float y = (1f - vp.Y) * h;
        if (vp.Z <= 0 || y <= 0 || y >= h)
        {
            RL.DrawRectangleGradientV(x, topY, w, h, ToRl(top), ToRl(bottom));
            return;
        }
        int hy = (int)y;
        RL.DrawRectangleGradientV(x, topY, w, hy, ToRl(top), ToRl(hor));
        RL.DrawRectangleGradientV(x, topY + hy, w, h - hy, ToRl(hor), ToRl(bottom));
    }

    // ---- effects ----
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
                    Vector3 rx = camRight * (size * 0.5f), uy = camUp * (size * 0.5f);
                    fx.Quad(p - rx - uy, p - rx + uy, p + rx + uy, p + rx - uy, c, c, c, c);
                }
                break;
            case TrailRenderer tr:
            {
                int n = tr.positionCount;
                float now = Time.Elapsed;
                int total = n + (tr.emitting ? 1 : 0);
                EnsureStrip(total);
                for (int i = 0; i < total; i++)
                {
                    // 0 at the head, 1 at the tail
                    bool live = i >= n;
                    _stripPoints[i] = live ? tr.Transform.Position : tr.GetPosition(i);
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
        var mat = cam.UsesReplacementFor(r.SceneObject) ? cam.ReplacementMaterial! : r.MaterialAt(0) ?? _effectMaterial;
        DrawEffectMesh(fx, mat, soft: r is ParticleEmitter);
    }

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
            int prev = i > 0 ? i - 1 : loop ? n - 1 : 0;
            int next = i < n - 1 ? i + 1 : loop ? 0 : n - 1;
            var along = _stripPoints[next] - _stripPoints[prev];
            var side = VectorMath.NormalizeOrZero(Vector3.Cross(along, camPos - _stripPoints[i]));
            _stripSides[i] = side * (_stripWidths[i] * 0.5f);
        }
        int segs = loop ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            int j = (i + 1) % n;
            Vector3 a = _stripPoints[i], b = _stripPoints[j];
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
            prog.Material.Maps[0].Texture = soft ? _glow : _white;
            prog.Set(prog.Textured, soft ? 1 : 0);
        }
        var mesh = fx.Gpu.Mesh;
        mesh.TriangleCount = fx.Quads * 2;
        RL.DrawMesh(mesh, prog.Material, Matrix4x4.Identity);
        Stats.DrawCalls++;
        _lastMaterial = null;
    }

    private void DrawFlares(RenderWorld world, Camera cam, Vector3 camPos, float aspect)
    {
        if (world._flares.Count == 0) return;
        _flareMesh.Begin();
        var up = cam.Transform.Up;
        var right = cam.Transform.Right;
        var fwd = cam.Transform.Forward;
        float tan = MathF.Tan(cam.fieldOfView * MathF.PI / 360f);
        foreach (var f in world._flares)
        {
            if (f == null || !f.IsActiveAndEnabled || f.brightness <= 0.001f) continue;
            var p = f.Transform.Position;
            var to = p - camPos;
            float z = Vector3.Dot(to, fwd);
            if (z <= cam.nearClipPlane) continue;
            // constant size on screen, pulled a little toward the camera so its own lamp does not hide it
            float half = f.size * MathF.Min(f.brightness, 4f) * (cam.orthographic ? cam.orthographicSize : z * tan);
            var q = p - Vector3.Normalize(to) * MathF.Min(0.5f, z * 0.5f);
            var c = f.color * MathF.Min(f.brightness, 1f);
            c.a = 1f;
            Vector3 rx = right * half, uy = up * half;
            _flareMesh.Quad(q - rx - uy, q - rx + uy, q + rx + uy, q + rx - uy, c, c, c, c);
        }
        if (_flareMesh.Quads == 0) return;
        _flareMesh.End();
        var prog = _plain!;
        ApplyMaterial(prog, _flareMaterial);
        prog.Material.Maps[0].Texture = _glow;
        prog.Set(prog.Textured, 1);
        var mesh = _flareMesh.Gpu.Mesh;
        mesh.TriangleCount = _flareMesh.Quads * 2;
        RL.DrawMesh(mesh, prog.Material, Matrix4x4.Identity);
        Stats.DrawCalls++;
        _lastMaterial = null;
    }

    // ---- GPU resources ----
    private GpuMesh GpuFor(PMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var g)) _meshes[mesh] = g = new GpuMesh();
        g.Sync(mesh);
        g.LastUsedFrame = _frame;
        return g;
    }

    /// <summary>Frees GPU copies of meshes and effects nothing has drawn for a while (spawned and destroyed objects).</summary>
    private void PruneUnused()
    {
        const int keepFrames = 600;
        _pruneMeshes.Clear();
        foreach (var (mesh, g) in _meshes)
            if (_frame - g.LastUsedFrame > keepFrames) _pruneMeshes.Add(mesh);
        foreach (var m in _pruneMeshes)
        {
            _meshes[m].Dispose();
            _meshes.Remove(m);
        }
        _pruneEffects.Clear();
        foreach (var (r, fx) in _effects)
            if (r == null || _frame - fx.LastUsedFrame > keepFrames) _pruneEffects.Add(r!);
        foreach (var r in _pruneEffects)
        {
            _effects[r].Dispose();
            _effects.Remove(r);
        }
    }

    private Texture2D TextureFor(PTexture t)
    {
        if (_textures.TryGetValue(t, out var e) && e.version == t.Version) return e.tex;
        if (e.tex.Id != 0) RL.UnloadTexture(e.tex);
        // texture row 0 is v = 0, the bottom row of our textures
        var px = t.Pixels;
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var c = ToRl(px[i]);
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        Texture2D tex;
        fixed (byte* data = bytes)
        {
            var img = new Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Repeat);
        _textures[t] = (tex, t.Version);
        return tex;
    }

    private void ReleaseStatic()
    {
        foreach (var b in _static) b.Gpu.Dispose();
        _static.Clear();
        _staticWorld = null;
        _staticVersion = -1;
    }

    /// <summary>Rebuilds the merged static batches when the set of static renderers changed.</summary>
    private void SyncStatic(RenderWorld world)
    {
        // a moved static object or an edited static mesh also makes the batches stale
        long poses = 0;
        foreach (var r in world._renderers)
            if (r is MeshRenderer { isStatic: true } mr && mr != null)
                poses += mr.Transform.Version * 31L + (mr.Mesh?.Version ?? 0);
        if (ReferenceEquals(world, _staticWorld) && world.StaticVersion == _staticVersion && poses == _staticPoses) return;
        ReleaseStatic();
        StaticRebuilds++;
        _staticWorld = world;
        _staticVersion = world.StaticVersion;
        _staticPoses = poses;
        var groups = new Dictionary<(PMaterial, int, string, int, int, bool), List<MeshRenderer>>();
        foreach (var r in world._renderers)
        {
            if (r is not MeshRenderer { isStatic: true } mr || !mr.IsActiveAndEnabled || mr.Mesh is not { vertexCount: > 0 }) continue;
            var c = mr.bounds.Center;
            var key = (mr.MaterialAt(0) ?? _defaultMaterial, mr.SceneObject.Layer, mr.SceneObject.Tag,
                (int)MathF.Floor(c.X / ChunkSize), (int)MathF.Floor(c.Z / ChunkSize), mr.castShadows);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(mr);
        }
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var col = new List<PColor>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        foreach (var (key, list) in groups)
        {
            v.Clear(); n.Clear(); col.Clear(); uv.Clear(); t.Clear();
            Bounds bounds = default;
            bool any = false;
            SceneObject? sample = null;
            void Flush()
            {
                if (v.Count == 0) return;
                var gpu = new GpuMesh();
                gpu.Rebuild(v.ToArray(), n.ToArray(), col.ToArray(), uv.ToArray(), t.ToArray(), false);
                _static.Add(new StaticBatch { Gpu = gpu, Material = key.Item1, Bounds = bounds, Layer = key.Item2, Tag = key.Item3, Sample = sample, CastShadows = key.Item6 });
                v.Clear(); n.Clear(); col.Clear(); uv.Clear(); t.Clear();
                any = false;
            }
            foreach (var mr in list)
            {
                var mesh = mr.Mesh!;
                if (v.Count + mesh.vertexCount > MaxBatchVertices) Flush();
                var m = mr.Transform.LocalToWorld;
                Matrix4x4.Invert(m, out var inv);
                var nm = Matrix4x4.Transpose(inv);
                int start = v.Count;
                var mv = mesh.VerticesView; var mn = mesh.NormalsView; var mc = mesh.ColorsView; var mu = mesh.UvView; var mt = mesh.TrianglesView;
                for (int i = 0; i < mv.Length; i++)
                {
                    v.Add(Vector3.Transform(mv[i], m));
                    n.Add(i < mn.Length ? VectorMath.NormalizeOrZero(Vector3.TransformNormal(mn[i], nm)) : Vector3.UnitY);
                    col.Add(i < mc.Length ? mc[i] : PColor.White);
                    uv.Add(i < mu.Length ? mu[i] : Vector2.Zero);
                }
                bool flip = m.GetDeterminant() < 0;
                for (int i = 0; i + 2 < mt.Length; i += 3)
                {
                    t.Add(start + mt[i]);
                    if (flip) { t.Add(start + mt[i + 2]); t.Add(start + mt[i + 1]); }
                    else { t.Add(start + mt[i + 1]); t.Add(start + mt[i + 2]); }
                }
                var rb = mr.bounds;
                if (!any) { bounds = rb; any = true; } else bounds.Encapsulate(rb);
                sample ??= mr.SceneObject;
            }
            Flush();
        }
    }

    private static Raylib_cs.Color ToRl(PColor c) => new(
        (byte)(Mathx.Clamp01(c.r) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.g) * 255f + 0.5f),
        (byte)(Mathx.Clamp01(c.b) * 255f + 0.5f), (byte)(Mathx.Clamp01(c.a) * 255f + 0.5f));
}
