using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>Repairs a car that drives in (its damage component does the repair).</summary>
public sealed class Movra_RepairStation : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        var car = TrackProps.CarOf(other);
        if (car != null && car.Damage is { } damage) damage.repairNow = true;
    }
}
