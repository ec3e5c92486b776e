/*
 * Tells a computer driver that its car is in a speed-limited box. While a collider overlaps the
 * trigger, OnTriggerStay finds the driver through DriverOf, tests the car's own position with
 * Contains and reports the zone again on each call. OnTriggerExit looks the driver up the same way
 * but reports leaving without a position test.
 */
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.AI;

/// <summary>A box trigger that caps the speed (km/h) of computer-driven cars inside it.</summary>
public sealed class Movra_AIBrakeZone : Component
{
    public float targetSpeed = 50f;

    private BoxCollider? _box;

    public BoxCollider? Box => _box;

    protected override void OnCreate() => _box = GetComponent<BoxCollider>();

    protected override void OnTriggerStay(Collider other)
    {
        if (!Enabled) return;
        var ai = DriverOf(other);
        if (ai == null || ai.CarController == null) return;
        if (Contains(ai.CarController.Transform.Position)) ai.EnteredBrakeZone(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var ai = DriverOf(other);
        if (ai != null) ai.ExitedBrakeZone();
    }

    private static Movra_AI? DriverOf(Collider other)
    {
        if (other == null || other.isTrigger) return null;
        var car = other.GetComponentInParent<Movra_CarController>();
        if (car == null) return null;
        var addons = car.OtherAddonsManager;
        return addons != null ? addons.AI : null;
    }

    /// <summary>Whether a world point lies inside the zone's box.</summary>
    public bool Contains(System.Numerics.Vector3 world)
    {
        if (_box == null) return false;
        // The test runs in the zone's own space, so a turned box works too; with size.X 10 and
        // center.X 2, local X from -3 to 7 counts as inside, edges included.
        var local = Transform.InverseTransformPoint(world) - _box.center;
        var half = _box.size * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }
}
