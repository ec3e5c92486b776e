using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content;
using Game.Effects;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Effects;

/// <summary>
/// One frame of one car drifting in circles at night with its lights, indicator and sounds on,
/// sparks, ground particles, exhausts and skid marks running, against the same frame with those
/// components switched off: the difference is the car's effects per frame on the game thread (the
/// sources' snapshot included; mixing them is the audio thread's work, measured by the mixer
/// benchmarks). Goal: at most 20 µs per car per frame and no allocation once running.
/// </summary>
[MemoryDiagnoser]
public class CarEffectsBenchmark
{
    private Engine _engine = null!;
    private Movra_Input _input = null!;
    private readonly Movra_Inputs _record = new() { throttleInput = 0.6f, steerInput = 0.8f, handbrakeInput = 0.4f };

    [Params(true, false)]
    public bool Effects;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new PhysicsWorld(), new AudioSystem());
        _engine.MakeCurrent();
        ContentRegistry.RegisterScenes(_engine);
        _engine.LoadScene("TestTrackNight");
        if (Movra_SceneManager.Existing?.activePlayerVehicle is { } player) SceneObject.Destroy(player.SceneObject);
        var template = Templates.Get("MuscleCar")!.GetComponent<Movra_CarController>()!;
        var car = Movra.SpawnMovra(template, new Vector3(0f, 0.7f, 300f), Quaternion.Identity, true, true, true)!;
        _input = car.Inputs!;
        car.Lights!.lowBeamHeadlights = true;
        car.Lights.indicatorsAll = true;
        car.Damage!.autoSave = false;
        if (!Effects)
        {
            foreach (var c in car.GetComponentsInChildren<Movra_Component>(true))
                if (c is Movra_Lights or Movra_Light or Movra_Audio or Movra_Particles or Movra_Exhaust or Movra_Damage) c.Enabled = false;
            foreach (var e in car.GetComponentsInChildren<Platform.Rendering.ParticleEmitter>(true)) e.Enabled = false;
        }
        // settle into the drift: every pool, ribbon and source made
        for (int i = 0; i < 1500; i++) Frame();
    }

    private void Frame()
    {
        _input.OverrideInputs(_record);
        _engine.RunFrame(0.02f);
    }

    [Benchmark]
    public void CarFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
