using Platform.Core;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>A light source: the sun (directional, along the object's forward), a point or a spot light.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Point;
    public Color color = Color.White;
    public float intensity = 1f;
    /// <summary>Reach of point and spot lights in metres.</summary>
    public float range = 10f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float spotAngle = 30f;
    public LightRenderMode renderMode = LightRenderMode.Auto;
    public bool shadows;
    /// <summary>The flare drawn for this light, if any.</summary>
    public LensFlare? flare;

    public bool enabled { get => Enabled; set => Enabled = value; }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Of(SceneObject.Scene)._lights, this);

    protected override void OnDisable() => RenderWorld.Of(SceneObject.Scene)._lights.Remove(this);
}
