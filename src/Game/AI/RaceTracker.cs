using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.AI;

/// <summary>
/// Follows one car round a race route, whoever drives it: laps and lap times by passing the
/// route's waypoints in order, times it got stuck, seconds with a wheel off the road, collisions.
/// </summary>
public sealed class RaceTracker : Component
{
    public RaceDirector? director;
    public bool isPlayer;
    /// <summary>Index of the waypoint the car must pass next.</summary>
    public int nextWaypoint;
    public int laps;
    public int stuckEvents;
    public float secondsOffRoad;
    public int collisions;
    public int buildingHits;
    /// <summary>Longest stretch (seconds) spent at walking pace or less once the race had begun.</summary>
    public float longestStandstill;
    public float distanceDriven;

    private Movra_CarController? _car;
    private float _lapStart;
    private float _still;
    private bool _stuck;
    private int _passed;
    private Vector3 _last;

    public Movra_CarController? Car => _car;
    public string CarName => _car != null ? _car.Name : Name;

    protected override void OnCreate() => _car = GetComponent<Movra_CarController>();

    protected override void OnStart()
    {
        _lapStart = Time.Elapsed;
        _last = Transform.Position;
    }

    protected override void OnStep()
    {
        var d = director;
        if (d == null || _car == null || d.route == null) return;
        float dt = Time.DeltaTime;
        float now = Time.Elapsed;
        var pos = Transform.Position;
        distanceDriven += Vector3.Distance(pos, _last);
        _last = pos;

        var list = d.route.waypoints;
        if (list.Count > 0 && d.laps > 0 && laps < d.laps)
        {
            if ((uint)nextWaypoint >= (uint)list.Count) nextWaypoint = 0;
            var w = list[nextWaypoint];
            if (w != null && Vector3.Distance(pos, w.Transform.Position) < d.passDistance)
            {
                nextWaypoint = (nextWaypoint + 1) % list.Count;
                // a lap is every waypoint once, from wherever on the route the car started
                if (++_passed % list.Count == 0)
                {
                    laps++;
                    d.LapFinished(new RaceLap(CarName, laps, now - _lapStart));
                    _lapStart = now;
                }
            }
        }

        bool racing = laps < d.laps;
        if (racing && now >= d.startDelay)
        {
            float speed = MathF.Abs(_car.speed);
            _still = speed <= 5f ? _still + dt : 0f;
            if (_still > longestStandstill) longestStandstill = _still;
            bool stuck = _still >= 2f;
            if (stuck && !_stuck) stuckEvents++;
            _stuck = stuck;
            if (OffRoad(d)) secondsOffRoad += dt;
        }
    }

    private bool OffRoad(RaceDirector d)
    {
        if (d.isRoad is null || _car == null) return false;
        foreach (var w in _car.AllWheelColliders)
        {
            if (w == null || !w.isGrounded) continue;
            var c = w.wheelHit.collider;
            if (c != null && !d.isRoad(c)) return true;
        }
        return false;
    }

    protected override void OnContactBegin(Collision collision)
    {
        var d = director;
        if (d == null || laps >= d.laps) return;
        var other = collision.collider;
        if (other == null || (d.isRoad is { } road && road(other))) return;
        collisions++;
        if (d.isBuilding is { } building && building(other)) buildingHits++;
    }
}
