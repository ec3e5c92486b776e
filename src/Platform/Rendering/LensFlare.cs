using Platform.Core;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>A glow drawn over the frame where its object is seen; brightness 0 hides it.</summary>
public sealed class LensFlare : Component
{
    public float brightness = 1f;
    public Color color = Color.White;
    /// <summary>Screen-space size of the glow at brightness 1, as a fraction of the frame height.</summary>
    public float size = 0.08f;
    public float fadeSpeed = 3f;

    public bool enabled { get => Enabled; set => Enabled = value; }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Scene)._flares, this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Scene)._flares.Remove(this);
}
