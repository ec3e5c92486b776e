using BenchmarkDotNet.Attributes;
using Content.City;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.City;

/// <summary>
/// Steady-state frames of the loaded district with physics (static colliders, parked cars at
/// rest, street lights): the per-frame cost the district adds before anything drives in it.
/// One operation is one frame at 60 fps; the allocation column should read 0 B.
/// </summary>
[MemoryDiagnoser]
public class CityFrameBenchmark
{
    private Engine _engine = null!;

    [Params(false, true)]
    public bool Night;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
        var layout = CityGenerator.Generate(new CitySettings { Seed = 1234 });
        _engine.LoadScene("city", _ => CityDistrict.Build(layout, Night));
        for (int i = 0; i < 240; i++) _engine.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(OperationsPerInvoke = 120)]
    public void Frames()
    {
        _engine.MakeCurrent();
        for (int i = 0; i < 120; i++) _engine.RunFrame(1f / 60f);
    }
}
