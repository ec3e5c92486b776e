using Platform.Core;
using Platform.Rendering;

namespace Game.Shell;

/// <summary>Shows its camera's view with everything tagged <see cref="Tag"/> drawn in the replacement material.</summary>
public class ReplacementTest : Component
{
    public Material? Shader;
    public new string Tag = "";

    private Material? _applied;

    protected override void OnFrame()
    {
        if (Shader == null || Shader == _applied) return;
        var camera = GetComponent<Platform.Rendering.Camera>();
        if (camera == null) return;
        camera.SetReplacementShader(Shader, Tag);
        _applied = Shader;
    }
}
