/*
 * Casts the same 1,000 rays through the engine's static query and straight through the Jitter tree
 * of the same world, so the difference is the engine's overhead. Setup builds the box scene
 * without cars and draws the rays. Neither benchmark changes the world, and both return the hit
 * count so that the work cannot be optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.LinearMath;
using Platform.Core;
using Platform.Physics;
using P = Platform.Physics.Physics;

namespace Benchmarks.Physics;

/// <summary>Cost of one ray query among 2,000 static boxes, through the engine and through the bare tree.</summary>
[MemoryDiagnoser]
[Config(typeof(ShortPhysicsConfig))]
public class RaycastBenchmarks
{
    private const int Rays = 1000;
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _dirs = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _world = new PhysicsWorld();
        _engine = new Engine(_world);
        _engine.MakeCurrent();
        PhysicsBenchScene.Build(_engine, 0);
        _engine.RunFrame(0.02f);
        // The fixed seed repeats the rays from run to run; changing the order of the draws below
        // changes them all.
        var rng = new Random(7);
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3(rng.NextSingle() * 360f, 1f + rng.NextSingle() * 3f, rng.NextSingle() * 360f);
            float a = rng.NextSingle() * MathF.Tau;
            // The slight downward slope brings even a ray from y = 4 to ground level after about
            // 80 m, inside the 100 m range.
            _dirs[i] = Vector3.Normalize(new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a)));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(OperationsPerInvoke = Rays, Description = "Physics.Raycast 100 m")]
    public int EngineRaycast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (P.Raycast(_origins[i], _dirs[i], out _, 100f)) hits++;
        return hits;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays, Description = "bare tree ray 100 m")]
    public int BareRaycast()
    {
        int hits = 0;
        var tree = _world.JitterWorld.DynamicTree;
        for (int i = 0; i < Rays; i++)
        {
            // The conversion to Jitter vectors is part of the measured baseline time.
            var o = new JVector(_origins[i].X, _origins[i].Y, _origins[i].Z);
            var d = new JVector(_dirs[i].X, _dirs[i].Y, _dirs[i].Z);
            if (tree.RayCast(o, d, 100f, null, null, out _, out _, out _)) hits++;
        }
        return hits;
    }
}
