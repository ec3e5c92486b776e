/*
 * Keeps the catalogue index of the neon in use and drives the neon object with it. The upgrade
 * calls go through Apply, which looks the material up in neons and hands its index to Show, the
 * one method that writes index; Initialize reaches Show with the loadout's index instead. Upgrade,
 * and UpgradeByIndex through it, also calls RecordAndStore after a successful change.
 */
using Platform.Core;
using Platform.Rendering;

namespace Game.Customization;

/// <summary>The neon kit under the car: one material of the neon catalogue or off. Choosing <see cref="neon_Null"/> switches it off.</summary>
public sealed class Movra_VehicleUpgrade_NeonManager : Movra_UpgradeComponent
{
    public Movra_VehicleUpgrade_Neon? neon;
    public int index = -1;
    public Material[] neons = [];
    public Material? neon_Null;

    public override void Initialize()
    {
        if (neon == null) return;
        int stored = Loadout?.neonIndex ?? -1;
        // The unsigned compare also catches negative values other than −1, since −2 turns into
        // 4294967294.
        if (stored != -1 && (uint)stored >= (uint)neons.Length)
        {
            Log.Warning($"Neon {stored} does not exist ({neons.Length} neons); the neon stays off.");
            stored = -1;
        }
        Show(stored);
    }

    public void Upgrade(Material? material)
    {
        if (!Apply(material)) return;
        RecordAndStore();
    }

    public void UpgradeWithoutSave(Material? material) => Apply(material);

    /// <summary>The same by catalogue index (−1 switches the neon off).</summary>
    public void UpgradeByIndex(int i)
    {
        if (neon == null) return;
        if (i != -1 && (uint)i >= (uint)neons.Length)
        {
            Log.Warning($"Neon {i} does not exist ({neons.Length} neons); ignored.");
            return;
        }
        Upgrade(i == -1 ? neon_Null : neons[i]);
    }

    private bool Apply(Material? material)
    {
        if (neon == null) return false;
        int found = FindMaterialIndex(material);
        // Null and neon_Null both mean off, so a failed lookup is an error only for some other
        // material.
        if (found == -1 && material != null && material != neon_Null)
        {
            Log.Warning($"Neon material {material.Name} is not in this car's neon catalogue; ignored.");
            return false;
        }
        Show(found);
        return true;
    }

    private void Show(int i)
    {
        index = i;
        if (neon == null) return;
        neon.SetNeon(i == -1 ? neon_Null : neons[i]);
        // SetNeon ignores null, so without neon_Null the old material stays on the renderers and
        // hiding the object is what turns the neon off.
        neon.SceneObject.SetActive(i != -1);
    }

    /// <summary>Index of the last catalogue entry that is this material; −1 when none is.</summary>
    private int FindMaterialIndex(Material? material)
    {
        if (neons == null || material == null) return -1;
        // Materials are matched by reference, so a copy with the same name is not found.
        for (int i = neons.Length - 1; i >= 0; i--)
            if (ReferenceEquals(neons[i], material)) return i;
        return -1;
    }

    public void DisableAll() => neon?.SceneObject.SetActive(false);

    public void EnableAll() => neon?.SceneObject.SetActive(true);

    public override void Restore()
    {
        if (neon_Null == null) return;
        Show(-1);
    }
}
