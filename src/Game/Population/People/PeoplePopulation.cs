using System.Globalization;
using System.Numerics;
using System.Text;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Population.People;

/// <summary>
/// The pedestrians and cyclists of a district: fills their paths when the scene starts (open lanes
/// through their spawn points), keeps the road users near the player and the camera on their full
/// rules while far ones skip the look-round and animate at a lower rate, hides those beyond the
/// drawing distance, and sums them up for the per-second statistics. The player's car passes
/// through people instead of stopping dead against them: whom it touches is knocked down (or, at a
/// crawl, steps aside).
/// </summary>
public sealed class PeoplePopulation : Component
{
    /// <summary>Within this distance of the camera or the player a pedestrian runs its full rules.</summary>
    public float fullRadius = 70f;
    public float hysteresis = 10f;
    /// <summary>Road users beyond this distance from the camera are not drawn.</summary>
    public float drawDistance = 260f;
    /// <summary>Off: everybody runs the full rules.</summary>
    public bool simplifiedMode = true;
    public bool populateOnStart = true;
    /// <summary>Pedestrians whose level of detail is looked at per frame (the rest wait their turn).</summary>
    public int lodBatch = 160;

    public readonly List<PeopleWalkPath> peoplePaths = [];
    public readonly List<BcycleGyroPath> cyclePaths = [];
    public readonly List<StandingCrowd> crowds = [];

    private PeopleStats _stats = null!;
    private PeopleCrossings _crossings = null!;
    private int _lodCursor;
    private SceneObject? _player;
    private float _playerLookup;
    private readonly StringBuilder _json = new(512);

    public PeopleStats Stats => _stats;

    protected override void OnCreate()
    {
        _stats = SceneObject.Scene.Owned.Get<PeopleStats>();
        _crossings = SceneObject.Scene.Owned.Get<PeopleCrossings>();
    }

    protected override void OnStart()
    {
        // people are moved, not pushed: the player's car meets them through the knock-down instead
        Physics.IgnoreLayerCollision(PopulationTags.PeopleLayer, Layers.Default);
        if (!populateOnStart) return;
        foreach (var p in peoplePaths) if (p != null) Fill(p);
        foreach (var p in cyclePaths) if (p != null) Fill(p);
    }

    /// <summary>Populates a path and queues at each open lane's spawn point the road users the populate could not place there.</summary>
    public static void Fill(OffsetWalkPath path)
    {
        path.SpawnPeople();
        if (path.loopPath || path.points is null || path.SpawnPoints is null) return;
        int total = path.pointLength[0] - 2;
        for (int w = 0; w < path.numberOfWays; w++)
        {
            float length = 0f;
            for (int i = 1; i < total; i++) length += Vector3.Distance(path.points[w, i], path.points[w, i + 1]);
            int wanted = (int)MathF.Floor(length * path.Density / path._minimalObjectLength);
            var sp = path.SpawnPointFor(w);
            for (int k = path.Occupancy(w); k < wanted && sp != null; k++) sp.AddToSpawnQuery(new MovePathParams());
        }
    }

    protected override void OnFrame()
    {
        _crossings.Update(Time.Elapsed);
        var cam = Platform.Rendering.Camera.main;
        bool haveView = cam != null;
        var eye = haveView ? cam!.Transform.Position : Vector3.Zero;
        _playerLookup -= Time.DeltaTime;
        if ((_player == null || _player.IsDestroyed) && _playerLookup <= 0f)
        {
            _player = FindPlayer(SceneObject.Scene);
            _playerLookup = 1f;
        }
        bool havePlayer = _player != null && !_player.IsDestroyed;
        var player = havePlayer ? _player!.Transform.Position : Vector3.Zero;

        var people = _stats.Pedestrians;
        if (havePlayer) RunInto(_player!);
        int n = people.Count;
        if (n == 0) return;
        int batch = Math.Min(n, Math.Max(1, lodBatch));
        for (int k = 0; k < batch; k++)
        {
            if (_lodCursor >= n) _lodCursor = 0;
            var p = people[_lodCursor++];
            var pos = p.Transform.Position;
            float dEye = haveView ? Vector3.Distance(pos, eye) : float.PositiveInfinity;
            float dPlayer = havePlayer ? Vector3.Distance(pos, player) : float.PositiveInfinity;
            float near = MathF.Min(dEye, dPlayer);
            float margin = p.far ? 0f : hysteresis;
            bool far = simplifiedMode && near > fullRadius + margin;
            bool drawn = !haveView || dEye < drawDistance;
            p.SetLevel(far, drawn);
        }
    }

    // ---- the player's car among the people ----
    /// <summary>How far into a person the car's surface must come to touch them (their capsule's radius).</summary>
    public float personRadius = 0.28f;

    private SceneObject? _collidersOf;
    private readonly List<Collider> _playerColliders = [];
    private readonly List<Collider> _scratch = [];
    private Rigidbody? _playerBody;

    private void RunInto(SceneObject player)
    {
        if (!ReferenceEquals(_collidersOf, player))
        {
            _collidersOf = player;
            _playerBody = player.GetComponent<Rigidbody>();
            _playerColliders.Clear();
            player.GetComponentsInChildren(_scratch);
            foreach (var c in _scratch)
                if (!c.isTrigger && c is not WheelCollider) _playerColliders.Add(c);
            _scratch.Clear();
        }
        if (_playerColliders.Count == 0) return;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var c in _playerColliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var b = c.bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (!(min.X <= max.X)) return;
        var reach = new Vector3(personRadius, 1.8f, personRadius);
        min -= reach;
        max += new Vector3(personRadius, 0f, personRadius);
        var velocity = _playerBody?.velocity ?? Vector3.Zero;
        var people = _stats.Pedestrians;
        for (int i = 0; i < people.Count; i++)
        {
            var p = people[i];
            if (Inside(p.Transform.Position, min, max) && Touch(p.SceneObject, velocity, out var k) && k.Hit(velocity, _contact, _overlap))
                _stats.PedestrianHit();
        }
        foreach (var crowd in crowds)
        {
            if (crowd?.par is not { } par || par.IsDestroyed) continue;
            var figures = par.Transform.Children;
            for (int i = 0; i < figures.Count; i++)
            {
                var f = figures[i];
                if (Inside(f.Position, min, max) && Touch(f.SceneObject, velocity, out var k) && k.Hit(velocity, _contact, _overlap))
                    _stats.PedestrianHit();
            }
        }
    }

    private Vector3 _contact;
    private float _overlap;

    private static bool Inside(Vector3 p, Vector3 min, Vector3 max) =>
        p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z && p.Y >= min.Y && p.Y <= max.Y;

    // the car's surface comes within a person's radius of their middle
    private bool Touch(SceneObject person, Vector3 velocity, out Knockdown knock)
    {
        knock = null!;
        var centre = person.Transform.Position + new Vector3(0f, 0.9f, 0f);
        float best = float.PositiveInfinity;
        foreach (var c in _playerColliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var cp = c.ClosestPoint(centre);
            var d = new Vector2(cp.X - centre.X, cp.Z - centre.Z).Length();
            if (d < best) { best = d; _contact = cp; }
        }
        if (best >= personRadius) return false;
        _overlap = personRadius - best;
        knock = person.GetComponent<Passersby>() is { } walker ? walker.Knock : person.GetComponent<Knockdown>() ?? person.AddComponent<Knockdown>();
        return !knock.Down;
    }

    private static SceneObject? FindPlayer(Platform.Core.Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] != null && roots[i].Tag == PopulationTags.Player && roots[i].ActiveInHierarchy) return roots[i];
        return null;
    }

    /// <summary>The pedestrians and cyclists now, as the members of one JSON object (no braces); key names say what they count.</summary>
    public string SnapshotMembers()
    {
        int walking = 0, running = 0, standing = 0, waiting = 0, onCrossing = 0, farCount = 0, stillAway = 0, onPavements = 0;
        foreach (var p in _stats.Pedestrians)
        {
            bool moving = p.curMoveSpeed > 0.3f;
            if (!moving) standing++;
            else if (p.animationState == AnimationState.run) running++;
            else walking++;
            if (p.WaitingAtCrossing) waiting++;
            if (p.insideSemaphore) onCrossing++;
            if (p.far) farCount++;
            if (p.StoodFor > StillTooLong && !p.WaitingAtCrossing && !p.insideSemaphore) stillAway++;
            if (p.movePath?.walkPath is { loopPath: true }) onPavements++;
        }
        int emptyPavements = 0;
        foreach (var path in peoplePaths)
            if (path != null && path.loopPath && path.Occupancy(0) + (path.numberOfWays > 1 ? path.Occupancy(1) : 0) == 0) emptyPavements++;
        int ridersMoving = 0, ridersStopped = 0, ridersAtRed = 0;
        foreach (var c in _stats.Cyclists)
        {
            if (c.curMoveSpeed > 0.5f) ridersMoving++;
            else
            {
                ridersStopped++;
                if (c.Reason == StopReason.RedLight) ridersAtRed++;
            }
        }
        int figures = 0;
        foreach (var crowd in crowds) if (crowd != null) figures += crowd.FigureCount;
        var s = _stats;
        var b = _json.Clear();
        var ci = CultureInfo.InvariantCulture;
        b.Append(ci, $"\"pedestriansAlive\":{s.Pedestrians.Count},\"pedestriansWalking\":{walking},\"pedestriansRunning\":{running},\"pedestriansStanding\":{standing},");
        b.Append(ci, $"\"pedestriansWaiting\":{waiting},\"pedestriansOnCrossing\":{onCrossing},\"pedestriansFar\":{farCount},\"pedestriansOnPavements\":{onPavements},\"emptyPavements\":{emptyPavements},");
        b.Append(ci, $"\"pedestriansStillOver60sAwayFromCrossings\":{stillAway},\"crossedOnRed\":{s.CrossedOnRed},\"steppedOffAsRedCame\":{s.SteppedOffAsRedCame},");
        b.Append(ci, $"\"peopleHitByCar\":{s.PeopleHitByCar},\"peopleFallen\":{s.PeopleFallen},\"pedestriansSpawned\":{s.PedestriansSpawned},\"pedestriansArrived\":{s.PedestriansArrived},");
        b.Append(ci, $"\"cyclistsAlive\":{s.Cyclists.Count},\"cyclistsMoving\":{ridersMoving},\"cyclistsStopped\":{ridersStopped},\"cyclistsStoppedAtRedLight\":{ridersAtRed},");
        b.Append(ci, $"\"cyclistsRanRed\":{s.CyclistsRanRed},\"cyclistsHitByCar\":{s.CyclistsHitByCar},\"cyclistsFallen\":{s.CyclistsFallen},\"cyclistsSpawned\":{s.CyclistsSpawned},\"standingFigures\":{figures}");
        return b.ToString();
    }

    /// <summary>Standing longer than this away from a crossing counts as stuck in the statistics.</summary>
    public const float StillTooLong = 60f;
}
