using System.Numerics;
using Content.Meshes;
using Game.UI;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.Hud;

/// <summary>
/// The HUD's three-dimensional rev counter: a bezel, a black face with ticks and numerals to 8 (x1000
/// rpm, red from 6.5), a needle on a hub, seen by a camera of its own that draws it into the bottom
/// left corner of the screen over the drive. The model sits far below the world on the overlay
/// layer, which only its camera draws.
/// </summary>
public static class HudDash
{
    /// <summary>Where the model sits, out of the way of everything else in the scene.</summary>
    public static readonly Vector3 Place = new(0f, -500f, 0f);

    /// <summary>The needle's sweep: 0 rpm at the lower left, 8000 rpm at the lower right.</summary>
    public const float MaxRpm = 8000f;
    public const float SweepDegrees = 270f;
    public const float RestingAngle = 135f;

    private const float FaceRadius = 0.095f;
    private static readonly Color Tick = new(0.92f, 0.93f, 0.95f);
    private static readonly Color Red = new(0.95f, 0.18f, 0.12f);

    /// <summary>Builds the dash and gives it to the canvas, which shows and hides it with the dashboard.</summary>
    public static Movra_UI_Dash Create(Movra_UIManager? canvas)
    {
        var root = new SceneObject("Dash 3D");
        root.Transform.Position = Place;

        var bezelMaterial = new Material(ShaderKind.Lit, "Dash Bezel") { color = new Color(0.32f, 0.33f, 0.36f) };
        var faceMaterial = new Material(ShaderKind.Unlit, "Dash Face") { color = Color.White };
        var needleMaterial = new Material(ShaderKind.Unlit, "Dash Needle") { color = new Color(1f, 0.35f, 0.1f) };

        // the dial faces the camera (-z); cylinders are built along +y, so they are turned onto z
        var toFront = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        var bezel = new MeshBuilder();
        bezel.AddFrustum(Vector3.Zero, 0.118f, 0.104f, 0.03f, 48, Color.White, smooth: true, caps: false);
        Part("Bezel", root.Transform, bezel.ToMesh("Dash Bezel"), bezelMaterial, new Vector3(0, 0, 0.012f), toFront);

        Part("Face", root.Transform, FaceMesh(), faceMaterial, Vector3.Zero, Quaternion.Identity);

        var pivot = new SceneObject("Needle", root.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 0, -0.006f);
        pivot.Transform.LocalEulerAngles = new Vector3(0, 0, RestingAngle);
        var needle = new MeshBuilder();
        needle.AddBox(new Vector3(0, 0.035f, 0), new Vector3(0.005f, 0.09f, 0.003f), Color.White);
        needle.AddBox(new Vector3(0, -0.012f, 0), new Vector3(0.008f, 0.02f, 0.003f), Color.White);
        Part("Blade", pivot.Transform, needle.ToMesh("Dash Needle"), needleMaterial, Vector3.Zero, Quaternion.Identity);
        var hub = new MeshBuilder();
        hub.AddCylinder(Vector3.Zero, 0.011f, 0.006f, 20, new Color(0.15f, 0.15f, 0.17f), smooth: true);
        Part("Hub", root.Transform, hub.ToMesh("Dash Hub"), faceMaterial, new Vector3(0, 0, -0.012f), toFront);

        var eye = new SceneObject("Dash Camera", root.Transform);
        // a little below and to the left, looking up at the dial: it reads as a solid object
        eye.Transform.LocalPosition = new Vector3(-0.03f, -0.05f, -0.37f);
        eye.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(4.5f * MathF.PI / 180f, -7.5f * MathF.PI / 180f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.overlay = true;
        camera.clearWithSky = false;
        camera.cullingMask = 1 << Layers.Overlay;
        camera.depth = 50f;
        camera.fieldOfView = 38f;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 2f;
        // a square in the bottom left corner of a 16:9 frame
        camera.rect = new Vector4(0.012f, 0.02f, 0.17f, 0.17f * 16f / 9f);

        root.SetLayerRecursively(Layers.Overlay);
        // level in the world whatever it may be hung from
        root.AddComponent<Movra_UI_Element_DontRotate>();
        var dash = root.AddComponent<Movra_UI_Dash>();
        dash.needle = pivot;
        dash.needleRotationMultiplier = SweepDegrees / MaxRpm;
        dash.startingAngle = RestingAngle;
        if (canvas != null) canvas.dashModel = root;
        return dash;
    }

    // the face: a dark disc with a tick every 500 rpm (long ones at each thousand), numerals 0..8, the red zone
    private static Mesh FaceMesh()
    {
        var b = new MeshBuilder();
        using (b.Push(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2)))
            b.AddCylinder(new Vector3(0, -0.004f, 0), FaceRadius, 0.004f, 48, new Color(0.04f, 0.04f, 0.05f), smooth: true);
        for (int i = 0; i <= 16; i++)
        {
            float rpm = i * 500f;
            bool major = i % 2 == 0;
            var color = rpm >= 6500f ? Red : Tick;
            float angle = (RestingAngle - SweepDegrees * rpm / MaxRpm) * MathF.PI / 180f;
            float length = major ? 0.016f : 0.009f;
            float mid = FaceRadius - 0.006f - length / 2;
            using (b.Push(new Vector3(0, 0, -0.0045f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle)))
                b.AddBox(new Vector3(0, mid, 0), new Vector3(major ? 0.0035f : 0.002f, length, 0.001f), color);
            if (major)
            {
                // numerals sit inside the ticks, upright
                float r = FaceRadius - 0.036f;
                var at = new Vector3(-MathF.Sin(angle) * r, MathF.Cos(angle) * r, -0.0045f);
                Digit(b, i / 2, at, 0.014f, color);
            }
        }
        return b.ToMesh("Dash Face");
    }

    // segments a..g of a seven-segment numeral, lit for each digit
    private static readonly int[] Segments = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    private static void Digit(MeshBuilder b, int digit, Vector3 center, float height, Color color)
    {
        int lit = Segments[Math.Clamp(digit, 0, 9)];
        float w = height * 0.55f, h = height / 2, t = height * 0.16f;
        // a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle
        (Vector3 at, bool across)[] place =
        [
            (new(0, h, 0), true), (new(w / 2, h / 2, 0), false), (new(w / 2, -h / 2, 0), false), (new(0, -h, 0), true),
            (new(-w / 2, -h / 2, 0), false), (new(-w / 2, h / 2, 0), false), (new(0, 0, 0), true),
        ];
        for (int s = 0; s < 7; s++)
        {
            if ((lit & (1 << s)) == 0) continue;
            var size = place[s].across ? new Vector3(w, t, 0.001f) : new Vector3(t, h, 0.001f);
            b.AddBox(center + place[s].at, size, color);
        }
    }

    private static void Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = false;
    }
}
