using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content;
using Content.Cars;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Benchmarks.Vehicle;

/// <summary>
/// One physics step (one 20 ms frame) of 1, 10 and 50 complete cars circling on the test track:
/// every car component, the wheels and the physics world. Goal: at most 40 µs per car, no allocation.
/// Each driver holds its car near 30 km/h, so every car circles within its grip whatever its power
/// and gearing (a car that slides lays skid marks, another workload).
/// </summary>
[MemoryDiagnoser]
public class CarStepBenchmark
{
    private Engine _engine = null!;
    private const float CircleKmh = 30f;
    private readonly List<(Movra_CarController car, Movra_Input input, Movra_Inputs record)> _drivers = [];

    [Params(1, 10, 50)]
    public int Cars;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
        ContentRegistry.RegisterScenes(_engine);
        _engine.LoadScene("TestTrack");
        // only the measured cars: the player's own car leaves the track
        if (Movra_SceneManager.Existing?.activePlayerVehicle is { } player) SceneObject.Destroy(player.SceneObject);
        string[] names = Movra_DemoVehicles.Instance!.vehicles;
        for (int i = 0; i < Cars; i++)
        {
            var template = Templates.Get(names[i % names.Length])!.GetComponent<Movra_CarController>()!;
            var position = new Vector3(-300f + (i % 10) * 65f, 0.7f, 200f + (i / 10) * 65f);
            var car = Movra.SpawnMovra(template, position, Euler.ToQuaternion(0f, 0f, 0f), false, true, true)!;
            var inputs = new Movra_Inputs { throttleInput = 0.35f, steerInput = 0.35f };
            _drivers.Add((car, car.Inputs!, inputs));
        }
        for (int i = 0; i < 500; i++) Frame();
    }

    private void Frame()
    {
        // keep handing each car its record, as an outside driver does
        foreach (var (car, input, record) in _drivers)
        {
            record.throttleInput = Mathx.Clamp(0.35f + 0.05f * (CircleKmh - MathF.Abs(car.speed)), 0f, 0.6f);
            input.OverrideInputs(record);
        }
        _engine.RunFrame(0.02f);
    }

    [Benchmark]
    public void Step() => Frame();

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
