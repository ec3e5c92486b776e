using Game.Vehicle;

namespace Game.Customization;

/// <summary>Marks one siren model of the car.</summary>
public sealed class Movra_VehicleUpgrade_Siren : Movra_Component
{
}
