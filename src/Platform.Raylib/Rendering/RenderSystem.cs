using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using static Platform.Raylib.Rendering.ColorConversion;

namespace Platform.Raylib.Rendering;

/// <summary>
/// Draws the active scene's cameras in ascending depth with the lighting shader, then the screen
/// overlays in ascending order. What each camera draws comes from a <see cref="RenderView"/> of the
/// scene's render data; this class turns it into GPU work: static renderers merged per material,
/// layer, tag and ground chunk, repeated (mesh, material) pairs instanced, the sun's shadow map,
/// effects and flares. The world is left-handed and so is OpenGL's clip space, so the projection
/// keeps +z forward and our clockwise front faces stay clockwise on screen: the GL "front"
/// (counter-clockwise) side is culled.
/// </summary>
public sealed unsafe partial class RenderSystem : EngineSystem
{
    private const int PruneEveryFrames = 300;

    private readonly List<IScreenOverlay> _overlays = [];
    private readonly List<Camera> _cameras = [];
    private readonly RenderView _view = new();
    private readonly GpuCache _gpu = new();
    private long _frame;
    // shader variants by kind (0 object space, 1 merged world space, 2 instanced): lit, lit with vertex lights, depth only
    private const int KindPlain = 0, KindWorld = 1, KindInstanced = 2;
    private readonly ShaderProgram?[] _lit = new ShaderProgram?[3];
    private readonly ShaderProgram?[] _litVertex = new ShaderProgram?[3];
    private readonly ShaderProgram?[] _depth = new ShaderProgram?[3];
    private ShaderProgram? _plain => _lit[KindPlain];
    private Texture2D _white, _glow;
    private bool _ready;

    public override int Order => 10_000;

    /// <summary>Counts of the last frame.</summary>
    public RenderStats Stats;

    /// <summary>Leave out what lies wholly outside a camera's view (on by default).</summary>
    public bool FrustumCulling { get; set; } = true;

    public void AddOverlay(IScreenOverlay overlay)
    {
        if (_overlays.Contains(overlay)) return;
        int i = 0;
        while (i < _overlays.Count && _overlays[i].Order <= overlay.Order) i++;
        _overlays.Insert(i, overlay);
    }

    public bool RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    public IReadOnlyList<IScreenOverlay> Overlays => _overlays;

    protected override void OnSceneUnloaded(Scene scene)
    {
        if (!RL.IsWindowReady())
        {
            // the context is gone and took the GPU objects with it: forget them without freeing
            _batchGpu.Clear();
            _batcher.Clear();
            _gpu.Clear(contextLost: true);
            ClearEffects(contextLost: true);
            _ready = false;
            return;
        }
        ReleaseStatic();
        _gpu.Clear(contextLost: false);
        ClearEffects(contextLost: false);
    }

    // once the window is closed its context took every GPU object with it; freeing them then would crash
    protected override void OnDetach()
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

    protected override void Render(float interpolation)
    {
        if (!RL.IsWindowReady()) return;
        EnsureResources();
        int w = RL.GetRenderWidth(), h = RL.GetRenderHeight();
        if (w <= 0 || h <= 0) { w = RL.GetScreenWidth(); h = RL.GetScreenHeight(); }
        Engine.Display.Width = w;
        Engine.Display.Height = h;
        Stats = default;
        _lastMaterial = null;
        _lastProgram = null;

        _frame++;
        if (_frame % PruneEveryFrames == 0)
        {
            _gpu.Prune(_frame);
            PruneEffects();
        }
        RL.BeginDrawing();
        var world = RenderWorld.Of(Engine.ActiveScene);
        SyncStatic(world);

        _cameras.Clear();
        var cameras = world.Cameras;
        for (int c = 0; c < cameras.Count; c++)
        {
            var cam = cameras[c];
            if (cam == null || !(cam.IsActiveAndEnabled || cam.RenderRequested)) continue;
            int i = _cameras.Count;
            while (i > 0 && _cameras[i - 1].depth > cam.depth) i--;
            _cameras.Insert(i, cam);
        }
        RL.ClearBackground(ToRl(world.Sky.HorizonColor));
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
        Stats.VertexBytesUpdated = _gpu.TakeBytesUpdated();
        TakeRequestedScreenshot();
        RL.EndDrawing();
    }

    private void RenderCamera(RenderWorld world, Camera cam, int w, int h, bool first)
    {
        var rect = cam.ClampedRect;
        int vx = (int)MathF.Round(rect.X * w), vy = (int)MathF.Round(rect.Y * h);
        int vw = Math.Max(1, Math.Min(w - vx, (int)MathF.Round(rect.Z * w))), vh = Math.Max(1, Math.Min(h - vy, (int)MathF.Round(rect.W * h)));
        float aspect = (float)vw / vh;
        var sky = world.Sky;
        _view.FrustumCulling = FrustumCulling;
        _view.Occluders = Engine.GetSystem<PhysicsWorld>();
        _view.Build(world, cam, aspect, MergeStatic ? _batcher : null, Engine.Clock.UnscaledDeltaTime);
        Stats.Culled += _view.Culled;
        Stats.StaticBatches += _view.StaticBatches;
        var camPos = _view.Eye;
        var viewProj = _view.ViewProjection;
        var sun = _view.Sun;

        // the sun's shadow map first (it changes the framebuffer)
        var shadowViewProj = Matrix4x4.Identity;
        bool shadows = false;
        if (_view.SunCastsShadows && ShadowMapSize > 0 && !cam.overlay && Engine.Owned.Get<QualitySettings>().shadows) shadows = RenderShadowMap(world, cam, sun!, out shadowViewProj);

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

        DrawRuns(_view.Opaque, withLights: true);

        // transparent geometry, far to near, without depth writes
        Rlgl.DisableDepthMask();
        foreach (ref readonly var it in _view.Transparent.Items) DrawOne(it, withLights: true);

        Rlgl.DisableBackfaceCulling();
        foreach (var r in _view.Effects) DrawEffect(r, cam, camPos);
        DrawFlares(cam, camPos);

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
}
