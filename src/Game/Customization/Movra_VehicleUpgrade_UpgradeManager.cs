/*
 * Raises the engine, brake and handling levels and applies them to the car through three stat
 * components, which are looked up among the children when not assigned. Each path that applies a
 * level first runs CaptureDefaults, then writes the level and has the component update the car;
 * the saving paths finish with RecordAndStore. Restore puts the components back to their captured
 * defaults.
 */
namespace Game.Customization;

/// <summary>The engine, handling and brake upgrades (levels 0 to 5).</summary>
public sealed class Movra_VehicleUpgrade_UpgradeManager : Movra_UpgradeComponent
{
    public Movra_VehicleUpgrade_Engine? engine;
    public Movra_VehicleUpgrade_Brake? brake;
    public Movra_VehicleUpgrade_Handling? handling;
    private bool _captured;

    public int EngineLevel => Engine?.EngineLevel ?? 0;
    public int BrakeLevel => Brake?.BrakeLevel ?? 0;
    public int HandlingLevel => Handling?.HandlingLevel ?? 0;

    /// <summary>
    /// The result is cached on first success; while none is found, each read searches again.
    /// </summary>
    private Movra_VehicleUpgrade_Engine? Engine => engine ??= GetComponentInChildren<Movra_VehicleUpgrade_Engine>(true);
    private Movra_VehicleUpgrade_Brake? Brake => brake ??= GetComponentInChildren<Movra_VehicleUpgrade_Brake>(true);
    private Movra_VehicleUpgrade_Handling? Handling => handling ??= GetComponentInChildren<Movra_VehicleUpgrade_Handling>(true);

    // the car's values before any level is applied
    private void CaptureDefaults()
    {
        // A second capture could take an already upgraded value as the default, so later calls do
        // nothing.
        if (_captured) return;
        _captured = true;
        Engine?.Capture();
        Brake?.Capture();
        Handling?.Capture();
    }

    public override void Initialize()
    {
        CaptureDefaults();
        var l = Loadout;
        // Without a loadout the defaults are still captured, but no level is touched.
        if (l == null) return;
        // The level must be set before Initialize, which only calls UpdateStats and so applies
        // whatever level is there.
        if (Engine is { } e) { e.EngineLevel = l.engineLevel; e.Initialize(); }
        if (Brake is { } b) { b.BrakeLevel = l.brakeLevel; b.Initialize(); }
        if (Handling is { } h) { h.HandlingLevel = l.handlingLevel; h.Initialize(); }
    }

    public void UpgradeEngine()
    {
        // A missing engine or one at level 5 ends here, so nothing is recorded; level 4 is the
        // last that can be raised.
        if (Engine is not { EngineLevel: < 5 } e) return;
        CaptureDefaults();
        e.EngineLevel++;
        e.UpdateStats();
        RecordAndStore();
    }

    public void UpgradeHandling()
    {
        if (Handling is not { HandlingLevel: < 5 } h) return;
        CaptureDefaults();
        h.HandlingLevel++;
        h.UpdateStats();
        RecordAndStore();
    }

    public void UpgradeBrake()
    {
        if (Brake is not { BrakeLevel: < 5 } b) return;
        CaptureDefaults();
        b.BrakeLevel++;
        b.UpdateStats();
        RecordAndStore();
    }

    /// <summary>Sets a level (0..5) and records it; other values are ignored with a warning.</summary>
    public void SetEngineLevel(int level) { if (Set(Engine, level, l => Engine!.EngineLevel = l)) RecordAndStore(); }
    /// <summary>
    /// Set runs the lambda only after finding the part non-null, and a refused level returns false,
    /// so nothing is recorded.
    /// </summary>
    public void SetHandlingLevel(int level) { if (Set(Handling, level, l => Handling!.HandlingLevel = l)) RecordAndStore(); }
    public void SetBrakeLevel(int level) { if (Set(Brake, level, l => Brake!.BrakeLevel = l)) RecordAndStore(); }

    public void UpgradeEngineWithoutSave(int level) { if (level <= 4) Set(Engine, level, l => Engine!.EngineLevel = l); }
    public void UpgradeBrakeWithoutSave(int level) { if (level <= 4) Set(Brake, level, l => Brake!.BrakeLevel = l); }
    public void UpgradeHandlingWithoutSave(int level) { if (level <= 4) Set(Handling, level, l => Handling!.HandlingLevel = l); }

    private bool Set(Movra_VehicleUpgrade_Stat? stat, int level, Action<int> setLevel)
    {
        // A missing part is refused silently; the warning is for a bad level on a part that
        // exists.
        if (stat == null || level is < 0 or > Movra_CustomizationLoadout.MaxLevel)
        {
            if (stat != null) Platform.Core.Log.Warning($"Upgrade level {level} is outside 0..5; ignored.");
            return false;
        }
        CaptureDefaults();
        setLevel(level);
        stat.UpdateStats();
        return true;
    }

    public override void Restore()
    {
        // Capturing first means a Restore that comes before Initialize still has defaults to go
        // back to.
        CaptureDefaults();
        Engine?.ResetToDefault();
        Brake?.ResetToDefault();
        Handling?.ResetToDefault();
    }
}
