/*
 * Fits a spoiler by activating its model and hiding the others, then gives it the stored body
 * colour if the car has been painted. Initialize reads the index from the loadout, while Upgrade
 * and UpgradeWithoutSave share Apply, and only Upgrade records the result. Paint is also called
 * from outside when the body colour changes, with the new colour passed in because StoredPaint may
 * still hold the old one.
 */
using Platform.Core;
using Color = Platform.Maths.Color;

namespace Game.Customization;

/// <summary>Fits one of the car's spoilers (or none) and paints it in the body colour.</summary>
public sealed class Movra_VehicleUpgrade_SpoilerManager : Movra_UpgradeComponent
{
    public Movra_VehicleUpgrade_Spoiler[] spoilers = [];
    public int spoilerIndex = -1;
    public bool paintSpoilers = true;

    public override void Initialize()
    {
        if (spoilers is not { Length: > 0 }) return;
        DisableAll();
        spoilerIndex = Loadout?.spoiler ?? -1;
        if (spoilerIndex == -1) return;
        // An index this car lacks falls back to −1, leaving the models hidden by DisableAll above.
        if (!InRange(spoilerIndex)) { spoilerIndex = -1; return; }
        spoilers[spoilerIndex].SceneObject.SetActive(true);
        var paint = StoredPaint;
        if (!Movra_CustomizationLoadout.IsUnpainted(paint)) Paint(paint);
    }

    public void Upgrade(int index)
    {
        if (!Apply(index)) return;
        // −1 is recorded as well, so a removed spoiler stays off on the next start
        RecordAndStore();
    }

    public void UpgradeWithoutSave(int index) => Apply(index);

    private bool Apply(int index)
    {
        if (spoilers is not { Length: > 0 }) return false;
        // Refusing before anything is touched keeps the current spoiler on the car.
        if (index != -1 && !InRange(index)) return false;
        spoilerIndex = index;
        DisableAll();
        if (index == -1) return true;
        var s = spoilers[index];
        s.SceneObject.SetActive(true);
        var paint = StoredPaint;
        if (!Movra_CustomizationLoadout.IsUnpainted(paint) && s.bodyRenderer != null) Paint(paint);
        return true;
    }

    private bool InRange(int index)
    {
        if ((uint)index < (uint)spoilers.Length && spoilers[index] != null) return true;
        Log.Warning($"Spoiler {index} does not exist on this car ({spoilers.Length} spoilers); ignored.");
        return false;
    }

    public void Paint(Color c)
    {
        // With no spoiler fitted there is nothing to colour; a spoiler fitted later gets
        // StoredPaint from Apply.
        if (spoilerIndex == -1) return;
        // Hidden spoilers are coloured along with the fitted one.
        foreach (var s in spoilers)
            if (s != null) s.UpdatePaint(c);
    }

    public void DisableAll()
    {
        foreach (var s in spoilers)
            if (s != null) s.SceneObject.SetActive(false);
    }

    public void EnableAll()
    {
        foreach (var s in spoilers)
            if (s != null) s.SceneObject.SetActive(true);
    }

    public override void Restore()
    {
        spoilerIndex = -1;
        DisableAll();
    }
}
