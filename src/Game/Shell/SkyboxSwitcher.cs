using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Shell;

/// <summary>
/// Selects one of its skies as the scene's sky and refreshes the environment lighting. A sky that names
/// its sun (the material's "_SunColor", "_SunIntensity", "_SunPitch" and "_SunYaw" in degrees, and
/// "_AmbientIntensity") brings that light with it: the scene's sun, or the light on this object, turns
/// and takes the colour and strength of the sky's; what the sky leaves out stays as it was.
/// </summary>
public class SkyboxSwitcher : Component
{
    public const string SunColor = "_SunColor", SunIntensity = "_SunIntensity", SunPitch = "_SunPitch", SunYaw = "_SunYaw";
    public const string AmbientIntensity = "_AmbientIntensity";

    public Material[] skyboxes = [];

    public void SetSkybox(int index)
    {
        if (index < 0 || index >= skyboxes.Length)
        {
            Log.Warning("Неверный индекс Skybox!");
            return;
        }
        var sky = RenderWorld.Of(SceneObject.Scene).Sky;
        var material = skyboxes[index];
        sky.skyMaterial = material;
        sky.RefreshEnvironment();
        if (material == null) return;
        if (material.HasFloat(AmbientIntensity)) sky.ambientIntensity = Math.Max(0f, material.GetFloat(AmbientIntensity));
        var sun = sky.sun ?? GetComponent<Light>();
        if (sun == null) return;
        if (material.HasColor(SunColor)) sun.color = material.GetColor(SunColor);
        if (material.HasFloat(SunIntensity)) sun.intensity = Math.Max(0f, material.GetFloat(SunIntensity));
        if (material.HasFloat(SunPitch) || material.HasFloat(SunYaw))
        {
            var e = sun.Transform.EulerAngles;
            float pitch = material.HasFloat(SunPitch) ? material.GetFloat(SunPitch) : e.X;
            float yaw = material.HasFloat(SunYaw) ? material.GetFloat(SunYaw) : e.Y;
            sun.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        }
    }
}
