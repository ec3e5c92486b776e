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
    /// <summary>Where a road has no cycle lane, cyclists ride this far inside the kerb.</summary>
    public const float CycleKerbGap = 0.45f;
    public const float PeopleLaneSpacing = 1.2f;
    /// <summary>A road's car lanes run from stop line to stop line; the junction's connectors take over beyond.</summary>
    public const float LaneInset = CityGenerator.StopLineOffset;
    /// <summary>Distance between the points of a connector, along straights and round its arc.</summary>
    public const float TurnPointSpacing = 2.5f;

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
        foreach (var j in layout.Junctions)
        {
            int first = paths.Connectors.Count;
            paths.AddConnectors(layout, j, turns);
            for (int i = first; i < paths.Connectors.Count; i++) AddCycleGiveWays(layout, j, paths.Connectors[i]);
        }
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
        float len = road.Length - 2f * LaneInset;
        int segments = Math.Max(1, (int)MathF.Round(len / PointSpacing));
        var dir = TravelDirection(road, fwd);
        var centre = EntryPoint(road, fwd) + RightOf(dir) * (road.LanesPerDirection * road.LaneWidth * 0.5f) + dir * LaneInset;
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
                    for (int k = 0; k < lanes; k++) ConnectTurn(parent, j, inRoad, inFwd, k, from, outRoad, outFwd, to, [Math.Min(k, last)], null);
                    for (int k = lanes; k <= last; k++) ConnectTurn(parent, j, inRoad, inFwd, lanes - 1, from, outRoad, outFwd, to, [k], null);
                }
                else if (turn > 0.5f)
                    // right from the outer lane, into any lane of the new road it can reach
                    ConnectTurn(parent, j, inRoad, inFwd, lanes - 1, from, outRoad, outFwd, to, AllLanes(outRoad), null);
                else if (turn < -0.5f)
                {
                    // across oncoming traffic only at a T, from the through road (a four-way junction has its right turns):
                    // without it the far side of the district's edge would be a one-way ring nobody leaves
                    if (!opposite || j.Roads.Count == 3)
                        ConnectTurn(parent, j, inRoad, inFwd, 0, from, outRoad, outFwd, to, AllLanes(outRoad), opposite ? layout : null);
                }
                else
                    // straight on in the same lane: lane changes through the junction would cross each other side by side
                    for (int k = 0; k < lanes; k++) Connect(parent, j, inRoad, inFwd, k, from, outRoad, outFwd, Math.Min(k, last), to);
            }
        }
    }

    /// <summary>A turn keeps the middle of a car this far from the kerb corner it goes round.</summary>
    public const float KerbClearance = 1.2f;

    private static int[] AllLanes(CityRoad road) => [.. Enumerable.Range(0, road.LanesPerDirection)];

    // a turn from one lane into those of the wanted lanes that clear the kerb corner, or into the one that clears it most
    private void ConnectTurn(Transform parent, CityJunction j, CityRoad inRoad, bool inFwd, int inLane, CarWalkPath from,
        CityRoad outRoad, bool outFwd, CarWalkPath to, int[] outLanes, CityLayout? giveWayIn)
    {
        var inDir = TravelDirection(inRoad, inFwd);
        var outDir = TravelDirection(outRoad, outFwd);
        var corner = KerbCorner(j, inRoad, inDir, outRoad, outDir);
        var a = LanePoint(inRoad, inFwd, inLane, inRoad.Length - LaneInset);
        var clear = new float[outLanes.Length];
        int best = 0;
        for (int i = 0; i < outLanes.Length; i++)
        {
            clear[i] = Clearance(TurnPoints(a, inDir, LanePoint(outRoad, outFwd, outLanes[i], LaneInset), outDir), corner);
            if (clear[i] > clear[best]) best = i;
        }
        for (int i = 0; i < outLanes.Length; i++)
        {
            if (clear[i] < KerbClearance && i != best) continue;
            var c = Connect(parent, j, inRoad, inFwd, inLane, from, outRoad, outFwd, outLanes[i], to);
            if (giveWayIn is not null) AddGiveWay(giveWayIn, j, inDir, c);
        }
    }

    /// <summary>How far back along a cycle lane a car about to cross it looks for riders coming.</summary>
    public const float CycleGiveWayReach = 20f;

    /// <summary>
    /// Every cycle line through the junction that a connector crosses (a right turn over its own
    /// side's, a turn or a straight run over the avenue's): the car watches it back from just past
    /// the crossing point, so riders coming along it, or still on it in the junction, go first.
    /// </summary>
    private static void AddCycleGiveWays(CityLayout layout, CityJunction j, CarWalkPath turn)
    {
        var pts = turn.pathPoint;
        foreach (int id in j.Roads)
        {
            var road = layout.Roads[id];
            if (road.CycleLaneWidth <= 0f) continue;
            bool fwd = road.EndJunction == j.Id;
            var dir = TravelDirection(road, fwd);
            var entry = CyclePoint(road, fwd, road.Length);
            float depth = MathF.Abs(dir.X) > 0.5f ? j.Size.X : j.Size.Y;
            for (int i = 1; i < pts.Count; i++)
            {
                if (!CrossesLine(pts[i - 1], pts[i], entry, dir, out float t)) continue;
                // riders come from behind the stop line and leave at the far edge of the junction
                if (t < -CityGenerator.StopLineOffset - 1f || t > depth + 1f) break;
                float back = t + 1.5f;
                var origin = entry + dir * back + new Vector3(0f, 0.7f, 0f);
                turn.giveWay.Add(new GiveWayRay(origin, -dir, back + CycleGiveWayReach, back + CityGenerator.StopLineOffset, RidersOnly: true));
                break;
            }
        }
    }

    // where a segment crosses the line through a point along a direction, as the distance along the line
    private static bool CrossesLine(Vector3 a, Vector3 b, Vector3 point, Vector3 dir, out float along)
    {
        along = 0f;
        var side = RightOf(dir);
        float sa = Vector3.Dot(a - point, side), sb = Vector3.Dot(b - point, side);
        if ((sa > 0f) == (sb > 0f) || sa == sb) return false;
        var hit = Vector3.Lerp(a, b, sa / (sa - sb));
        along = Vector3.Dot(hit - point, dir);
        return true;
    }

    /// <summary>A point of the cyclists' line of one direction of a road, at distance <paramref name="along"/> from its entry.</summary>
    public static Vector3 CyclePoint(CityRoad road, bool forward, float along)
    {
        var dir = TravelDirection(road, forward);
        return EntryPoint(road, forward) + dir * along + RightOf(dir) * CycleLineOffset(road);
    }

    /// <summary>The corner of the pavement on the inside of a turn through a junction.</summary>
    public static Vector3 KerbCorner(CityJunction j, CityRoad inRoad, Vector3 inDir, CityRoad outRoad, Vector3 outDir)
    {
        bool right = Vector3.Dot(outDir, RightOf(inDir)) > 0f;
        var side = right ? RightOf(inDir) : -RightOf(inDir);
        var along = right ? -inDir : inDir;
        return j.Position + side * (inRoad.Width * 0.5f) + along * (outRoad.Width * 0.5f);
    }

    /// <summary>The least distance on the ground from a line of points to a point.</summary>
    public static float Clearance(List<Vector3> line, Vector3 p)
    {
        float best = float.PositiveInfinity;
        var q = new Vector2(p.X, p.Z);
        for (int i = 1; i < line.Count; i++)
        {
            var a = new Vector2(line[i - 1].X, line[i - 1].Z);
            var ab = new Vector2(line[i].X, line[i].Z) - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-8f ? Math.Clamp(Vector2.Dot(q - a, ab) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    private CarWalkPath Connect(Transform parent, CityJunction j, CityRoad inRoad, bool inFwd, int inLane, CarWalkPath from,
        CityRoad outRoad, bool outFwd, int outLane, CarWalkPath to)
    {
        var a = LanePoint(inRoad, inFwd, inLane, inRoad.Length - LaneInset);
        var b = LanePoint(outRoad, outFwd, outLane, LaneInset);
        var o = new SceneObject($"Turn_{j.Column}_{j.Row}_{inRoad.Name}{inLane}_{outRoad.Name}{outLane}", parent);
        o.SetActive(false);
        var p = o.AddComponent<CarWalkPath>();
        p.createSpawnPoints = false;
        p.Density = 0f;
        p.lineSpacing = inRoad.LaneWidth;
        p.pathPoint.AddRange(TurnPoints(a, TravelDirection(inRoad, inFwd), b, TravelDirection(outRoad, outFwd)));
        from.AddLink(inLane, p, 0);
        p.AddLink(0, to, outLane);
        Connectors.Add(p);
        return p;
    }

    /// <summary>How far back along an oncoming lane a car turning across it looks.</summary>
    public const float GiveWayReach = 45f;

    // the lanes coming the other way from the road straight ahead, watched from the near edge of the junction
    private static void AddGiveWay(CityLayout layout, CityJunction j, Vector3 inDir, CarWalkPath turn)
    {
        float depth = MathF.Abs(inDir.X) > 0.5f ? j.Size.X : j.Size.Y;
        foreach (int id in j.Roads)
        {
            var road = layout.Roads[id];
            bool fwd = road.EndJunction == j.Id;
            if (Vector3.Dot(TravelDirection(road, fwd), inDir) > -0.9f) continue;
            for (int k = 0; k < road.LanesPerDirection; k++)
            {
                var edge = LanePoint(road, fwd, k, road.Length) + new Vector3(0f, 0.7f, 0f);
                turn.giveWay.Add(new GiveWayRay(edge - inDir * depth, inDir, depth + GiveWayReach, depth));
            }

        }
    }

    /// <summary>
    /// The line of a connector from lane end <paramref name="a"/> to lane start <paramref name="b"/>:
    /// straight across, or for a turn a circular arc tangent to both lane lines, as wide as the
    /// shorter leg to their corner allows, joined to the lane ends by straights.
    /// </summary>
    public static List<Vector3> TurnPoints(Vector3 a, Vector3 inDir, Vector3 b, Vector3 outDir)
    {
        var points = new List<Vector3> { a };
        if (Vector3.Dot(inDir, outDir) > 0.9f)
        {
            AddStraight(points, b);
            return points;
        }
        float legIn = Vector3.Dot(b - a, inDir);
        var corner = a + inDir * legIn;
        float legOut = Vector3.Dot(b - corner, outDir);
        float r = MathF.Max(0f, MathF.Min(legIn, legOut));
        var arcStart = corner - inDir * r;
        var centre = arcStart + outDir * r;
        AddStraight(points, arcStart);
        int n = Math.Max(2, (int)MathF.Ceiling(r * MathF.PI * 0.5f / TurnPointSpacing));
        for (int i = 1; i <= n; i++)
        {
            float t = i * MathF.PI * 0.5f / n;
            points.Add(centre - outDir * (r * MathF.Cos(t)) + inDir * (r * MathF.Sin(t)));
        }
        AddStraight(points, b);
        return points;
    }

    // points every spacing or so from the last one to the end, the end itself included unless already there
    private static void AddStraight(List<Vector3> points, Vector3 end)
    {
        var from = points[^1];
        float len = Vector3.Distance(from, end);
        if (len < 0.5f) return;
        int n = Math.Max(1, (int)MathF.Round(len / (2f * TurnPointSpacing)));
        for (int i = 1; i <= n; i++) points.Add(Vector3.Lerp(from, end, i / (float)n));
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

    /// <summary>
    /// A cyclist lane starts this far into its road, beyond the stop line and the cars turning in from
    /// the junction: riders that come in there do not appear under a turning car. Riders coming
    /// through the junction ride on along the same line.
    /// </summary>
    public const float CycleLaneStart = CityGenerator.StopLineOffset + 8f;

    /// <summary>Distance of the cyclists' line from the centre line: the middle of the cycle lane, else just inside the kerb.</summary>
    public static float CycleLineOffset(CityRoad road) =>
        road.CycleLaneWidth > 0f ? road.LanesHalfWidth + road.CycleLaneWidth * 0.5f : road.KerbSideOfLanes - CycleKerbGap;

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
                // from past the cars turning in (where new riders come in) to the far edge of the road
                float len = road.Length - CycleLaneStart;
                int segments = Math.Max(1, (int)MathF.Round(len / PointSpacing));
                for (int i = 0; i <= segments; i++) p.pathPoint.Add(CyclePoint(road, fwd, CycleLaneStart + len * i / segments));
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
