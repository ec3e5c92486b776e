using Game.Vehicle;

namespace Game.Customization;

/// <summary>An upgrade module connected to its car root after the car's sub-components.</summary>
public interface IMovra_UpgradeComponent
{
    void Initialize(Movra_CarController connectedCarController);
}
