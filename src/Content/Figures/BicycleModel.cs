/*
 * Assembles a bicycle from generated meshes and supplies the points a rider's pose can be fitted
 * to. Build hangs the wheels and cranks under the frame, each with its origin on its own axle, so
 * turning a part about x spins it in place. The mesh methods, Build and Pedal read the same
 * constants, so a changed measurement moves geometry and contact points together. Lengths are in
 * metres, with the ground at y = 0 and +x on the right.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Content.Figures;

/// <summary>
/// A town bicycle standing on its origin, facing +z: frame, saddle and bars in one mesh, two wheels
/// and the cranks with their pedals as parts that turn ("WheelFront", "WheelRear", "Cranks").
/// </summary>
public static class BicycleModel
{
    public const float WheelRadius = 0.34f;
    public const float RearAxleZ = -0.52f;
    public const float FrontAxleZ = 0.53f;
    public const float CrankLength = 0.17f;
    public const float PedalSpread = 0.11f;
    /// <summary>Wheel turns per turn of the cranks.</summary>
    public const float Gear = 2f;

    public static readonly Vector3 BottomBracket = new(0f, 0.30f, -0.04f);
    public static readonly Vector3 SaddleTop = new(0f, 0.93f, -0.27f);
    public static readonly Vector3 Grip = new(0.24f, 1.0f, 0.36f);

    /// <summary>
    /// Paths from the transform given to Build, which spells the part names out again, so a rename
    /// has to change both places.
    /// </summary>
    public const string Frame = "Bicycle";
    public const string WheelFront = "Bicycle/WheelFront";
    public const string WheelRear = "Bicycle/WheelRear";
    public const string Cranks = "Bicycle/Cranks";

    private static readonly Color Paint = new(0.12f, 0.42f, 0.62f);
    private static readonly Color Dark = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Metal = new(0.72f, 0.72f, 0.74f);

    /// <summary>A pedal's centre for a crank angle (degrees, 0 = right pedal on top, turning forward).</summary>
    public static Vector3 Pedal(float crankDegrees, int side)
    {
        // The left pedal runs half a turn behind: at 90 degrees the right one is in front at
        // (0.11, 0.30, 0.13), the left behind at (-0.11, 0.30, -0.21). side must be -1 or 1, since
        // it also scales the sideways offset.
        float a = (crankDegrees + (side < 0 ? 180f : 0f)) * Mathx.Deg2Rad;
        return BottomBracket + new Vector3(side * PedalSpread, CrankLength * MathF.Cos(a), CrankLength * MathF.Sin(a));
    }

    public static Transform Build(Transform parent, FigureKit kit)
    {
        var frame = Part(parent, "Bicycle", Vector3.Zero, kit.Mesh("Bicycle_Frame", FrameMesh), kit);
        var wheel = kit.Mesh("Bicycle_Wheel", WheelMesh);
        Part(frame, "WheelFront", new Vector3(0f, WheelRadius, FrontAxleZ), wheel, kit);
        Part(frame, "WheelRear", new Vector3(0f, WheelRadius, RearAxleZ), wheel, kit);
        Part(frame, "Cranks", BottomBracket, kit.Mesh("Bicycle_Cranks", CrankMesh), kit);
        return frame;
    }

    internal static Transform Part(Transform parent, string name, Vector3 at, Mesh mesh, FigureKit kit)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        o.AddComponent<MeshRenderer>().sharedMaterial = kit.Surface;
        return o.Transform;
    }

    /// <summary>A square tube from one point to another.</summary>
    internal static void Tube(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var d = to - from;
        float len = d.Length();
        // The box is long in y, so the rotation lays y along the tube. The second direction must
        // not run nearly parallel to it: z serves until the tube is within about 26 degrees of z,
        // then y does. The top tube, d = (0, 0.06, 0.62), takes y; the seat tube, (0, 0.5, -0.18),
        // takes z.
        var rot = LimbIK.Bone(-d, MathF.Abs(d.Z) > 0.9f * len ? Vector3.UnitY : Vector3.UnitZ);
        using (b.Push((from + to) / 2f, rot))
            b.AddBox(Vector3.Zero, new Vector3(thickness, len, thickness), color);
    }

    private static Mesh FrameMesh()
    {
        var b = new MeshBuilder();
        var rear = new Vector3(0f, WheelRadius, RearAxleZ);
        var front = new Vector3(0f, WheelRadius, FrontAxleZ);
        var seatTop = new Vector3(0f, 0.8f, -0.22f);
        var headTop = new Vector3(0f, 0.86f, 0.40f);
        var headLow = new Vector3(0f, 0.68f, 0.45f);
        Tube(b, BottomBracket, seatTop, 0.04f, Paint);
        Tube(b, seatTop, headTop, 0.04f, Paint);
        Tube(b, BottomBracket, headLow, 0.045f, Paint);
        Tube(b, headLow, headTop + new Vector3(0f, 0.05f, -0.02f), 0.045f, Paint);
        foreach (float x in new[] { -0.06f, 0.06f })
        {
            // Stays and fork blades spread towards the axles to clear the wheel: the lower stays
            // go from 0.036 off centre to 0.06, while the tyre reaches only 0.0225.
            var off = new Vector3(x, 0f, 0f);
            Tube(b, BottomBracket + off * 0.6f, rear + off, 0.025f, Paint);
            Tube(b, seatTop + off * 0.4f, rear + off, 0.025f, Paint);
            Tube(b, headLow + off * 0.5f, front + off, 0.03f, Metal);
        }
        // seat post and saddle, stem and bars, mudguard-free
        Tube(b, seatTop, SaddleTop - new Vector3(0f, 0.03f, 0f), 0.03f, Metal);
        b.AddBevelledBox(SaddleTop - new Vector3(0f, 0.02f, -0.02f), new Vector3(0.14f, 0.05f, 0.26f), 0.015f, Dark);
        Tube(b, headTop, new Vector3(0f, Grip.Y, Grip.Z - 0.02f), 0.03f, Metal);
        Tube(b, new Vector3(-Grip.X - 0.04f, Grip.Y, Grip.Z), new Vector3(Grip.X + 0.04f, Grip.Y, Grip.Z), 0.03f, Metal);
        // The grip is thicker than the bar and ends at 0.29, past the bar's 0.28, so it hides the
        // metal.
        b.AddBox(new Vector3(-Grip.X, Grip.Y, Grip.Z), new Vector3(0.1f, 0.04f, 0.04f), Dark);
        b.AddBox(new Vector3(Grip.X, Grip.Y, Grip.Z), new Vector3(0.1f, 0.04f, 0.04f), Dark);
        return b.ToMesh();
    }

    private static Mesh WheelMesh()
    {
        var b = new MeshBuilder();
        const int segments = 18;
        float r = WheelRadius;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var p0 = new Vector3(0f, r * MathF.Cos(a0), r * MathF.Sin(a0));
            var p1 = new Vector3(0f, r * MathF.Cos(a1), r * MathF.Sin(a1));
            Tube(b, p0 * 0.97f, p1 * 0.97f, 0.045f, Dark);
        }
        // spokes, so the turning shows
        for (int i = 0; i < 6; i++)
        {
            // Each tube crosses the whole wheel, so six over half a turn show as twelve spokes 30
            // degrees apart.
            float a = MathF.PI * i / 6f;
            var d = new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * (r * 0.92f);
            Tube(b, -d, d, 0.012f, Metal);
        }
        b.AddBox(Vector3.Zero, new Vector3(0.1f, 0.05f, 0.05f), Metal);
        return b.ToMesh();
    }

    /// <summary>
    /// Drawn at crank angle 0 as Pedal defines it, so turning the part about x by the crank angle
    /// keeps it in step with Pedal.
    /// </summary>
    private static Mesh CrankMesh()
    {
        var b = new MeshBuilder();
        // The quarter roll turns the cylinder's axis from y to x, and its offset of -0.065 in y
        // becomes +0.065 in x, beside the right crank at 0.07.
        using (b.Push(Matrix4x4.CreateFromQuaternion(Euler.ToQuaternion(0f, 0f, 90f))))
            b.AddCylinder(new Vector3(0f, -0.065f, 0f), 0.1f, 0.012f, 12, Metal);
        // right crank up, left crank down, a pedal on each
        Tube(b, new Vector3(0.07f, 0f, 0f), new Vector3(0.07f, CrankLength, 0f), 0.025f, Metal);
        Tube(b, new Vector3(-0.07f, 0f, 0f), new Vector3(-0.07f, -CrankLength, 0f), 0.025f, Metal);
        b.AddBox(new Vector3(PedalSpread + 0.02f, CrankLength, 0f), new Vector3(0.09f, 0.02f, 0.06f), Dark);
        b.AddBox(new Vector3(-PedalSpread - 0.02f, -CrankLength, 0f), new Vector3(0.09f, 0.02f, 0.06f), Dark);
        return b.ToMesh();
    }
}
