using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using PMaterial = Platform.Rendering.Material;

namespace Platform.Raylib.Rendering;

public sealed unsafe partial class RenderSystem
{
    private PMaterial? _lastMaterial;
    private int _lastMaterialVersion;
    private ShaderProgram? _lastProgram;

    /// <summary>Sets the material's colour, emission, lighting, texture and blending on the program; skipped when unchanged since the last draw.</summary>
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
        prog.Material.Maps[0].Texture = m.mainTexture is { } t ? _gpu.Texture(t) : _white;
        prog.Set(prog.Textured, m.mainTexture is null ? 0 : 1);
        switch (m.shader)
        {
            case ShaderKind.Additive: Rlgl.SetBlendMode(BlendMode.Additive); break;
            default: Rlgl.SetBlendMode(BlendMode.Alpha); break;
        }
    }

    /// <summary>Forgets what the programs were last given (after another pass changed them).</summary>
    private void ForgetMaterial() => _lastMaterial = null;
}
