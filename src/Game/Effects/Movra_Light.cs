/*
 * Runs one car light from the shared state in the car's Movra_Lights. Each frame TargetIntensity
 * turns that state into a goal for this light's role, the light source moves part of the way
 * there, and the faded value then drives the lens glow and the flare, so all three dim together.
 * Crashes and repairs do not touch the light source: they set or clear broken, which makes the
 * goal 0 or restores it, and the next frames fade accordingly.
 */
using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;
using Color = Platform.Maths.Color;
using LightSource = Platform.Rendering.Light;

namespace Game.Effects;

/// <summary>
/// One light of a car: turns the car's light state into a target intensity for its role, fades
/// toward it, makes its lens glow, feeds its lens flare, and can be broken by crashes and repaired.
/// </summary>
public class Movra_Light : Movra_Component
{
    public enum LightType
    {
        Headlight_LowBeam = 0,
        Headlight_HighBeam = 1,
        Brakelight = 2,
        Taillight = 3,
        Reverselight = 4,
        IndicatorLeftLight = 5,
        IndicatorRightLight = 6,
    }

    public LightType lightType;
    public LightRenderMode lightRendererMode;
    public bool overrideRenderMode;
    public float intensity = 1f;
    /// <summary>
    /// Fade speed: the share of the gap closed per frame is this times 100 times the frame time.
    /// </summary>
    public float smoothness = 0.5f;
    public MeshRenderer? emissiveRenderer;
    public int emissiveMaterialIndex;
    public Color emissiveColor = Color.White;
    public float flareBrightness = 1.5f;
    public float finalFlareBrightness;
    public bool isBreakable = true;
    public float strength = 100f;
    public int breakPoint = 35;
    public float orgStrength = 100f;
    public bool broken;

    private LightSource? _light;
    private LensFlare? _lensFlare;
    private Material? _emissiveMaterial;

    public LightSource? LightSource
    {
        get
        {
            if (_light == null) _light = GetComponent<LightSource>();
            // Gives a plain null whenever the comparison says null, so callers can rely on pattern
            // tests such as "is { }".
            return _light != null ? _light : null;
        }
    }

    /// <summary>
    /// Filled in OnStart, so it is null before then, unlike LightSource, which looks itself up on
    /// demand.
    /// </summary>
    public LensFlare? LensFlare => _lensFlare != null ? _lensFlare : null;

    /// <summary>The light source's current intensity (0 without one).</summary>
    public float CurrentIntensity => LightSource is { } l ? l.intensity : 0f;

    protected override void OnStart()
    {
        // The strength at start becomes the repair value, replacing what orgStrength held.
        orgStrength = strength;
        _lensFlare = GetComponent<LensFlare>();
        var light = LightSource;
        if (light != null && _lensFlare != null) light.flare = _lensFlare;
        // Skips the settings only; OnFrame still applies the light's own lightRendererMode.
        if (overrideRenderMode) return;
        var settings = Movra_Settings.Instance;
        if (settings is null) return;
        // High beams have no setting here, so they get null and keep their own mode.
        bool? vertex = lightType switch
        {
            LightType.Headlight_LowBeam => settings.useHeadLightsAsVertexLights,
            LightType.Brakelight or LightType.Taillight => settings.useBrakeLightsAsVertexLights,
            LightType.Reverselight => settings.useReverseLightsAsVertexLights,
            LightType.IndicatorLeftLight or LightType.IndicatorRightLight => settings.useIndicatorLightsAsVertexLights,
            _ => null,
        };
        if (vertex is { } v) lightRendererMode = v ? LightRenderMode.ForceVertex : LightRenderMode.ForcePixel;
    }

    public override void Reload()
    {
        // The light restarts dark and fades up from 0 to its goal.
        if (LightSource is { } l) l.intensity = 0f;
        finalFlareBrightness = 0f;
    }

    public Color GetLightColor() => LightSource is { } l ? l.color : Color.White;

    public void SetLightColor(Color color)
    {
        if (LightSource is { } l) l.color = color;
    }

    /// <summary>The intensity this light aims for under the car's light state.</summary>
    public float TargetIntensity(Movra_Lights manager)
    {
        if (broken) return 0f;
        float i = intensity;
        switch (lightType)
        {
            case LightType.Headlight_LowBeam:
            case LightType.Taillight:
                return manager.lowBeamHeadlights ? i : 0f;
            case LightType.Headlight_HighBeam:
                return manager.highBeamHeadlights ? i : 0f;
            case LightType.Brakelight:
                // Without separate tail lights the brake light stands in at a fixed 0.3 while the
                // low beams are on. With intensity 1, braking then gives 1.3, clamped to 1.
                float b = !manager.tailLightFound && manager.lowBeamHeadlights ? 0.3f : 0f;
                return manager.brakeLights ? Mathx.Clamp(b + i, 0f, i) : b;
            case LightType.Reverselight:
                return manager.reverseLights ? i : 0f;
            case LightType.IndicatorLeftLight:
                // Lit while the shared timer is below 0.5 and dark for the rest of its cycle;
                // indicatorsAll lights both sides.
                return (manager.indicatorsLeft || manager.indicatorsAll) && manager.indicatorTimer < 0.5f ? i : 0f;
            case LightType.IndicatorRightLight:
                return (manager.indicatorsRight || manager.indicatorsAll) && manager.indicatorTimer < 0.5f ? i : 0f;
        }
        return 0f;
    }

    protected override void OnFrame()
    {
        var car = CarController;
        var manager = car != null ? car.Lights : null;
        var light = LightSource;
        if (manager == null || light == null) return;
        float target = TargetIntensity(manager);
        // Clamped to 1 so the fade cannot overshoot: with smoothness 0.5, a 0.01 s frame closes
        // half the gap and 0.02 s or longer closes it all.
        float t = Mathx.Clamp01(Time.DeltaTime * smoothness * 100f);
        float current = light.intensity + (target - light.intensity) * t;
        light.intensity = current;

        if (emissiveRenderer != null)
        {
            // the renderer's own copy, taken once; the keyword and colour change only when they differ
            if (_emissiveMaterial is null)
            {
                var materials = emissiveRenderer.materials;
                // The unsigned cast makes a negative index huge, so one comparison rejects both
                // ends of the range.
                if ((uint)emissiveMaterialIndex < (uint)materials.Length) _emissiveMaterial = materials[emissiveMaterialIndex];
            }
            if (_emissiveMaterial is { } m)
            {
                if (!m.IsKeywordEnabled(Material.EmissionKeyword)) m.EnableKeyword(Material.EmissionKeyword);
                var glow = emissiveColor * current;
                if (!ColorEqual(m.GetColor(Material.EmissionColor), glow)) m.SetColor(Material.EmissionColor, glow);
            }
        }

        light.renderMode = lightRendererMode;

        var flare = LensFlare;
        var camera = Platform.Rendering.Camera.main;
        if (flare != null && camera != null)
        {
            Vector3 toCamera = camera.Transform.Position - Transform.Position;
            float a = VectorMath.Angle(Transform.Forward, toCamera);
            // For 30 degrees at 6 m with brightness 1.5: 0.7 × 0.667 × 1.5 / 3 is about 0.233.
            finalFlareBrightness = Movra_FlareLaw.Light(a, toCamera.Length(), flareBrightness);
            flare.brightness = finalFlareBrightness * current;
            flare.color = light.color;
        }
    }

    private static bool ColorEqual(Color a, Color b)
    {
        // Compares squared distance, so colours within about 0.00001 count as equal and a settled
        // light stops writing to its material.
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>A crash hit: lowers the strength and breaks the light at its break point (only breakable, enabled, intact lights).</summary>
    public void OnCollision(float impulse)
    {
        if (!Enabled || broken || !isBreakable) return;
        // Damage adds up over hits: from 100 down to a break point of 35 takes a total impulse of
        // 3.25.
        strength = MathF.Max(0f, strength - impulse * 20f);
        if (strength <= breakPoint) broken = true;
    }

    public void OnRepair()
    {
        // A disabled light is left as it is, broken or not.
        if (!Enabled) return;
        broken = false;
        strength = orgStrength;
    }
}
