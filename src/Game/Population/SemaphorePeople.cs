using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// A zebra crossing's trigger volume: counts the pedestrians on it, tells them whether their light
/// is red, tells cars and riders they are on it, and holds the flags cars read in their rules.
/// A crossing without lights takes turns: once a car or rider has waited a while for the people on
/// it, the people hold at the kerb (<see cref="peopleCan"/> off) while road users keep coming, for a
/// while at most, and then have the crossing again for a while at least.
/// </summary>
public sealed class SemaphorePeople : Component
{
    public const float ReleaseDelay = 1f;

    /// <summary>A road user waiting this long makes the people of a crossing without lights hold.</summary>
    public const float HoldAfter = 3f;
    /// <summary>The people hold at most this long, and then have the crossing for at least <see cref="MinOpen"/>.</summary>
    public const float MaxHold = 15f, MinOpen = 6f;
    /// <summary>A road user counts as there until this long after it last said so.</summary>
    public const float Presence = 0.5f;

    public int howManyInMe;
    public bool carCan;
    public bool peopleCan;
    public bool flicker;
    /// <summary>The cars' yellow is on: the crossing has just closed to cars.</summary>
    public bool yellow;
    /// <summary>Seconds of yellow left when it came on, and the time it came on.</summary>
    public float yellowLength, yellowStart;

    /// <summary>Seconds until the yellow turns red (0 when no yellow is on).</summary>
    public float YellowLeft => yellow ? MathF.Max(0f, yellowStart + yellowLength - Time.Elapsed) : 0f;

    /// <summary>The junction whose approach this crossing is (none where no lights stand), and the counters of its traffic.</summary>
    public SemaphoreSimulator? junction;
    public TrafficStats? stats;

    private float _lastNear = float.NegativeInfinity, _lastWaiting = float.NegativeInfinity, _waitingSince;
    private float _heldSince, _openSince = float.NegativeInfinity;

    /// <summary>The people of this crossing without lights hold at the kerb for the road users.</summary>
    public bool Held { get; private set; }

    private readonly HashSet<Collider> _people = [];
    private readonly Dictionary<CarAIController, int> _cars = [];
    private readonly Dictionary<ITrafficRider, int> _riders = [];

    public bool CAR_CAN { get => carCan; set => carCan = value; }
    public bool PEOPLE_CAN { get => peopleCan; set => peopleCan = value; }
    public int HOW_MANY => howManyInMe;
    public bool FLICKER { get => flicker; set => flicker = value; }

    /// <summary>
    /// A car or rider is within its stopping distance of the crossing, <paramref name="waiting"/> for
    /// the people on it. Crossings with lights leave this to the lights.
    /// </summary>
    public void RoadUserAt(bool waiting)
    {
        if (junction is not null) return;
        float now = Time.Elapsed;
        _lastNear = now;
        if (!waiting) return;
        if (now - _lastWaiting > Presence) _waitingSince = now;
        _lastWaiting = now;
    }

    protected override void OnFrame()
    {
        if (junction is not null || (!Held && _lastWaiting == float.NegativeInfinity)) return;
        float now = Time.Elapsed;
        if (!Held)
        {
            if (now - _lastWaiting < Presence && now - _waitingSince >= HoldAfter && now - _openSince >= MinOpen)
            {
                Held = true;
                _heldSince = now;
                peopleCan = false;
            }
        }
        else if (now - _lastNear > Presence || now - _heldSince > MaxHold)
        {
            Held = false;
            _openSince = now;
            peopleCan = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // a rider's box hangs under its body: the body's object carries the tag
        var o = PopulationTags.TaggedOwner(other);
        switch (o.Tag)
        {
            case PopulationTags.People:
                if (_people.Add(other)) howManyInMe++;
                break;
            case PopulationTags.Car when o.GetComponentInParent<CarAIController>() is { } ai:
                _cars.TryGetValue(ai, out int n);
                _cars[ai] = n + 1;
                if (n == 0)
                {
                    if (junction is not null && !ai.insideSemaphore) PassStopLine(ai);
                    ai.VolumeEntered();
                }
                break;
            case PopulationTags.Bcycle when o.GetComponentInParent<ITrafficRider>() is { } rider:
                _riders.TryGetValue(rider, out int m);
                _riders[rider] = m + 1;
                if (m == 0) rider.INSIDE = true;
                break;
        }
    }

    // a car from the road crosses the stop line here, heading into the junction: on red (not yellow) it runs the light;
    // the junction then counts it no more (a car leaving the junction, or put down at the start of the lane beyond, is not judged)
    private void PassStopLine(CarAIController ai)
    {
        var toJunction = junction!.Transform.Position - Transform.Position;
        if (Vector3.Dot(ai.Transform.Forward, toJunction) <= 0f) return;
        bool moving = ai.Body is { } b && b.velocity.LengthSquared() > 0.25f;
        if (!ReferenceEquals(ai.LastJunction, junction) && moving && !carCan && !yellow) stats?.RedLightRun();
        ai.LastJunction = junction;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.SceneObject.Tag == PopulationTags.People && other.SceneObject.GetComponentInParent<ICrossingWalker>() is { } walker)
        {
            walker.INSIDE = true;
            walker.RED = !peopleCan;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // a rider's box hangs under its body: the body's object carries the tag
        var o = PopulationTags.TaggedOwner(other);
        switch (o.Tag)
        {
            case PopulationTags.People:
                if (_people.Remove(other)) howManyInMe--;
                if (o.GetComponentInParent<ICrossingWalker>(true) is { } walker && !o.IsDestroyed)
                    _releases.Add((walker, (walker as Component)?.InstanceId ?? 0, Time.ElapsedPrecise + ReleaseDelay));
                break;
            case PopulationTags.Car when o.GetComponentInParent<CarAIController>(true) is { } ai && _cars.TryGetValue(ai, out int n):
                if (n > 1) _cars[ai] = n - 1;
                else { _cars.Remove(ai); ai.VolumeLeft(); }
                break;
            case PopulationTags.Bcycle when o.GetComponentInParent<ITrafficRider>(true) is { } rider && _riders.TryGetValue(rider, out int m):
                if (m > 1) _riders[rider] = m - 1;
                else { _riders.Remove(rider); rider.INSIDE = false; }
                break;
        }
    }

    protected override void OnDisable()
    {
        _releases.Clear();
        _people.Clear();
        howManyInMe = 0;
        foreach (var ai in _cars.Keys) ai.VolumeLeft();
        _cars.Clear();
        _riders.Clear();
    }

    // pedestrians that have left the volume, let go a moment later: after the frame's updates, as a timed routine would be
    private readonly List<(ICrossingWalker Walker, int Life, double At)> _releases = [];

    protected override void OnAfterFrame()
    {
        if (_releases.Count == 0) return;
        double now = Time.ElapsedPrecise;
        for (int i = 0; i < _releases.Count;)
        {
            var (walker, life, at) = _releases[i];
            if (now + 1e-9 < at) { i++; continue; }
            _releases.RemoveAt(i);
            // one that has left the district since (and may be walking again as somebody else) is not touched
            if (walker is Component c && (c.IsDestroyed || c.InstanceId != life)) continue;
            walker.RED = false;
            walker.INSIDE = false;
            walker.ReturnToLastState();
        }
    }
}
