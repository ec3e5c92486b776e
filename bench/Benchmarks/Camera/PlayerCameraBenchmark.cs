using System.Numerics;
using BenchmarkDotNet.Attributes;
using Content.Cars;
using Game.Camera;
using Game.Vehicle;
using Platform.Core;

namespace Benchmarks.Camera;

/// <summary>
/// One 20 ms frame of a car on the test track with the player camera following it in each mode,
/// roadside and cinematic cameras in the scene. Goal: no allocation in any mode (the modes find
/// their mounts on a mode change, never per frame).
/// </summary>
[MemoryDiagnoser]
public class PlayerCameraBenchmark
{
    private sealed class RoadsideCamera : Component, IMovra_FixedCamera
    {
        public bool canTrackNow { get; set; }
        public void ChangePosition() { }
    }

    private sealed class OrbitCamera : Component, IMovra_CinematicCamera
    {
        private Transform? _pivot;
        public Transform Pivot => _pivot ??= new SceneObject("Pivot", Transform).Transform;
        public float targetFOV => 40f;
    }

    private Engine _engine = null!;
    private Movra_Inputs _record = null!;
    private Movra_Input _input = null!;

    [Params(CameraMode.TPS, CameraMode.FPS, CameraMode.FIXED, CameraMode.CINEMATIC, CameraMode.TOP)]
    public CameraMode Mode;

    [GlobalSetup]
    public void Setup()
    {
        var car = Core.TestTrackCar.Spawn(out _engine);
        _record = new Movra_Inputs { throttleInput = 0.3f, steerInput = 0.3f };
        _input = car.Inputs!;
        new SceneObject("Roadside").AddComponent<RoadsideCamera>().Transform.Position = new Vector3(20f, 3f, 200f);
        new SceneObject("Cinematic").AddComponent<OrbitCamera>().Transform.Position = new Vector3(0f, 5f, 180f);
        var camera = Movra_CameraRig.Create();
        camera.useTopCameraMode = true;
        camera.SetTarget(car);
        camera.ChangeCamera(Mode);
        for (int i = 0; i < 300; i++) Frame();
        if (camera.cameraMode != Mode) throw new InvalidOperationException($"the camera fell back from {Mode} to {camera.cameraMode}");
    }

    private void Frame()
    {
        _input.OverrideInputs(_record);
        _engine.RunFrame(0.02f);
    }

    [Benchmark]
    public void CameraFrame() => Frame();

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
