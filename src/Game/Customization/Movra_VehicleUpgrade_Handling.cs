using Game.Vehicle;

namespace Game.Customization;

/// <summary>
/// Raises the stability component's traction helper toward <see cref="maxUpgradedHandlingStrength"/>
/// and fits grippier tyres: every wheel's cornering grip rises toward <see cref="maxUpgradedSidewaysGrip"/>
/// times its own. The helper only acts while the driver counter-steers, so the tyres are what lift the
/// grip the car holds in a steady turn.
/// </summary>
public sealed class Movra_VehicleUpgrade_Handling : Movra_VehicleUpgrade_Stat
{
    private const string NoStability = "Stability component couldn't found in the vehicle. Movra_VehicleUpgrade_Handling needs it to upgrade handling.";

    /// <summary>The most a sport tyre compound adds to cornering grip (a multiplier on the stock tyre's).</summary>
    public const float MaxSidewaysGrip = 1.25f;

    public float defHandling;
    public float maxUpgradedHandlingStrength = 0.25f;
    /// <summary>Cornering grip at level 5 as a share of the stock tyre's (1.06 = 6 % more).</summary>
    public float maxUpgradedSidewaysGrip = 1.06f;
    private bool _captured;
    private readonly Dictionary<Movra_WheelCollider, float> _defaultGrip = [];

    public int HandlingLevel { get => StoredLevel; set => StoredLevel = value; }

    public override void Capture()
    {
        if (_captured || CarController is not { Stability: { } s } car) return;
        defHandling = s.tractionHelperStrength;
        foreach (var w in car.AllWheelColliders)
            if (w != null) _defaultGrip[w] = w.sidewaysGrip;
        _captured = true;
    }

    public override void UpdateStats()
    {
        if (CarController?.Stability is not { } s) { Disable(NoStability); return; }
        Capture();
        s.tractionHelperStrength = Between(defHandling, maxUpgradedHandlingStrength, Fraction);
        // a hand-set top outside a real tyre's range is held to it
        float top = float.IsFinite(maxUpgradedSidewaysGrip) ? Math.Clamp(maxUpgradedSidewaysGrip, 1f, MaxSidewaysGrip) : 1f;
        float grip = Between(1f, top, Fraction);
        foreach (var (w, d) in _defaultGrip)
            if (w != null && !w.IsDestroyed) w.sidewaysGrip = d * grip;
    }

    public override void ResetToDefault()
    {
        StoredLevel = 0;
        if (!_captured || CarController?.Stability is not { } s) return;
        s.tractionHelperStrength = defHandling;
        foreach (var (w, d) in _defaultGrip)
            if (w != null && !w.IsDestroyed) w.sidewaysGrip = d;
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
