/*
 * Turns a city layout into flat coloured geometry: road strips, junctions, paint, block slabs and
 * the ground around the city. Build walks the roads, junctions and blocks in turn and finishes
 * with Outskirts, asking CityGeometry for the mesh builder at a piece's position and adding shapes
 * to it. Shapes on a road are given as distances along it and offsets to its right, which Rect
 * converts to ground rectangles. Heights keep the layers apart: road surfaces lie at 0, paint at
 * MarkingLift, pavements and lots at the layout's kerb height. The class holds no state, so the
 * rectangle helpers can be called on their own with the same layout.
 */
using System.Numerics;
using Content.Meshes;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>Road surfaces, junctions, lane markings, crossings and the raised block slabs with kerbs.</summary>
public static class RoadBuilder
{
    /// <summary>Markings sit this far above the asphalt.</summary>
    public const float MarkingLift = 0.015f;
    /// <summary>
    /// Slab insets the block's bounds by this much before the pavement starts, so a block's lot has
    /// to lie further in than this for the pavement strips to have a positive width.
    /// </summary>
    public const float KerbStoneWidth = 0.3f;
    /// <summary>Width of the raised walk outside the outer ring roads.</summary>
    public const float OuterPavementWidth = 6f;
    /// <summary>
    /// Measured from the top of the pavement, not from the road: the wall runs from kerb to kerb +
    /// 1.2.
    /// </summary>
    public const float BoundaryWallHeight = 1.2f;
    /// <summary>
    /// Taken inward from the outer pavement's edge, which leaves 6 - 0.5 = 5.5 of that pavement
    /// free to walk on.
    /// </summary>
    public const float BoundaryWallThickness = 0.5f;

    public static void Build(CityLayout layout, CityGeometry geo, CityPalette palette)
    {
        var surface = palette.Surface;
        foreach (var road in layout.Roads)
        {
            // The midpoint picks the builder, and the whole road goes into that one however far it
            // reaches.
            var b = geo.At(surface, (road.Start + road.End) * 0.5f);
            Surface(b, road);
            Markings(b, road);
        }
        foreach (var j in layout.Junctions)
        {
            var b = geo.At(surface, j.Position);
            CityShapes.Flat(b, JunctionRect(j), 0f, CityPalette.Junction);
        }
        foreach (var block in layout.Blocks)
        {
            var c = block.Bounds.Center;
            // The bounds are two-dimensional: the centre's Y is the world's Z.
            Slab(geo.At(surface, new Vector3(c.X, 0, c.Y)), block, layout.KerbHeight);
        }
        Outskirts(layout, geo, palette);
    }

    /// <summary>
    /// Size.Y is the extent along world Z. A junction at (10, 0, 20) with size (8, 6) covers X 6 to
    /// 14 and Z 17 to 23.
    /// </summary>
    public static CityRect JunctionRect(CityJunction j) =>
        new(j.Position.X - j.Size.X * 0.5f, j.Position.Z - j.Size.Y * 0.5f, j.Position.X + j.Size.X * 0.5f, j.Position.Z + j.Size.Y * 0.5f);

    /// <summary>The ground rectangle of a stretch of road between two distances along it and two offsets to its right.</summary>
    public static CityRect Rect(CityRoad road, float along0, float along1, float right0, float right1)
    {
        // Two opposite corners are enough only while roads run along X or Z; a slanted road would
        // get its bounding box instead. Sorting the corners lets a road run toward negative X or
        // Z, and lets callers pass a pair of distances in either order, as CycleMark does.
        var p = road.PointAt(along0, right0);
        var q = road.PointAt(along1, right1);
        return new CityRect(MathF.Min(p.X, q.X), MathF.Min(p.Z, q.Z), MathF.Max(p.X, q.X), MathF.Max(p.Z, q.Z));
    }

    /// <summary>
    /// Lays the strips side by side from the centre line outward, mirrored left and right. They
    /// share height 0, so they must meet at their edges and not overlap, or the surfaces would
    /// flicker against each other.
    /// </summary>
    private static void Surface(MeshBuilder b, CityRoad road)
    {
        float len = road.Length;
        float lanes = road.LanesHalfWidth;
        float kerbSide = road.KerbSideOfLanes;
        CityShapes.Flat(b, Rect(road, 0, len, -lanes, lanes), 0f, CityPalette.Asphalt);
        if (road.CycleLaneWidth > 0f)
        {
            CityShapes.Flat(b, Rect(road, 0, len, lanes, kerbSide), 0f, CityPalette.CycleLane);
            CityShapes.Flat(b, Rect(road, 0, len, -kerbSide, -lanes), 0f, CityPalette.CycleLane);
        }
        if (road.ParkingWidth > 0f)
        {
            CityShapes.Flat(b, Rect(road, 0, len, kerbSide, kerbSide + road.ParkingWidth), 0f, CityPalette.Parking);
            CityShapes.Flat(b, Rect(road, 0, len, -kerbSide - road.ParkingWidth, -kerbSide), 0f, CityPalette.Parking);
        }
    }

    private static void Markings(MeshBuilder b, CityRoad road)
    {
        float len = road.Length;
        // Lengthwise paint stays between the two stop lines. On a road no longer than twice the
        // offset a1 is not above a0, and Stripe and Dashes then draw nothing.
        float a0 = CityGenerator.StopLineOffset, a1 = len - CityGenerator.StopLineOffset;
        float lanes = road.LanesHalfWidth;
        float kerbSide = road.KerbSideOfLanes;
        float y = MarkingLift;
        if (road.Kind == CityRoadKind.Avenue)
        {
            // The double centre line: each stripe covers 0.08 to 0.20 from the middle, leaving a
            // gap of 0.16 between them. The stop lines below start at that same 0.2.
            Stripe(b, road, a0, a1, -0.14f, 0.12f, y, CityPalette.MarkingYellow);
            Stripe(b, road, a0, a1, 0.14f, 0.12f, y, CityPalette.MarkingYellow);
            // Starts at 1 because offset 0 is the centre line. Three lanes of 3.5 give dividers at
            // 3.5 and 7 on both sides; a single lane gives none.
            for (int i = 1; i < road.LanesPerDirection; i++)
            {
                Dashes(b, road, a0, a1, i * road.LaneWidth, 0.12f, 3f, 6f, y, CityPalette.MarkingWhite);
                Dashes(b, road, a0, a1, -i * road.LaneWidth, 0.12f, 3f, 6f, y, CityPalette.MarkingWhite);
            }
        }
        else
        {
            Dashes(b, road, a0, a1, 0f, 0.14f, 3f, 4f, y, CityPalette.MarkingWhite);
        }
        if (road.CycleLaneWidth > 0f)
        {
            // the cycle lane's solid edge line, and a rider's mark every so often
            Stripe(b, road, a0, a1, lanes + 0.08f, 0.16f, y, CityPalette.MarkingWhite);
            Stripe(b, road, a0, a1, -lanes - 0.08f, 0.16f, y, CityPalette.MarkingWhite);
            float mid = lanes + road.CycleLaneWidth * 0.5f;
            // Marks fall at a0 + 6, a0 + 36 and so on, and the + 2 keeps space for the arrow in
            // front of the last one.
            for (float a = a0 + 6f; a + 2f < a1; a += CycleMarkSpacing)
            {
                CycleMark(b, road, a, mid, 1f, y);
                // Mirrored through the road's middle, since the left side is ridden toward the
                // road's start: both the distance and the direction flip.
                CycleMark(b, road, len - a, -mid, -1f, y);
            }
        }
        if (road.ParkingWidth > 0f)
        {
            // Centred on the boundary, so half the line lies on the parking strip and half on the
            // lane beside it.
            Stripe(b, road, a0, a1, kerbSide, 0.1f, y, CityPalette.MarkingWhite);
            Stripe(b, road, a0, a1, -kerbSide, 0.1f, y, CityPalette.MarkingWhite);
        }
        // stop lines across the lanes that run into each junction (the cycle lane's too)
        const float stop = 0.4f;
        // Positive offsets carry the traffic heading for the road's end, so its line begins at a1
        // and reaches 0.4 toward the junction. The next call mirrors this for the left side at the
        // start.
        CityShapes.Flat(b, Rect(road, len - CityGenerator.StopLineOffset, len - CityGenerator.StopLineOffset + stop, 0.2f, kerbSide), y, CityPalette.MarkingWhite);
        CityShapes.Flat(b, Rect(road, CityGenerator.StopLineOffset - stop, CityGenerator.StopLineOffset, -kerbSide, -0.2f), y, CityPalette.MarkingWhite);
        // zebra crossings: bars along the road, spread across its width
        float hw = road.Width * 0.5f;
        // Both ends get a crossing at the same distance from their junction. Bars are 0.5 wide and
        // repeat at 1.0, from 0.5 inside the left edge: a road 10 wide has bars starting at -4.5,
        // -3.5 and on to 3.5, nine in total.
        foreach (float start in new[] { CityGenerator.CrossingOffset, len - CityGenerator.CrossingOffset - CityGenerator.CrossingDepth })
            for (float off = -hw + 0.5f; off + 0.5f <= hw - 0.3f; off += 1.0f)
                CityShapes.Flat(b, Rect(road, start, start + CityGenerator.CrossingDepth, off, off + 0.5f), y, CityPalette.MarkingWhite);
    }

    private static void Stripe(MeshBuilder b, CityRoad road, float a0, float a1, float offset, float width, float y, Color color)
    {
        // Needed because Rect sorts its corners: a reversed range would otherwise come out as a
        // real stripe.
        if (a1 <= a0) return;
        CityShapes.Flat(b, Rect(road, a0, a1, offset - width * 0.5f, offset + width * 0.5f), y, color);
    }

    /// <summary>Distance between the rider marks painted in a cycle lane.</summary>
    public const float CycleMarkSpacing = 30f;

    // a simple rider's mark: two wheels and the frame between them, pointing along the direction of travel
    private static void CycleMark(MeshBuilder b, CityRoad road, float along, float offset, float dir, float y)
    {
        // The wheels are squares centred 0.5 behind and ahead of the given distance. Their inner
        // edges lie at 0.32, just clear of the frame bar, which ends at 0.3.
        const float wheel = 0.36f, gap = 0.5f;
        var c = CityPalette.MarkingWhite;
        CityShapes.Flat(b, Rect(road, along - dir * (gap + wheel * 0.5f), along - dir * (gap - wheel * 0.5f), offset - wheel * 0.5f, offset + wheel * 0.5f), y, c);
        CityShapes.Flat(b, Rect(road, along + dir * (gap - wheel * 0.5f), along + dir * (gap + wheel * 0.5f), offset - wheel * 0.5f, offset + wheel * 0.5f), y, c);
        CityShapes.Flat(b, Rect(road, along - gap * 0.6f, along + gap * 0.6f, offset - 0.05f, offset + 0.05f), y, c);
        // the arrow ahead of it
        CityShapes.Flat(b, Rect(road, along + dir * 1.3f, along + dir * 2.1f, offset - 0.05f, offset + 0.05f), y, c);
        // The arrow's head is a bar across the shaft near its tip. The two overlap at one height,
        // which does not show because they share a colour.
        CityShapes.Flat(b, Rect(road, along + dir * 1.75f, along + dir * 1.95f, offset - 0.2f, offset + 0.2f), y, c);
    }

    private static void Dashes(MeshBuilder b, CityRoad road, float a0, float a1, float offset, float width, float on, float off, float y, Color color)
    {
        // The last dash is cut at a1: from 0 to 9 with 3 on and 4 off, the dashes are 0 to 3 and 7
        // to 9. The sum of on and off must be above zero or the loop would not end.
        for (float a = a0; a < a1; a += on + off)
            Stripe(b, road, a, MathF.Min(a + on, a1), offset, width, y, color);
    }

    // a block's slab: kerb stones round the edge, the pavement ring, the lot inside, the kerb face down to the road
    private static void Slab(MeshBuilder b, CityBlock block, float kerb)
    {
        var outer = block.Bounds;
        var stones = outer.Inset(KerbStoneWidth);
        var lot = block.Lot;
        CityShapes.Sides(b, outer, 0f, kerb, CityPalette.Kerb);
        Ring(b, outer, stones, kerb, CityPalette.Kerb);
        Ring(b, stones, lot, kerb, CityPalette.Pavement);
        // Other kinds of block get no floor here; their lot stays an opening inside the pavement
        // ring.
        if (block.Kind == CityBlockKind.Buildings) CityShapes.Flat(b, lot, kerb, CityPalette.Courtyard);
    }

    /// <summary>The frame between an outer and an inner rectangle, as four flat strips.</summary>
    public static void Ring(MeshBuilder b, CityRect outer, CityRect inner, float y, Color color)
    {
        // The first two strips run the full width and own the corners; the other two fill only the
        // inner depth, so nothing overlaps. With outer 0 to 10 and inner 2 to 8 the areas are 20 +
        // 20 + 12 + 12 = 64, which is 100 - 36. The inner rectangle must lie within the outer one.
        CityShapes.Flat(b, new CityRect(outer.MinX, inner.MaxZ, outer.MaxX, outer.MaxZ), y, color);
        CityShapes.Flat(b, new CityRect(outer.MinX, outer.MinZ, outer.MaxX, inner.MinZ), y, color);
        CityShapes.Flat(b, new CityRect(outer.MinX, inner.MinZ, inner.MinX, inner.MaxZ), y, color);
        CityShapes.Flat(b, new CityRect(inner.MaxX, inner.MinZ, outer.MaxX, inner.MaxZ), y, color);
    }

    /// <summary>The pavement ring outside the outer roads, its boundary wall and the open ground beyond.</summary>
    public static (CityRect Inner, CityRect Outer) OutskirtRects(CityLayout layout)
    {
        var inner = layout.RoadBounds;
        // A negative inset grows the rectangle, here by the pavement's width on every side.
        return (inner, inner.Inset(-OuterPavementWidth));
    }

    private static void Outskirts(CityLayout layout, CityGeometry geo, CityPalette palette)
    {
        var (inner, outer) = OutskirtRects(layout);
        float kerb = layout.KerbHeight;
        var c = inner.Center;
        var mid = new Vector3(c.X, 0, c.Y);
        // each side of the ring into the chunk it lies in
        var sides = new[]
        {
            new CityRect(outer.MinX, inner.MaxZ, outer.MaxX, outer.MaxZ),
            new CityRect(outer.MinX, outer.MinZ, outer.MaxX, inner.MinZ),
            new CityRect(outer.MinX, inner.MinZ, inner.MinX, inner.MaxZ),
            new CityRect(inner.MaxX, inner.MinZ, outer.MaxX, inner.MaxZ),
        };
        // The same split as Ring, which cannot serve here because it writes its strips to a single
        // builder.
        foreach (var s in sides)
        {
            var sc = s.Center;
            var b = geo.At(palette.Surface, new Vector3(sc.X, 0, sc.Y));
            CityShapes.Flat(b, s, kerb, CityPalette.Pavement);
        }
        // The kerb faces and the open ground span the whole city, so they go into the builder at
        // its centre.
        var bk = geo.At(palette.Surface, mid);
        // kerb faces look inward, toward the roads
        float hy = kerb * 0.5f;
        // Centred at half the kerb's height with that same half as its extent, so the face reaches
        // from the road at 0 up to the pavement.
        CityShapes.Quad(bk, new(c.X, hy, inner.MaxZ), -Vector3.UnitZ, Vector3.UnitY, inner.Width * 0.5f, hy, CityPalette.Kerb);
        CityShapes.Quad(bk, new(c.X, hy, inner.MinZ), Vector3.UnitZ, Vector3.UnitY, inner.Width * 0.5f, hy, CityPalette.Kerb);
        CityShapes.Quad(bk, new(inner.MaxX, hy, c.Y), -Vector3.UnitX, Vector3.UnitY, inner.Depth * 0.5f, hy, CityPalette.Kerb);
        CityShapes.Quad(bk, new(inner.MinX, hy, c.Y), Vector3.UnitX, Vector3.UnitY, inner.Depth * 0.5f, hy, CityPalette.Kerb);
        foreach (var w in WallRects(layout))
        {
            var wc = w.Center;
            CityShapes.Block(geo.At(palette.Surface, new Vector3(wc.X, 0, wc.Y)), w, kerb, kerb + BoundaryWallHeight, CityPalette.Wall, CityPalette.Kerb);
        }
        // open ground out to the fog
        var far = outer.Inset(-700f);
        var g = new[]
        {
            new CityRect(far.MinX, outer.MaxZ, far.MaxX, far.MaxZ),
            new CityRect(far.MinX, far.MinZ, far.MaxX, outer.MinZ),
            new CityRect(far.MinX, outer.MinZ, outer.MinX, outer.MaxZ),
            new CityRect(outer.MaxX, outer.MinZ, far.MaxX, outer.MaxZ),
        };
        // The grass starts at the pavement's outer edge and lies level with it, so the two meet
        // without a step or an overlap.
        foreach (var r in g) CityShapes.Flat(bk, r, kerb, CityPalette.Grass);
    }

    /// <summary>The four boundary walls along the outer edge of the outer pavement.</summary>
    public static CityRect[] WallRects(CityLayout layout)
    {
        var (_, outer) = OutskirtRects(layout);
        float t = BoundaryWallThickness;
        // The walls on the Z sides take the corners; the X-side walls are shortened by t at both
        // ends so that the blocks do not run into each other.
        return
        [
            new CityRect(outer.MinX, outer.MaxZ - t, outer.MaxX, outer.MaxZ),
            new CityRect(outer.MinX, outer.MinZ, outer.MaxX, outer.MinZ + t),
            new CityRect(outer.MinX, outer.MinZ + t, outer.MinX + t, outer.MaxZ - t),
            new CityRect(outer.MaxX - t, outer.MinZ + t, outer.MaxX, outer.MaxZ - t),
        ];
    }
}
