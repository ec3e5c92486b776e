using Game.Vehicle;

namespace Game.Effects;

/// <summary>One light of a car.</summary>
public class Movra_Light : Movra_Component
{
}
