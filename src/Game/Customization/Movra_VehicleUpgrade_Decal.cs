using Game.Vehicle;
using Platform.Rendering;

namespace Game.Customization;

/// <summary>One decal object; shows the chosen decal material on its renderer.</summary>
public sealed class Movra_VehicleUpgrade_Decal : Movra_Component
{
    public void SetDecal(Material? material)
    {
        if (material != null && SceneObject.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = material;
    }
}
