using BenchmarkDotNet.Attributes;
using Content;
using Content.City;
using Content.City.People;
using Content.Scenes;
using Game.Population;
using Game.Population.People;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Population.People;

/// <summary>
/// Steady-state frames of the district with its full traffic and its full population of people
/// (about 780 pedestrians, 30 cyclists, the concert and the street groups), their animated figures
/// included: the people's rules, their figures' animation, their bodies in the physics world beside
/// the traffic's. One operation is one frame at 60 fps; goal, with the traffic, at most 2 ms and no
/// allocation. Simplified off runs every pedestrian on its full rules, for comparison.
/// </summary>
[MemoryDiagnoser]
public class CityPeopleBenchmark
{
    private Engine _engine = null!;

    [Params(true, false)]
    public bool Simplified;

    public int Pedestrians { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
        ContentRegistry.RegisterAssets(_engine);
        PeoplePopulation? people = null;
        _engine.LoadScene("people", _ =>
        {
            var layout = CityGenerator.Generate(CityScene.District(CityScene.DefaultSeed));
            var district = CityDistrict.Build(layout, false);
            CityTraffic.Build(district, new CityTrafficSettings());
            people = CityPeople.Build(district, new CityPeopleSettings { SimplifiedFarPeople = Simplified });
            CityScene.AddViewCamera(district);
        });
        // past the start, when the lights are out of step and the kerbs have their waiting walkers
        for (int i = 0; i < 1800; i++) _engine.RunFrame(1f / 60f);
        Pedestrians = people!.Stats.Pedestrians.Count;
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
