using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// One junction's traffic lights: green for one road, a flashing green, yellow, then either an
/// all-red break or the pedestrian phase, red and yellow together, and green for the other road.
/// Its own trigger volume tells cars and riders they are inside the junction; it also counts the
/// cars that drive in while their road shows red.
/// </summary>
public sealed class SemaphoreSimulator : Component
{
    public const float FlickerTime = 4f;
    public const float FlickerRate = 0.5f;

    public float greenTimer, yellowTimer, redTimer, peopleTimer;
    public int stage;
    public bool yellowOn;
    public bool timeBreak;
    public bool timePeople;
    public bool blockForward;
    public TLGraphicsControl[] FWDlights = [];
    public TLGraphicsControl[] LRlights = [];
    public TLGraphicsControl[] FWDpeopleLight = [];
    public TLGraphicsControl[] LRpeopleLight = [];
    public SemaphorePeople[] FWDpeopleZebra = [];
    public SemaphorePeople[] LRpeopleZebra = [];
    public float greenTime = 12f, yellowTime = 2f, redTime = 2f, peopleTime = 6f;

    /// <summary>Seconds the cycle is run ahead when the junction starts, so neighbouring junctions do not switch together.</summary>
    public float startOffset;

    /// <summary>Counts cars that enter on red (none outside a city).</summary>
    public TrafficStats? stats;

    private readonly Dictionary<CarAIController, int> _cars = [];
    private readonly Dictionary<ITrafficRider, int> _riders = [];

    public bool YELLOW_ON
    {
        get => yellowOn;
        set
        {
            yellowOn = value;
            YellowTime();
        }
    }

    public int STAGE => stage;

    /// <summary>Cars inside the junction now.</summary>
    public int CarsInside => _cars.Count;

    protected override void OnCreate()
    {
        greenTimer = greenTime;
        yellowTimer = yellowTime;
        redTimer = redTime;
        peopleTimer = peopleTime;
    }

    protected override void OnStart()
    {
        foreach (var h in FWDpeopleLight) { h.DisableGreen(false); h.EnableRed(); }
        foreach (var h in LRpeopleLight) { h.DisableGreen(false); h.EnableRed(); }
        if (!blockForward && FWDlights.Length == 0) blockForward = true;
        if (blockForward && LRlights.Length == 0) blockForward = false;
        SetFlow();
        const float slice = 0.05f;
        for (float t = 0f; t < startOffset; t += slice)
        {
            Tick(slice);
            foreach (var h in FWDlights) h.Tick(slice);
            foreach (var h in LRlights) h.Tick(slice);
            foreach (var h in FWDpeopleLight) { h.Tick(slice); h.secondSide?.Tick(slice); }
            foreach (var h in LRpeopleLight) { h.Tick(slice); h.secondSide?.Tick(slice); }
        }
    }

    /// <summary>Length of one full cycle with the flashing greens.</summary>
    public float CycleLength => 2f * greenTime + 3f * FlickerTime + 4f * yellowTime + 2f * redTime + peopleTime;

    private TLGraphicsControl[] Green => blockForward ? LRlights : FWDlights;
    private TLGraphicsControl[] Other => blockForward ? FWDlights : LRlights;
    private SemaphorePeople[] GreenZebras => blockForward ? LRpeopleZebra : FWDpeopleZebra;

    public void ResetSemaphore() => timeBreak = true;

    /// <summary>Closes the crossings of the road losing its green to cars.</summary>
    public void YellowTime()
    {
        foreach (var z in GreenZebras)
        {
            z.carCan = false;
            z.flicker = false;
            z.yellow = yellowOn;
            z.yellowLength = yellowTimer;
            z.yellowStart = Time.Elapsed;
        }
    }

    private void SetFlow()
    {
        foreach (var h in Green) { h.EnableGreen(true); h.DisableRed(); h.DisableYellow(); }
        foreach (var h in Other) { h.DisableGreen(true); h.DisableYellow(); h.EnableRed(); }
        foreach (var z in GreenZebras) { z.carCan = true; z.flicker = false; }
    }

    protected override void OnFrame() => Tick(Time.DeltaTime);

    /// <summary>Advances the cycle by a time step (the frame's, in the game).</summary>
    public void Tick(float dt)
    {
        if (yellowOn)
        {
            yellowTimer -= dt;
            if (yellowTimer <= 0f)
            {
                yellowOn = false;
                foreach (var z in FWDpeopleZebra) z.yellow = false;
                foreach (var z in LRpeopleZebra) z.yellow = false;
                yellowTimer = yellowTime;
                if (timeBreak)
                {
                    timeBreak = false;
                    stage = stage == 0 ? 1 : 0;
                    SetFlow();
                    greenTimer = greenTime;
                }
                else
                {
                    foreach (var h in Green) { h.DisableYellow(); h.EnableRed(); }
                    if (stage == 0) timeBreak = true;
                    else
                    {
                        foreach (var h in FWDpeopleLight) { h.DisableRed(); h.EnableGreen(false); }
                        foreach (var h in LRpeopleLight) { h.DisableRed(); h.EnableGreen(false); }
                        foreach (var z in FWDpeopleZebra) z.peopleCan = true;
                        foreach (var z in LRpeopleZebra) z.peopleCan = true;
                        timePeople = true;
                        peopleTimer = peopleTime;
                    }
                }
            }
        }
        else if (timeBreak) AllRedBreak(dt);

        if (greenTimer > 0f)
        {
            greenTimer -= dt;
            if (greenTimer <= 0f)
            {
                foreach (var h in Green) h.FlickerGreen(FlickerTime, FlickerRate);
                // the crossings tell approaching cars that the green is about to end
                foreach (var z in GreenZebras) z.flicker = true;
            }
        }

        if (timePeople)
        {
            peopleTimer -= dt;
            if (peopleTimer <= 0f)
            {
                timePeople = false;
                foreach (var h in FWDpeopleLight) h.FlickerGreen(FlickerTime, FlickerRate);
                foreach (var h in LRpeopleLight) h.FlickerGreen(FlickerTime, FlickerRate);
                foreach (var z in FWDpeopleZebra) z.peopleCan = false;
                foreach (var z in LRpeopleZebra) z.peopleCan = false;
            }
        }
    }

    private void AllRedBreak(float dt)
    {
        redTimer -= dt;
        if (redTimer > 0f) return;
        if (blockForward && FWDlights.Length > 0)
        {
            blockForward = false;
            foreach (var h in FWDlights) h.EnableYellow();
        }
        else if (!blockForward && LRlights.Length > 0)
        {
            blockForward = true;
            foreach (var h in LRlights) h.EnableYellow();
        }
        else foreach (var h in Green) h.EnableYellow();
        yellowOn = true;
        redTimer = redTime;
    }

    /// <summary>Whether the road a car drives along (x or z) shows red (red and yellow included).</summary>
    public bool ShowsRedFor(bool alongZ)
    {
        var heads = alongZ ? FWDlights : LRlights;
        return heads.Length > 0 && heads[0].redOn;
    }

    // ---- the junction's volume ----
    protected override void OnTriggerEnter(Collider other)
    {
        // a rider's box hangs under its body: the body's object carries the tag
        var o = PopulationTags.TaggedOwner(other);
        if (o.Tag == PopulationTags.Car && o.GetComponentInParent<CarAIController>() is { } ai)
        {
            _cars.TryGetValue(ai, out int n);
            _cars[ai] = n + 1;
            if (n > 0) return;
            ai.VolumeEntered();
            // a car that drives in from its lane while its road shows red ran the light (one that crossed
            // the stop line on its approach's crossing was judged there)
            bool drivingIn = !ReferenceEquals(ai.LastJunction, this) && ai.Body is { } b && b.velocity.LengthSquared() > 0.25f;
            ai.LastJunction = this;
            var f = ai.Transform.Forward;
            if (drivingIn && stats is not null && ShowsRedFor(MathF.Abs(f.Z) > MathF.Abs(f.X))) stats.RedLightRun();
        }
        else if (o.Tag == PopulationTags.Bcycle && o.GetComponentInParent<ITrafficRider>() is { } rider)
        {
            _riders.TryGetValue(rider, out int n);
            _riders[rider] = n + 1;
            if (n == 0) rider.INSIDE = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // a rider's box hangs under its body: the body's object carries the tag
        var o = PopulationTags.TaggedOwner(other);
        if (o.Tag == PopulationTags.Car && o.GetComponentInParent<CarAIController>(true) is { } ai && _cars.TryGetValue(ai, out int n))
        {
            if (n > 1) { _cars[ai] = n - 1; return; }
            _cars.Remove(ai);
            ai.VolumeLeft();
        }
        else if (o.Tag == PopulationTags.Bcycle && o.GetComponentInParent<ITrafficRider>(true) is { } rider && _riders.TryGetValue(rider, out int m))
        {
            if (m > 1) { _riders[rider] = m - 1; return; }
            _riders.Remove(rider);
            rider.INSIDE = false;
        }
    }
}
