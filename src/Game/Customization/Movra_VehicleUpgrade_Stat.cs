using Game.Vehicle;
using Platform.Core;

namespace Game.Customization;

/// <summary>
/// Base of the three stat upgrades: a level from 0 to 5 moving one car value from its captured
/// default toward the top value, 20 % a level.
/// </summary>
public abstract class Movra_VehicleUpgrade_Stat : Movra_Component
{
    private int _level;
    private bool _warnedLevel;

    protected int StoredLevel
    {
        get => _level;
        set
        {
            // only 0..5 exist; anything else (a hand-edited or damaged store) leaves the level as it is
            if (value is < 0 or > Movra_CustomizationLoadout.MaxLevel)
            {
                if (!_warnedLevel) Log.Warning($"Upgrade level {value} of {GetType().Name} is outside 0..5; ignored.");
                _warnedLevel = true;
                return;
            }
            _level = value;
        }
    }

    /// <summary>How far from the default to the top: level / 5, clamped to [0, 1].</summary>
    protected float Fraction => Math.Clamp(_level / (float)Movra_CustomizationLoadout.MaxLevel, 0f, 1f);

    protected static float Between(float from, float to, float t) => float.IsFinite(from) && float.IsFinite(to) ? from + (to - from) * t : from;

    public void Initialize() => UpdateStats();

    public abstract void UpdateStats();

    /// <summary>Captures the car's value as the default (once, before any level is applied).</summary>
    public abstract void Capture();

    /// <summary>Back to the captured default at level 0.</summary>
    public abstract void ResetToDefault();

    /// <summary>Sets the top value from the car as first configured (engine +150 N·m, handling +0.2, brakes +800 N·m).</summary>
    public abstract void ConfigureDefaults();

    protected void Disable(string message)
    {
        Log.Error(message);
        Enabled = false;
    }
}
