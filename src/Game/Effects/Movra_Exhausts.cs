using Game.Vehicle;

namespace Game.Effects;

/// <summary>The car's exhausts add-on.</summary>
public class Movra_Exhausts : Movra_Component
{
}
