using Platform.Core;

namespace Game.AI;

/// <summary>A point of a computer driver's route and the speed (km/h) to arrive with.</summary>
public sealed class Movra_Waypoint : Component
{
    public float targetSpeed = 100f;
}
