using Game.Vehicle;
using Platform.Core;
using Platform.Storage;

namespace Game.Customization;

/// <summary>
/// The car's customizer: owns the loadout, stores it as JSON under <see cref="saveFileName"/> and
/// has its upgrade managers (children) put the car into that state.
/// </summary>
public class Movra_Customizer : Movra_Component
{
    private enum InitializeMethod { WhenCreated = 0, WhenEnabled = 1, WhenStarted = 2, AfterFirstPhysicsStep = 3 }

    public string saveFileName = "";
    public bool autoInitialize = true;
    public bool autoLoadLoadout = true;
    public bool autoSave = true;
    private InitializeMethod initializeMethod = InitializeMethod.WhenStarted;
    public Movra_CustomizationLoadout? loadout = new();

    private Movra_VehicleUpgrade_PaintManager? _paint;
    private Movra_VehicleUpgrade_WheelManager? _wheel;
    private Movra_VehicleUpgrade_UpgradeManager? _upgrade;
    private Movra_VehicleUpgrade_SpoilerManager? _spoiler;
    private Movra_VehicleUpgrade_SirenManager? _siren;
    private Movra_VehicleUpgrade_CustomizationManager? _customization;
    private Movra_VehicleUpgrade_DecalManager? _decal;
    private Movra_VehicleUpgrade_NeonManager? _neon;
    private bool _waitingForStep;
    private bool _saveRefused;

    public Movra_VehicleUpgrade_PaintManager? PaintManager => Find(ref _paint);
    public Movra_VehicleUpgrade_WheelManager? WheelManager => Find(ref _wheel);
    public Movra_VehicleUpgrade_UpgradeManager? UpgradeManager => Find(ref _upgrade);
    public Movra_VehicleUpgrade_SpoilerManager? SpoilerManager => Find(ref _spoiler);
    public Movra_VehicleUpgrade_SirenManager? SirenManager => Find(ref _siren);
    public Movra_VehicleUpgrade_CustomizationManager? CustomizationManager => Find(ref _customization);
    public Movra_VehicleUpgrade_DecalManager? DecalManager => Find(ref _decal);
    public Movra_VehicleUpgrade_NeonManager? NeonManager => Find(ref _neon);

    /// <summary>True once a store of the loadout was refused (read-only folder, full disk) and not yet succeeded again.</summary>
    public bool SaveRefused => _saveRefused;

    private bool DrivenByAI => CarController != null && CarController.GetComponentInChildren<Game.AI.Movra_AI>(true) != null;

    private T? Find<T>(ref T? cache) where T : Movra_UpgradeComponent
    {
        if (cache == null || cache.IsDestroyed) cache = GetComponentInChildren<T>(true);
        return cache;
    }

    private IEnumerable<Movra_UpgradeComponent> Managers()
    {
        if (PaintManager is { } a) yield return a;
        if (WheelManager is { } b) yield return b;
        if (UpgradeManager is { } c) yield return c;
        if (SpoilerManager is { } d) yield return d;
        if (SirenManager is { } e) yield return e;
        if (CustomizationManager is { } f) yield return f;
        if (DecalManager is { } g) yield return g;
        if (NeonManager is { } h) yield return h;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (saveFileName.Length == 0) saveFileName = CarController != null ? CarController.SceneObject.Name : SceneObject.Name;
        // a car driven by the AI shows its authored look; the stored loadout is the player's
        if (autoLoadLoadout && !DrivenByAI) Load();
        if (initializeMethod == InitializeMethod.WhenCreated) Initialize();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (initializeMethod == InitializeMethod.WhenEnabled) Initialize();
    }

    protected override void OnStart()
    {
        if (initializeMethod == InitializeMethod.WhenStarted) Initialize();
        if (initializeMethod == InitializeMethod.AfterFirstPhysicsStep) _waitingForStep = true;
    }

    protected override void OnStep()
    {
        if (!_waitingForStep) return;
        _waitingForStep = false;
        Initialize();
    }

    /// <summary>Every manager puts the car into the loadout's state (paint, wheel, upgrade, spoiler, siren, customization, decal, neon).</summary>
    public void Initialize()
    {
        loadout ??= new Movra_CustomizationLoadout();
        foreach (var m in Managers()) m.Initialize();
    }

    public Movra_CustomizationLoadout GetLoadout() => loadout ??= new Movra_CustomizationLoadout();

    /// <summary>Stores the loadout; false (said once until a store succeeds again) when the store refused it.</summary>
    public bool Save()
    {
        if (saveFileName.Length == 0) return false;
        bool ok = Prefs.SetString(saveFileName, JsonRecords.ToJson(GetLoadout()));
        if (!ok && !_saveRefused) Log.Error($"Customization of {saveFileName} could not be saved; it stays as chosen for this run and the stored one is kept.");
        _saveRefused = !ok;
        return ok;
    }

    /// <summary>Reads the stored loadout. A text that cannot be read is left in the store untouched and the current loadout kept.</summary>
    public void Load()
    {
        if (saveFileName.Length == 0 || !Prefs.HasKey(saveFileName)) return;
        string text = Prefs.GetString(saveFileName);
        var read = JsonRecords.FromJson<Movra_CustomizationLoadout>(text);
        if (read is null)
        {
            Log.Warning($"Stored customization of {saveFileName} cannot be read; using the default one (the stored text is kept).");
            return;
        }
        read.Sanitize(saveFileName);
        loadout = read;
    }

    /// <summary>Forgets the stored loadout and takes the car back to its authored look.</summary>
    public void Delete()
    {
        if (saveFileName.Length > 0 && Prefs.HasKey(saveFileName) && !Prefs.DeleteKey(saveFileName) && !_saveRefused)
        {
            _saveRefused = true;
            Log.Error($"Customization of {saveFileName} could not be deleted from the store; it stays stored.");
        }
        loadout = new Movra_CustomizationLoadout();
        foreach (var m in Managers()) m.Restore();
    }

    public void HideAll()
    {
        SpoilerManager?.DisableAll();
        SirenManager?.DisableAll();
        DecalManager?.DisableAll();
        NeonManager?.DisableAll();
    }

    public void ShowAll()
    {
        SpoilerManager?.EnableAll();
        SirenManager?.EnableAll();
        DecalManager?.EnableAll();
        NeonManager?.EnableAll();
    }

    public override void Reload() { }
}
