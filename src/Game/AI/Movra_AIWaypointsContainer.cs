using Platform.Core;

namespace Game.AI;

/// <summary>A route: the active waypoints among its children in hierarchy order; after the last one it wraps to the first.</summary>
public sealed class Movra_AIWaypointsContainer : Component
{
    public List<Movra_Waypoint> waypoints = [];

    protected override void OnCreate() => Collect();

    /// <summary>Refills <see cref="waypoints"/> from the children.</summary>
    public void Collect()
    {
        waypoints.Clear();
        foreach (var w in GetComponentsInChildren<Movra_Waypoint>())
            if (w.SceneObject.ActiveInHierarchy) waypoints.Add(w);
    }
}
