/*
 * Sets the engine's peak torque between the captured stock value and the upgraded top, according
 * to Fraction. The capture happens once, so each UpdateStats starts from stock torque and repeated
 * calls do not compound.
 */
namespace Game.Customization;

/// <summary>Raises the engine's peak torque toward <see cref="maxUpgradedEngineTorque"/>.</summary>
public sealed class Movra_VehicleUpgrade_Engine : Movra_VehicleUpgrade_Stat
{
    private const string NoEngine = "Engine couldn't found in the vehicle. Movra_VehicleUpgrade_Engine needs it to upgrade the engine level";

    public float defEngine;
    public float maxUpgradedEngineTorque = 500f;
    private bool _captured;

    public int EngineLevel { get => StoredLevel; set => StoredLevel = value; }

    public override void Capture()
    {
        if (_captured || CarController?.Engine is not { } e) return;
        defEngine = e.maximumTorqueAsNM;
        _captured = true;
    }

    public override void UpdateStats()
    {
        if (CarController?.Engine is not { } e) { Disable(NoEngine); return; }
        Capture();
        e.maximumTorqueAsNM = Between(defEngine, maxUpgradedEngineTorque, Fraction);
    }

    public override void ResetToDefault()
    {
        StoredLevel = 0;
        // Before a capture defEngine does not hold the engine's torque, so the engine is left
        // alone.
        if (_captured && CarController?.Engine is { } e) e.maximumTorqueAsNM = defEngine;
    }

    public override void ConfigureDefaults()
    {
        if (CarController?.Engine is not { } e) { Disable(NoEngine); return; }
        // An engine at 400 gets a top of 550.
        maxUpgradedEngineTorque = e.maximumTorqueAsNM + 150f;
    }

    protected override void OnFrame()
    {
        if (CarController?.Engine is not { } e) { Disable(NoEngine); return; }
        // Keeps the top from lying below the engine: at 600 against a top of 500, the top becomes
        // 600.
        if (e.maximumTorqueAsNM > maxUpgradedEngineTorque) maxUpgradedEngineTorque = e.maximumTorqueAsNM;
    }
}
