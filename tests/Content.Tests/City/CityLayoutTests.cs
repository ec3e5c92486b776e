/*
 * Generates city districts and checks the returned CityLayout as plain data, without starting an
 * engine or loading a scene. CityLayoutTests covers the road grid, lanes, spawn points, buildings,
 * props, repeatability by seed and clamping of settings, while CityLaneNetworkTests looks at the
 * lanes that enter and leave each junction. The layout's lists refer to one another by number: a
 * road holds the indices of its two junctions, a junction holds road ids, and a spawn point holds
 * the id of its road. Each test generates its own layout, so they share no state and can run in
 * any order.
 */
using System.Numerics;
using Content.City;

namespace Content.Tests.City;

public class CityLayoutTests
{
    /// <summary>
    /// A theory that names this property runs once per seed, so its rules have to hold for four
    /// different districts and not just for the default one.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 1234, 1, 77, 90210 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void GridHasTheBlocksRoadsAndOnePark(int seed)
    {
        var l = CityGenerator.Generate(new CitySettings { Seed = seed });
        Assert.True(l.Columns >= 4 && l.Rows >= 4);
        Assert.Equal(l.Columns * l.Rows, l.Blocks.Count);
        // A grid of C columns and R rows has R + 1 lines of C road segments one way and C + 1
        // lines of R segments the other way. With 4 by 4 blocks that is 5 * 4 + 5 * 4 = 40 roads,
        // meeting in 5 * 5 = 25 junctions.
        Assert.Equal((l.Rows + 1) * l.Columns + (l.Columns + 1) * l.Rows, l.Roads.Count);
        Assert.Equal((l.Rows + 1) * (l.Columns + 1), l.Junctions.Count);
        Assert.Single(l.Blocks, b => b.Kind == CityBlockKind.Park);
        Assert.Contains(l.Roads, r => r.Kind == CityRoadKind.Avenue);
        Assert.Contains(l.Roads, r => r.Kind == CityRoadKind.Street);
        Assert.All(l.Blocks.Where(b => b.Kind == CityBlockKind.Buildings), b => Assert.True(b.Buildings.Count >= 4));
        // A zebra crossing lies at both ends of a road, so 40 roads give 80 crossings.
        Assert.Equal(2 * l.Roads.Count, l.Crossings.Count);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void EveryJunctionIsReachableAndRoadsMeetTheirJunctionEdges(int seed)
    {
        var l = CityGenerator.Generate(new CitySettings { Seed = seed });
        foreach (var r in l.Roads)
        {
            var a = l.Junctions[r.StartJunction];
            var b = l.Junctions[r.EndJunction];
            Assert.Contains(r.Id, a.Roads);
            Assert.Contains(r.Id, b.Roads);
            // the segment starts and ends on the junction squares' edges
            Assert.True(a.Contains(r.Start, 0.01f) && !a.Contains(r.PointAt(0.5f, 0f)));
            Assert.True(b.Contains(r.End, 0.01f) && !b.Contains(r.PointAt(r.Length - 0.5f, 0f)));
            Assert.True(r.Length > 20f);
        }
        // A breadth-first walk from junction 0. Add returns false for a junction already seen, so
        // each one is queued once and the loop ends even though the grid is full of cycles.
        var seen = new HashSet<int> { 0 };
        var queue = new Queue<int>([0]);
        while (queue.Count > 0)
        {
            var j = l.Junctions[queue.Dequeue()];
            foreach (int id in j.Roads)
            {
                var r = l.Roads[id];
                // Roads are followed from either end, whichever way they were laid out, so the
                // walk takes the junction that is not the current one.
                int other = r.StartJunction == j.Id ? r.EndJunction : r.StartJunction;
                if (seen.Add(other)) queue.Enqueue(other);
            }
        }
        Assert.Equal(l.Junctions.Count, seen.Count);
    }

    [Fact]
    public void LanesDriveOnTheRightInsideTheirRoad()
    {
        var l = CityGenerator.Generate();
        foreach (var r in l.Roads)
        {
            Assert.Equal(2 * r.LanesPerDirection, r.Lanes.Count);
            foreach (var lane in r.Lanes)
            {
                var dir = lane.Forward ? r.Direction : -r.Direction;
                Assert.True(Vector3.Dot(lane.Direction, dir) > 0.999f);
                // the lane lies to the right of its direction of travel
                var right = lane.Forward ? r.Right : -r.Right;
                // Projecting on the right-hand side of travel gives a positive offset for both
                // directions, because the side vector is negated for backward lanes. With two
                // lanes of 3 m each way, a lane start may lie 0 to 6 m from the centre line.
                float off = Vector3.Dot(lane.Start - r.Start, right);
                Assert.InRange(off, 0f, r.LanesPerDirection * r.LaneWidth);
                Assert.True(r.Surface.Contains(lane.Start) && r.Surface.Contains(lane.End));
            }
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SpawnPointsAreOnLanesAndClearOfBuildingsAndParkedCars(int seed)
    {
        var l = CityGenerator.Generate(new CitySettings { Seed = seed });
        Assert.Equal("PlayerSpawn", l.SpawnPoints[0].Name);
        // The player's spawn point comes on top of the configured count and takes index 0, which
        // is why the numbered names below start with Spawn_1 at index 1.
        Assert.Equal(l.Settings.SpawnPointCount + 1, l.SpawnPoints.Count);
        Assert.Equal(l.SpawnPoints.Count, l.SpawnPoints.Select(s => s.Name).Distinct().Count());
        for (int i = 1; i < l.SpawnPoints.Count; i++) Assert.Equal($"Spawn_{i}", l.SpawnPoints[i].Name);
        foreach (var s in l.SpawnPoints)
        {
            Assert.True(l.IsOnRoad(s.Position), s.Name);
            Assert.Null(l.BuildingAt(s.Position));
            Assert.Null(l.BlockAt(s.Position));
            var road = l.Road(s.RoadId)!;
            // The spawn point must face along one of its road's lanes and lie within 1 cm of that
            // lane's line. Only the sideways distance is measured, so it may be anywhere along the
            // lane.
            Assert.Contains(road.Lanes, lane => Vector3.Dot(lane.Direction, s.Forward) > 0.999f &&
                MathF.Abs(Vector3.Dot(s.Position - lane.Start, road.Right)) < 0.01f);
            Assert.All(l.ParkedCars, c => Assert.True(Vector3.Distance(c.Position, s.Position) > 3f));
        }
        Assert.Equal(CityRoadKind.Avenue, l.Road(l.SpawnPoints[0].RoadId)!.Kind);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void BuildingsStayOnTheirLotsWithoutOverlapping(int seed)
    {
        var l = CityGenerator.Generate(new CitySettings { Seed = seed });
        foreach (var b in l.Blocks)
        {
            // A negative inset grows the lot by 1 cm, so a building flush with the lot's edge does
            // not fail on rounding.
            var lot = b.Lot.Inset(-0.01f);
            for (int i = 0; i < b.Buildings.Count; i++)
            {
                var f = b.Buildings[i].Footprint;
                Assert.True(lot.Contains(f.MinX, f.MinZ) && lot.Contains(f.MaxX, f.MaxZ));
                Assert.True(f.Width >= 5.9f && f.Depth >= 5.9f);
                Assert.InRange(b.Buildings[i].Height, 6f, 60f);
                // Starting at i + 1 compares each pair once. One footprint is shrunk by 1 cm so
                // that neighbours sharing a wall do not count as overlapping.
                for (int j = i + 1; j < b.Buildings.Count; j++)
                    Assert.False(f.Inset(0.01f).Overlaps(b.Buildings[j].Footprint), $"block {b.Id}: {i} and {j}");
            }
        }
        // the backdrop closes the view outside the boundary wall, clear of the outer pavement
        Assert.NotEmpty(l.Backdrop);
        // Growing the road bounds by the pavement's width gives the ground that backdrop buildings
        // must stay off.
        var walk = l.RoadBounds.Inset(-RoadBuilder.OuterPavementWidth);
        foreach (var b in l.Backdrop) Assert.False(b.Footprint.Overlaps(walk));
        var all = l.Blocks.SelectMany(b => b.Buildings).ToList();
        Assert.Contains(all, b => b.Roof == CityRoofKind.Pitched);
        Assert.Contains(all, b => b.Roof == CityRoofKind.Flat);
        Assert.Contains(all, b => b.HasSetback);
        Assert.All(all.Where(b => b.HasSetback), b =>
        {
            // The setback leaves at least two floors below it and one above. A 30 m building with
            // 3 m floors may step back between 6 m and 27 m.
            Assert.InRange(b.SetbackHeight, 2f * b.FloorHeight, b.Height - b.FloorHeight);
            Assert.True(b.UpperFootprint.Width >= 8f && b.UpperFootprint.Depth >= 8f);
        });
        Assert.True(all.Select(b => b.ColorIndex).Distinct().Count() >= 5);
        Assert.True(all.Max(b => b.Height) > 2f * all.Min(b => b.Height));
    }

    [Fact]
    public void PropsStandWhereTheyBelong()
    {
        var l = CityGenerator.Generate();
        Assert.NotEmpty(l.StreetLights);
        foreach (var p in l.StreetLights)
        {
            Assert.NotNull(l.BlockAt(p.Position));
            Assert.Equal(l.KerbHeight, p.Position.Y);
        }
        var park = l.Blocks.Single(b => b.Kind == CityBlockKind.Park);
        Assert.True(l.Trees.Count >= 8);
        Assert.All(l.Trees, t => Assert.True(park.Lot.Contains(t.Position) && ParkPaths.DistanceToPath(park, t.Position) >= 2.5f));
        Assert.NotEmpty(l.ParkedCars);
        foreach (var c in l.ParkedCars)
        {
            var road = l.RoadAt(c.Position);
            Assert.NotNull(road);
            Assert.Equal(CityRoadKind.Street, road!.Kind);
            // in the parking strip, not on a lane
            float off = MathF.Abs(Vector3.Dot(c.Position - road.Start, road.Right));
            // The strip runs from the outer edge of the car lanes to the kerb, which is half the
            // road's width from the centre line. The absolute value lets one range serve both
            // sides of the road.
            Assert.InRange(off, road.LanesPerDirection * road.LaneWidth, road.Width * 0.5f);
        }
    }

    [Fact]
    public void SameSeedGivesTheSameDistrictAndOtherSeedsDiffer()
    {
        // Reduces a layout to text built from column positions, row kinds and the buildings'
        // footprint, height, roof and colour. Props and spawn points are left out, so a change in
        // those alone would not show here.
        static string Print(CityLayout l) => string.Join(";", l.ColumnX) + "|" + string.Join(";", l.RowKinds) + "|" +
            string.Join(";", l.Blocks.SelectMany(b => b.Buildings).Select(b => $"{b.Footprint}{b.Height}{b.Roof}{b.ColorIndex}"));
        var a = Print(CityGenerator.Generate(new CitySettings { Seed = 5 }));
        Assert.Equal(a, Print(CityGenerator.Generate(new CitySettings { Seed = 5 })));
        Assert.NotEqual(a, Print(CityGenerator.Generate(new CitySettings { Seed = 6 })));
    }

    [Fact]
    public void OutOfRangeSettingsAreClampedWithOneLine()
    {
        // The capture has to be open before Generate runs, or the warning would be missed.
        using var log = Platform.Core.Log.Capture();
        var l = CityGenerator.Generate(new CitySettings { Columns = -3, Rows = 400, KerbHeight = 5f, BlockSizeMin = 1f, BlockSizeMax = 0f });
        // Values are pulled to the nearest limit: -3 columns become 1, 400 rows become 16 and a 5
        // m kerb becomes 0.4 m. The block sizes are bad as well, yet a single warning has to cover
        // the whole call.
        Assert.Equal(1, l.Columns);
        Assert.Equal(16, l.Rows);
        Assert.Equal(0.4f, l.KerbHeight);
        Assert.Single(log.Entries);
        Assert.Equal(Platform.Core.LogLevel.Warning, log.Entries[0].Level);
        // Settings within their ranges must not log anything, so the warning above cannot be one
        // that comes with every call.
        using var quiet = Platform.Core.Log.Capture();
        CityGenerator.Generate(new CitySettings { Seed = 3 });
        Assert.Empty(quiet.Entries);
    }
}

public class CityLaneNetworkTests
{
    [Fact]
    public void EveryJunctionHasAsManyLanesInAsOutAndLanesEndAtTheirJunction()
    {
        var l = CityGenerator.Generate();
        foreach (var j in l.Junctions)
        {
            var inc = l.IncomingLanes(j.Id);
            var outg = l.OutgoingLanes(j.Id);
            Assert.NotEmpty(inc);
            // A road has equally many lanes each way, so whatever it brings into a junction it
            // also takes out.
            Assert.Equal(inc.Count, outg.Count);
            // corners join two roads, edges three, the inside four
            Assert.InRange(j.Roads.Count, 2, 4);
            foreach (var lane in inc)
            {
                Assert.True(j.Contains(lane.End, 0.01f));
                var stop = CityLayout.StopLinePoint(lane);
                // A car waiting at the stop line has to stand on the road but outside the junction
                // square, where it would block crossing traffic.
                Assert.True(l.IsOnRoad(stop) && !j.Contains(stop));
                // the stop line lies behind the zebra crossing of that end
                Assert.DoesNotContain(l.Crossings, c => c.Area.Contains(stop));
            }
            foreach (var lane in outg) Assert.True(j.Contains(lane.Start, 0.01f));
        }
        // Ids just below the first and just past the last junction give empty lists instead of
        // throwing.
        Assert.Empty(l.IncomingLanes(-1));
        Assert.Empty(l.OutgoingLanes(l.Junctions.Count));
    }
}
