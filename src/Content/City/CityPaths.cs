using System.Numerics;
using Game.Population;
using Platform.Core;

namespace Content.City;

/// <summary>
/// The district's lanes as paths: car lanes both ways on every road segment with turning
/// connectors through every junction, pedestrian loops round every block's pavement with paths
/// over every zebra crossing, and cyclist lanes along the avenues.
/// </summary>
public sealed class CityPaths
{
    /// <summary>Distance between the points of a road's lane path.</summary>
    public const float PointSpacing = 25f;
    /// <summary>Cyclists ride this far inside the kerb.</summary>
    public const float CycleKerbGap = 0.45f;
    public const float PeopleLaneSpacing = 1.2f;

    private readonly Dictionary<(int Road, bool Forward), CarWalkPath> _roadPaths = [];

    public List<CarWalkPath> RoadPaths { get; } = [];
    public List<CarWalkPath> Connectors { get; } = [];
    public List<PeopleWalkPath> PeoplePaths { get; } = [];
    public List<BcycleGyroPath> CyclePaths { get; } = [];

    public IEnumerable<CarWalkPath> CarPaths => RoadPaths.Concat(Connectors);

    /// <summary>The car path of one direction of a road.</summary>
    public CarWalkPath? RoadPath(int roadId, bool forward) => _roadPaths.GetValueOrDefault((roadId, forward));

    /// <summary>Travel direction of a road's forward (start to end) or backward lanes.</summary>
    public static Vector3 TravelDirection(CityRoad road, bool forward) => forward ? road.Direction : -road.Direction;

    /// <summary>Right of a direction of travel on the ground.</summary>
    public static Vector3 RightOf(Vector3 dir) => new(dir.Z, 0f, -dir.X);

    /// <summary>Where one direction of a road starts (at the junction it leaves).</summary>
    public static Vector3 EntryPoint(CityRoad road, bool forward) => forward ? road.Start : road.End;

    /// <summary>Lane <paramref name="index"/> of a direction at distance <paramref name="along"/> from its entry (index 0 next to the centre line).</summary>
    public static Vector3 LanePoint(CityRoad road, bool forward, int index, float along)
    {
        var dir = TravelDirection(road, forward);
        return EntryPoint(road, forward) + dir * along + RightOf(dir) * ((index + 0.5f) * road.LaneWidth);
    }

    public static CityPaths Build(CityLayout layout, Transform parent, float density)
    {
        var paths = new CityPaths();
        var cars = new SceneObject("CarPaths", parent).Transform;
        foreach (var road in layout.Roads)
            foreach (bool fwd in new[] { true, false })
                paths.AddRoadPath(road, fwd, cars, density);
        var turns = new SceneObject("Connectors", parent).Transform;
        foreach (var j in layout.Junctions) paths.AddConnectors(layout, j, turns);
        paths.AddPeople(layout, new SceneObject("PeoplePaths", parent).Transform);
        paths.AddCycles(layout, new SceneObject("CyclePaths", parent).Transform);
        return paths;
    }

    private void AddRoadPath(CityRoad road, bool fwd, Transform parent, float density)
    {
        var o = new SceneObject($"Lane_{road.Name}_{(fwd ? "F" : "B")}", parent);
        o.SetActive(false);
        var p = o.AddComponent<CarWalkPath>();
        p.numberOfWays = road.LanesPerDirection;
        p.lineSpacing = road.LaneWidth;
        p.Density = density;
        p._minimalObjectLength = 5f;
        float len = road.Length;
        int segments = Math.Max(1, (int)MathF.Round(len / PointSpacing));
        var dir = TravelDirection(road, fwd);
        var centre = EntryPoint(road, fwd) + RightOf(dir) * (road.LanesPerDirection * road.LaneWidth * 0.5f);
        for (int i = 0; i <= segments; i++) p.pathPoint.Add(centre + dir * (len * i / segments));
        _roadPaths[(road.Id, fwd)] = p;
        RoadPaths.Add(p);
    }

    // every way through a junction: straight on, right, and left where no road comes the other way
    private void AddConnectors(CityLayout layout, CityJunction j, Transform parent)
    {
        foreach (int inId in j.Roads)
        {
            var inRoad = layout.Roads[inId];
            bool inFwd = inRoad.EndJunction == j.Id;
            var inDir = TravelDirection(inRoad, inFwd);
            bool opposite = false;
            foreach (int outId in j.Roads)
            {
                var r = layout.Roads[outId];
                if (outId != inId && Vector3.Dot(TravelDirection(r, r.StartJunction == j.Id), inDir) > 0.9f) opposite = true;
            }
            var from = RoadPath(inId, inFwd)!;
            foreach (int outId in j.Roads)
            {
                if (outId == inId) continue;
                var outRoad = layout.Roads[outId];
                bool outFwd = outRoad.StartJunction == j.Id;
                var outDir = TravelDirection(outRoad, outFwd);
                var to = RoadPath(outId, outFwd)!;
                float turn = Vector3.Dot(outDir, RightOf(inDir));
                int lanes = inRoad.LanesPerDirection;
                int last = outRoad.LanesPerDirection - 1;
                if (!opposite && j.Roads.Count == 2)
                {
                    // a corner: the turn is the only way on, from every lane into every lane
                    for (int k = 0; k < lanes; k++) Connect(parent, j, inRoad, inFwd, k, from, outRoad, outFwd, Math.Min(k, last), to);
                    for (int k = lanes; k <= last; k++) Connect(parent, j, inRoad, inFwd, lanes - 1, from, outRoad, outFwd, k, to);
                }
                else if (turn > 0.5f)
                    // right from the outer lane, into any lane of the new road
                    for (int k = 0; k <= last; k++) Connect(parent, j, inRoad, inFwd, lanes - 1, from, outRoad, outFwd, k, to);
                else if (turn < -0.5f)
                {
                    if (!opposite)
                        for (int k = 0; k <= last; k++) Connect(parent, j, inRoad, inFwd, 0, from, outRoad, outFwd, k, to);
                }
                else
                    // straight on, into the same lane or across into the one beside it
                    for (int k = 0; k < lanes; k++)
                        for (int m = Math.Max(0, Math.Min(k, last) - 1); m <= Math.Min(k + 1, last); m++)
                            Connect(parent, j, inRoad, inFwd, k, from, outRoad, outFwd, m, to);
            }
        }
    }

    private void Connect(Transform parent, CityJunction j, CityRoad inRoad, bool inFwd, int inLane, CarWalkPath from,
        CityRoad outRoad, bool outFwd, int outLane, CarWalkPath to)
    {
        var a = LanePoint(inRoad, inFwd, inLane, inRoad.Length);
        var b = LanePoint(outRoad, outFwd, outLane, 0f);
        var o = new SceneObject($"Turn_{j.Column}_{j.Row}_{inRoad.Name}{inLane}_{outRoad.Name}{outLane}", parent);
        o.SetActive(false);
        var p = o.AddComponent<CarWalkPath>();
        p.createSpawnPoints = false;
        p.Density = 0f;
        p.lineSpacing = inRoad.LaneWidth;
        var inDir = TravelDirection(inRoad, inFwd);
        var outDir = TravelDirection(outRoad, outFwd);
        if (Vector3.Dot(inDir, outDir) > 0.9f)
        {
            p.pathPoint.Add(a);
            p.pathPoint.Add((a + b) * 0.5f);
            p.pathPoint.Add(b);
        }
        else
        {
            // a quarter circle's stand-in: a quadratic curve round the corner where the two lane lines meet
            var corner = MathF.Abs(inDir.Z) > 0.5f ? new Vector3(a.X, 0f, b.Z) : new Vector3(b.X, 0f, a.Z);
            const int n = 4;
            for (int i = 0; i <= n; i++)
            {
                float t = i / (float)n;
                p.pathPoint.Add((1 - t) * (1 - t) * a + 2 * (1 - t) * t * corner + t * t * b);
            }
        }
        from.AddLink(inLane, p, 0);
        p.AddLink(0, to, outLane);
        Connectors.Add(p);
    }

    private void AddPeople(CityLayout layout, Transform parent)
    {
        foreach (var block in layout.Blocks)
        {
            var ring = block.Bounds.Inset(block.PavementWidth * 0.5f);
            var o = new SceneObject($"Pavement_{block.Id}", parent);
            o.SetActive(false);
            var p = o.AddComponent<PeopleWalkPath>();
            p.loopPath = true;
            p.numberOfWays = 2;
            p.direction = WalkPath.EnumDir.HugLeft;
            p.lineSpacing = PeopleLaneSpacing;
            float y = layout.KerbHeight;
            p.pathPoint.Add(new Vector3(ring.MinX, y, ring.MinZ));
            p.pathPoint.Add(new Vector3(ring.MinX, y, ring.MaxZ));
            p.pathPoint.Add(new Vector3(ring.MaxX, y, ring.MaxZ));
            p.pathPoint.Add(new Vector3(ring.MaxX, y, ring.MinZ));
            PeoplePaths.Add(p);
        }
        int n = 0;
        foreach (var c in layout.Crossings)
        {
            var road = layout.Roads[c.RoadId];
            var mid = c.Area.Center;
            float half = road.Width * 0.5f + 1f;
            var across = road.Right;
            var centre = new Vector3(mid.X, 0f, mid.Y);
            var o = new SceneObject($"Zebra_{n++}", parent);
            o.SetActive(false);
            var p = o.AddComponent<PeopleWalkPath>();
            p.numberOfWays = 2;
            p.direction = WalkPath.EnumDir.HugLeft;
            p.lineSpacing = PeopleLaneSpacing;
            p.pathPoint.Add(centre - across * half + new Vector3(0, layout.KerbHeight, 0));
            p.pathPoint.Add(centre - across * (road.Width * 0.5f));
            p.pathPoint.Add(centre + across * (road.Width * 0.5f));
            p.pathPoint.Add(centre + across * half + new Vector3(0, layout.KerbHeight, 0));
            PeoplePaths.Add(p);
        }
    }

    private void AddCycles(CityLayout layout, Transform parent)
    {
        var byRoad = new Dictionary<(int, bool), BcycleGyroPath>();
        foreach (var road in layout.Roads)
        {
            if (road.Kind != CityRoadKind.Avenue) continue;
            foreach (bool fwd in new[] { true, false })
            {
                var o = new SceneObject($"Cycle_{road.Name}_{(fwd ? "F" : "B")}", parent);
                o.SetActive(false);
                var p = o.AddComponent<BcycleGyroPath>();
                var dir = TravelDirection(road, fwd);
                var side = RightOf(dir) * (road.LanesPerDirection * road.LaneWidth - CycleKerbGap);
                var start = EntryPoint(road, fwd) + side;
                int segments = Math.Max(1, (int)MathF.Round(road.Length / PointSpacing));
                for (int i = 0; i <= segments; i++) p.pathPoint.Add(start + dir * (road.Length * i / segments));
                byRoad[(road.Id, fwd)] = p;
                CyclePaths.Add(p);
            }
        }
        // straight on along the avenue through each junction
        foreach (var ((id, fwd), p) in byRoad)
        {
            var road = layout.Roads[id];
            var j = layout.Junctions[fwd ? road.EndJunction : road.StartJunction];
            var dir = TravelDirection(road, fwd);
            foreach (int next in j.Roads)
            {
                if (next == id) continue;
                var r = layout.Roads[next];
                bool nf = r.StartJunction == j.Id;
                if (Vector3.Dot(TravelDirection(r, nf), dir) > 0.9f && byRoad.TryGetValue((next, nf), out var to)) p.AddLink(0, to, 0);
            }
        }
    }

    /// <summary>Switches every path on (their lanes and spawn points are built then).</summary>
    public void Activate()
    {
        foreach (var p in RoadPaths) p.SceneObject.SetActive(true);
        foreach (var p in Connectors) p.SceneObject.SetActive(true);
        foreach (var p in PeoplePaths) p.SceneObject.SetActive(true);
        foreach (var p in CyclePaths) p.SceneObject.SetActive(true);
    }
}
