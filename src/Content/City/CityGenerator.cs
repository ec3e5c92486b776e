/*
 * Plans a district as pure data: grid lines, junctions, roads, blocks, building lots, trees,
 * lamps, parked cars and spawn points, with no scene objects. Generate clamps the settings, fixes
 * the road kinds and line positions, and then fills the layout's lists step by step. Later steps
 * read what earlier ones stored, for instance roads look up junctions and parked cars go along
 * roads. One random source seeded from the settings passes through the steps, so adding, removing
 * or reordering a draw changes everything drawn after it.
 */
using System.Numerics;
using Platform.Core;

namespace Content.City;

/// <summary>Lays out a district from its settings; the same settings always give the same layout.</summary>
public static class CityGenerator
{
    /// <summary>How far crossings and parked cars keep from a junction's edge.</summary>
    public const float CrossingOffset = 1.0f;
    /// <summary>
    /// Measured along the road: a crossing covers 1 to 4 from the junction edge, which puts the
    /// stop line at 4.6.
    /// </summary>
    public const float CrossingDepth = 3.0f;
    /// <summary>Distance of the stop line from the junction edge (just behind the crossing).</summary>
    public const float StopLineOffset = CrossingOffset + CrossingDepth + 0.6f;

    public static CityLayout Generate(CitySettings? settings = null)
    {
        // Null settings mean the defaults. The steps below rely on clamped values, such as at
        // least one row and one column.
        var s = Sanitize(settings ?? new CitySettings());
        var rng = new SceneRandom(s.Seed);

        var colKinds = PickKinds(rng, s.Columns + 1);
        var rowKinds = PickKinds(rng, s.Rows + 1);
        // Line positions depend on road widths, and the layout is what works out widths. This
        // temporary layout has all positions at zero and serves only for RoadWidth; it is dropped
        // once the real one exists.
        var tmp = new CityLayout(s, new float[s.Columns + 1], new float[s.Rows + 1], colKinds, rowKinds);
        var colX = Lines(rng, s, colKinds, tmp);
        var rowZ = Lines(rng, s, rowKinds, tmp);
        var layout = new CityLayout(s, colX, rowZ, colKinds, rowKinds);

        // Junctions must exist before roads, which look them up and register with them. Ids are
        // list positions, so the order of adding also fixes the ids.
        AddJunctions(layout);
        AddRoads(layout);
        AddBlocks(layout, rng);
        // The park trees and the buildings draw from the same random source in block order, so a
        // change to one block's draws alters the blocks after it.
        foreach (var b in layout._blocks)
        {
            if (b.Kind == CityBlockKind.Buildings) AddBuildings(layout, b, rng);
            else AddParkTrees(layout, b, rng);
        }
        AddBackdrop(layout, rng);
        AddStreetLights(layout);
        AddParkedCars(layout, rng);
        AddSpawnPoints(layout, rng);
        return layout;
    }

    private static CitySettings Sanitize(CitySettings s)
    {
        // The cycle lane limit follows from the lane width: lanes of 3.5 allow up to 2 * (3.5 -
        // 2.5) = 2, and lanes of 2.5 or less allow none.
        var c = s with
        {
            Columns = Math.Clamp(s.Columns, 1, 16),
            Rows = Math.Clamp(s.Rows, 1, 16),
            LaneWidth = Math.Clamp(s.LaneWidth, 2.5f, 5f),
            ParkingWidth = Math.Clamp(s.ParkingWidth, 0f, 4f),
            // an avenue's car lanes stay at least 2.5 m wide beside the cycle lanes
            CycleLaneWidth = Math.Clamp(s.CycleLaneWidth, 0f, 2f * (Math.Clamp(s.LaneWidth, 2.5f, 5f) - 2.5f)),
            PavementWidth = Math.Clamp(s.PavementWidth, 1.5f, 8f),
            KerbHeight = Math.Clamp(s.KerbHeight, 0.02f, 0.4f),
            StreetLightSpacing = Math.Clamp(s.StreetLightSpacing, 8f, 200f),
            ParkedCarChance = Math.Clamp(s.ParkedCarChance, 0f, 1f),
            MaxParkedCars = Math.Clamp(s.MaxParkedCars, 0, 500),
            SpawnPointCount = Math.Clamp(s.SpawnPointCount, 0, 64),
        };
        float min = Math.Clamp(s.BlockSizeMin, 30f, 200f);
        // The clamped minimum is the lower limit here, so a reversed pair cannot get through: 80
        // and 50 become 80 and 80.
        float max = Math.Clamp(s.BlockSizeMax, min, 200f);
        // c still holds the block sizes as they were given, so these are compared separately; the
        // rest is covered by comparing the records by value.
        if (min != s.BlockSizeMin || max != s.BlockSizeMax || c != s)
            Log.Warning("City: some layout settings were outside the supported ranges and were clamped.");
        return c with { BlockSizeMin = min, BlockSizeMax = max };
    }

    // varied road kinds per grid line, at least one avenue and one street when there are three lines or more
    private static CityRoadKind[] PickKinds(SceneRandom rng, int lines)
    {
        var k = new CityRoadKind[lines];
        for (int i = 0; i < lines; i++) k[i] = rng.Value < 0.4f ? CityRoadKind.Avenue : CityRoadKind.Street;
        if (lines >= 3)
        {
            // The upper end of Range is exclusive, so the avenue goes on an inner line: with 5
            // lines the index is 1, 2 or 3. At most one of these two corrections applies, because
            // changing one of three or more lines leaves the other kind in place.
            if (Array.IndexOf(k, CityRoadKind.Avenue) < 0) k[1 + rng.Range(0, lines - 2)] = CityRoadKind.Avenue;
            if (Array.IndexOf(k, CityRoadKind.Street) < 0) k[rng.Range(0, lines)] = CityRoadKind.Street;
        }
        return k;
    }

    // centre-line positions, centred on the origin
    private static float[] Lines(SceneRandom rng, CitySettings s, CityRoadKind[] kinds, CityLayout widths)
    {
        var pos = new float[kinds.Length];
        for (int i = 1; i < kinds.Length; i++)
        {
            float block = MathF.Round(rng.Range(s.BlockSizeMin, s.BlockSizeMax));
            // Neighbouring centre lines are half a road, a block and half a road apart: widths 10
            // and 14 with a block of 60 give 5 + 60 + 7 = 72. Positions rise from line to line, as
            // blocks are at least 30 wide.
            pos[i] = pos[i - 1] + widths.RoadWidth(kinds[i - 1]) * 0.5f + block + widths.RoadWidth(kinds[i]) * 0.5f;
        }
        // The rounded middle moves the lines by whole metres, so the district may be up to half a
        // metre off the origin.
        float mid = MathF.Round(pos[^1] * 0.5f);
        for (int i = 0; i < pos.Length; i++) pos[i] -= mid;
        return pos;
    }

    private static void AddJunctions(CityLayout l)
    {
        // Goes row by row, with one junction more than blocks each way. The size takes x from the
        // column road and y from the row road, so a junction is as wide as the roads that meet in
        // it.
        for (int r = 0; r <= l.Rows; r++)
            for (int c = 0; c <= l.Columns; c++)
                l._junctions.Add(new CityJunction(l._junctions.Count, c, r, new Vector3(l.ColumnX[c], 0, l.RowZ[r]),
                    new Vector2(l.ColumnWidth(c), l.RowWidth(r))));
    }

    private static void AddRoads(CityLayout l)
    {
        var s = l.Settings;
        for (int r = 0; r <= l.Rows; r++)
            for (int c = 0; c < l.Columns; c++)
            {
                var a = l.JunctionAt(c, r)!;
                var b = l.JunctionAt(c + 1, r)!;
                var kind = l.RowKinds[r];
                // The segment starts and ends at the junction edges, not the centres, so roads and
                // junctions do not overlap.
                var start = a.Position + new Vector3(a.Size.X * 0.5f, 0, 0);
                var end = b.Position - new Vector3(b.Size.X * 0.5f, 0, 0);
                AddRoad(l, $"Row{r}_{c}", CityRoadAxis.X, kind, r, start, end, a, b, s);
            }
        for (int c = 0; c <= l.Columns; c++)
            for (int r = 0; r < l.Rows; r++)
            {
                var a = l.JunctionAt(c, r)!;
                var b = l.JunctionAt(c, r + 1)!;
                var kind = l.ColumnKinds[c];
                var start = a.Position + new Vector3(0, 0, a.Size.Y * 0.5f);
                var end = b.Position - new Vector3(0, 0, b.Size.Y * 0.5f);
                AddRoad(l, $"Col{c}_{r}", CityRoadAxis.Z, kind, c, start, end, a, b, s);
            }
    }

    private static void AddRoad(CityLayout l, string name, CityRoadAxis axis, CityRoadKind kind, int line, Vector3 start, Vector3 end,
        CityJunction a, CityJunction b, CitySettings s)
    {
        int id = l._roads.Count;
        bool avenue = kind == CityRoadKind.Avenue;
        // Avenues pass 0 where streets pass ParkingWidth, which is why AddParkedCars finds no
        // strip on them; in return they get the cycle lanes.
        var road = avenue
            ? new CityRoad(id, name, axis, kind, line, start, end, a.Id, b.Id, 2, l.AvenueLaneWidth, 0f, s.CycleLaneWidth)
            : new CityRoad(id, name, axis, kind, line, start, end, a.Id, b.Id, 1, s.LaneWidth, s.ParkingWidth);
        l._roads.Add(road);
        // Both junctions record the id, so the road can be found from either end.
        a.AddRoad(id);
        b.AddRoad(id);
        float hw = road.Width * 0.5f;
        foreach (bool atStart in new[] { true, false })
        {
            // Distance along the road at which the crossing begins. On a road of 60 the two
            // crossings cover 1 to 4 and 56 to 59.
            float d0 = atStart ? CrossingOffset : road.Length - CrossingOffset - CrossingDepth;
            var p0 = road.PointAt(d0, -hw);
            var p1 = road.PointAt(d0 + CrossingDepth, hw);
            // PointAt turns road offsets into world points, and which of the two has the smaller x
            // or z depends on the axis. Min and Max put the corners in the order that CityRect
            // expects.
            var rect = new CityRect(MathF.Min(p0.X, p1.X), MathF.Min(p0.Z, p1.Z), MathF.Max(p0.X, p1.X), MathF.Max(p0.Z, p1.Z));
            l._crossings.Add(new CityCrossing(id, atStart ? a.Id : b.Id, rect));
        }
    }

    private static void AddBlocks(CityLayout l, SceneRandom rng)
    {
        // the park goes on an inner block when there is one
        int parkCol = l.Columns > 2 ? 1 + rng.Range(0, l.Columns - 2) : 0;
        // With 4 rows the park row is 1 or 2; with one or two rows no inner row exists, so it is 0
        // and nothing is drawn.
        int parkRow = l.Rows > 2 ? 1 + rng.Range(0, l.Rows - 2) : 0;
        for (int r = 0; r < l.Rows; r++)
            for (int c = 0; c < l.Columns; c++)
            {
                // Runs from the edge of one road to the edge of the next, so the block's size is
                // what Lines drew for it.
                var rect = new CityRect(
                    l.ColumnX[c] + l.ColumnWidth(c) * 0.5f, l.RowZ[r] + l.RowWidth(r) * 0.5f,
                    l.ColumnX[c + 1] - l.ColumnWidth(c + 1) * 0.5f, l.RowZ[r + 1] - l.RowWidth(r + 1) * 0.5f);
                // A district of a single block keeps its buildings and gets no park.
                var kind = c == parkCol && r == parkRow && l.Columns * l.Rows > 1 ? CityBlockKind.Park : CityBlockKind.Buildings;
                l._blocks.Add(new CityBlock(l._blocks.Count, c, r, rect, kind, l.Settings.PavementWidth));
            }
    }

    private static void AddBuildings(CityLayout l, CityBlock block, SceneRandom rng)
    {
        var lot = block.Lot;
        // taller towards the middle of the district
        var whole = l.RoadBounds;
        var centre = block.Bounds.Center - whole.Center;
        // 1 in the middle of the district, falling to 0 at half its longer side. Row turns this
        // into the greatest number of floors.
        float centrality = 1f - Math.Clamp(centre.Length() / (0.5f * MathF.Max(whole.Width, whole.Depth)), 0f, 1f);

        // Opposite rows together leave at least 2 between them: a lot 30 across limits each row to
        // a depth of 14.
        float maxDepth = MathF.Min(lot.Width, lot.Depth) * 0.5f - 1f;
        float dn = Math.Min(rng.Range(10f, 16f), maxDepth), ds = Math.Min(rng.Range(10f, 16f), maxDepth);
        float dw = Math.Min(rng.Range(10f, 16f), maxDepth), de = Math.Min(rng.Range(10f, 16f), maxDepth);

        // north and south rows span the full width; west and east rows fill between them
        Row(l, block, rng, lot.MinX, lot.MaxX, true, lot.MaxZ - dn, lot.MaxZ, centrality);
        Row(l, block, rng, lot.MinX, lot.MaxX, true, lot.MinZ, lot.MinZ + ds, centrality);
        Row(l, block, rng, lot.MinZ + ds, lot.MaxZ - dn, false, lot.MinX, lot.MinX + dw, centrality);
        Row(l, block, rng, lot.MinZ + ds, lot.MaxZ - dn, false, lot.MaxX - de, lot.MaxX, centrality);
    }

    /// <summary>Gap between the boundary wall and the backdrop buildings.</summary>
    public const float BackdropGap = 3f;
    public const float BackdropDepth = 14f;

    // rows of plain buildings just outside the boundary wall, all four sides
    private static void AddBackdrop(CityLayout l, SceneRandom rng)
    {
        // A negative inset widens the rectangle. outer is where the backdrop fronts stand and far
        // is where their backs are.
        var outer = l.RoadBounds.Inset(-(RoadBuilder.OuterPavementWidth + BackdropGap));
        var far = outer.Inset(-BackdropDepth);
        // As on a block, the first two rows take the corners and the other two fit between them.
        // The value 0.45 stands in place of a centrality and allows 2 to 7 floors.
        Row(l, l._backdrop, rng, far.MinX, far.MaxX, true, outer.MaxZ, far.MaxZ, 0.45f);
        Row(l, l._backdrop, rng, far.MinX, far.MaxX, true, far.MinZ, outer.MinZ, 0.45f);
        Row(l, l._backdrop, rng, outer.MinZ, outer.MaxZ, false, far.MinX, outer.MinX, 0.45f);
        Row(l, l._backdrop, rng, outer.MinZ, outer.MaxZ, false, outer.MaxX, far.MaxX, 0.45f);
    }

    /// <summary>
    /// Collects the lots in a list first, because a block shows its buildings read-only and takes
    /// new ones only through AddBuilding.
    /// </summary>
    private static void Row(CityLayout l, CityBlock block, SceneRandom rng, float a0, float a1, bool alongX, float b0, float b1, float centrality)
    {
        var list = new List<CityBuildingLot>();
        Row(l, list, rng, a0, a1, alongX, b0, b1, centrality);
        foreach (var b in list) block.AddBuilding(b);
    }

    // a row of buildings between a0 and a1 along x (alongX) or z; b0..b1 the depth across it
    private static void Row(CityLayout l, List<CityBuildingLot> into, SceneRandom rng, float a0, float a1, bool alongX, float b0, float b1, float centrality)
    {
        float a = a0;
        // A stretch shorter than 6 gets no building. The width and alley rules below leave either
        // nothing or at least 8, so a row that is started ends exactly at a1.
        while (a1 - a >= 6f)
        {
            float w = rng.Range(10f, 22f);
            // Takes in a remainder too short for another building: with 25 left and a drawn width
            // of 18, the last 7 are added and the building becomes 25 wide. This also cuts a width
            // that would run past a1.
            if (a1 - (a + w) < 8f) w = a1 - a;
            float end = a + w;
            // an occasional alley
            float gap = rng.Value < 0.2f && end < a1 - 12f ? rng.Range(2.5f, 4f) : 0f;
            var fp = alongX ? new CityRect(a, b0, end, b1) : new CityRect(b0, a, b1, end);
            // Gives 3 floors at the edge and 14 in the very middle. The + 1 below is needed
            // because the upper end of Range is exclusive.
            int maxFloors = 3 + (int)(centrality * 11f);
            int floors = rng.Range(2, maxFloors + 1);
            float floorH = 3.2f;
            // The random value is drawn only for 4 floors or fewer, so the floor count also
            // affects the draws that follow.
            var roof = floors <= 4 && rng.Value < 0.6f ? CityRoofKind.Pitched : CityRoofKind.Flat;
            float roofH = roof == CityRoofKind.Pitched ? MathF.Min(fp.Width, fp.Depth) * rng.Range(0.25f, 0.4f) : 0f;
            // some tall ones step back above a few floors
            float setbackH = 0f, setbackInset = 0f;
            if (roof == CityRoofKind.Flat && floors >= 7 && MathF.Min(fp.Width, fp.Depth) >= 12f && rng.Value < 0.45f)
            {
                // Between 2 floors and just under half of them: 10 floors give 2 to 4, so a height
                // of 6.7 to 13.1. The 0.3 puts the step slightly above the floor line.
                setbackH = rng.Range(2, Math.Max(3, floors / 2)) * floorH + 0.3f;
                // Leaves the upper part at least 8 across: on a footprint 12 wide the inset is at
                // most 2.
                setbackInset = MathF.Min(rng.Range(2f, 3.5f), MathF.Min(fp.Width, fp.Depth) * 0.5f - 4f);
                if (setbackInset < 1.5f) setbackH = setbackInset = 0f;
            }
            // BuildingBuilder takes the same 0.6 off again to get the number of floors back, so
            // the two must change together.
            into.Add(new CityBuildingLot(fp, floors * floorH + 0.6f, roof, roofH, rng.Range(0, CityPalette.FacadeCount), floorH, setbackH, setbackInset));
            // Without an alley the next lot starts exactly at this one's end; that equal edge is
            // how BuildingBuilder recognises a shared wall.
            a = end + gap;
        }
    }

    private static void AddParkTrees(CityLayout l, CityBlock block, SceneRandom rng)
    {
        var lot = block.Lot.Inset(2f);
        // One tree for every 90 square metres: 40 by 45 gives 20.
        int wanted = (int)(lot.Width * lot.Depth / 90f);
        int guard = 0;
        // Rejected places count as tries too, so a small park crossed by paths may end with fewer
        // trees than wanted instead of looping for ever.
        while (wanted > 0 && guard++ < 2000)
        {
            var p = new Vector3(rng.Range(lot.MinX, lot.MaxX), 0, rng.Range(lot.MinZ, lot.MaxZ));
            if (ParkPaths.DistanceToPath(block, p) < 2.5f) continue;
            var centre = block.Lot.Center;
            if (Vector2.Distance(new(p.X, p.Z), centre) < CityPropMeshes.FountainRadius + 3f) continue;
            bool close = false;
            // Keeps trees 5 apart, compared as squares (25) and in plan only, since p has no
            // height yet.
            foreach (var t in l._trees)
                if (Vector2.DistanceSquared(new(t.Position.X, t.Position.Z), new(p.X, p.Z)) < 25f) { close = true; break; }
            if (close) continue;
            p.Y = l.KerbHeight + ParkTerrain.Height(l, block, p.X, p.Z);
            l._trees.Add(new CityProp(p, rng.Range(0f, 360f), rng.Range(0, CityPropMeshes.TreeVariants)));
            wanted--;
        }
    }

    // posts near the kerb along every block side, arms over the road
    private static void AddStreetLights(CityLayout l)
    {
        float spacing = l.Settings.StreetLightSpacing;
        float inset = 0.6f;
        foreach (var b in l._blocks)
        {
            var r = b.Bounds;
            // The yaw turns each post away from its block and over the road: 0 is +z, 90 is +x.
            Side(r.MinX, r.MaxX, x => new Vector3(x, l.KerbHeight, r.MaxZ - inset), 0f);
            Side(r.MinX, r.MaxX, x => new Vector3(x, l.KerbHeight, r.MinZ + inset), 180f);
            Side(r.MinZ, r.MaxZ, z => new Vector3(r.MinX + inset, l.KerbHeight, z), 270f);
            Side(r.MinZ, r.MaxZ, z => new Vector3(r.MaxX - inset, l.KerbHeight, z), 90f);
        }

        void Side(float from, float to, Func<float, Vector3> at, float yaw)
        {
            float len = to - from;
            // The spacing is adjusted to fit the side, with at least one lamp. A side of 65 at
            // spacing 20 gets 3 lamps 21.67 apart, the first 10.83 from the corner.
            int n = Math.Max(1, (int)MathF.Round(len / spacing));
            float step = len / n;
            for (int i = 0; i < n; i++) l._streetLights.Add(new CityProp(at(from + step * (i + 0.5f)), yaw));
        }
    }

    // cars in the parking strips of streets, clear of the crossings
    private static void AddParkedCars(CityLayout l, SceneRandom rng)
    {
        const float slot = 6.5f;
        float clear = CrossingOffset + CrossingDepth + 2f;
        foreach (var road in l._roads)
        {
            if (road.ParkingWidth <= 0f) continue;
            // On a road of 60 this leaves 48 between the clear zones, enough for 7 slots. Too
            // short a road gives zero or less, and the loop does not run.
            int slots = (int)((road.Length - 2f * clear) / slot);
            for (int side = -1; side <= 1; side += 2)
                for (int i = 0; i < slots; i++)
                {
                    // Once the limit is reached, the random value is no longer drawn, so the limit
                    // also affects the draws for spawn points.
                    if (l._parkedCars.Count >= l.Settings.MaxParkedCars || rng.Value >= l.Settings.ParkedCarChance) continue;
                    float along = clear + (i + 0.5f) * slot;
                    // The middle of the strip, on either side of the centre line. Cars on the
                    // positive side face along the road and those opposite face the other way.
                    float off = side * (road.KerbSideOfLanes + road.ParkingWidth * 0.5f);
                    float yaw = YawOf(side > 0 ? road.Direction : -road.Direction);
                    l._parkedCars.Add(new CityProp(road.PointAt(along, off), yaw, rng.Range(0, CityPalette.CarPaintCount)));
                }
        }
    }

    private static void AddSpawnPoints(CityLayout l, SceneRandom rng)
    {
        // the player starts on the avenue segment nearest the centre, in its outer lane
        CityRoad? best = null;
        float bestD = float.MaxValue;
        foreach (var r in l._roads)
        {
            // The distance of the segment's middle from the origin. A street counts as 1000
            // farther, so it is chosen only if no avenue comes close to that; the first of two
            // equal segments wins.
            float d = ((r.Start + r.End) * 0.5f).Length() + (r.Kind == CityRoadKind.Avenue ? 0f : 1000f);
            if (d < bestD) { bestD = d; best = r; }
        }
        if (best is null) return;
        l._spawnPoints.Add(LaneSpawn("PlayerSpawn", best, best.LanesPerDirection - 1, 0.3f));

        var order = new List<CityRoad>(l._roads);
        order.Remove(best);
        // Shuffles the remaining roads by swapping each place with a random one at or before it.
        // Taking them in order then gives every spawn point a road of its own, away from the
        // player's.
        for (int i = order.Count - 1; i > 0; i--)
        {
            int j = rng.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        // Stops when the roads run out, so a small district may have fewer spawn points than asked
        // for. First and last lanes alternate.
        for (int i = 0; i < l.Settings.SpawnPointCount && i < order.Count; i++)
        {
            var road = order[i];
            l._spawnPoints.Add(LaneSpawn($"Spawn_{i + 1}", road, i % 2 == 0 ? 0 : road.Lanes.Count - 1, 0.5f));
        }
    }

    private static CitySpawnPoint LaneSpawn(string name, CityRoad road, int laneIndex, float fraction)
    {
        // The clamp keeps the index inside the list, but the road needs at least one lane, since
        // Math.Clamp throws when its limits are reversed.
        var lane = road.Lanes[Math.Clamp(laneIndex, 0, road.Lanes.Count - 1)];
        var p = Vector3.Lerp(lane.Start, lane.End, fraction) + new Vector3(0, CitySpawnPoint.DropHeight, 0);
        return new CitySpawnPoint(name, p, lane.Direction, road.Id);
    }

    /// <summary>
    /// Degrees about the vertical axis, from -180 to 180: +z gives 0, +x gives 90 and -x gives -90.
    /// The y part is ignored.
    /// </summary>
    internal static float YawOf(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
}
