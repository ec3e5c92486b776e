using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Rendering;

public sealed unsafe partial class RenderSystem
{
    private readonly Plane[] _shadowPlanes = new Plane[6];
    private readonly RenderQueue _casters = new();
    private ShadowMap? _shadowMap;
    private bool _depthPass;

    /// <summary>Side of the sun's shadow map in texels; 0 turns sun shadows off. Used when the sun casts shadows.</summary>
    public int ShadowMapSize { get; set; } = 1024;

    /// <summary>How far from the camera the sun's shadows reach, in metres.</summary>
    public float ShadowDistance { get; set; } = 90f;

    /// <summary>Draws the casters around the camera into the sun's depth map; false when there is no usable map.</summary>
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

        _view.CollectCasters(world, _shadowPlanes, Vector3.Transform(eye, rot), MergeStatic ? _batcher : null, _casters);

        Rlgl.DrawRenderBatchActive();
        RL.BeginTextureMode(_shadowMap.Target);
        RL.ClearBackground(Raylib_cs.Color.White);
        for (int k = 0; k < 3; k++) _depth[k]!.Set(_depth[k]!.ViewProj, lightViewProj);
        ForgetMaterial();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1); // back faces only: keeps lit surfaces free of self-shadowing
        // draw the casters with the depth-only variants of the shader
        _depthPass = true;
        try { DrawRuns(_casters, withLights: false); }
        finally { _depthPass = false; }
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        ForgetMaterial();
        // back to raylib's defaults for the 2D sky that follows
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        return true;
    }
}
