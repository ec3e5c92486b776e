/*
 * Builds the scooter as a frame with two wheels parented under it, both wheels using one mesh.
 * Build obtains the meshes through the kit from FrameMesh and WheelMesh, which take their main
 * dimensions from the constants here. RideClips reads the same constants to place feet and hands
 * and to time the wheels, so a changed size carries over to the rider.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Content.Figures;

/// <summary>
/// A self-balancing scooter on its origin, facing +z: a deck between two wheels on one axle, a stem
/// with a handlebar; the wheels turn ("WheelL", "WheelR").
/// </summary>
public static class ScooterModel
{
    public const float WheelRadius = 0.22f;
    public const float Track = 0.56f;
    public const float DeckTop = 0.19f;
    public static readonly Vector3 Grip = new(0.2f, 1.02f, 0.2f);

    public const string Frame = "Scooter";
    /// <summary>
    /// Has to match the part names given in Build, because RideClips addresses the wheels by these
    /// paths.
    /// </summary>
    public const string WheelL = "Scooter/WheelL";
    public const string WheelR = "Scooter/WheelR";

    private static readonly Color Body = new(0.9f, 0.9f, 0.92f);
    private static readonly Color Dark = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Trim = new(0.15f, 0.55f, 0.85f);

    public static Transform Build(Transform parent, FigureKit kit)
    {
        var frame = BicycleModel.Part(parent, "Scooter", Vector3.Zero, kit.Mesh("Scooter_Frame", FrameMesh), kit);
        var wheel = kit.Mesh("Scooter_Wheel", WheelMesh);
        // The axle is one radius up, so the wheel's lowest point rests at y = 0.
        BicycleModel.Part(frame, "WheelL", new Vector3(-Track / 2f, WheelRadius, 0f), wheel, kit);
        BicycleModel.Part(frame, "WheelR", new Vector3(Track / 2f, WheelRadius, 0f), wheel, kit);
        return frame;
    }

    private static Mesh FrameMesh()
    {
        var b = new MeshBuilder();
        b.AddBevelledBox(new Vector3(0f, DeckTop - 0.04f, 0f), new Vector3(Track - 0.12f, 0.08f, 0.36f), 0.02f, Body);
        b.AddBox(new Vector3(0f, DeckTop + 0.003f, 0f), new Vector3(Track - 0.16f, 0.006f, 0.3f), Dark);
        // The deck's front face is at z = 0.18; this strip reaches 0.183 and so stands 3 mm proud
        // of it.
        b.AddBox(new Vector3(0f, DeckTop - 0.03f, 0.181f), new Vector3(Track - 0.14f, 0.03f, 0.004f), Trim);
        // fenders over the wheels
        foreach (int side in new[] { -1, 1 })
            b.AddBevelledBox(new Vector3(side * Track / 2f, 2f * WheelRadius + 0.02f, 0f), new Vector3(0.12f, 0.04f, 0.42f), 0.015f, Body);
        var stemFoot = new Vector3(0f, DeckTop, 0.1f);
        var stemTop = new Vector3(0f, Grip.Y - 0.02f, Grip.Z);
        BicycleModel.Tube(b, stemFoot, stemTop, 0.05f, Dark);
        BicycleModel.Tube(b, new Vector3(-Grip.X - 0.05f, Grip.Y, Grip.Z), new Vector3(Grip.X + 0.05f, Grip.Y, Grip.Z), 0.035f, Dark);
        b.AddBox(new Vector3(0f, Grip.Y + 0.01f, Grip.Z + 0.01f), new Vector3(0.1f, 0.03f, 0.06f), Trim);
        return b.ToMesh();
    }

    private static Mesh WheelMesh()
    {
        var b = new MeshBuilder();
        // Cylinders are built along +y; the quarter turn lays them along x. Turning the mesh and
        // not the part keeps the part's own x axis as the axle, about which RideClips spins it.
        using (b.Push(Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(0f, 0f, 90f))))
        {
            b.AddCylinder(new Vector3(0f, -0.04f, 0f), WheelRadius, 0.08f, 14, Dark);
            // Reaches 5 mm past the tyre on both sides; at equal widths their end faces would
            // coincide.
            b.AddCylinder(new Vector3(0f, -0.045f, 0f), WheelRadius * 0.55f, 0.09f, 6, Body);
        }
        return b.ToMesh();
    }
}
