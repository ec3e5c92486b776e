using System.Numerics;
using Content;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Benchmarks.Core;

/// <summary>A fresh engine on the test track with the first demo car spawned on the long pad.</summary>
public static class TestTrackCar
{
    public static Movra_CarController Spawn(out Engine engine)
    {
        engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        engine.LoadScene("TestTrack");
        string name = Movra_DemoVehicles.Instance!.vehicles[0];
        var template = Templates.Get(name)!.GetComponent<Movra_CarController>()!;
        return Movra.SpawnMovra(template, new Vector3(0f, 0.7f, 200f), Euler.ToQuaternion(0f, 0f, 0f), true, true, true)!;
    }
}
