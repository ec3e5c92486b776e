/*
 * Holds the choices that a customizer saves and its managers apply to the car. UpdateLoadout
 * carries state from one manager into the record; the customizer carries it to and from the store.
 * On loading, Sanitize runs on the freshly parsed record before it replaces the current one, so
 * managers do not start from values it would correct. The colour helpers give that check its
 * tolerance and its limits.
 */
using Platform.Core;
using Color = Platform.Maths.Color;

namespace Game.Customization;

/// <summary>What a car has fitted, stored as JSON under its customizer's save name. −1 means nothing chosen.</summary>
public sealed class Movra_CustomizationLoadout : IMovra_LoadoutComponent
{
    /// <summary>
    /// Upper limit for the engine, handling and brake levels. Lowering it makes Sanitize cut higher
    /// stored levels down at the next load.
    /// </summary>
    public const int MaxLevel = 5;

    /// <summary>The paint value of a car that was never painted.</summary>
    public static Color Unpainted => new(1f, 1f, 1f, 0f);

    public Color paint = Unpainted;
    public int spoiler = -1;
    public int siren = -1;
    public int wheel = -1;
    /// <summary>
    /// Levels start at 0, the lowest valid level, whereas the indices use −1 because 0 is already
    /// an item.
    /// </summary>
    public int engineLevel;
    public int handlingLevel;
    public int brakeLevel;
    public int decalIndexFront = -1;
    public int decalIndexBack = -1;
    public int decalIndexLeft = -1;
    public int decalIndexRight = -1;
    public int neonIndex = -1;
    /// <summary>
    /// May be null, for instance after reading a stored null; Sanitize then skips the tuning
    /// values.
    /// </summary>
    public Movra_CustomizationData? customizationData = new();

    /// <summary>Equal when the squared distance of the four components is below 1e-10.</summary>
    public static bool SameColor(Color x, Color y)
    {
        // A single component off by 0.000005 gives 2.5e-11 and counts as equal; off by 0.00002
        // gives 4e-10 and does not. A NaN makes the comparison false, so such colours equal
        // nothing, themselves included.
        float dr = x.r - y.r, dg = x.g - y.g, db = x.b - y.b, da = x.a - y.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    public static bool IsUnpainted(Color c) => SameColor(c, Unpainted);

    /// <summary>A colour with every component finite and in [0, 1] (non-finite ones become 0).</summary>
    public static Color Clamped(Color c) => new(Unit(c.r), Unit(c.g), Unit(c.b), Unit(c.a));

    /// <summary>
    /// Compares the colour with its clamped copy, so a component of 1.000005 still passes within
    /// the tolerance and is left as stored.
    /// </summary>
    public static bool IsValidColor(Color c) => SameColor(c, Clamped(c)) && float.IsFinite(c.r + c.g + c.b + c.a);

    /// <summary>
    /// The finite test must come first, because Math.Clamp lets NaN through. Infinity becomes 0
    /// here, not 1.
    /// </summary>
    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>
    /// The manager's runtime type selects which fields are overwritten; the rest keep their values,
    /// and a component of another type changes nothing. This only updates memory, so storing needs
    /// a separate Save.
    /// </summary>
    public void UpdateLoadout(Movra_UpgradeComponent component)
    {
        switch (component)
        {
            case Movra_VehicleUpgrade_WheelManager m: wheel = m.wheelIndex; break;
            case Movra_VehicleUpgrade_UpgradeManager m:
                engineLevel = m.EngineLevel;
                brakeLevel = m.BrakeLevel;
                handlingLevel = m.HandlingLevel;
                break;
            case Movra_VehicleUpgrade_PaintManager m: paint = m.color; break;
            case Movra_VehicleUpgrade_SpoilerManager m: spoiler = m.spoilerIndex; break;
            case Movra_VehicleUpgrade_SirenManager m: siren = m.sirenIndex; break;
            // Takes the reference without calling Clone, so if the manager hands out its live
            // object, later edits to it show in this record too.
            case Movra_VehicleUpgrade_CustomizationManager m: customizationData = m.customizationData; break;
            case Movra_VehicleUpgrade_DecalManager m:
                decalIndexFront = m.index_decalFront;
                decalIndexBack = m.index_decalBack;
                decalIndexLeft = m.index_decalLeft;
                decalIndexRight = m.index_decalRight;
                break;
            case Movra_VehicleUpgrade_NeonManager m: neonIndex = m.index; break;
        }
    }

    /// <summary>
    /// Brings values a stored text may carry (a hand edit, a damaged file) into range: colours to
    /// [0, 1], levels to 0..5, indices below −1 to −1. One log line names what was changed.
    /// </summary>
    public void Sanitize(string owner)
    {
        var fixes = new List<string>();
        // A paint with red 1.5 becomes red 1 with its other components kept, and its name goes
        // into the log line.
        if (!IsUnpainted(paint) && !IsValidColor(paint)) { paint = Clamped(paint); fixes.Add("paint"); }
        engineLevel = Level(engineLevel, "engineLevel", fixes);
        handlingLevel = Level(handlingLevel, "handlingLevel", fixes);
        brakeLevel = Level(brakeLevel, "brakeLevel", fixes);
        spoiler = Index(spoiler, "spoiler", fixes);
        siren = Index(siren, "siren", fixes);
        wheel = Index(wheel, "wheel", fixes);
        decalIndexFront = Index(decalIndexFront, "decalIndexFront", fixes);
        decalIndexBack = Index(decalIndexBack, "decalIndexBack", fixes);
        decalIndexLeft = Index(decalIndexLeft, "decalIndexLeft", fixes);
        decalIndexRight = Index(decalIndexRight, "decalIndexRight", fixes);
        neonIndex = Index(neonIndex, "neonIndex", fixes);
        // The data is a class, so corrections made through d land in this record.
        if (customizationData is { } d)
        {
            if (!IsValidColor(d.headlightColor)) { d.headlightColor = Clamped(d.headlightColor); fixes.Add("headlightColor"); }
            if (!IsValidColor(d.wheelSmokeColor)) { d.wheelSmokeColor = Clamped(d.wheelSmokeColor); fixes.Add("wheelSmokeColor"); }
            Finite(ref d.suspensionDistanceFront, "suspensionDistanceFront", fixes);
            Finite(ref d.suspensionDistanceRear, "suspensionDistanceRear", fixes);
            // Spring forces and dampers may not be negative, so −50 becomes 0. Distances, targets,
            // cambers and thresholds only have to be finite and keep their sign.
            Finite(ref d.suspensionSpringForceFront, "suspensionSpringForceFront", fixes, nonNegative: true);
            Finite(ref d.suspensionSpringForceRear, "suspensionSpringForceRear", fixes, nonNegative: true);
            Finite(ref d.suspensionDamperFront, "suspensionDamperFront", fixes, nonNegative: true);
            Finite(ref d.suspensionDamperRear, "suspensionDamperRear", fixes, nonNegative: true);
            Finite(ref d.suspensionTargetFront, "suspensionTargetFront", fixes);
            Finite(ref d.suspensionTargetRear, "suspensionTargetRear", fixes);
            Finite(ref d.cambersFront, "cambersFront", fixes);
            Finite(ref d.cambersRear, "cambersRear", fixes);
            Finite(ref d.gearShiftingThreshold, "gearShiftingThreshold", fixes);
            Finite(ref d.clutchThreshold, "clutchThreshold", fixes);
        }
        if (fixes.Count > 0) Log.Warning($"Loadout {owner}: out-of-range values set back into range ({string.Join(", ", fixes)}).");
    }

    /// <summary>
    /// Clamps to the nearest limit: 9 becomes 5 and −2 becomes 0. The name is noted only when the
    /// value changes.
    /// </summary>
    private static int Level(int value, string name, List<string> fixes)
    {
        if (value is >= 0 and <= MaxLevel) return value;
        fixes.Add(name);
        return Math.Clamp(value, 0, MaxLevel);
    }

    /// <summary>
    /// There is no upper limit, since the record does not know how many items a car offers: −4
    /// becomes −1, but 70 stays 70.
    /// </summary>
    private static int Index(int value, string name, List<string> fixes)
    {
        if (value >= -1) return value;
        fixes.Add(name);
        return -1;
    }

    /// <summary>
    /// Takes the field by reference to correct it in place. A bad value becomes 0, not the nearest
    /// limit, as NaN has none.
    /// </summary>
    private static void Finite(ref float value, string name, List<string> fixes, bool nonNegative = false)
    {
        if (float.IsFinite(value) && (!nonNegative || value >= 0f)) return;
        fixes.Add(name);
        value = 0f;
    }
}
