namespace Game.Customization;

/// <summary>Raises the stability component's traction helper toward <see cref="maxUpgradedHandlingStrength"/>.</summary>
public sealed class Movra_VehicleUpgrade_Handling : Movra_VehicleUpgrade_Stat
{
    private const string NoStability = "Stability component couldn't found in the vehicle. Movra_VehicleUpgrade_Handling needs it to upgrade handling.";

    public float defHandling;
    public float maxUpgradedHandlingStrength = 0.25f;
    private bool _captured;

    public int HandlingLevel { get => StoredLevel; set => StoredLevel = value; }

    public override void Capture()
    {
        if (_captured || CarController?.Stability is not { } s) return;
        defHandling = s.tractionHelperStrength;
        _captured = true;
    }

    public override void UpdateStats()
    {
        if (CarController?.Stability is not { } s) { Disable(NoStability); return; }
        Capture();
        s.tractionHelperStrength = Between(defHandling, maxUpgradedHandlingStrength, Fraction);
    }

    public override void ResetToDefault()
    {
        StoredLevel = 0;
        if (_captured && CarController?.Stability is { } s) s.tractionHelperStrength = defHandling;
    }

    public override void ConfigureDefaults()
    {
        if (CarController?.Stability is not { } s) { Disable(NoStability); return; }
        maxUpgradedHandlingStrength = s.tractionHelperStrength + 0.2f;
    }

    protected override void OnFrame()
    {
        if (CarController?.Stability is not { } s) { Disable(NoStability); return; }
        if (s.tractionHelperStrength > maxUpgradedHandlingStrength) maxUpgradedHandlingStrength = s.tractionHelperStrength;
    }
}
