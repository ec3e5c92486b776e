/*
 * Compiles one combination of the vertex and fragment sources from Shaders, looks up its uniforms
 * by name and wraps it in a raylib material ready for mesh draws. RenderSystem keeps one instance
 * per geometry kind and pass, writes uniforms through the Set overloads, and puts textures into
 * the material's maps. The instance owns a GPU program, so it has to be created and disposed while
 * the window's context exists.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Rendering;

/// <summary>A loaded variant of the lighting shader with its uniform locations.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    public Shader Shader;
    public Material Material;
    public readonly int ViewProj, ShadowViewProj, Color, Textured, Emission, Lit, Shadows, SunDir, SunColor, Ambient, CamPos, FogColor, Fog,
        LightCount, LightPos, LightColor, LightDir, ShadowMap, NormalMatrix, VLightCount, VLightPos, VLightColor, VLightDir;

    /// <summary>The point and spot lights last uploaded (bit per frame light); max means unknown.</summary>
    public ulong LightSet = ulong.MaxValue;

    public ShaderProgram(bool instanced, bool worldSpace, bool depthOnly = false, bool vertexLights = false)
    {
        Shader = RL.LoadShaderFromMemory(Shaders.Vertex(instanced, worldSpace, vertexLights), depthOnly ? Shaders.DepthFragment : Shaders.Fragment);
        // Gives -1 for a uniform the linked program doesn't use; the depth variants, for instance,
        // have no u_color.
        int Loc(string n) => RL.GetShaderLocation(Shader, n);
        ViewProj = Loc("u_viewProj");
        ShadowViewProj = Loc("u_shadowViewProj");
        Color = Loc("u_color");
        Textured = Loc("u_textured");
        Emission = Loc("u_emission");
        Lit = Loc("u_lit");
        Shadows = Loc("u_shadows");
        SunDir = Loc("u_sunDir");
        SunColor = Loc("u_sunColor");
        Ambient = Loc("u_ambient");
        CamPos = Loc("u_camPos");
        FogColor = Loc("u_fogColor");
        Fog = Loc("u_fog");
        LightCount = Loc("u_lightCount");
        LightPos = Loc("u_lightPos");
        LightColor = Loc("u_lightColor");
        LightDir = Loc("u_lightDir");
        ShadowMap = Loc("u_shadowMap");
        NormalMatrix = Loc("u_normalMatrix");
        VLightCount = Loc("u_vlightCount");
        VLightPos = Loc("u_vlightPos");
        VLightColor = Loc("u_vlightColor");
        VLightDir = Loc("u_vlightDir");
        // instanced draws read the per-instance matrix attribute from the model-matrix slot
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced ? RL.GetShaderLocationAttrib(Shader, "instanceTransform") : worldSpace ? -1 : Loc("matModel");
        // raylib skips its own upload for a slot holding -1; the transform and tint travel through
        // u_viewProj and u_color instead.
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = -1;
        Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse] = -1;
        // Material map 1 is the specular slot, so a texture placed in Maps[1] gets bound to
        // u_shadowMap.
        Shader.Locs[(int)ShaderLocationIndex.MapSpecular] = ShadowMap;
        Material = RL.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>
    /// raylib falls back to its default shader when compiling fails, so a positive id alone proves
    /// little; that shader has no u_viewProj, which leaves ViewProj at -1.
    /// </summary>
    public bool Valid => Shader.Id > 0 && ViewProj >= 0;

    /// <summary>
    /// OpenGL ignores writes to location -1, so callers may set a uniform that this variant lacks.
    /// </summary>
    public void Set(int loc, Vector4 v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
    public void Set(int loc, Vector3 v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    public void Set(int loc, int v) => RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int);
    public void Set(int loc, Matrix4x4 m) => RL.SetShaderValueMatrix(Shader, loc, m);
    public void Set(int loc, Vector4[] v, int count) => RL.SetShaderValueV(Shader, loc, v, ShaderUniformDataType.Vec4, count);

    public void Dispose()
    {
        // the material's maps belong to raylib's default material allocation; the shader is ours
        RL.UnloadShader(Shader);
        // Clearing the id makes Valid false from here on.
        Shader = default;
    }
}
