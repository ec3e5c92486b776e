/*
 * Fits a siren by activating its scene object and hiding the others, with sirenIndex −1 meaning
 * none. Initialize takes the index from the loadout, while Upgrade and UpgradeWithoutSave share
 * Apply, and only Upgrade then calls RecordAndStore.
 */
using Platform.Core;

namespace Game.Customization;

/// <summary>Fits one of the car's sirens (or none).</summary>
public sealed class Movra_VehicleUpgrade_SirenManager : Movra_UpgradeComponent
{
    public Movra_VehicleUpgrade_Siren[] sirens = [];
    public int sirenIndex = -1;

    public override void Initialize()
    {
        if (sirens is not { Length: > 0 }) return;
        DisableAll();
        sirenIndex = Loadout?.siren ?? -1;
        if (sirenIndex == -1) return;
        // A stored siren this car lacks becomes −1; the models are already hidden, so the car
        // starts without one.
        if (!InRange(sirenIndex)) { sirenIndex = -1; return; }
        sirens[sirenIndex].SceneObject.SetActive(true);
    }

    public void Upgrade(int index)
    {
        if (!Apply(index)) return;
        RecordAndStore();
    }

    public void UpgradeWithoutSave(int index) => Apply(index);

    private bool Apply(int index)
    {
        if (sirens is not { Length: > 0 }) return false;
        // The check comes before any change, so a refused index leaves the current siren fitted.
        if (index != -1 && !InRange(index)) return false;
        sirenIndex = index;
        DisableAll();
        if (index != -1) sirens[index].SceneObject.SetActive(true);
        return true;
    }

    private bool InRange(int index)
    {
        // As unsigned, a negative index is larger than any length and fails too; an empty slot
        // counts as missing.
        if ((uint)index < (uint)sirens.Length && sirens[index] != null) return true;
        Log.Warning($"Siren {index} does not exist on this car ({sirens.Length} sirens); ignored.");
        return false;
    }

    public void DisableAll()
    {
        foreach (var s in sirens)
            if (s != null) s.SceneObject.SetActive(false);
    }

    public void EnableAll()
    {
        foreach (var s in sirens)
            if (s != null) s.SceneObject.SetActive(true);
    }

    public override void Restore()
    {
        sirenIndex = -1;
        DisableAll();
    }
}
