/*
 * Models street furniture, trees and parked cars in code from boxes, cylinders, frustums and
 * spheres, with sizes and colours written into the build methods. The public accessors read `Lazy`
 * fields, so a mesh is built at its first request and the same instance is returned afterwards.
 * Trees and cars are cached as whole arrays, so asking for one variant builds the full set.
 * `BuildCar` is also public and bypasses that cache, giving a new mesh per call. The post, the
 * lamp head and `LampPosition` share one origin and the same two constants, so one placement
 * serves all three.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// The repeated props of the district, one shared mesh per kind and variant so their renderers
/// instance: street-light posts and heads, trees, parked cars. Built once per process.
/// </summary>
public static class CityPropMeshes
{
    public const float LightPostHeight = 6.6f;
    public const float LightArmReach = 1.9f;
    /// <summary>Where the light sits relative to the post's base (arm toward +z).</summary>
    public static readonly Vector3 LampPosition = new(0, LightPostHeight - 0.45f, LightArmReach);

    /// <summary>
    /// Must match the number of entries built in `_trees`: `Tree` clamps to this count, so a larger
    /// value would let an index run past the array.
    /// </summary>
    public const int TreeVariants = 3;

    private static readonly Lazy<Mesh> _post = new(BuildPost);
    private static readonly Lazy<Mesh> _head = new(BuildHead);
    private static readonly Lazy<Mesh[]> _trees = new(() => [BuildTree(0), BuildTree(1), BuildTree(2)]);
    private static readonly Lazy<Mesh[]> _cars = new(() =>
    {
        var m = new Mesh[CityPalette.CarPaintCount];
        for (int i = 0; i < m.Length; i++) m[i] = BuildCar(CityPalette.CarPaint(i), $"City_ParkedCar_{i}");
        return m;
    });

    private static readonly Lazy<Mesh> _fountain = new(BuildFountain);

    public const float FountainRadius = 2.6f;

    public static Mesh LightPost => _post.Value;
    /// <summary>A round stone basin with a centre column, base at the origin.</summary>
    public static Mesh Fountain => _fountain.Value;
    public static Mesh LightHead => _head.Value;
    /// <summary>
    /// Out-of-range variants are clamped, not wrapped: -1 gives tree 0 and 7 gives tree 2.
    /// </summary>
    public static Mesh Tree(int variant) => _trees.Value[Math.Clamp(variant, 0, TreeVariants - 1)];
    public static Mesh ParkedCar(int paint) => _cars.Value[Math.Clamp(paint, 0, CityPalette.CarPaintCount - 1)];

    /// <summary>The parked car's body size (for its collider), base on the ground.</summary>
    public static readonly Vector3 CarSize = new(1.8f, 1.5f, 4.2f);

    private static Mesh BuildPost()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.16f, 0.5f, 8, CityPalette.Metal);
        // Starts on top of the 0.5 high foot and is shortened by the same 0.5, so the post ends
        // exactly at `LightPostHeight`.
        b.AddFrustum(new Vector3(0, 0.5f, 0), 0.11f, 0.07f, LightPostHeight - 0.5f, 8, CityPalette.Metal, smooth: true);
        // the arm reaching over the road
        b.AddBox(new Vector3(0, LightPostHeight - 0.12f, LightArmReach * 0.5f), new Vector3(0.09f, 0.09f, LightArmReach + 0.1f), CityPalette.Metal);
        // The lamp housing spans heights 6.24 to 6.46, so its top overlaps the arm, whose
        // underside is at 6.435.
        b.AddBox(new Vector3(0, LightPostHeight - 0.25f, LightArmReach), new Vector3(0.42f, 0.22f, 0.8f), CityPalette.Metal);
        return b.ToMesh("City_LightPost");
    }

    private static Mesh BuildFountain()
    {
        var b = new MeshBuilder();
        var stone = new Color(0.72f, 0.70f, 0.66f);
        var water = new Color(0.28f, 0.48f, 0.62f);
        // Begins 0.3 below the origin and tops out at 0.25, where the water disc starts; the
        // sunken part keeps the basin closed on slightly uneven ground.
        b.AddCylinder(new Vector3(0, -0.3f, 0), FountainRadius, 0.55f, 16, stone);
        b.AddCylinder(new Vector3(0, 0.25f, 0), FountainRadius - 0.3f, 0.08f, 16, water);
        // a segmented rim round the water
        const int segments = 14;
        // Each piece is one fourteenth of the circle of radius 2.45 (about 1.10) plus 0.06 of
        // overlap, which narrows the wedge gaps between straight boxes.
        float rimLength = MathF.Tau * (FountainRadius - 0.15f) / segments + 0.06f;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var at = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (FountainRadius - 0.15f) + new Vector3(0, 0.42f, 0);
            // Turning by the same angle that placed the piece points its local z outward and its
            // length along the rim.
            using (b.Push(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, a)))
                b.AddBox(Vector3.Zero, new Vector3(rimLength, 0.35f, 0.3f), stone);
        }
        b.AddCylinder(new Vector3(0, 0.3f, 0), 0.35f, 1.4f, 10, stone);
        b.AddCylinder(new Vector3(0, 1.7f, 0), 0.9f, 0.15f, 12, stone);
        b.AddCylinder(new Vector3(0, 1.85f, 0), 0.15f, 0.5f, 8, stone);
        return b.ToMesh("City_Fountain");
    }

    private static Mesh BuildHead()
    {
        var b = new MeshBuilder();
        // Reaches down to 6.195, just below the housing's underside at 6.24, so the white face
        // shows; `LampPosition` lies a little lower still, at 6.15.
        b.AddBox(new Vector3(0, LightPostHeight - 0.38f, LightArmReach), new Vector3(0.34f, 0.05f, 0.66f), Color.White);
        return b.ToMesh("City_LightHead");
    }

    private static Mesh BuildTree(int variant)
    {
        var b = new MeshBuilder();
        var leaves = CityPalette.Leaves(variant);
        switch (variant)
        {
            case 0:
                b.AddCylinder(Vector3.Zero, 0.2f, 2.6f, 6, CityPalette.Bark);
                // The crown's lowest point is at 1.7, so the 2.6 high trunk ends inside it.
                b.AddSphere(new Vector3(0, 3.9f, 0), 2.2f, 8, 5, leaves);
                break;
            case 1:
                b.AddCylinder(Vector3.Zero, 0.22f, 1.6f, 6, CityPalette.Bark);
                b.AddFrustum(new Vector3(0, 1.4f, 0), 2.0f, 0.9f, 2.2f, 7, leaves);
                // Starts at 3.3 while the lower tier ends at 3.6, so the tiers interlock without a
                // gap.
                b.AddFrustum(new Vector3(0, 3.3f, 0), 1.5f, 0.05f, 3.0f, 7, CityPalette.Shade(leaves, 1.08f));
                break;
            default:
                b.AddCylinder(Vector3.Zero, 0.18f, 2.2f, 6, CityPalette.Bark);
                b.AddSphere(new Vector3(0.5f, 3.2f, 0.2f), 1.7f, 7, 5, leaves);
                b.AddSphere(new Vector3(-0.6f, 3.7f, -0.3f), 1.5f, 7, 5, CityPalette.Shade(leaves, 1.1f));
                break;
        }
        return b.ToMesh($"City_Tree_{variant}");
    }

    /// <summary>A low-poly parked car, nose toward +z, base on the ground.</summary>
    public static Mesh BuildCar(Color paint, string name)
    {
        var b = new MeshBuilder();
        var glass = new Color(0.16f, 0.20f, 0.25f);
        var tyre = new Color(0.09f, 0.09f, 0.10f);
        b.AddBevelledBox(new Vector3(0, 0.68f, 0), new Vector3(1.8f, 0.62f, 4.2f), 0.12f, paint);
        b.AddBevelledBox(new Vector3(0, 1.2f, -0.25f), new Vector3(1.56f, 0.5f, 2.1f), 0.1f, glass);
        // The roof's top is at 1.5, the height in `CarSize`; that size is a separate literal, so
        // change both together.
        b.AddBox(new Vector3(0, 1.47f, -0.25f), new Vector3(1.5f, 0.06f, 1.9f), paint);
        // lamps front and back
        foreach (float x in new[] { -0.6f, 0.6f })
        {
            b.AddBox(new Vector3(x, 0.78f, 2.1f), new Vector3(0.35f, 0.14f, 0.04f), new Color(0.95f, 0.95f, 0.85f));
            b.AddBox(new Vector3(x, 0.8f, -2.1f), new Vector3(0.35f, 0.12f, 0.04f), new Color(0.7f, 0.08f, 0.06f));
        }
        // Tips the cylinder's axis from y to x, making it an axle; the -0.12 start then centres
        // the 0.24 wide wheel on its position, and radius 0.34 at height 0.34 touches the ground.
        var wheelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        foreach (float x in new[] { -0.8f, 0.8f })
            foreach (float z in new[] { -1.35f, 1.35f })
                using (b.Push(new Vector3(x, 0.34f, z), wheelTurn))
                    b.AddCylinder(new Vector3(0, -0.12f, 0), 0.34f, 0.24f, 10, tyre);
        return b.ToMesh(name);
    }
}
