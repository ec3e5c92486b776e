/*
 * Keeps a day or night flag and writes the matching look into the scene's sky, the sun, the
 * registered street lights and the palette's shared materials. Setting Night or enabling the
 * component leads to Apply, which rewrites the whole state from the flag, so repeating it is
 * harmless. Sun, Palette and new street lights are only stored when assigned; one supplied after
 * enabling takes effect at the next Apply.
 */
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// Switches the district between day and night at run time: sky, ambient, fog, the sun (a pale
/// moon at night), the street lights and the glow of lamp heads, windows and traffic lamps.
/// </summary>
public sealed class CityLighting : Component
{
    private readonly List<Light> _streetLights = [];
    private bool _night;

    public Light? Sun { get; set; }
    public CityPalette? Palette { get; set; }

    public IReadOnlyList<Light> StreetLights => _streetLights;

    /// <summary>Night when true; applied at once while the component is enabled.</summary>
    public bool Night
    {
        get => _night;
        set
        {
            // Stored even while the component is disabled; OnEnable then applies the latest value.
            _night = value;
            if (IsActiveAndEnabled) Apply();
        }
    }

    public void AddStreetLight(Light light)
    {
        // Ignores null and repeats, and leaves the light's enabled state as it was until Apply
        // runs.
        if (light != null && !_streetLights.Contains(light)) _streetLights.Add(light);
    }

    protected override void OnEnable() => Apply();

    /// <summary>Pushes the current variant to the sky, the sun, the lights and the glowing materials.</summary>
    public void Apply()
    {
        var sky = RenderWorld.Of(SceneObject.Scene).Sky;
        if (_night)
        {
            sky.skyMaterial = null;
            sky.skyTopColor = new Color(0.02f, 0.03f, 0.08f);
            sky.skyHorizonColor = new Color(0.09f, 0.11f, 0.19f);
            sky.skyGroundColor = new Color(0.03f, 0.03f, 0.04f);
            sky.ambientLight = new Color(0.13f, 0.14f, 0.20f);
            sky.fogColor = new Color(0.06f, 0.07f, 0.11f);
            sky.fogDensity = 0.007f;
        }
        else
        {
            sky.skyMaterial = null;
            sky.skyTopColor = new Color(0.30f, 0.53f, 0.86f);
            sky.skyHorizonColor = new Color(0.76f, 0.85f, 0.94f);
            sky.skyGroundColor = new Color(0.42f, 0.42f, 0.40f);
            sky.ambientLight = new Color(0.46f, 0.48f, 0.53f);
            sky.fogColor = new Color(0.74f, 0.82f, 0.90f);
            sky.fogDensity = 0.0035f;
        }
        sky.fog = true;
        // With exponential falloff, exp(-density * distance), about 50% of a surface's colour
        // remains at 100 units by night (0.007) and 70% by day (0.0035).
        sky.fogMode = FogMode.Exponential;
        sky.RefreshEnvironment();

        if (Sun != null)
        {
            Sun.type = LightType.Directional;
            Sun.color = _night ? new Color(0.55f, 0.63f, 0.88f) : new Color(1f, 0.96f, 0.88f);
            Sun.intensity = _night ? 0.18f : 1.1f;
            Sun.shadows = !_night;
            Sun.Transform.Rotation = Euler.ToQuaternion(new System.Numerics.Vector3(_night ? 38f : 52f, _night ? -60f : 35f, 0f));
            sky.sun = Sun;
        }
        foreach (var l in _streetLights)
            if (l != null) l.enabled = _night;
        if (Palette is not null)
        {
            // Hands the material its own emission colour back, so only the keyword changes. Brake
            // lights are left out because the palette enables their glow for good.
            SetGlow(Palette.LampGlow, _night, Palette.LampGlow.GetColor(Material.EmissionColor));
            Palette.Windows.SetColor(Material.EmissionColor, Palette.WindowGlow);
            // Windows take their colour from WindowGlow, since the palette's constructor sets no
            // emission on that material.
            SetGlow(Palette.Windows, _night, Palette.WindowGlow);
            SetGlow(Palette.TrafficHeadlights, _night, Palette.TrafficHeadlights.GetColor(Material.EmissionColor));
            SetGlow(Palette.TrafficTaillights, _night, Palette.TrafficTaillights.GetColor(Material.EmissionColor));
        }
    }

    /// <summary>
    /// The colour stays on the material by day too; the keyword alone decides whether it glows.
    /// </summary>
    private static void SetGlow(Material m, bool on, Color emission)
    {
        m.SetColor(Material.EmissionColor, emission);
        if (on) m.EnableKeyword(Material.EmissionKeyword);
        else m.DisableKeyword(Material.EmissionKeyword);
    }
}
