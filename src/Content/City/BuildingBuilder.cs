/*
 * Adds the visible geometry of the city's buildings to mesh builders and makes no scene objects
 * itself. Build goes through the lots of each block and then the backdrop lots, and for each lot
 * calls Walls and Windows. Walls first has SharedWalls find where neighbours touch the lot; Plinth
 * and PitchedRoof both use that result to keep clear of the next building. Four-element arrays
 * hold the sides in the fixed order +x, -x, +z, -z, and code that indexes them relies on it.
 * Nothing is kept between calls, and the choice of dark windows comes from a hash, so equal
 * layouts give equal buildings.
 */
using System.Numerics;
using Content.Meshes;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>Low-poly buildings: walls in a facade colour, window bands per floor, flat roofs with a parapet or pitched gable roofs.</summary>
public static class BuildingBuilder
{
    /// <summary>
    /// Windows are loose quads laid over the wall, not holes in it, so they need this distance to
    /// avoid lying in the wall's own plane.
    /// </summary>
    private const float WindowOut = 0.04f;
    private const float Parapet = 0.5f;
    private const float Overhang = 0.35f;
    private const float PlinthOut = 0.06f;
    private const float PlinthHeight = 0.5f;
    // lots closer than this share a wall
    private const float Touch = 0.01f;

    public static void Build(CityLayout layout, CityGeometry geo, CityPalette palette)
    {
        foreach (var block in layout.Blocks)
        {
            var c = block.Bounds.Center;
            // The block centre is the position handed to geo.At, so the buildings of one block go
            // to the same builders instead of being split by their own positions.
            var at = new Vector3(c.X, 0, c.Y);
            for (int i = 0; i < block.Buildings.Count; i++)
            {
                var lot = block.Buildings[i];
                Walls(geo.At(palette.Surface, at), lot, block.Buildings, layout.KerbHeight);
                // The salt gives each building its own window pattern: block 2, building 3 and
                // seed 5 give 2018 + 291 + 5 = 2314. The seed is part of it, so another seed also
                // changes which windows are dark.
                Windows(geo.At(palette.Windows, at), geo.At(palette.WindowsDark, at), lot, layout.KerbHeight, block.Id * 1009 + i * 97 + layout.Settings.Seed);
            }
        }
        Backdrop(layout, geo, palette);
    }

    private static void Backdrop(CityLayout layout, CityGeometry geo, CityPalette palette)
    {
        for (int i = 0; i < layout.Backdrop.Count; i++)
        {
            var lot = layout.Backdrop[i];
            var c = lot.Footprint.Center;
            // Backdrop rows run round the whole district and belong to no block, so each lot's own
            // centre is used here.
            var at = new Vector3(c.X, 0, c.Y);
            Walls(geo.At(palette.Surface, at), lot, layout.Backdrop, layout.KerbHeight);
            // The large offset keeps these salts apart from those of the blocks, whose ids stay
            // below 256 in a generated layout.
            Windows(geo.At(palette.Windows, at), geo.At(palette.WindowsDark, at), lot, layout.KerbHeight, 7_000_003 + i * 97 + layout.Settings.Seed);
        }
    }

    private static void Walls(MeshBuilder b, CityBuildingLot lot, IReadOnlyList<CityBuildingLot> row, float ground)
    {
        var fp = lot.Footprint;
        var facade = CityPalette.Facade(lot.ColorIndex);
        float top = ground + lot.Height;
        // Worked out once, because the plinth and the pitched roof must agree on which walls are
        // shared. Only lots of the same row list are compared, and heights play no part.
        var shared = SharedWalls(lot, row);
        // a plinth band in a darker shade
        Plinth(b, fp, shared, ground, CityPalette.Shade(facade, 0.75f));
        if (lot.HasSetback)
        {
            // A stepped building is two stacked boxes. The lower roof gets no stair housing, since
            // the upper part stands in its middle. This branch returns before lot.Roof is read, so
            // both roofs are flat; the generator gives setbacks only to flat-roofed lots.
            float step = ground + lot.SetbackHeight;
            CityShapes.Sides(b, fp, ground, step, facade);
            FlatRoof(b, fp, step, facade, false);
            CityShapes.Sides(b, lot.UpperFootprint, step, top, facade);
            FlatRoof(b, lot.UpperFootprint, top, facade, true);
            return;
        }
        CityShapes.Sides(b, fp, ground, top, facade);
        if (lot.Roof == CityRoofKind.Flat) FlatRoof(b, fp, top, facade, true);
        else PitchedRoof(b, fp, shared, top, lot.RoofHeight, facade);
    }

    // The stretches of each wall (+x, -x, +z, -z; each along the other axis) that a neighbour stands against.
    private static List<(float From, float To)>[] SharedWalls(CityBuildingLot lot, IReadOnlyList<CityBuildingLot> neighbours)
    {
        var fp = lot.Footprint;
        var covered = new List<(float From, float To)>[4];
        for (int s = 0; s < 4; s++) covered[s] = [];
        foreach (var other in neighbours)
        {
            // Lots are records and compare by value, so the reference test makes sure that only
            // the lot itself is skipped.
            if (ReferenceEquals(other, lot)) continue;
            var o = other.Footprint;
            if (MathF.Abs(o.MinX - fp.MaxX) < Touch) Cover(covered[0], fp.MinZ, fp.MaxZ, o.MinZ, o.MaxZ);
            if (MathF.Abs(o.MaxX - fp.MinX) < Touch) Cover(covered[1], fp.MinZ, fp.MaxZ, o.MinZ, o.MaxZ);
            if (MathF.Abs(o.MinZ - fp.MaxZ) < Touch) Cover(covered[2], fp.MinX, fp.MaxX, o.MinX, o.MaxX);
            if (MathF.Abs(o.MaxZ - fp.MinZ) < Touch) Cover(covered[3], fp.MinX, fp.MaxX, o.MinX, o.MaxX);
        }
        // Neighbours come in any order, but Plinth walks a wall from its low end to its high end.
        // Tuples sort by From first, then by To.
        foreach (var c in covered) c.Sort();
        return covered;
    }

    // The plinth stands a little proud of the walls, but only where the walls are free: along a wall
    // shared with a neighbour it stops flush, so two plinths never lie in one plane where buildings meet.
    private static void Plinth(MeshBuilder b, CityRect fp, List<(float From, float To)>[] covered, float ground, Color color)
    {
        float hy = PlinthHeight * 0.5f, cy = ground + hy;
        for (int s = 0; s < 4; s++)
        {
            bool alongZ = s < 2;
            float lo = alongZ ? fp.MinZ : fp.MinX, hi = alongZ ? fp.MaxZ : fp.MaxX;
            // the sides met at the low and the high corner, and where this side lies along them
            int atLo = alongZ ? 3 : 1, atHi = alongZ ? 2 : 0;
            // The fixed coordinate of this wall, for example fp.MaxX for side 0. Seen from an
            // adjoining side it is the position of their common corner, which is what CoveredAt is
            // asked about below.
            float own = s is 0 or 2 ? (alongZ ? fp.MaxX : fp.MaxZ) : (alongZ ? fp.MinX : fp.MinZ);
            var normal = s switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            float plane = s switch { 0 => fp.MaxX, 1 => fp.MinX, 2 => fp.MaxZ, _ => fp.MinZ } + PlinthOut * (s % 2 == 0 ? 1 : -1);
            var runs = covered[s];
            float start = lo;
            // Goes one step past the last run to reach the stretch behind it. A wall from 0 to 20
            // with runs (5, 8) and (12, 20) gives bands 0 to 5 and 8 to 12; the last stretch has
            // no length and is dropped.
            for (int k = 0; k <= runs.Count; k++)
            {
                float end = k < runs.Count ? runs[k].From : hi;
                if (end - start > Touch)
                {
                    // wrap round a free corner, stop flush against a neighbour
                    float a = start, e = end;
                    // At a free corner the band grows by PlinthOut, so that it meets the band of
                    // the adjoining side, which stands out by the same amount. Without this a
                    // notch would show at the corner.
                    if (MathF.Abs(a - lo) < Touch && !CoveredAt(covered[atLo], own)) a -= PlinthOut;
                    if (MathF.Abs(e - hi) < Touch && !CoveredAt(covered[atHi], own)) e += PlinthOut;
                    float mid = (a + e) * 0.5f;
                    var centre = alongZ ? new Vector3(plane, cy, mid) : new Vector3(mid, cy, plane);
                    CityShapes.Quad(b, centre, normal, Vector3.UnitY, (e - a) * 0.5f, hy, color);
                }
                // Runs may overlap or lie inside one another. After (2, 10) and (3, 6) the start
                // must stay at 10, or a band would be drawn inside the covered part.
                if (k < runs.Count) start = MathF.Max(start, runs[k].To);
            }
        }
    }

    private static void Cover(List<(float From, float To)> into, float lo, float hi, float from, float to)
    {
        // Clips the neighbour's extent to this wall: a wall from 0 to 10 beside a neighbour from 6
        // to 15 gives (6, 10). Lots that meet only at a corner overlap by nothing and add no run.
        float a = MathF.Max(lo, from), b = MathF.Min(hi, to);
        if (b - a > Touch) into.Add((a, b));
    }

    private static bool CoveredAt(List<(float From, float To)> runs, float at)
    {
        // The tolerance lets a run that ends a rounding error short of the corner still count. An
        // empty list means the corner is free.
        foreach (var (from, to) in runs)
            if (from <= at + Touch && to >= at - Touch) return true;
        return false;
    }

    // a flat roof inside a low parapet, trim-coloured on top; the larger ones carry a stair housing
    private static void FlatRoof(MeshBuilder b, CityRect fp, float top, Color facade, bool housing)
    {
        // The inset of 0.3 is the thickness of the parapet; the negative inset further down widens
        // its top by 0.05 beyond the wall.
        var inner = fp.Inset(0.3f);
        CityShapes.Flat(b, inner, top, CityPalette.RoofFlat);
        CityShapes.Sides(b, fp, top, top + Parapet, facade);
        InnerSides(b, inner, top, top + Parapet, CityPalette.Shade(facade, 0.85f));
        RoadBuilder.Ring(b, fp.Inset(-0.05f), inner, top + Parapet, CityPalette.Trim);
        if (housing && fp.Width > 12f && fp.Depth > 9f)
        {
            var cc = fp.Center;
            var house = new CityRect(cc.X - 2f, cc.Y - 1.5f, cc.X + 2f, cc.Y + 1.5f);
            CityShapes.Block(b, house, top, top + 2.6f, CityPalette.Wall, CityPalette.RoofFlat);
        }
    }

    // faces of a rectangle's sides turned inward
    private static void InnerSides(MeshBuilder b, CityRect r, float y0, float y1, Color color)
    {
        // CityShapes.Quad takes a centre and half sizes, hence the halved depth, width and height.
        float hy = (y1 - y0) * 0.5f, cy = (y0 + y1) * 0.5f;
        var c = r.Center;
        CityShapes.Quad(b, new(r.MaxX, cy, c.Y), -Vector3.UnitX, Vector3.UnitY, r.Depth * 0.5f, hy, color);
        CityShapes.Quad(b, new(r.MinX, cy, c.Y), Vector3.UnitX, Vector3.UnitY, r.Depth * 0.5f, hy, color);
        CityShapes.Quad(b, new(c.X, cy, r.MaxZ), -Vector3.UnitZ, Vector3.UnitY, r.Width * 0.5f, hy, color);
        CityShapes.Quad(b, new(c.X, cy, r.MinZ), Vector3.UnitZ, Vector3.UnitY, r.Width * 0.5f, hy, color);
    }

    // a gable roof with its ridge along the longer side, overhanging the free walls (over a neighbour's
    // the eaves of two roofs of one height would lie in one plane)
    private static void PitchedRoof(MeshBuilder b, CityRect fp, List<(float From, float To)>[] shared, float eaves, float rise, Color facade)
    {
        bool ridgeAlongX = fp.Width >= fp.Depth;
        // The index follows the side order of SharedWalls. One shared stretch, however short,
        // takes the overhang off that whole side.
        float Out(int side) => shared[side].Count == 0 ? Overhang : 0f;
        var r = new CityRect(fp.MinX - Out(1), fp.MinZ - Out(3), fp.MaxX + Out(0), fp.MaxZ + Out(2));
        // The ridge stays over the centre of the footprint, not of the widened rectangle r. With a
        // depth of 10 and one long side shared, the slopes run 5 and 5.35 out from the ridge.
        float ridgeY = eaves + rise;
        var tile = CityPalette.RoofTile;
        if (ridgeAlongX)
        {
            float zc = fp.Center.Y;
            CityShapes.QuadFacing(b, new(r.MinX, eaves, r.MaxZ), new(r.MinX, ridgeY, zc), new(r.MaxX, ridgeY, zc), new(r.MaxX, eaves, r.MaxZ), new(0, 1, 1), tile);
            CityShapes.QuadFacing(b, new(r.MinX, eaves, r.MinZ), new(r.MinX, ridgeY, zc), new(r.MaxX, ridgeY, zc), new(r.MaxX, eaves, r.MinZ), new(0, 1, -1), tile);
            // gable ends on the walls
            CityShapes.TriangleFacing(b, new(fp.MaxX, eaves, fp.MaxZ), new(fp.MaxX, ridgeY, zc), new(fp.MaxX, eaves, fp.MinZ), Vector3.UnitX, facade);
            CityShapes.TriangleFacing(b, new(fp.MinX, eaves, fp.MaxZ), new(fp.MinX, ridgeY, zc), new(fp.MinX, eaves, fp.MinZ), -Vector3.UnitX, facade);
        }
        else
        {
            float xc = fp.Center.X;
            CityShapes.QuadFacing(b, new(r.MaxX, eaves, r.MinZ), new(xc, ridgeY, r.MinZ), new(xc, ridgeY, r.MaxZ), new(r.MaxX, eaves, r.MaxZ), new(1, 1, 0), tile);
            CityShapes.QuadFacing(b, new(r.MinX, eaves, r.MinZ), new(xc, ridgeY, r.MinZ), new(xc, ridgeY, r.MaxZ), new(r.MinX, eaves, r.MaxZ), new(-1, 1, 0), tile);
            CityShapes.TriangleFacing(b, new(fp.MinX, eaves, fp.MaxZ), new(xc, ridgeY, fp.MaxZ), new(fp.MaxX, eaves, fp.MaxZ), Vector3.UnitZ, facade);
            CityShapes.TriangleFacing(b, new(fp.MinX, eaves, fp.MinZ), new(xc, ridgeY, fp.MinZ), new(fp.MaxX, eaves, fp.MinZ), -Vector3.UnitZ, facade);
        }
        // underside of the overhang
        var eave = CityShapes.Down(r, eaves - 0.02f);
        CityShapes.QuadFacing(b, eave[0], eave[1], eave[2], eave[3], -Vector3.UnitY, CityPalette.Shade(facade, 0.6f));
    }

    /// <summary>Share of windows that stay dark at night.</summary>
    public const float DarkWindowShare = 0.35f;

    // a band of windows per floor on every side; the ground floor gets taller shop windows.
    // Each window goes to the glowing or the dark-at-night material by a hash of its place.
    private static void Windows(MeshBuilder lit, MeshBuilder dark, CityBuildingLot lot, float ground, int salt)
    {
        // Counts on through all floors and sides, so each window of the building hashes a
        // different number. Changing the order of the floors or of the Side calls changes which
        // windows are dark.
        int index = 0;
        // The generator makes walls floors * FloorHeight + 0.6 high, so the 0.6 comes off first:
        // 16.6 at 3.2 per floor gives 5. Very low buildings still get one floor.
        int floors = Math.Max(1, (int)((lot.Height - 0.6f) / lot.FloorHeight));
        // The generator adds 0.3 to the setback height, which truncation drops again: 6.7 / 3.2
        // gives 2 lower floors. The roof edge there ends at 7.2, just under the next windows,
        // which start at 7.4.
        int lowerFloors = lot.HasSetback ? (int)(lot.SetbackHeight / lot.FloorHeight) : floors;
        for (int f = 0; f < floors; f++)
        {
            var fp = f < lowerFloors ? lot.Footprint : lot.UpperFootprint;
            var c = fp.Center;
            // Shop windows start at 0.7, above the plinth, which ends at 0.5.
            float y0 = ground + f * lot.FloorHeight + (f == 0 ? 0.7f : 1.0f);
            float y1 = ground + f * lot.FloorHeight + (f == 0 ? 2.7f : 2.3f);
            float cy = (y0 + y1) * 0.5f, hy = (y1 - y0) * 0.5f;
            var glass = f == 0 ? CityPalette.Shade(CityPalette.Glass, 0.8f) : CityPalette.Glass;
            Side(new Vector3(c.X, cy, fp.MaxZ + WindowOut), Vector3.UnitZ, Vector3.UnitX, fp.Width);
            Side(new Vector3(c.X, cy, fp.MinZ - WindowOut), -Vector3.UnitZ, Vector3.UnitX, fp.Width);
            Side(new Vector3(fp.MaxX + WindowOut, cy, c.Y), Vector3.UnitX, Vector3.UnitZ, fp.Depth);
            Side(new Vector3(fp.MinX - WindowOut, cy, c.Y), -Vector3.UnitX, Vector3.UnitZ, fp.Depth);

            void Side(Vector3 centre, Vector3 normal, Vector3 along, float length)
            {
                // Leaves 0.8 free at each end. A wall shorter than 2.8 gets no windows and uses up
                // no index. A wall of 12 has 10.4 usable, so 4 windows 2.6 apart, at -3.9, -1.3,
                // 1.3 and 3.9 from its middle.
                float usable = length - 1.6f;
                if (usable < 1.2f) return;
                int n = Math.Max(1, (int)MathF.Round(usable / 2.6f));
                float pitch = usable / n;
                float hw = MathF.Min(pitch * 0.36f, 1.0f);
                for (int i = 0; i < n; i++)
                {
                    float o = -usable * 0.5f + pitch * (i + 0.5f);
                    // The product can exceed the int range, as it does for the backdrop salts; in
                    // C#'s default unchecked context it wraps, and a wrapped value serves the hash
                    // just as well.
                    uint h = Hash((uint)(salt * 7919 + index++));
                    // Remainders 0 to 349 go to the dark material, about 35 windows in 100.
                    var b = (h % 1000) < DarkWindowShare * 1000f ? dark : lit;
                    CityShapes.Quad(b, centre + along * o, normal, Vector3.UnitY, hw, hy, glass);
                }
            }
        }
    }

    /// <summary>
    /// Spreads consecutive inputs over the uint range, so that dark windows form no visible
    /// pattern. Overflow in the products is intended. Each step can be undone, so different inputs
    /// never give the same result.
    /// </summary>
    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d;
        x ^= x >> 15; x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }
}
