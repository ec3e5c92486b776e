using Game.Vehicle;
using Platform.Rendering;

namespace Game.Customization;

/// <summary>The neon object under the car; shows the chosen neon material on its renderers.</summary>
public sealed class Movra_VehicleUpgrade_Neon : Movra_Component
{
    public void SetNeon(Material? material)
    {
        if (material == null) return;
        foreach (var r in SceneObject.GetComponentsInChildren<MeshRenderer>(true)) r.sharedMaterial = material;
    }
}
