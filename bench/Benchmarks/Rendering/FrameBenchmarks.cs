using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content;
using Content.Scenes;
using Platform.Core;
using Platform.Raylib.Rendering;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Benchmarks.Rendering;

/// <summary>
/// Whole frames under a real window (run under Xvfb: xvfb-run -s "-screen 0 1280x720x24" ...):
/// the street demo by day and by night (lights, flares, effects), 2,000 city buildings through our renderer (merged static, or movable and
/// instanced), and the same buildings drawn the naive way (one raylib draw call per building,
/// raylib's default material, no culling). Each frame includes the buffer swap.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 8)]
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private Engine? _engine;
    private readonly List<(Raylib_cs.Mesh mesh, Matrix4x4 world)> _naive = [];
    private Raylib_cs.Material _naiveMaterial;
    private Camera3D _naiveCamera;

    [Params("Street", "StreetNight", "CityBlocks", "CityBlocksInstanced", "CityBlocksNaive", "CityBlocksLowPoly", "CityBlocksLowPolyNaive")]
    public string Case { get; set; } = "Street";

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("These benchmarks need a display; run them under xvfb-run.");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "bench");
        RL.SetTargetFPS(0);
        _engine = new Engine(new RenderSystem());
        _engine.MakeCurrent();
        ContentRegistry.RegisterScenes(_engine);
        _engine.LoadScene(Case switch
        {
            "Street" => "Street",
            "StreetNight" => "StreetNight",
            "CityBlocksInstanced" => "CityBlocksMovable",
            "CityBlocksLowPoly" or "CityBlocksLowPolyNaive" => "CityBlocksLowPoly",
            _ => "CityBlocks",
        });
        _engine.RunFrame(1f / 60f);
        if (Case.EndsWith("Naive", StringComparison.Ordinal)) SetupNaive();
    }

    private void SetupNaive()
    {
        // every distinct mesh uploaded once, each building drawn with its own call
        _naive.AddRange(NaiveDraws.Upload(_engine!.ActiveScene));
        _naiveMaterial = RL.LoadMaterialDefault();
        var cam = Platform.Rendering.Camera.main!;
        _naiveCamera = new Camera3D(cam.Transform.Position, cam.Transform.Position + cam.Transform.Forward, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective);
    }

    [Benchmark]
    public void Frame()
    {
        if (!Case.EndsWith("Naive", StringComparison.Ordinal))
        {
            _engine!.RunFrame(1f / 60f);
            return;
        }
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.SkyBlue);
        RL.BeginMode3D(_naiveCamera);
        foreach (var (mesh, world) in _naive) RL.DrawMesh(mesh, _naiveMaterial, world);
        RL.EndMode3D();
        RL.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine?.GetSystem<RenderSystem>()?.ReleaseGpu();
        RL.CloseWindow();
    }
}
