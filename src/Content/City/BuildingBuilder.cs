using System.Numerics;
using Content.Meshes;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>Low-poly buildings: walls in a facade colour, window bands per floor, flat roofs with a parapet or pitched gable roofs.</summary>
public static class BuildingBuilder
{
    private const float WindowOut = 0.04f;
    private const float Parapet = 0.5f;
    private const float Overhang = 0.35f;

    public static void Build(CityLayout layout, CityGeometry geo, CityPalette palette)
    {
        foreach (var block in layout.Blocks)
        {
            var c = block.Bounds.Center;
            var at = new Vector3(c.X, 0, c.Y);
            for (int i = 0; i < block.Buildings.Count; i++)
            {
                var lot = block.Buildings[i];
                Walls(geo.At(palette.Surface, at), lot, layout.KerbHeight);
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
            var at = new Vector3(c.X, 0, c.Y);
            Walls(geo.At(palette.Surface, at), lot, layout.KerbHeight);
            Windows(geo.At(palette.Windows, at), geo.At(palette.WindowsDark, at), lot, layout.KerbHeight, 7_000_003 + i * 97 + layout.Settings.Seed);
        }
    }

    private static void Walls(MeshBuilder b, CityBuildingLot lot, float ground)
    {
        var fp = lot.Footprint;
        var facade = CityPalette.Facade(lot.ColorIndex);
        float top = ground + lot.Height;
        // a plinth band in a darker shade
        CityShapes.Sides(b, fp.Inset(-0.06f), ground, ground + 0.5f, CityPalette.Shade(facade, 0.75f));
        if (lot.HasSetback)
        {
            float step = ground + lot.SetbackHeight;
            CityShapes.Sides(b, fp, ground, step, facade);
            FlatRoof(b, fp, step, facade, false);
            CityShapes.Sides(b, lot.UpperFootprint, step, top, facade);
            FlatRoof(b, lot.UpperFootprint, top, facade, true);
            return;
        }
        CityShapes.Sides(b, fp, ground, top, facade);
        if (lot.Roof == CityRoofKind.Flat) FlatRoof(b, fp, top, facade, true);
        else PitchedRoof(b, fp, top, lot.RoofHeight, facade);
    }

    // a flat roof inside a low parapet, trim-coloured on top; the larger ones carry a stair housing
    private static void FlatRoof(MeshBuilder b, CityRect fp, float top, Color facade, bool housing)
    {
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
        float hy = (y1 - y0) * 0.5f, cy = (y0 + y1) * 0.5f;
        var c = r.Center;
        CityShapes.Quad(b, new(r.MaxX, cy, c.Y), -Vector3.UnitX, Vector3.UnitY, r.Depth * 0.5f, hy, color);
        CityShapes.Quad(b, new(r.MinX, cy, c.Y), Vector3.UnitX, Vector3.UnitY, r.Depth * 0.5f, hy, color);
        CityShapes.Quad(b, new(c.X, cy, r.MaxZ), -Vector3.UnitZ, Vector3.UnitY, r.Width * 0.5f, hy, color);
        CityShapes.Quad(b, new(c.X, cy, r.MinZ), Vector3.UnitZ, Vector3.UnitY, r.Width * 0.5f, hy, color);
    }

    // a gable roof with its ridge along the longer side, slightly overhanging
    private static void PitchedRoof(MeshBuilder b, CityRect fp, float eaves, float rise, Color facade)
    {
        bool ridgeAlongX = fp.Width >= fp.Depth;
        var r = fp.Inset(-Overhang);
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
        int index = 0;
        int floors = Math.Max(1, (int)((lot.Height - 0.6f) / lot.FloorHeight));
        int lowerFloors = lot.HasSetback ? (int)(lot.SetbackHeight / lot.FloorHeight) : floors;
        for (int f = 0; f < floors; f++)
        {
            var fp = f < lowerFloors ? lot.Footprint : lot.UpperFootprint;
            var c = fp.Center;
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
                float usable = length - 1.6f;
                if (usable < 1.2f) return;
                int n = Math.Max(1, (int)MathF.Round(usable / 2.6f));
                float pitch = usable / n;
                float hw = MathF.Min(pitch * 0.36f, 1.0f);
                for (int i = 0; i < n; i++)
                {
                    float o = -usable * 0.5f + pitch * (i + 0.5f);
                    uint h = Hash((uint)(salt * 7919 + index++));
                    var b = (h % 1000) < DarkWindowShare * 1000f ? dark : lit;
                    CityShapes.Quad(b, centre + along * o, normal, Vector3.UnitY, hw, hy, glass);
                }
            }
        }
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7feb352d;
        x ^= x >> 15; x *= 0x846ca68b;
        x ^= x >> 16;
        return x;
    }
}
