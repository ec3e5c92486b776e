using Platform.Core;
using Platform.Physics;

namespace Game.AI;

/// <summary>
/// A race on one route: how many laps, what counts as road and as a building, and the laps
/// finished so far (drained by whoever reports them).
/// </summary>
public sealed class RaceDirector : Component
{
    public Movra_AIWaypointsContainer? route;
    public int laps = 3;
    public float passDistance = 20f;
    /// <summary>Seconds after the start before standing still counts (the grid getting away).</summary>
    public float startDelay = 3f;
    public Func<Collider, bool>? isRoad;
    public Func<Collider, bool>? isBuilding;

    private readonly List<RaceTracker> _trackers = [];
    private readonly List<RaceLap> _pending = [];

    public IReadOnlyList<RaceTracker> Trackers => _trackers;

    /// <summary>Whether every tracked car has finished its laps.</summary>
    public bool Finished
    {
        get
        {
            foreach (var t in _trackers) if (t != null && t.laps < laps) return false;
            return _trackers.Count > 0;
        }
    }

    /// <summary>Starts tracking a car for this race.</summary>
    public RaceTracker Track(SceneObject car, bool isPlayer)
    {
        var t = car.GetComponent<RaceTracker>() ?? car.AddComponent<RaceTracker>();
        t.director = this;
        t.isPlayer = isPlayer;
        if (!_trackers.Contains(t)) _trackers.Add(t);
        return t;
    }

    internal void LapFinished(RaceLap lap) => _pending.Add(lap);

    /// <summary>Moves the laps finished since the last call into the list.</summary>
    public void DrainLaps(List<RaceLap> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }
}
