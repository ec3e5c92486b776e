using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content;
using Content.Cars;
using Game.Effects;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Physics;

namespace Benchmarks.Effects;

/// <summary>
/// One crash deformation of a full car body: the dent of a hard front hit computed over every
/// dentable mesh of the car, then shown at once (vertices written, normals and bounds recomputed).
/// Each run first puts the dented targets back to the undamaged shape. Goal: at most 1 ms.
/// </summary>
[MemoryDiagnoser]
public class DeformationBenchmark
{
    private Engine _engine = null!;
    private Movra_Damage _damage = null!;
    private ContactPoint _hit;

    [Params("Hatchback", "PoliceSaloon")]
    public string Car = "";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new PhysicsWorld());
        _engine.MakeCurrent();
        ContentRegistry.RegisterScenes(_engine);
        _engine.LoadScene("TestTrack");
        if (Movra_SceneManager.Existing?.activePlayerVehicle is { } player) SceneObject.Destroy(player.SceneObject);
        var template = Templates.Get(Car)!.GetComponent<Movra_CarController>()!;
        var car = Movra.SpawnMovra(template, new Vector3(0f, 0.7f, 100f), Quaternion.Identity, false, true, true)!;
        for (int i = 0; i < 60; i++) _engine.RunFrame(0.02f);
        _damage = car.Damage!;
        _damage.autoSave = false;
        _damage.deformationMode = Movra_Damage.DeformationMode.Fast;
        var def = CarLibrary.Definition(Car)!;
        _hit = new ContactPoint { point = car.Transform.TransformPoint(new Vector3(0.5f, 0.3f, def.body.length / 2f)) };
        int vertices = 0;
        foreach (var f in _damage.meshFilters) vertices += f.sharedMesh!.vertexCount;
        Console.WriteLine($"// {Car}: {_damage.meshFilters.Length} dentable meshes, {vertices} vertices");
    }

    [Benchmark]
    public float CrashDent()
    {
        var orig = _damage.originalMeshData;
        var dented = _damage.damagedMeshData;
        for (int i = 0; i < orig.Length; i++) Array.Copy(orig[i].meshVerts, dented[i].meshVerts, orig[i].meshVerts.Length);
        _damage.ApplyHit(_hit, 4f);
        _damage.ShowDamageNow();
        return _damage.MaxDisplacement;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
