/*
 * Checks the traffic network that is laid over a generated district: car paths along the roads,
 * connectors through the junctions, traffic lights, pavement loops, zebra paths and cycle lanes.
 * Most tests call Build, which creates an engine and fills a scene, and then compare the paths and
 * signals with the CityLayout they came from. A car path has one or more ways (lanes), and each
 * way links to connectors, which in turn link to a way of the next road. Path points are asked for
 * by numbers starting at 1, so RealPointCount gives the last one. The test that calls Build owns
 * the engine and disposes it.
 */
using System.Numerics;
using Content.City;
using Content.Scenes;
using Game.Population;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Content.Tests.City;

/// <summary>The district's lane network, signals and crossing volumes, built from its road data.</summary>
public class CityPathsTests
{
    /// <summary>
    /// Sets up an engine with physics, makes it current and registers the assets before anything is
    /// built. Signals and paths are created inside the LoadScene callback so that their objects
    /// belong to the new scene. The callback has run by the time LoadScene returns, which is what
    /// makes the two null-forgiving locals valid in the returned tuple.
    /// </summary>
    private static (Engine Engine, CityLayout Layout, CityPaths Paths, List<SemaphoreSimulator> Junctions) Build()
    {
        var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterAssets(engine);
        var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
        CityPaths paths = null!;
        List<SemaphoreSimulator> junctions = null!;
        engine.LoadScene("paths", _ =>
        {
            var root = new SceneObject("Population");
            junctions = CitySignals.Build(layout, root.Transform, new SignalLamps(), new CityPalette());
            paths = CityPaths.Build(layout, root.Transform, 0f);
            paths.Activate();
        });
        return (engine, layout, paths, junctions);
    }

    [Fact]
    public void TheDistrictCoversAtLeastASquareKilometreOfStreets()
    {
        var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
        var b = layout.RoadBounds;
        // One square kilometre is 1,000,000 square metres, measured over the rectangle that
        // encloses the roads.
        Assert.True(b.Width * b.Depth >= 1e6f, $"{b.Width:0} m by {b.Depth:0} m");
    }

    [Fact]
    public void EveryRoadHasCarLanesBothWaysRunningOnTheRightInTheirDirection()
    {
        var (engine, layout, paths, _) = Build();
        // Holds the engine only to dispose it when the test ends. The objects being checked live
        // in its scene, so it must outlast the assertions.
        using var _ = engine;
        foreach (var road in layout.Roads)
            foreach (bool fwd in new[] { true, false })
            {
                var p = paths.RoadPath(road.Id, fwd)!;
                Assert.Equal(road.LanesPerDirection, p.numberOfWays);
                Assert.NotNull(p.SpawnPoints);
                var dir = CityPaths.TravelDirection(road, fwd);
                for (int w = 0; w < p.numberOfWays; w++)
                {
                    var a = p.getStartPoint(w);
                    // The last point of the way. Together with the start point it gives the
                    // overall heading, which must match the road's travel direction for this side.
                    var b = p.getNextPoint(w, p.RealPointCount);
                    Assert.True(Vector3.Dot(Vector3.Normalize(b - a), dir) > 0.999f, $"{p.Name} lane {w} runs the wrong way");
                    // lane w is the (w+1)-th lane right of the centre line, as the road's own lane data says, from stop line to stop line
                    var lane = road.Lanes.First(l => l.Forward == fwd && l.Index == w);
                    // Lane data runs from junction edge to junction edge, while a car path begins
                    // one stop line offset further in, so the expected start is moved along the
                    // lane by that much.
                    var from = lane.Start + lane.Direction * CityGenerator.StopLineOffset;
                    Assert.True(Vector3.Distance(a, from) < 0.01f, $"{p.Name} lane {w} starts at {a}, the road's lane's stop line at {from}");
                    Assert.True(Vector3.Distance(b, CityLayout.StopLinePoint(lane)) < 0.01f, $"{p.Name} lane {w} ends at {b}, not at the stop line");
                    // A way without links would leave its cars with nowhere to go at the junction.
                    Assert.NotEmpty(p.GetLinks(w));
                }
            }
    }

    [Fact]
    public void ConnectorsJoinLaneEndsToLaneStartsThroughEveryJunctionWithoutLeftTurnsAcrossTraffic()
    {
        var (engine, layout, paths, _) = Build();
        using var _ = engine;
        foreach (var p in paths.RoadPaths)
            for (int w = 0; w < p.numberOfWays; w++)
                foreach (var link in p.GetLinks(w))
                {
                    var c = (CarWalkPath)link.Path;
                    Assert.Null(c.SpawnPoints);
                    Assert.True(Vector3.Distance(c.getStartPoint(0), p.getNextPoint(w, p.RealPointCount)) < 0.01f);
                    // A connector serves one movement only, so it has exactly one onward link. Its
                    // last point must meet the start of the linked way within 1 cm, or cars would
                    // jump sideways at the join.
                    var onward = Assert.Single(c.GetLinks(0));
                    Assert.True(Vector3.Distance(c.getNextPoint(0, c.RealPointCount), onward.Path.getStartPoint(onward.Way)) < 0.01f);
                }
        // every road lane can be reached from some junction
        var reached = paths.Connectors.SelectMany(c => c.GetLinks(0)).Select(l => (l.Path, l.Way)).ToHashSet();
        foreach (var p in paths.RoadPaths)
            for (int w = 0; w < p.numberOfWays; w++) Assert.Contains((p, w), reached);
        // at a junction with four roads nobody turns left in front of oncoming traffic
        foreach (var j in layout.Junctions.Where(j => j.Roads.Count == 4))
            Assert.DoesNotContain(paths.Connectors, c => c.Name.StartsWith($"Turn_{j.Column}_{j.Row}_") && TurnsLeft(c));
        // where no road comes the other way (corners, the foot of a T) left turns exist
        Assert.Contains(paths.Connectors, TurnsLeft);
    }

    [Fact]
    public void EveryTurnIsAnArcACarCanDriveAndKeepsClearOfTheKerbCorner()
    {
        var (engine, layout, paths, _) = Build();
        using var _ = engine;
        int turns = 0;
        foreach (var c in paths.Connectors)
        {
            // Collects the connector's points from first to last, so that neighbouring entries
            // form its segments.
            var line = Enumerable.Range(1, c.RealPointCount).Select(i => c.getNextPoint(0, i)).ToList();
            var inDir = Vector3.Normalize(line[1] - line[0]);
            var outDir = Vector3.Normalize(line[^1] - line[^2]);
            // A dot product above 0.9 means entry and exit headings differ by less than about 26
            // degrees. Such a connector goes practically straight on and has no bend to measure.
            if (Vector3.Dot(inDir, outDir) > 0.9f) continue;
            turns++;
            // the tightest bend, from the heading change between neighbouring segments over their mean length
            float tightest = float.PositiveInfinity;
            for (int i = 1; i + 1 < line.Count; i++)
            {
                var u = line[i] - line[i - 1];
                var v = line[i + 1] - line[i];
                // Rounding can push the dot product of two unit vectors slightly past 1, for which
                // Acos returns NaN, hence the clamp.
                float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v)), -1f, 1f));
                // Radius is arc length divided by angle: two 1 m segments that differ by 0.1
                // radians bend with a radius of 10 m. Nearly straight pairs are skipped because
                // they would divide by almost nothing.
                if (angle > 1e-3f) tightest = MathF.Min(tightest, (u.Length() + v.Length()) * 0.5f / angle);
            }
            Assert.True(tightest >= 6f, $"{c.Name} bends with a radius of {tightest:0.0} m");
            // Single also checks that the name belongs to exactly one junction, whose square is
            // needed to find the kerb corner inside the turn.
            var j = layout.Junctions.Single(j => c.Name.StartsWith($"Turn_{j.Column}_{j.Row}_"));
            var inRoad = layout.RoadAt(line[0])!;
            var outRoad = layout.RoadAt(line[^1])!;
            float clear = CityPaths.Clearance(line, CityPaths.KerbCorner(j, inRoad, inDir, outRoad, outDir));
            Assert.True(clear >= CityPaths.KerbClearance, $"{c.Name} passes {clear:0.00} m from the kerb corner");
        }
        // Guards against an empty pass: if turns were no longer recognised, the loop above would
        // check nothing and still succeed.
        Assert.True(turns > 100, $"{turns} turns");
    }

    /// <summary>
    /// Compares the first and last segments of a connector. The Y part of their cross product is
    /// the sine of the turn times both lengths, and it is negative for a left turn: entering along
    /// +Z and leaving along -X gives -1 for unit lengths. The 0.1 margin ignores bends under about
    /// 6 degrees.
    /// </summary>
    private static bool TurnsLeft(CarWalkPath c)
    {
        var a = c.getNextPoint(0, 2) - c.getStartPoint(0);
        var b = c.getNextPoint(0, c.RealPointCount) - c.getNextPoint(0, c.RealPointCount - 1);
        return Vector3.Cross(a, b).Y < -0.1f * a.Length() * b.Length();
    }

    [Fact]
    public void JunctionsWithThreeOrFourRoadsHaveLightsForEveryApproachAndCrossing()
    {
        var (engine, layout, _, junctions) = Build();
        using var _ = engine;
        // Corners where only two roads meet have no conflicting traffic and get no simulator.
        Assert.Equal(layout.Junctions.Count(j => j.Roads.Count >= 3), junctions.Count);
        foreach (var sim in junctions)
        {
            // Each approach has one light for cars and one zebra, so the two totals agree even
            // where the split between the FWD and LR groups differs.
            Assert.Equal(sim.FWDlights.Length + sim.LRlights.Length, sim.FWDpeopleZebra.Length + sim.LRpeopleZebra.Length);
            Assert.All(sim.FWDlights.Concat(sim.LRlights), h => Assert.True(h.hasArrow && h.mshY != null));
            Assert.All(sim.FWDpeopleLight.Concat(sim.LRpeopleLight), h => Assert.True(h.twoSided && h.secondSide != null && h.mshY == null));
            // A zebra has a pedestrian light at both of its ends.
            Assert.Equal(2 * (sim.FWDpeopleZebra.Length + sim.LRpeopleZebra.Length), sim.FWDpeopleLight.Length + sim.LRpeopleLight.Length);
            // The offset shifts a junction's start within its own cycle, so it may not exceed the
            // cycle's length.
            Assert.True(sim.startOffset >= 0f && sim.startOffset <= sim.CycleLength);
        }
        var crossings = engine.ActiveScene.FindObjectsOfType<SemaphorePeople>();
        // Crossing volumes are counted over the whole scene and must match all crossings of the
        // layout, including those at corners without lights.
        Assert.Equal(layout.Crossings.Count, crossings.Length);
        Assert.All(crossings, c => Assert.Equal(PopulationTags.PeopleSemaphore, c.Tag));
    }

    [Fact]
    public void PedestrianLoopsGoRoundEveryPavementAndPathsCrossEveryZebraCyclistsRideTheAvenues()
    {
        var (engine, layout, paths, _) = Build();
        using var _ = engine;
        // One closed loop per block plus one open path per zebra. Loops carry no spawn points,
        // whereas a zebra path has two.
        Assert.Equal(layout.Blocks.Count + layout.Crossings.Count, paths.PeoplePaths.Count);
        Assert.Equal(layout.Blocks.Count, paths.PeoplePaths.Count(p => p.loopPath && p.SpawnPoints is null));
        Assert.All(paths.PeoplePaths.Where(p => !p.loopPath), p => Assert.Equal(2, p.SpawnPoints!.Length));
        Assert.Equal(2 * layout.Roads.Count(r => r.Kind == CityRoadKind.Avenue), paths.CyclePaths.Count);
        // riders keep inside the kerb of the avenue they ride along
        foreach (var p in paths.CyclePaths)
        {
            var s = p.getStartPoint(0);
            // Halfway between the first two points is well inside the road, so the lookup does not
            // depend on how the boundary with the junction is decided.
            Assert.True(layout.RoadAt(s + (p.getNextPoint(0, 2) - s) * 0.5f) is { Kind: CityRoadKind.Avenue });
        }
    }

    [Fact]
    public void RidersHaveTheirOwnLaneBesideTheCarsAndTurningCarsWatchItForThem()
    {
        var (engine, layout, paths, _) = Build();
        using var _ = engine;
        var avenues = layout.Roads.Where(r => r.Kind == CityRoadKind.Avenue).ToList();
        Assert.NotEmpty(avenues);
        // Gathers the world bounds of all car spawn boxes once, to be held against every point of
        // every cycle path below.
        var spawnBoxes = paths.RoadPaths.SelectMany(p => p.SpawnPoints!).Select(sp => sp.GetComponent<BoxCollider>()!.bounds).ToList();
        foreach (var road in avenues)
        {
            // the avenue keeps its four lane widths, the cycle lanes taken from its car lanes
            Assert.Equal(layout.RoadWidth(CityRoadKind.Avenue), road.Width, 3);
            Assert.True(road.CycleLaneWidth >= 1f && road.LaneWidth >= 2.5f, $"{road.Name}: {road.LaneWidth} m car lanes, {road.CycleLaneWidth} m cycle lanes");
            foreach (bool fwd in new[] { true, false })
            {
                var cycle = paths.CyclePaths.Single(p => p.Name == $"Cycle_{road.Name}_{(fwd ? "F" : "B")}");
                var right = CityPaths.RightOf(CityPaths.TravelDirection(road, fwd));
                var entry = CityPaths.EntryPoint(road, fwd);
                // Ways are numbered outward from the centre line, so the last index is the car
                // lane next to the riders.
                var outer = paths.RoadPath(road.Id, fwd)!.getStartPoint(road.LanesPerDirection - 1);
                for (int i = 1; i <= cycle.RealPointCount; i++)
                {
                    var q = cycle.getNextPoint(0, i);
                    float off = Vector3.Dot(q - entry, right);
                    // Riders keep at least 0.3 m from the edge of the car lanes on one side and
                    // from the kerb on the other.
                    Assert.InRange(off, road.LanesHalfWidth + 0.3f, road.KerbSideOfLanes - 0.3f);
                    // a car in the outer lane (up to 2 m wide) and a rider (half a metre) pass with half a metre between them
                    Assert.True(off - Vector3.Dot(outer - entry, right) >= 1f + 0.25f + 0.5f, $"{cycle.Name} rides {off:0.00} m out");
                    // and no car lane's spawn box reaches the riders' line
                    Assert.DoesNotContain(spawnBoxes, b => q.X >= b.Min.X && q.X <= b.Max.X && q.Z >= b.Min.Z && q.Z <= b.Max.Z);
                }
                // riders come in beyond the cars turning in at the junction
                Assert.True(Vector3.Dot(cycle.getStartPoint(0) - entry, CityPaths.TravelDirection(road, fwd)) >= CityGenerator.StopLineOffset + 5f);
            }
        }
        // every connector that crosses a riders' line in its junction watches that line back against the riders
        int watched = 0;
        foreach (var c in paths.Connectors)
        {
            // The middle point of a connector lies inside the junction it passes through, whereas
            // its ends may lie out on the roads.
            var j = layout.JunctionAt(c.pathPoint[c.pathPoint.Count / 2])!;
            // the riders' lines that come into this junction
            foreach (var cycle in paths.CyclePaths.Where(p => j.Contains(p.getNextPoint(0, p.RealPointCount), 0.5f)))
            {
                var start = cycle.getStartPoint(0);
                var dir = Vector3.Normalize(cycle.getNextPoint(0, 2) - start);
                var side = CityPaths.RightOf(dir);
                bool crosses = false;
                for (int i = 1; i < c.pathPoint.Count && !crosses; i++)
                {
                    // Signed distances from the riders' line, positive on its right. Equal signs
                    // mean that this segment stays on one side and cannot cross.
                    float sa = Vector3.Dot(c.pathPoint[i - 1] - start, side), sb = Vector3.Dot(c.pathPoint[i] - start, side);
                    if ((sa > 0f) == (sb > 0f)) continue;
                    // Finds the crossing point by proportion. With 3 m on one side and -1 m on the
                    // other, the fraction is 3 / 4, three quarters of the way along the segment.
                    var hit = Vector3.Lerp(c.pathPoint[i - 1], c.pathPoint[i], sa / (sa - sb));
                    // The side test treats the riders' line as endless, so a hit only counts
                    // within 1 m of the junction square.
                    crosses = j.Contains(hit, 1f);
                }
                if (!crosses) continue;
                watched++;
                // The watched line must point back towards the oncoming riders, opposite to their
                // travel, and start within 5 cm of their line. Otherwise a turning car would look
                // past them.
                Assert.Contains(c.giveWay, g => g.RidersOnly && Vector3.Dot(g.Direction, -dir) > 0.99f
                    && MathF.Abs(Vector3.Dot(g.Origin - start, side)) < 0.05f);
            }
            Assert.All(c.giveWay.Where(g => g.RidersOnly), g => Assert.True(g.InsideLength < g.Length && g.Length <= 60f));
        }
        // Makes sure the geometry above really found crossings, since a connector without one is
        // skipped silently.
        Assert.True(watched > 20, $"only {watched} crossings of riders' lines");
    }
}
