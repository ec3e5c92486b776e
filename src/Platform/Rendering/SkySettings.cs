using System.Numerics;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>A scene's sky (a gradient or a sky material), ambient light and fog.</summary>
public sealed class SkySettings
{
    public Color skyTopColor = new(0.32f, 0.55f, 0.86f);
    public Color skyHorizonColor = new(0.75f, 0.84f, 0.93f);
    public Color skyGroundColor = new(0.42f, 0.42f, 0.40f);

    /// <summary>When set, the sky is drawn from this material's colours ("_SkyTint" top, "_HorizonColor", "_GroundColor"; falling back to the gradient) and its texture.</summary>
    public Material? skyMaterial;

    public Color ambientLight = new(0.38f, 0.40f, 0.45f);
    public float ambientIntensity = 1f;

    public bool fog = true;
    public FogMode fogMode = FogMode.Exponential;
    public Color fogColor = new(0.72f, 0.80f, 0.88f);
    public float fogDensity = 0.006f;
    public float fogStartDistance = 50f;
    public float fogEndDistance = 400f;

    /// <summary>The sun; when none is set the brightest enabled directional light is used.</summary>
    public Light? sun;

    /// <summary>Bumped by <see cref="RefreshEnvironment"/> and sky changes.</summary>
    public int Version { get; private set; }

    /// <summary>Re-derives the ambient light from the sky material (when it names one) and marks the sky changed.</summary>
    public void RefreshEnvironment()
    {
        if (skyMaterial is not null)
        {
            if (skyMaterial.HasColor("_AmbientColor")) ambientLight = skyMaterial.GetColor("_AmbientColor");
            else
            {
                var top = SkyColor("_SkyTint", skyTopColor);
                var hor = SkyColor("_HorizonColor", skyHorizonColor);
                ambientLight = Color.Lerp(top, hor, 0.5f) * 0.6f;
                ambientLight.a = 1f;
            }
            if (skyMaterial.HasColor("_FogColor")) fogColor = skyMaterial.GetColor("_FogColor");
        }
        Version++;
    }

    /// <summary>The colour the sky shows in a world direction.</summary>
    public Color Sample(Vector3 direction)
    {
        var top = SkyColor("_SkyTint", skyTopColor);
        var hor = SkyColor("_HorizonColor", skyHorizonColor);
        var ground = SkyColor("_GroundColor", skyGroundColor);
        float y = Vector3.Normalize(direction).Y;
        return y >= 0 ? Color.Lerp(hor, top, MathF.Sqrt(y)) : Color.Lerp(hor, ground, MathF.Sqrt(-y));
    }

    public Color TopColor => SkyColor("_SkyTint", skyTopColor);
    public Color HorizonColor => SkyColor("_HorizonColor", skyHorizonColor);
    public Color GroundColor => SkyColor("_GroundColor", skyGroundColor);

    private Color SkyColor(string name, Color fallback) =>
        skyMaterial is not null && skyMaterial.HasColor(name) ? skyMaterial.GetColor(name) : fallback;
}
