/*
 * Init applies the render mode, and Update sets the intensity and switches the lamp to the given
 * state; both do nothing without a lightSource.
 */
using Platform.Rendering;

namespace Game.UI;

/// <summary>A lamp in the car's interior that follows the low beams.</summary>
[Serializable]
public sealed class InteriorLight
{
    public Light? lightSource;
    public float intensity = 1f;
    public LightRenderMode renderMode = LightRenderMode.Auto;

    public void Init()
    {
        if (lightSource != null) lightSource.renderMode = renderMode;
    }

    public void Update(bool state)
    {
        if (lightSource == null) return;
        lightSource.intensity = intensity;
        // Written only when it differs, so a steady state does not set it again.
        if (lightSource.enabled != state) lightSource.enabled = state;
    }
}
