namespace Game.Customization;

/// <summary>Takes a manager's current state into the stored record.</summary>
public interface IMovra_LoadoutComponent
{
    void UpdateLoadout(Movra_UpgradeComponent component);
}
