using System.Numerics;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Raylib.Rendering;

public sealed unsafe partial class RenderSystem
{
    private readonly LightSelection _selection = new();
    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _vlightPos = new Vector4[Shaders.MaxVertexLights];
    private readonly Vector4[] _vlightColor = new Vector4[Shaders.MaxVertexLights];
    private readonly Vector4[] _vlightDir = new Vector4[Shaders.MaxVertexLights];

    /// <summary>The program for a draw: depth-only in the shadow pass, else lit, with the vertex-light
    /// variant only when lights marked per-vertex reach the draw (the plain one skips that work).</summary>
    private ShaderProgram Program(int kind, in Bounds area, bool withLights)
    {
        if (_depthPass) return _depth[kind]!;
        if (!withLights) return _lit[kind]!;
        _view.SelectLights(area, _selection);
        Stats.Lights = Math.Max(Stats.Lights, _selection.PixelCount + _selection.VertexCount);
        return _selection.VertexCount > 0 ? _litVertex[kind]! : _lit[kind]!;
    }

    /// <summary>Uploads the selected lights when they differ from what the program has.</summary>
    private void UploadLights(ShaderProgram p)
    {
        var sel = _selection;
        if (sel.Set == p.LightSet) return;
        p.LightSet = sel.Set;
        int n = Pack(sel.PixelLights, _lightPos, _lightColor, _lightDir);
        int nv = Pack(sel.VertexLights, _vlightPos, _vlightColor, _vlightDir);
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

    // position and range, colour times intensity and a spot flag, direction and the cosine of the half cone
    private static int Pack(ReadOnlySpan<Light> lights, Vector4[] pos, Vector4[] color, Vector4[] dir)
    {
        for (int i = 0; i < lights.Length; i++)
        {
            var l = lights[i];
            pos[i] = new Vector4(l.Transform.Position, l.range);
            color[i] = new Vector4(l.color.r * l.intensity, l.color.g * l.intensity, l.color.b * l.intensity, l.type == LightType.Spot ? 1 : 0);
            dir[i] = new Vector4(Vector3.Normalize(l.Transform.Forward), MathF.Cos(Math.Clamp(l.spotAngle, 1f, 179f) * MathF.PI / 360f));
        }
        return lights.Length;
    }

    /// <summary>The camera's matrices, the sun, ambient light, fog and shadow map; no point lights until a draw picks its own.</summary>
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
}
