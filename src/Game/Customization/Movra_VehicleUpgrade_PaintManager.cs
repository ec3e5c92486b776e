using Platform.Core;
using Color = Platform.Maths.Color;

namespace Game.Customization;

/// <summary>Paints the car's body (and its fitted spoiler) and records the colour.</summary>
public sealed class Movra_VehicleUpgrade_PaintManager : Movra_UpgradeComponent
{
    public Movra_VehicleUpgrade_Paint[] paints = [];
    public Color color = new(1f, 1f, 1f, 1f);
    public List<Color> defaultColors = [];

    public override void Initialize()
    {
        if (paints is not { Length: > 0 }) return;
        // authored colours first, so a restore can go back to them whatever is painted now
        defaultColors.Clear();
        foreach (var p in paints)
            if (p != null && p.paintMaterial != null) defaultColors.Add(p.AuthoredColor);
        color = StoredPaint;
        if (!Movra_CustomizationLoadout.IsUnpainted(color)) Apply(color);
    }

    public void Paint(Color c)
    {
        if (!Apply(c)) return;
        RecordAndStore();
    }

    public void PaintWithoutSave(Color c) => Apply(c);

    private bool Apply(Color c)
    {
        if (paints is not { Length: > 0 }) return false;
        if (!Movra_CustomizationLoadout.IsValidColor(c))
        {
            Log.Warning($"Paint colour ({c.r}, {c.g}, {c.b}, {c.a}) is outside [0, 1]; clamped.");
            c = Movra_CustomizationLoadout.Clamped(c);
        }
        color = c;
        foreach (var p in paints)
            if (p != null && p.Enabled) p.UpdatePaint(c);
        // the spoilers take the new body colour, not the one stored before this change
        Customizer?.SpoilerManager?.Paint(c);
        return true;
    }

    public override void Restore()
    {
        color = StoredPaint;
        for (int i = 0; i < defaultColors.Count && i < paints.Length; i++)
            paints[i]?.UpdatePaint(defaultColors[i]);
    }
}
