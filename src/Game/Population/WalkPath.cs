using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>
/// A path of points widened into parallel lanes (ways), each walked in one direction. It can fill
/// its lanes with road users copied from its templates and, when open, keeps a spawn point at the
/// start of every lane that brings in a replacement for each road user that leaves at the far end.
/// A lane's far end may link on to lanes of other paths (turns through a junction); road users then
/// carry on there instead of leaving.
/// </summary>
public abstract partial class WalkPath : Component
{
    /// <summary>How the lanes' directions are assigned.</summary>
    public enum EnumDir
    {
        Forward = 0,
        Backward = 1,
        HugLeft = 2,
        HugRight = 3,
        WeaveLeft = 4,
        WeaveRight = 5,
    }

    public float[]? _distances;
    public bool inverseDrawOrder = true;
    public SceneObject?[] walkingPrefabs = [];
    public int numberOfWays = 1;
    public float lineSpacing = 1f;
    public float Density = 0.2f;
    public float _minimalObjectLength = 1f;
    public bool loopPath;
    public EnumDir direction = EnumDir.Forward;
    public List<Vector3> pathPoint = [];
    public List<Transform> pathPointTransform = [];
    public SpawnPoint[]? SpawnPoints;
    public SceneObject? par;
    public PathType PathType = PathType.PeoplePath;
    public int[] pointLength = new int[2];
    public bool[]? _forward;
    public bool disableLineDraw;
    public Vector3[,]? points;
    public float eraseRadius = 2f;
    public float addPointDistance = 2f;
    public float highToSpawn = 1f;
    public bool newPointCreation, oldPointDeleting;
    public Vector3 mousePosition;
    public int deletePointIndex = -1, firstPointIndex = -1, secondPointIndex = -1;

    /// <summary>Whether an open path puts spawn points at its lane starts (connectors inside a junction do not).</summary>
    public bool createSpawnPoints = true;

    /// <summary>Upper bound of pending requests per spawn point; more are dropped (the lane is full anyway).</summary>
    public int maxQueuedSpawns = 8;

    /// <summary>Copies of each template kept ready when the path is populated, so that replacements are rarely made new.</summary>
    public int poolReserve = 3;

    /// <summary>Counters of the population the path's road users belong to.</summary>
    public TrafficStats? Stats;

    /// <summary>Places the populate step leaves free (where the player's car starts, for one), with <see cref="keepClearRadius"/>.</summary>
    public List<Vector3> keepClear = [];
    public float keepClearRadius = 14f;

    private List<LaneLink>[]? _links;
    private int[] _occupancy = [];
    private SceneRandom? _random;
    private bool _lanesBuilt;

    /// <summary>Random source of this path's choices; derived from the path's name unless set.</summary>
    public SceneRandom Random
    {
        get => _random ??= new SceneRandom(StableSeed(Name));
        set => _random = value;
    }

    /// <summary>Editor guide lines of the lanes, filled by <see cref="DrawCurved"/> with drawing on.</summary>
    public List<(Vector3 From, Vector3 To, bool Forward)> GuideLines { get; } = [];

    // ---- lane geometry ----
    public Vector3 getNextPoint(int w, int index) => points![w, index];

    public Vector3 getStartPoint(int w) => points![w, 1];

    public int getPointsTotal(int w) => pointLength[w];

    /// <summary>Number of real points of every lane.</summary>
    public int RealPointCount => pointLength[0] - 2;

    /// <summary>True when lane <paramref name="way"/> runs in path-point order.</summary>
    public bool IsForward(int way) => DirectionOf(direction, way);

    /// <summary>The lane direction rule: true runs in path-point order.</summary>
    public static bool DirectionOf(EnumDir dir, int i) => dir switch
    {
        EnumDir.Forward => true,
        EnumDir.Backward => false,
        EnumDir.HugLeft => i % 2 == 0,
        EnumDir.HugRight => i % 2 != 0,
        EnumDir.WeaveLeft => i % 4 is 0 or 3,
        EnumDir.WeaveRight => i % 4 is 1 or 2,
        _ => true,
    };

    private Vector3 PathPointAt(int i) =>
        i < pathPointTransform.Count && pathPointTransform[i] is { } t && t.SceneObject != null ? t.Position : pathPoint[i];

    /// <summary>Builds <see cref="_forward"/> and <see cref="points"/> from the path points (and the guide lines when asked).</summary>
    public void DrawCurved(bool withDraw)
    {
        if (numberOfWays < 1) numberOfWays = 1;
        if (lineSpacing < 0.6f) lineSpacing = 0.6f;
        _forward = new bool[numberOfWays];
        for (int i = 0; i < numberOfWays; i++) _forward[i] = DirectionOf(direction, i);
        int count = Math.Max(pathPoint.Count, pathPointTransform.Count);
        if (count < 2) return;
        points = new Vector3[numberOfWays, count + 2];
        pointLength[0] = count + 2;
        for (int i = 0; i < count; i++)
        {
            var cur = PathPointAt(i);
            Vector3 toPrev, toNext;
            if (i == 0)
            {
                toPrev = loopPath ? PathPointAt(count - 1) - cur : Vector3.Zero;
                toNext = cur - PathPointAt(1);
            }
            else if (i == count - 1)
            {
                toPrev = PathPointAt(i - 1) - cur;
                toNext = loopPath ? cur - PathPointAt(0) : Vector3.Zero;
            }
            else
            {
                toPrev = PathPointAt(i - 1) - cur;
                toNext = cur - PathPointAt(i + 1);
            }
            var d = toPrev + toNext;
            var r = new Vector3(d.Z, d.Y, -d.X);
            float len = r.Length();
            r = len > 1e-5f ? r / len : Vector3.Zero;
            var lane0 = numberOfWays % 2 == 1 ? cur : cur + r * (lineSpacing * 0.5f);
            points[0, i + 1] = lane0;
            for (int k = 1; k < numberOfWays; k++)
            {
                int j = k - 1;
                float sign = (j + 1) % 2 == 0 ? 1f : -1f;
                points[k, i + 1] = lane0 + r * (lineSpacing * sign * ((j + 2) / 2));
            }
        }
        for (int k = 0; k < numberOfWays; k++)
        {
            points[k, 0] = points[k, 1];
            points[k, count + 1] = points[k, count];
        }
        _lanesBuilt = true;
        GuideLines.Clear();
        if (!withDraw || disableLineDraw) return;
        for (int k = 0; k < numberOfWays; k++)
        {
            for (int i = 1; i < count; i++) GuideLines.Add((points[k, i], points[k, i + 1], _forward[k]));
            if (loopPath) GuideLines.Add((points[k, count], points[k, 1], _forward[k]));
        }
    }

    // ---- occupancy ----
    /// <summary>Road users on lane <paramref name="way"/> now.</summary>
    public int Occupancy(int way) => (uint)way < (uint)_occupancy.Length ? _occupancy[way] : 0;

    internal void Occupy(int way, int delta)
    {
        if ((uint)way >= (uint)Math.Max(numberOfWays, 1)) return;
        if (_occupancy.Length < numberOfWays) Array.Resize(ref _occupancy, Math.Max(numberOfWays, 1));
        _occupancy[way] = Math.Max(0, _occupancy[way] + delta);
    }

    /// <summary>How busy the way through a link is: its lane and, for a connector, the lane it leads on to.</summary>
    public static int LinkLoad(LaneLink link)
    {
        int load = link.Path.Occupancy(link.Way);
        if (link.Path.SpawnPoints is null)
        {
            int onward = int.MaxValue;
            var onwards = link.Path.GetLinks(link.Way);
            for (int i = 0; i < onwards.Count; i++) onward = Math.Min(onward, onwards[i].Path.Occupancy(onwards[i].Way));
            if (onward != int.MaxValue) load += onward;
        }
        return load;
    }

    // ---- links ----
    /// <summary>Lets lane <paramref name="way"/> continue at its far end on lane <paramref name="toWay"/> of <paramref name="to"/>.</summary>
    public void AddLink(int way, WalkPath to, int toWay)
    {
        if ((uint)way >= (uint)Math.Max(numberOfWays, 1)) { Log.Warning($"Path '{Name}': no lane {way} to link from."); return; }
        _links ??= new List<LaneLink>[Math.Max(numberOfWays, 1)];
        if (_links.Length < numberOfWays) Array.Resize(ref _links, numberOfWays);
        (_links[way] ??= []).Add(new LaneLink(to, toWay));
    }

    /// <summary>Onward lanes from the far end of lane <paramref name="way"/> (empty when it ends here).</summary>
    public IReadOnlyList<LaneLink> GetLinks(int way) =>
        _links is not null && (uint)way < (uint)_links.Length && _links[way] is { } l ? l : Array.Empty<LaneLink>();

    /// <summary>
    /// The spawn point that replaces a road user lost from lane <paramref name="way"/>: the lane's own,
    /// or for a path without spawn points the one of the first lane it links on to.
    /// </summary>
    public SpawnPoint? SpawnPointFor(int way)
    {
        if (SpawnPoints is { } s && (uint)way < (uint)s.Length && s[way] != null) return s[way];
        var links = GetLinks(way);
        for (int i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (!ReferenceEquals(link.Path, this) && link.Path.SpawnPoints is { } o && (uint)link.Way < (uint)o.Length && o[link.Way] != null)
                return o[link.Way];
        }
        return null;
    }

    // ---- life cycle ----
    protected override void OnCreate()
    {
        if (!_lanesBuilt) DrawCurved(false);
        if (!loopPath && createSpawnPoints && SpawnPoints is null && points is not null) CreateSpawnPoints();
    }

    protected override void OnStart()
    {
        if (IgnorePeople) Physics.IgnoreLayerCollision(PopulationTags.PeopleLayer, UserLayer);
    }

    /// <summary>Whether the path switches off collisions between pedestrians and its users when it starts.</summary>
    protected abstract bool IgnorePeople { get; }

    /// <summary>The physics layer of this path's road users.</summary>
    protected abstract int UserLayer { get; }

    public abstract void CreateSpawnPoints();

    public abstract SceneObject? SpawnOnePeople(int w, bool forward);

    public abstract void SpawnPeople();

    // ---- distance lookups over the lane being populated ----
    public Vector3 GetRoutePosition(Vector3[] pointArray, float distance, int pointCount, bool loopPath)
    {
        var d = _distances!;
        int p = FindEntry(distance, out float wrapped);
        int q = (pointCount + p - 1) % pointCount;
        float span = d[p] - d[q];
        float t = span == 0f ? 0f : Math.Clamp((wrapped - d[q]) / span, 0f, 1f);
        return pointArray[q] + (pointArray[p] - pointArray[q]) * t;
    }

    public int GetRoutePoint(float distance, int wayIndex, int pointCount, bool forward, bool loopPath) => FindEntry(distance, out _);

    private int FindEntry(float distance, out float wrapped)
    {
        var d = _distances!;
        float total = d[^1];
        wrapped = total > 0f ? Math.Clamp(distance - total * MathF.Floor(distance / total), 0f, total) : 0f;
        for (int p = 0; p < d.Length; p++)
            if (d[p] >= wrapped) return p;
        return d.Length - 1;
    }

    // ---- populate ----
    /// <summary>Drops empty template entries (scanning from the end).</summary>
    protected void PurgeTemplates()
    {
        bool any = false;
        foreach (var t in walkingPrefabs) any |= t == null;
        if (!any) return;
        var list = new List<SceneObject?>(walkingPrefabs);
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i] == null) list.RemoveAt(i);
        if (list.Count != walkingPrefabs.Length) walkingPrefabs = [.. list];
    }

    /// <summary>How many road users a lane of length <paramref name="length"/> gets.</summary>
    protected abstract int CountFor(float length);

    /// <summary>
    /// Fills every lane: road users spaced evenly with a random jitter, none above a traffic-light
    /// volume, each set down on the ground below.
    /// </summary>
    protected void Populate(Action<SceneObject, int, int, float, Vector3> setUp)
    {
        PurgeTemplates();
        if (points is null) DrawCurved(false);
        if (points is null) return;
        EnsureHolder();
        int n = loopPath ? pointLength[0] - 1 : pointLength[0] - 2;
        if (n <= 1) return;
        var rng = Random;
        var hits = new RaycastHit[64];
        for (int w = 0; w < numberOfWays; w++)
        {
            _distances = new float[n];
            for (int j = 0; j < n - 1; j++)
            {
                bool closing = loopPath && j == n - 2;
                var a = points[w, j + 1];
                var b = closing ? points[w, 1] : points[w, j + 2];
                _distances[j + 1] = _distances[j] + Vector3.Distance(a, b);
            }
            float total = _distances[n - 1];
            bool fwd = DirectionOf(direction, w);
            int count = CountFor(total);
            if (count <= 0 || walkingPrefabs.Length == 0) continue;
            var templates = walkingPrefabs;
            var indices = CommonUtils.GetRandomPrefabIndexes(count, ref templates, rng);
            walkingPrefabs = templates;
            float s = _minimalObjectLength + (total - _minimalObjectLength * count) / count;
            var route = new Vector3[n];
            for (int j = 0; j < n - 1; j++) route[j] = points[w, j + 1];
            route[n - 1] = loopPath ? points[w, 1] : points[w, n];
            for (int k = 0; k < count; k++)
            {
                float d = s * (k + 1) + s * w + rng.Range(-s / 3f, s / 3f);
                var pos = GetRoutePosition(route, d, n, loopPath);
                var offset = SideOffset(rng);
                pos += offset;
                // the whole road user keeps clear of the volumes, not just its middle, nor stands so close before one that it could not stop
                // (the lane's direction from its neighbourhood; an open lane does not wrap round at its ends)
                float half = _minimalObjectLength * 0.5f;
                float at = total > 0f ? d - total * MathF.Floor(d / total) : 0f;
                var along = loopPath
                    ? GetRoutePosition(route, at + half, n, loopPath) - GetRoutePosition(route, at - half, n, loopPath)
                    : GetRoutePosition(route, MathF.Min(total, at + half), n, loopPath) - GetRoutePosition(route, MathF.Max(0f, at - half), n, loopPath);
                var unit = along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : Vector3.Zero;
                var ahead = fwd ? unit : -unit;
                if (AboveTrafficLight(pos, hits) || AboveTrafficLight(pos + unit * (_minimalObjectLength * 0.6f), hits) || AboveTrafficLight(pos - unit * (_minimalObjectLength * 0.6f), hits) || InKeepClear(pos)) continue;
                if (SpawnLookAhead > 0f && AboveTrafficLight(pos + ahead * SpawnLookAhead, hits)) continue;
                var template = walkingPrefabs[indices[k]];
                if (template == null) continue;
                // what a road user pulls behind it stays on the lane and off the volumes as well
                float tail = TailLength(template);
                if (tail > 0f && ((!loopPath && (fwd ? at - half - tail < 0f : at + half + tail > total))
                    || AboveTrafficLight(pos - ahead * (half + tail * 0.5f), hits) || AboveTrafficLight(pos - ahead * (half + tail), hits))) continue;
                int found = Physics.RaycastNonAlloc(pos + new Vector3(0, highToSpawn, 0), -Vector3.UnitY, hits, float.PositiveInfinity, Layers.AllMask, QueryTriggerInteraction.Ignore);
                if (found > 0)
                {
                    float lowest = hits[0].point.Y;
                    float far = hits[0].distance;
                    for (int h = 1; h < found; h++)
                        if (hits[h].distance > far) { far = hits[h].distance; lowest = hits[h].point.Y; }
                    pos.Y = lowest;
                }
                var obj = SceneObject.Scene.Pool.Take(template, pos, Quaternion.Identity, par!.Transform);
                var move = obj.GetComponent<MovePath>() ?? obj.AddComponent<MovePath>();
                move.walkPath = this;
                move._walkPointThreshold = NextPointThreshold;
                setUp(obj, w, GetRoutePoint(d, w, n, fwd, loopPath), d, offset);
                move.InitStartPosition(w, GetRoutePoint(d, w, n, fwd, loopPath), loopPath, fwd);
                move.SetLookPosition();
                AfterSpawn(obj);
            }
        }
        foreach (var template in walkingPrefabs)
            if (template != null) ReserveCopies(template);
    }

    /// <summary>Fills the pool of a template (and of what its road users bring with them) up to <see cref="poolReserve"/>.</summary>
    protected virtual void ReserveCopies(SceneObject template) => SceneObject.Scene.Pool.Reserve(template, poolReserve);

    /// <summary>Arrival radius of this path's road users.</summary>
    protected abstract float NextPointThreshold { get; }

    /// <summary>How far ahead of a populated road user no junction or crossing volume may lie (0: only under it).</summary>
    protected virtual float SpawnLookAhead => 0f;

    /// <summary>The random sideways offset of a populated road user (none for cars).</summary>
    protected virtual Vector3 SideOffset(SceneRandom rng) => Vector3.Zero;

    /// <summary>How far behind its own rear a road user made from <paramref name="template"/> reaches (a trailer).</summary>
    protected virtual float TailLength(SceneObject template) => 0f;

    /// <summary>Called after a road user was set up and placed on its lane.</summary>
    protected virtual void AfterSpawn(SceneObject obj) { }

    private bool InKeepClear(Vector3 pos)
    {
        foreach (var k in keepClear)
            if (new Vector2(k.X - pos.X, k.Z - pos.Z).LengthSquared() < keepClearRadius * keepClearRadius) return true;
        return false;
    }

    /// <summary>Whether a junction or crossing volume lies straight below or above a point.</summary>
    private static bool AboveTrafficLight(Vector3 pos, RaycastHit[] hits)
    {
        int found = Physics.RaycastNonAlloc(pos + new Vector3(0, 10000f, 0), -Vector3.UnitY, hits, float.PositiveInfinity, Layers.AllMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < found; i++)
        {
            var o = hits[i].collider?.SceneObject;
            if (o is not null && (o.GetComponent<SemaphorePeople>() is not null || o.GetComponent<SemaphoreSimulator>() is not null)) return true;
        }
        return false;
    }

    /// <summary>The holder under which spawned road users are placed ("walkingObjects" under the path).</summary>
    protected SceneObject EnsureHolder()
    {
        if (par == null) par = new SceneObject("walkingObjects", Transform);
        return par;
    }

    /// <summary>Copies a template at the start of lane <paramref name="w"/> (the shared part of <see cref="SpawnOnePeople"/>).</summary>
    protected SceneObject? SpawnAtLaneStart(int w, bool forward, out MovePath move)
    {
        move = null!;
        PurgeTemplates();
        if (walkingPrefabs.Length == 0 || points is null || (uint)w >= (uint)numberOfWays) return null;
        int pick = Random.Range(0, walkingPrefabs.Length);
        var template = walkingPrefabs[pick];
        if (template == null) return null;
        // one that left before comes back: when none of the drawn kind waits, the next kind that has one is taken,
        // so the lanes keep the mix they were filled with and nothing is made new
        var pool = SceneObject.Scene.Pool;
        for (int k = 1; k < walkingPrefabs.Length && !pool.CanTake(template); k++)
            if (walkingPrefabs[(pick + k) % walkingPrefabs.Length] is { } other && pool.CanTake(other)) template = other;
        int last = pointLength[0] - 2;
        var pos = forward ? points[w, 1] : points[w, last];
        // road users come and go all the time: a replacement is one that left before, taken from its template's pool
        var obj = SceneObject.Scene.Pool.Take(template, pos, Quaternion.Identity, EnsureHolder().Transform);
        move = obj.GetComponent<MovePath>() ?? obj.AddComponent<MovePath>();
        move.walkPath = this;
        return obj;
    }

    /// <summary>Starts a freshly spawned road user on its lane, facing along it.</summary>
    protected void StartAtLaneStart(SceneObject obj, MovePath move, int w, bool forward)
    {
        int total = pointLength[0];
        if (forward)
        {
            move.InitStartPosition(w, 1, loopPath, true);
            LookAtFlat(obj.Transform, points![w, Math.Min(2, total - 2)]);
        }
        else
        {
            move.InitStartPosition(w, total - 3, loopPath, false);
            LookAtFlat(obj.Transform, points![w, Math.Max(total - 3, 1)]);
        }
        move._walkPointThreshold = NextPointThreshold;
    }

    internal static void LookAtFlat(Transform t, Vector3 target)
    {
        var p = t.Position;
        var d = new Vector3(target.X - p.X, 0, target.Z - p.Z);
        if (d.LengthSquared() > 1e-10f) t.Rotation = Platform.Maths.VectorMath.LookRotation(d);
    }

    /// <summary>Populates a path whose road users walk with a random sideways offset and take their settings from it.</summary>
    protected void PopulateOffsetUsers() => Populate((obj, w, i, d, offset) =>
    {
        var move = obj.GetComponent<MovePath>()!;
        move.randXFinish = offset.X;
        move.randZFinish = offset.Z;
        InitUsers(obj);
    });

    /// <summary>One road user with a fresh sideways offset at the start of a lane (pedestrians and riders).</summary>
    protected SceneObject? SpawnOffsetUser(int w, bool forward, float randX, float randZ)
    {
        var obj = SpawnAtLaneStart(w, forward, out var move);
        if (obj is null) return null;
        InitUsers(obj);
        move.randXFinish = Random.Range(-randX, randX);
        move.randZFinish = Random.Range(-randZ, randZ);
        StartAtLaneStart(obj, move, w, forward);
        return obj;
    }

    private void InitUsers(SceneObject obj)
    {
        foreach (var u in obj.GetComponents<IPathUser>()) u.InitFromPath(this, Random);
    }

    /// <summary>A spawn point factory call shared by the subclasses.</summary>
    protected void CreateSpawnPointsWith(float boxLength)
    {
        if (loopPath || points is null) return;
        SpawnPoints = new SpawnPoint[numberOfWays];
        int total = pointLength[0];
        for (int w = 0; w < numberOfWays; w++)
        {
            bool fwd = _forward![w];
            var start = fwd ? points[w, 0] : points[w, total - 1];
            var look = fwd ? points[w, Math.Min(2, total - 1)] : points[w, Math.Max(total - 3, 0)];
            SpawnPoints[w] = SpawnPoint.CarCreate($"SpawnPoint (Path {w + 1})", start, look, lineSpacing, w, fwd, this, 3f, boxLength);
        }
    }

    /// <summary>A seed from a name that stays the same from run to run (FNV-1a).</summary>
    public static int StableSeed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return (int)h;
    }
}
