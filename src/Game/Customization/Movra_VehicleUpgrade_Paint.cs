/*
 * Recolours one body material across the car: the first UpdatePaint gathers the matching material
 * copies through Collect, and each call writes the colour to them under the property id.
 * AuthoredColor reads paintMaterial itself, which is not written here.
 */
using Game.Vehicle;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Game.Customization;

/// <summary>One body material of the car, recoloured on the car's own material copies.</summary>
public sealed class Movra_VehicleUpgrade_Paint : Movra_Component
{
    public Material? paintMaterial;
    public string id = "_DiffuseColor";
    private readonly List<Material> instanceMaterials = [];

    public void UpdatePaint(Color c)
    {
        if (paintMaterial == null)
        {
            Log.Error("Body material is not selected for this painter, disabling this painter!");
            Enabled = false;
            return;
        }
        // The copies are gathered once and reused; while none has been found, each call searches
        // again.
        if (instanceMaterials.Count == 0) Collect();
        foreach (var m in instanceMaterials) m.SetColor(id, c);
    }

    /// <summary>The authored colour of the body material (the asset itself is never painted).</summary>
    public Color AuthoredColor => paintMaterial?.GetColor(id) ?? Color.White;

    private void Collect()
    {
        var root = (CarController != null ? CarController.SceneObject : SceneObject);
        string name = paintMaterial!.Name;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            for (int i = 0; i < r.MaterialCount; i++)
            {
                var shared = r.MaterialAt(i);
                // Slots match by name, with or without the suffix, so one that already holds a
                // copy of the body material is still found.
                if (shared == null || (shared.Name != name && shared.Name != name + " (Instance)")) continue;
                if (r.OwnMaterialAt(i) is { } own) instanceMaterials.Add(own);
            }
        }
    }
}
