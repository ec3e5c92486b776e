using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.City;
using Content.Race;
using Platform.Core;
using Platform.Navigation;
using Platform.Physics;

namespace Benchmarks.Navigation;

/// <summary>
/// The district's navigation mesh: the bake from its static colliders (goal at most 2 s) and one
/// path across it, corner to corner, with string-pulling (goal at most 100 µs, no allocation).
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private NavMeshBuildSettings _settings = null!;
    private NavMeshQuery _query = null!;
    private readonly NavMeshPath _path = new();
    private Vector3 _from, _to;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
        var layout = CityGenerator.Generate(new CitySettings { Seed = 1234 });
        _engine.LoadScene("district", _ => CityDistrict.Build(layout, night: false));
        _engine.RunFrame(0.02f);
        _world = _engine.GetSystem<PhysicsWorld>()!;
        _settings = DistrictRace.NavSettings(layout);
        var mesh = NavMeshBuilder.Bake(_world, _settings);
        _query = new NavMeshQuery(mesh);
        // the junctions at opposite corners of the road grid
        _from = new Vector3(layout.ColumnX[0], 0f, layout.RowZ[0]);
        _to = new Vector3(layout.ColumnX[layout.Columns], 0f, layout.RowZ[layout.Rows]);
        if (_query.CalculatePath(_from, _to, _path) != NavMeshPathStatus.PathComplete)
            throw new InvalidOperationException("no path across the district");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public NavMesh BakeDistrict() => NavMeshBuilder.Bake(_world, _settings);

    [Benchmark]
    public NavMeshPathStatus CrossDistrictPath() => _query.CalculatePath(_from, _to, _path);
}
