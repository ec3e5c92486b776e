/*
 * Times layout generation alone, and a full district load on one engine shared by all runs. The
 * load generates its own layout first, so its figure includes that cost, and it ends with one
 * engine frame.
 */
using BenchmarkDotNet.Attributes;
using Content.City;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.City;

/// <summary>Generating the district layout, and building the whole district scene with its physics (a scene load).</summary>
[MemoryDiagnoser]
public class CityBuildBenchmark
{
    private Engine _engine = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public CityLayout GenerateLayout() => CityGenerator.Generate(new CitySettings { Seed = 1234 });

    [Benchmark]
    public void LoadDistrictScene()
    {
        _engine.MakeCurrent();
        var layout = CityGenerator.Generate(new CitySettings { Seed = 1234 });
        // The low bit of the counter alternates the scene name between city0 and city1, so
        // consecutive loads differ in name.
        _engine.LoadScene("city" + (_n++ & 1), _ => CityDistrict.Build(layout, night: false));
        _engine.RunFrame(1f / 60f);
    }
}
