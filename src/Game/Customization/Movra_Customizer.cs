using Game.Vehicle;

namespace Game.Customization;

/// <summary>The car's customizer.</summary>
public class Movra_Customizer : Movra_Component
{
}
