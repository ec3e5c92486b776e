using Game.Vehicle;

namespace Game.Customization;

/// <summary>
/// Raises the brakes toward <see cref="maxUpgradedBrakeTorque"/> (reached by the front axle); every
/// axle keeps its authored share of the front axle's torque, so the brake balance stays. Stock brakes
/// already lock the tyres, so with ABS the stop is the tyres' grip: the kit also brings a sharper ABS
/// calibration (<see cref="maxUpgradedAbsTargetShare"/>) that holds each wheel nearer its peak slip.
/// </summary>
public sealed class Movra_VehicleUpgrade_Brake : Movra_VehicleUpgrade_Stat
{
    private const string NoAxles = "Axles couldn't found in your vehicle. Movra_VehicleUpgrade_Brake needs it to upgrade the brake level.";

    public float defBrake;
    public float maxUpgradedBrakeTorque = 6000f;
    /// <summary>The share of the peak slip the ABS holds at the top level (stock: <see cref="Movra_Stability.DefaultAbsTargetShare"/>).</summary>
    public float maxUpgradedAbsTargetShare = 0.97f;
    private float _defaultAbsShare = float.NaN;
    private readonly Dictionary<Movra_Axle, float> _defaults = [];

    public int BrakeLevel { get => StoredLevel; set => StoredLevel = value; }

    private List<Movra_Axle>? Axles => CarController?.AxleManager?.Axles is { Count: > 0 } list ? list : null;

    public override void Capture()
    {
        if (float.IsNaN(_defaultAbsShare) && CarController?.Stability is { } stability) _defaultAbsShare = stability.absTargetShare;
        if (_defaults.Count > 0 || Axles is not { } axles) return;
        foreach (var a in axles)
            if (a != null) _defaults[a] = a.maxBrakeTorque;
        defBrake = CarController?.FrontAxle?.maxBrakeTorque ?? axles[0].maxBrakeTorque;
    }

    public override void UpdateStats()
    {
        if (Axles is not { } axles) { Disable(NoAxles); return; }
        Capture();
        float value = Between(defBrake, maxUpgradedBrakeTorque, Fraction);
        float scale = defBrake > 0f ? value / defBrake : 1f;
        foreach (var a in axles)
            if (a != null) a.maxBrakeTorque = _defaults.TryGetValue(a, out float d) ? d * scale : value;
        if (CarController?.Stability is { } stability && !float.IsNaN(_defaultAbsShare))
        {
            // a hand-set top outside what an ABS can hold is kept to it
            float top = float.IsFinite(maxUpgradedAbsTargetShare)
                ? Math.Clamp(maxUpgradedAbsTargetShare, _defaultAbsShare, Movra_Stability.MaxAbsTargetShare) : _defaultAbsShare;
            stability.absTargetShare = Between(_defaultAbsShare, top, Fraction);
        }
    }

    /// <summary>Every axle back to its own captured torque (not only the front one).</summary>
    public override void ResetToDefault()
    {
        StoredLevel = 0;
        foreach (var (a, d) in _defaults)
            if (a != null && !a.IsDestroyed) a.maxBrakeTorque = d;
        if (CarController?.Stability is { } stability && !float.IsNaN(_defaultAbsShare)) stability.absTargetShare = _defaultAbsShare;
    }

    public override void ConfigureDefaults()
    {
        if (Axles is not { } axles) { Disable(NoAxles); return; }
        maxUpgradedBrakeTorque = axles.Average(a => a.maxBrakeTorque) + 800f;
    }

    protected override void OnFrame()
    {
        if (maxUpgradedBrakeTorque < 0f) maxUpgradedBrakeTorque = 0f;
    }
}
