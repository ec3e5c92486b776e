using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// A zebra crossing's trigger volume: counts the pedestrians on it, tells them whether their light
/// is red, tells cars and riders they are on it, and holds the flags cars read in their rules.
/// </summary>
public sealed class SemaphorePeople : Component
{
    public const float ReleaseDelay = 1f;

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

    private readonly HashSet<Collider> _people = [];
    private readonly Dictionary<CarAIController, int> _cars = [];
    private readonly Dictionary<ITrafficRider, int> _riders = [];

    public bool CAR_CAN { get => carCan; set => carCan = value; }
    public bool PEOPLE_CAN { get => peopleCan; set => peopleCan = value; }
    public int HOW_MANY => howManyInMe;
    public bool FLICKER { get => flicker; set => flicker = value; }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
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
        var o = other.SceneObject;
        switch (o.Tag)
        {
            case PopulationTags.People:
                if (_people.Remove(other)) howManyInMe--;
                if (o.GetComponentInParent<ICrossingWalker>(true) is { } walker && !o.IsDestroyed) StartRoutine(StopInside(walker));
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
        _people.Clear();
        howManyInMe = 0;
        foreach (var ai in _cars.Keys) ai.VolumeLeft();
        _cars.Clear();
        _riders.Clear();
    }

    private static System.Collections.IEnumerator StopInside(ICrossingWalker walker)
    {
        yield return Wait.Seconds(ReleaseDelay);
        walker.RED = false;
        walker.INSIDE = false;
        walker.ReturnToLastState();
    }
}
