/*
 * Times three kinds of ray query over one frozen set of rays. Setup loads the district, runs it
 * for 600 frames and records the rays from where the cars then stand. The benchmarks only read
 * that array and never step the world, so repeated calls meet the same geometry. Each benchmark
 * makes the engine current first, because the static query calls take no engine argument.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content;
using Content.City;
using Content.City.People;
using Content.Scenes;
using Game.Population;
using Platform.Core;
using Platform.Physics;
using P = Platform.Physics.Physics;

namespace Benchmarks.Physics;

/// <summary>
/// The traffic's look-ahead query on its own: the three 20 m rays of every car of the district
/// (full traffic and people, after the start), cast the way the cars cast them, all hits with
/// triggers, through the tree and through the body-only query the cars use, and the nearest hit
/// for comparison. One operation is one ray; no allocation.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortPhysicsConfig))]
public class CityRaycastBenchmark
{
    private Engine _engine = null!;
    private readonly List<(Vector3 Origin, Vector3 Direction)> _rays = [];
    /// <summary>
    /// Shared by the two multi-hit benchmarks and overwritten by each ray; only the hit counts are
    /// kept, so the old contents do not matter.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private (Vector3 Origin, Vector3 Direction)[] _cast = [];

    public int Rays => _cast.Length;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
        ContentRegistry.RegisterAssets(_engine);
        TrafficPopulation? traffic = null;
        _engine.LoadScene("rays", _ =>
        {
            var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
            var district = CityDistrict.Build(layout, false);
            traffic = CityTraffic.Build(district, new CityTrafficSettings());
            CityPeople.Build(district, new CityPeopleSettings());
            CityScene.AddViewCamera(district);
        });
        // Ten simulated seconds spread the cars out before their positions are sampled.
        for (int i = 0; i < 600; i++) _engine.RunFrame(1f / 60f);
        foreach (var car in traffic!.Stats.Cars)
        {
            var t = car.Transform;
            _rays.Add((car.fwdVector, t.Forward));
            // The side rays start one unit vector to either side of the middle one and run
            // parallel to it.
            _rays.Add((car.fwdVector - t.Right, t.Forward));
            _rays.Add((car.fwdVector + t.Right, t.Forward));
        }
        _cast = [.. _rays];
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>
    /// OperationsPerInvoke must equal the loop count, or the time per ray comes out wrong.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = 768, Description = "RaycastNonAlloc 20 m, triggers")]
    public int AllHits()
    {
        _engine.MakeCurrent();
        int found = 0;
        for (int i = 0; i < 768; i++)
        {
            // The index wraps round, so there must be at least one ray. With 300 rays, 768 casts
            // make two full passes and then repeat the first 168.
            var (o, d) = _cast[i % _cast.Length];
            found += P.RaycastNonAlloc(o, d, _hits, CarAIController.RayLength, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = 768, Description = "RaycastBodiesNonAlloc 20 m, triggers")]
    public int BodyHits()
    {
        _engine.MakeCurrent();
        int found = 0;
        for (int i = 0; i < 768; i++)
        {
            var (o, d) = _cast[i % _cast.Length];
            found += P.RaycastBodiesNonAlloc(o, d, _hits, CarAIController.RayLength, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide);
        }
        return found;
    }

    /// <summary>
    /// Adds at most one per ray, so its total is not comparable with the sums of all hits above.
    /// </summary>
    [Benchmark(OperationsPerInvoke = 768, Description = "Raycast nearest 20 m, triggers")]
    public int Nearest()
    {
        _engine.MakeCurrent();
        int found = 0;
        for (int i = 0; i < 768; i++)
        {
            var (o, d) = _cast[i % _cast.Length];
            if (P.Raycast(o, d, out _, CarAIController.RayLength, P.DefaultRaycastLayers, QueryTriggerInteraction.Collide)) found++;
        }
        return found;
    }
}
