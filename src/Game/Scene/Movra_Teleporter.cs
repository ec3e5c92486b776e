using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>Moves a car that drives in to <see cref="spawnPoint"/>, stopped (its own trigger volumes do not count).</summary>
public sealed class Movra_Teleporter : Component
{
    public Transform? spawnPoint;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.isTrigger || spawnPoint == null) return;
        var car = TrackProps.CarOf(other);
        if (car != null) Movra.Transport(car, spawnPoint.Position, spawnPoint.Rotation);
    }
}
