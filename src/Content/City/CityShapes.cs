using System.Numerics;
using Content.Meshes;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>Small quad helpers on top of the mesh builder for ground-aligned geometry.</summary>
public static class CityShapes
{
    /// <summary>A horizontal rectangle facing +y at a height.</summary>
    public static void Flat(MeshBuilder b, CityRect r, float y, Color color)
    {
        if (r.Width <= 1e-4f || r.Depth <= 1e-4f) return;
        b.AddQuad(new(r.MinX, y, r.MinZ), new(r.MinX, y, r.MaxZ), new(r.MaxX, y, r.MaxZ), new(r.MaxX, y, r.MinZ), color);
    }

    /// <summary>A rectangle facing <paramref name="normal"/> with the given up direction and half sizes.</summary>
    public static void Quad(MeshBuilder b, Vector3 centre, Vector3 normal, Vector3 up, float halfWidth, float halfHeight, Color color)
    {
        Vector3 r = Vector3.Cross(up, -normal);
        b.AddQuad(centre - r * halfWidth - up * halfHeight, centre - r * halfWidth + up * halfHeight,
            centre + r * halfWidth + up * halfHeight, centre + r * halfWidth - up * halfHeight, color);
    }

    /// <summary>The four vertical sides of a rectangle from y0 to y1 (no top or bottom).</summary>
    public static void Sides(MeshBuilder b, CityRect r, float y0, float y1, Color color)
    {
        float hy = (y1 - y0) * 0.5f, cy = (y0 + y1) * 0.5f;
        var c = r.Center;
        Quad(b, new(r.MaxX, cy, c.Y), Vector3.UnitX, Vector3.UnitY, r.Depth * 0.5f, hy, color);
        Quad(b, new(r.MinX, cy, c.Y), -Vector3.UnitX, Vector3.UnitY, r.Depth * 0.5f, hy, color);
        Quad(b, new(c.X, cy, r.MaxZ), Vector3.UnitZ, Vector3.UnitY, r.Width * 0.5f, hy, color);
        Quad(b, new(c.X, cy, r.MinZ), -Vector3.UnitZ, Vector3.UnitY, r.Width * 0.5f, hy, color);
    }

    /// <summary>A box between two corners (min, max) without its bottom face.</summary>
    public static void Block(MeshBuilder b, CityRect r, float y0, float y1, Color sides, Color top)
    {
        Sides(b, r, y0, y1, sides);
        Flat(b, r, y1, top);
    }

    /// <summary>A quad (corners in order round its edge) turned so its face points along <paramref name="outward"/>.</summary>
    public static void QuadFacing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, outward) >= 0) b.AddQuad(p0, p1, p2, p3, color);
        else b.AddQuad(p0, p3, p2, p1, color);
    }

    /// <summary>A triangle turned so its face points along <paramref name="outward"/>.</summary>
    public static void TriangleFacing(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward, Color color)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        if (Vector3.Dot(n, outward) >= 0) b.AddTriangle(p0, p1, p2, color);
        else b.AddTriangle(p0, p2, p1, color);
    }

    /// <summary>The corners of a rectangle at a height, in order round its edge.</summary>
    public static Vector3[] Down(CityRect r, float y) => [new(r.MinX, y, r.MinZ), new(r.MinX, y, r.MaxZ), new(r.MaxX, y, r.MaxZ), new(r.MaxX, y, r.MinZ)];
}
