using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Raylib.Rendering;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Color = Platform.Maths.Color;

namespace Benchmarks.Rendering;

/// <summary>
/// Checks the GPU path of dynamic meshes in a real window: a skid-mark ribbon drawn blended over
/// a lit ground, extended by a quad every frame through in-place range writes. Passes when the
/// frames allocate nothing once running, the ribbon costs one draw call, and the picture shows the
/// quads written last (so the partial uploads reached the GPU) darker than the bare ground.
/// Run: xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- dynamic-mesh-check [picture.png]
/// </summary>
public static class DynamicMeshCheck
{
    public static int Run(string? picture)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(640, 360, "dynamic mesh check");
        RL.SetTargetFPS(0);
        var render = new RenderSystem();
        var engine = new Engine(render);
        var ribbon = new RibbonMesh(512, "Skid");
        engine.LoadScene("ribbon", _ =>
        {
            var eye = new SceneObject("Eye") { Tag = Platform.Rendering.Camera.MainCameraTag };
            eye.Transform.Position = new Vector3(0, 12, 0);
            eye.Transform.Rotation = VectorMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            eye.AddComponent<Platform.Rendering.Camera>().fieldOfView = 60f;
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.type = LightType.Directional;
            sun.Transform.Rotation = VectorMath.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            var ground = new SceneObject("Ground");
            ground.AddComponent<MeshFilter>().sharedMesh = Plane(30f);
            ground.AddComponent<MeshRenderer>().sharedMaterial = new Platform.Rendering.Material(ShaderKind.Lit, "Asphalt") { color = new Color(0.5f, 0.5f, 0.5f) };
            var skid = new SceneObject("Skidmarks");
            skid.AddComponent<MeshFilter>().sharedMesh = ribbon.Mesh;
            skid.AddComponent<MeshRenderer>().sharedMaterial = new Platform.Rendering.Material(ShaderKind.Transparent, "Skidmark");
        });
        var mark = new Color(0, 0, 0, 0.9f);
        var tangent = new Vector4(1, 0, 0, 1);
        // a strip from the left edge of the view to the right, one quad a frame
        void Extend(int i)
        {
            float x0 = -8f + i * 0.1f, x1 = x0 + 0.1f;
            ribbon.SetQuad(i % ribbon.Capacity, new(x0, 0.02f, 0.3f), new(x0, 0.02f, -0.3f), new(x1, 0.02f, 0.3f), new(x1, 0.02f, -0.3f), Vector3.UnitY, tangent, mark, mark);
        }
        int frame = 0;
        for (; frame < 30; frame++) { Extend(frame); engine.RunFrame(1f / 60f); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (; frame < 150; frame++) { Extend(frame); engine.RunFrame(1f / 60f); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        int draws = render.Stats.DrawCalls;
        long uploaded = render.Stats.VertexBytesUpdated;

        // the newest quads sit just left of the centre; the bare ground lies above the strip
        var img = RL.LoadImageFromScreen();
        var stripped = RL.GetImageColor(img, img.Width / 2 - 5, img.Height / 2);
        var bare = RL.GetImageColor(img, img.Width / 2 - 5, img.Height / 2 - 60);
        if (picture is not null) RL.ExportImage(img, picture);
        RL.UnloadImage(img);
        render.ReleaseGpu();
        engine.Dispose();
        RL.CloseWindow();

        // one quad a frame: its four positions, normals and colours, not the whole ribbon
        bool pass = allocated == 0 && draws == 2 && uploaded is > 0 and <= 4 * (12 + 12 + 4) && stripped.R + 40 < bare.R;
        Console.WriteLine($"dynamic mesh check: {(pass ? "pass" : "FAIL")}: {allocated} bytes allocated over 120 frames, {draws} draws, " +
            $"{uploaded} vertex bytes uploaded in the last frame (the ribbon holds {ribbon.Mesh.vertexCount * 28}), strip {stripped.R} vs ground {bare.R}");
        return pass ? 0 : 1;
    }

    private static Platform.Rendering.Mesh Plane(float half)
    {
        var m = new Platform.Rendering.Mesh("Plane")
        {
            vertices = [new(-half, 0, -half), new(-half, 0, half), new(half, 0, half), new(half, 0, -half)],
        };
        m.triangles = [0, 1, 2, 0, 2, 3];
        m.normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        m.RecalculateBounds();
        return m;
    }
}
