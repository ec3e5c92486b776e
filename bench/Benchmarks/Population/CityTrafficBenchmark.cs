using BenchmarkDotNet.Attributes;
using Content;
using Content.City;
using Content.Scenes;
using Game.Population;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Population;

/// <summary>
/// Steady-state frames of the district with its full traffic (about 260 cars, well above 150):
/// traffic logic, the cars' physics and triggers, and the district's own physics. One operation is
/// one frame at 60 fps; goal at most 2 ms and 0 B allocated. Simplified off runs every car on its
/// wheels, for comparison.
/// </summary>
[MemoryDiagnoser]
public class CityTrafficBenchmark
{
    private Engine _engine = null!;

    [Params(true, false)]
    public bool Simplified;

    public int Cars { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
        ContentRegistry.RegisterAssets(_engine);
        TrafficPopulation? population = null;
        _engine.LoadScene("traffic", _ =>
        {
            var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
            var district = CityDistrict.Build(layout, false);
            population = CityTraffic.Build(district, new CityTrafficSettings { SimplifiedFarCars = Simplified });
            CityScene.AddViewCamera(district);
        });
        // past the start, when the lights are out of step and the queues have formed
        for (int i = 0; i < 1800; i++) _engine.RunFrame(1f / 60f);
        Cars = population!.Stats.CarsAlive;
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
