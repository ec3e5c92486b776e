using Game.Vehicle;

namespace Game.Camera;

/// <summary>Exterior camera points of a car.</summary>
public class Movra_Exterior_Cameras : Movra_Component
{
}
