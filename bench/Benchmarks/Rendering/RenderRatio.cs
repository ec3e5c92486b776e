/*
 * Times the engine's frame against a plain raylib loop over the same scene and prints the median
 * of both. For each scene it builds an engine, uploads a second copy of the meshes through
 * NaiveDraws, alternates the two kinds of frame, then frees both sides before the next scene. One
 * window serves both scenes, so it opens before the loop and closes after it.
 */
using System.Diagnostics;
using System.Numerics;
using Content;
using Platform.Core;
using Platform.Raylib.Rendering;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Benchmarks.Rendering;

/// <summary>
/// Our frame against the naive one (one raylib draw call per building, default material, no
/// culling) in one window, frames interleaved so a busy machine slows both alike; prints medians.
/// Run: xvfb-run -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Benchmarks -- render-ratio
/// </summary>
public static class RenderRatio
{
    /// <summary>
    /// frames must be at least 1, because the median is read from the sorted samples.
    /// </summary>
    public static void Run(int frames = 120)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "render ratio");
        RL.SetTargetFPS(0);
        foreach (var scene in new[] { "CityBlocks", "CityBlocksLowPoly" })
        {
            var engine = new Engine(new RenderSystem());
            engine.MakeCurrent();
            ContentRegistry.RegisterScenes(engine);
            engine.LoadScene(scene);
            // These untimed frames keep first-frame work out of the samples.
            for (int i = 0; i < 5; i++) engine.RunFrame(1f / 60f);
            var naive = NaiveDraws.Upload(engine.ActiveScene);
            var material = RL.LoadMaterialDefault();
            var cam = Platform.Rendering.Camera.main!;
            var cam3 = new Camera3D(cam.Transform.Position, cam.Transform.Position + cam.Transform.Forward, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);
            var ours = new double[frames];
            var bare = new double[frames];
            var watch = new Stopwatch();
            for (int f = 0; f < frames; f++)
            {
                watch.Restart();
                engine.RunFrame(1f / 60f);
                ours[f] = watch.Elapsed.TotalMilliseconds;
                watch.Restart();
                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.SkyBlue);
                RL.BeginMode3D(cam3);
                foreach (var (mesh, world) in naive) RL.DrawMesh(mesh, material, world);
                RL.EndMode3D();
                RL.EndDrawing();
                bare[f] = watch.Elapsed.TotalMilliseconds;
            }
            Array.Sort(ours);
            Array.Sort(bare);
            // With 120 frames this reads index 60, the upper of the two middle samples.
            double o = ours[frames / 2], b = bare[frames / 2];
            var stats = engine.GetSystem<RenderSystem>()!.Stats;
            Console.WriteLine(FormattableString.Invariant(
                $"{scene}: ours {o:F1} ms ({stats.DrawCalls} draws), naive {b:F1} ms ({naive.Count} draws), ratio {o / b:F2}"));
            // A mesh appears once per building in the list, so duplicates are dropped by vertex
            // array id to unload it once.
            foreach (var gm in naive.Select(d => d.mesh).DistinctBy(m => m.VaoId)) RL.UnloadMesh(gm);
            engine.GetSystem<RenderSystem>()!.ReleaseGpu();
            engine.Dispose();
        }
        RL.CloseWindow();
    }
}
