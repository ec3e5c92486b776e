/*
 * Builds one named mesh per call, each from a fresh MeshBuilder, so results share no builder
 * state. An omitted colour becomes white, which lets a material supply the tint, as PropVisuals
 * does.
 */
using System.Numerics;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Meshes;

/// <summary>Single-part meshes, centred on the origin unless said otherwise.</summary>
public static class Shapes
{
    public static Mesh Box(Vector3 size, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, size, color ?? Color.White);
        return b.ToMesh("Box");
    }

    public static Mesh BevelledBox(Vector3 size, float bevel, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddBevelledBox(Vector3.Zero, size, bevel, color ?? Color.White);
        return b.ToMesh("BevelledBox");
    }

    /// <summary>Along +y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, Color? color = null, bool smooth = true)
    {
        var b = new MeshBuilder();
        // Starts half the height below the origin so the upward run ends as far above it: height 2
        // spans y -1 to 1.
        b.AddCylinder(new Vector3(0, -height * 0.5f, 0), radius, height, segments, color ?? Color.White, smooth);
        return b.ToMesh("Cylinder");
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10, Color? color = null)
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, radius, segments, rings, color ?? Color.White);
        return b.ToMesh("Sphere");
    }

    /// <summary>A flat quad on the x-z plane facing +y.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, Color? color = null)
    {
        var b = new MeshBuilder();
        float x = sizeX * 0.5f, z = sizeZ * 0.5f;
        // Corner order sets the facing: the first edge runs +z and the second +x, and their cross
        // product points along +y. Reversing the order would turn the quad downwards.
        b.AddQuad(new(-x, 0, -z), new(-x, 0, z), new(x, 0, z), new(x, 0, -z), color ?? Color.White);
        return b.ToMesh("Plane");
    }
}
