using Game.Vehicle;
using Platform.Rendering;

namespace Game.Customization;

/// <summary>The neon object under the car; shows the chosen neon material on its renderers and tints its glow.</summary>
public sealed class Movra_VehicleUpgrade_Neon : Movra_Component
{
    public void SetNeon(Material? material)
    {
        if (material == null) return;
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(true)) r.sharedMaterial = material;
        // the glow on the road takes the tubes' colour
        var c = material.color;
        foreach (var l in SceneObject.GetComponentsInChildren<Light>(true)) l.color = new Platform.Maths.Color(c.r, c.g, c.b, 1f);
    }
}
