/*
 * Punctures the tyres of cars on a strip: OnCreate makes the box a trigger, and OnTriggerStay
 * finds the car through TrackProps.CarOf and tests its wheels against that box.
 */
using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>Deflates every tyre whose wheel centre is inside its box, each step the car stays on it.</summary>
public sealed class Movra_SpikeStrip : Component
{
    private BoxCollider? col;

    protected override void OnCreate()
    {
        col = GetComponent<BoxCollider>();
        if (col != null) col.isTrigger = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!Enabled || col == null) return;
        var car = TrackProps.CarOf(other);
        if (car == null) return;
        var box = col.bounds;
        var damage = car.Damage;
        foreach (var wheel in car.AllWheelColliders)
        {
            // The touching collider only identifies the car; with two of four wheel centres inside
            // the box, just those two deflate.
            if (wheel == null || !box.Contains(wheel.Transform.Position)) continue;
            wheel.Deflate();
            if (damage != null)
            {
                damage.repairNow = false;
                damage.repaired = false;
                damage.deformingNow = true;
                damage.deformed = false;
            }
        }
    }
}
