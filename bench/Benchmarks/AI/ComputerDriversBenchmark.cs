using BenchmarkDotNet.Attributes;
using Content;
using Content.Race;
using Game.AI;
using Platform.Core;
using Platform.Navigation;
using Platform.Physics;

namespace Benchmarks.AI;

/// <summary>
/// Twenty computer drivers racing the district route: one frame of their own logic (agent
/// placement, stuck watch, route following and speed laws, the five obstacle rays) and the
/// navigation update of their agents, without the cars' physics. Goal: at most 0.2 ms, no allocation.
/// </summary>
[MemoryDiagnoser]
public class ComputerDriversBenchmark
{
    private Engine _engine = null!;
    private NavigationSystem _navigation = null!;
    private readonly List<Movra_AI> _drivers = [];

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
        ContentRegistry.RegisterScenes(_engine);
        _engine.LoadScene("race", s =>
        {
            var layout = RaceScenes.District();
            Content.City.CityDistrict.Build(layout, night: false);
            var race = DistrictRace.Add(layout, laps: 3);
            // twenty cars six metres apart up the west leg of the route
            var pole = new System.Numerics.Vector3(layout.ColumnX[DistrictRace.WestColumn], 0f, layout.RowZ[DistrictRace.NorthRow] - 20f);
            var forward = System.Numerics.Vector3.UnitZ;
            string[] cars = ["Hatchback", "TurboCoupe", "MuscleCar", "Pickup", "PoliceSaloon"];
            var names = Enumerable.Range(0, 20).Select(i => cars[i % cars.Length]).ToArray();
            RaceGrid.BuildComputerGrid(race, pole, forward, names, rowGap: 12f);
        });
        _drivers.AddRange(_engine.ActiveScene.FindObjectsOfType<Movra_AI>());
        // under way, spread along the route
        for (int i = 0; i < 500; i++) _engine.RunFrame(0.02f);
        _navigation = _engine.GetSystem<NavigationSystem>()!;
        if (_drivers.Count != 20) throw new InvalidOperationException($"{_drivers.Count} drivers");
        int off = _drivers.Count(d => d.Navigator is not { isOnNavMesh: true });
        if (off > 0) Console.WriteLine($"// {off} of the drivers are off the mesh after the warm-up");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void DriversFrame()
    {
        for (int i = 0; i < _drivers.Count; i++)
        {
            _drivers[i].UpdateFrame();
            _drivers[i].UpdateStep();
        }
        _navigation.Update(0.02f);
    }
}
