namespace Content.Figures;

/// <summary>Names and paths of a figure's parts below the object that carries its animator.</summary>
public static class FigureParts
{
    public const string Hips = "Hips";
    public const string Torso = "Hips/Torso";
    public const string Head = "Hips/Torso/Head";
    public const string ArmL = "Hips/Torso/ArmL";
    public const string ForearmL = "Hips/Torso/ArmL/ForearmL";
    public const string ArmR = "Hips/Torso/ArmR";
    public const string ForearmR = "Hips/Torso/ArmR/ForearmR";
    public const string LegL = "Hips/LegL";
    public const string ShinL = "Hips/LegL/ShinL";
    public const string LegR = "Hips/LegR";
    public const string ShinR = "Hips/LegR/ShinR";

    /// <summary>The arm, forearm, leg or shin path of a side (-1 left, +1 right).</summary>
    public static string Arm(int side) => side < 0 ? ArmL : ArmR;
    public static string Forearm(int side) => side < 0 ? ForearmL : ForearmR;
    public static string Leg(int side) => side < 0 ? LegL : LegR;
    public static string Shin(int side) => side < 0 ? ShinL : ShinR;
}
