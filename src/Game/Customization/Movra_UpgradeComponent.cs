using Game.Vehicle;
using Platform.Core;

namespace Game.Customization;

/// <summary>Base of the upgrade managers: reaches the car's customizer and its loadout.</summary>
public abstract class Movra_UpgradeComponent : Movra_Component, IMovra_UpgradeComponent
{
    private Movra_Customizer? _customizer;

    protected Movra_Customizer? Customizer
    {
        get
        {
            if (_customizer == null || _customizer.IsDestroyed)
                _customizer = CarController?.Customizer ?? GetComponentInParent<Movra_Customizer>(true);
            return _customizer;
        }
    }

    private Movra_Customizer? Required()
    {
        var c = Customizer;
        if (c == null) Log.Error("Customizer component couldn't found on the " + (CarController?.SceneObject.Name ?? SceneObject.Name) + "!");
        return c;
    }

    public Movra_CustomizationLoadout? Loadout => Required()?.GetLoadout();

    public bool Save() => Required()?.Save() ?? false;

    public void Load() => Required()?.Load();

    public void Refresh(Movra_UpgradeComponent component) => Required()?.GetLoadout().UpdateLoadout(component);

    /// <summary>Records this manager's state in the loadout and, with auto-save on, stores it.</summary>
    protected void RecordAndStore()
    {
        var c = Required();
        if (c == null) return;
        c.GetLoadout().UpdateLoadout(this);
        if (c.autoSave) c.Save();
    }

    /// <summary>The loadout's paint, or unpainted without a customizer.</summary>
    protected Platform.Maths.Color StoredPaint => Customizer?.GetLoadout().paint ?? Movra_CustomizationLoadout.Unpainted;

    public abstract void Initialize();

    public abstract void Restore();
}
