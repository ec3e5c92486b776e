using Platform.Input;

namespace Game.Input;

/// <summary>
/// The named axes the legacy input path reads, and their default desktop bindings for the
/// platform's axis set (added only where the configuration does not already name them).
/// </summary>
public static class Movra_LegacyAxes
{
    public const string Throttle = "Movra_Throttle";
    public const string Brake = "Movra_Brake";
    public const string Steering = "Movra_Steering";
    public const string Clutch = "Movra_Clutch";
    public const string Handbrake = "Movra_Handbrake";
    public const string Nos = "Movra_Nos";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    /// <summary>Adds the driving axes that are missing: arrows and WASD, space, F; the brake reads negative.</summary>
    public static void DefineMissing(InputAxisSet axes)
    {
        if (!axes.Has(Throttle))
            axes.Define(new InputAxis { name = Throttle, positiveButton = "up", altPositiveButton = "w" });
        if (!axes.Has(Brake))
            axes.Define(new InputAxis { name = Brake, negativeButton = "down", altNegativeButton = "s" });
        if (!axes.Has(Steering))
            axes.Define(new InputAxis { name = Steering, negativeButton = "left", positiveButton = "right", altNegativeButton = "a", altPositiveButton = "d" });
        if (!axes.Has(Clutch))
            axes.Define(new InputAxis { name = Clutch });
        if (!axes.Has(Handbrake))
            axes.Define(new InputAxis { name = Handbrake, positiveButton = "space", gravity = 10f, sensitivity = 10f });
        if (!axes.Has(Nos))
            axes.Define(new InputAxis { name = Nos, positiveButton = "f", gravity = 10f, sensitivity = 10f });
    }
}
