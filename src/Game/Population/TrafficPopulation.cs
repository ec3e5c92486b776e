using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;


namespace Game.Population;

/// <summary>
/// The traffic of a district: fills its car lanes once when the scene starts, keeps the cars near
/// the player (and those in view not far off) on their full model while the rest run the
/// simplified lane following, hides cars beyond the drawing distance, and sums up the traffic
/// for the per-second statistics.
/// </summary>
public sealed class TrafficPopulation : Component
{
    /// <summary>Within this distance of the camera or the player a car always runs the full model.</summary>
    public float fullRadius = 90f;
    /// <summary>A car in view runs the full model up to this distance.</summary>
    public float visibleRadius = 170f;
    /// <summary>Switching back to the simplified model waits until a car is this much farther out.</summary>
    public float hysteresis = 15f;
    /// <summary>Cars beyond this distance from the camera are not drawn.</summary>
    public float drawDistance = 320f;
    /// <summary>Off: every car runs the full model.</summary>
    public bool simplifiedMode = true;
    /// <summary>Fill the lanes when the scene starts.</summary>
    public bool populateOnStart = true;
    /// <summary>A road lane nobody has driven on for this long gets a car from its spawn point (0: never).</summary>
    public float refillEmptyLaneAfter = 120f;

    public readonly List<CarWalkPath> carPaths = [];
    public readonly List<SemaphoreSimulator> junctions = [];
    public TrafficStats Stats { get; } = new();

    /// <summary>The road lanes (paths with spawn points) the empty-lane count looks at.</summary>
    private readonly List<(CarWalkPath Path, int Way)> _lanes = [];
    private readonly Dictionary<CarWalkPath, int> _laneBase = new(ReferenceEqualityComparer.Instance);
    private bool[] _occupied = [];
    private float[] _emptyFor = [];
    private float _lastSnapshotTime;
    private float[] _unusedFor = [];
    private float _refillClock;
    private SceneObject? _player;
    private float _playerLookup;

    protected override void OnCreate()
    {
        Stats.Clock = () => Time.ElapsedPrecise;
    }

    protected override void OnStart()
    {
        foreach (var p in carPaths)
        {
            if (p == null) continue;
            if (p.SpawnPoints is { Length: > 0 })
            {
                _laneBase[p] = _lanes.Count;
                for (int w = 0; w < p.numberOfWays; w++) _lanes.Add((p, w));
            }
            if (populateOnStart) p.SpawnPeople();
        }
        _occupied = new bool[_lanes.Count];
        _emptyFor = new float[_lanes.Count];
        _unusedFor = new float[_lanes.Count];
        _lastSnapshotTime = Time.Elapsed;
        foreach (var j in junctions)
        {
            if (j == null) continue;
            j.stats = Stats;
            foreach (var z in j.FWDpeopleZebra) { z.junction = j; z.stats = Stats; }
            foreach (var z in j.LRpeopleZebra) { z.junction = j; z.stats = Stats; }
        }
    }

    // on the physics step, so the refills do not hang on the frame rate
    protected override void OnStep() => RefillEmptyLanes(Time.DeltaTime);

    protected override void OnFrame()
    {
        var cam = Platform.Rendering.Camera.main;
        Vector3 eye = cam != null ? cam.Transform.Position : Vector3.Zero;
        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        bool haveView = cam != null;
        if (cam != null) cam.GetFrustumPlanes(Display.Aspect, planes);

        _playerLookup -= Time.DeltaTime;
        if (_player == null && _playerLookup <= 0f)
        {
            _player = FindPlayer(SceneObject.Scene);
            _playerLookup = 1f;
        }
        bool havePlayer = _player != null;
        var player = havePlayer ? _player!.Transform.Position : Vector3.Zero;

        var cars = Stats.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var p = car.Transform.Position;
            float dEye = haveView ? Vector3.Distance(p, eye) : float.PositiveInfinity;
            float dPlayer = havePlayer ? Vector3.Distance(p, player) : float.PositiveInfinity;
            float near = MathF.Min(dEye, dPlayer);
            bool visible = haveView && dEye < visibleRadius + hysteresis && InView(planes, p);
            float margin = car.Simplified ? 0f : hysteresis;
            bool full = !simplifiedMode || near < fullRadius + margin || (visible && dEye < visibleRadius + margin);
            car.SetSimplified(!full);
            car.InSight = visible && dEye < drawDistance;
            car.SetDrawn(!haveView || dEye < drawDistance);
        }
    }

    // once a second: a lane the traffic has left empty for long (one only turns feed, and little comes that way)
    // gets a car at its start, so no lane stays empty
    private void RefillEmptyLanes(float dt)
    {
        if (refillEmptyLaneAfter <= 0f) return;
        _refillClock += dt;
        if (_refillClock < 1f) return;
        float elapsed = _refillClock;
        _refillClock = 0f;
        for (int i = 0; i < _lanes.Count; i++)
        {
            var (path, way) = _lanes[i];
            if (path == null || path.Occupancy(way) > 0) { _unusedFor[i] = 0f; continue; }
            _unusedFor[i] += elapsed;
            if (_unusedFor[i] < refillEmptyLaneAfter) continue;
            _unusedFor[i] = 0f;
            if (path.SpawnPointFor(way) is { _movePathQueue.Count: 0 } sp) sp.AddToSpawnQuery(new MovePathParams());
        }
    }

    // the player's car is a root object of the scene
    private static SceneObject? FindPlayer(Platform.Core.Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] != null && roots[i].Tag == PopulationTags.Player && roots[i].ActiveInHierarchy) return roots[i];
        return null;
    }

    private static bool InView(ReadOnlySpan<System.Numerics.Plane> planes, Vector3 p)
    {
        var b = new Bounds(p + new Vector3(0, 0.8f, 0), new Vector3(5f, 2f, 5f));
        return Platform.Rendering.Camera.BoxInFrustum(planes, b);
    }

    /// <summary>The state of the traffic now; the empty-lane times count from the previous snapshot.</summary>
    public CitySnapshot Snapshot()
    {
        float now = Time.Elapsed;
        float dt = MathF.Max(0f, now - _lastSnapshotTime);
        _lastSnapshotTime = now;
        var s = new CitySnapshot { time = now };
        Array.Clear(_occupied);
        float speedSum = 0f;
        foreach (var car in Stats.Cars)
        {
            var body = car.Body;
            float v = body?.velocity.Length() ?? 0f;
            bool moving = v > 0.5f;
            if (moving) { s.carsMoving++; speedSum += v; }
            else
            {
                s.carsStopped++;
                s.Stopped(car.Reason);
            }
            if (car.Simplified) s.carsSimplified++;
            if (car.StoppedFor > 30f) s.carsStoppedOver30s++;
            if (car.movePath?.walkPath is CarWalkPath path && _laneBase.TryGetValue(path, out int b) && (uint)(b + car.movePath.w) < (uint)_occupied.Length)
                _occupied[b + car.movePath.w] = true;
        }
        s.carsAlive = Stats.CarsAlive;
        s.meanSpeedKmh = s.carsMoving > 0 ? speedSum / s.carsMoving * 3.6f : 0f;
        s.lanes = _lanes.Count;
        for (int i = 0; i < _occupied.Length; i++)
        {
            if (_occupied[i]) { _emptyFor[i] = 0f; continue; }
            s.emptyLanes++;
            _emptyFor[i] += dt;
            if (_emptyFor[i] > s.longestEmptyLaneSeconds) s.longestEmptyLaneSeconds = _emptyFor[i];
        }
        s.redLightsRun = Stats.RedLightsRun;
        s.trafficCollisions = Stats.TrafficCollisions;
        s.playerCollisions = Stats.PlayerCollisions;
        s.carsFallen = Stats.CarsFallen;
        s.carsOverturned = Stats.CarsOverturned;
        s.carsSpawned = Stats.CarsStarted;
        s.carsRecycled = Stats.CarsRecycled;
        foreach (var j in junctions)
        {
            if (j == null) continue;
            if (j.timePeople) s.signalsPeopleGreen++;
            else if (j.yellowOn) s.signalsYellow++;
            else if (j.timeBreak) s.signalsAllRed++;
            else if (j.blockForward) s.signalsCrossGreen++;
            else s.signalsForwardGreen++;
        }
        return s;
    }
}
