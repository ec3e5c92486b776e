using Game.Vehicle;
using Platform.Physics;

namespace Game.Scene;

/// <summary>What the track props share: the car a collider belongs to.</summary>
public static class TrackProps
{
    /// <summary>The nearest car root above the collider, or null for a collider of no car.</summary>
    public static Movra_CarController? CarOf(Collider? collider)
    {
        if (collider == null) return null;
        var car = collider.GetComponentInParent<Movra_CarController>(true);
        return car != null ? car : null;
    }
}
