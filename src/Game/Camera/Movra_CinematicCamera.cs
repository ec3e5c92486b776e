using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;

namespace Game.Camera;

/// <summary>
/// A camera holder that swings round to a point ten metres ahead of the player's car, looking back at
/// it. The player camera's CINEMATIC mode rides on its <see cref="pivot"/> with <see cref="targetFOV"/>.
/// </summary>
public sealed class Movra_CinematicCamera : Movra_Singleton<Movra_CinematicCamera>, IMovra_CinematicCamera
{
    public SceneObject? pivot;
    private Vector3 targetPosition;
    public float targetFOV { get; set; } = 60f;

    public Transform Pivot
    {
        get
        {
            EnsurePivot();
            return pivot!.Transform;
        }
    }

    /// <summary>Where the holder was placed at the last update.</summary>
    public Vector3 TargetPosition => targetPosition;

    protected override void OnStart() => EnsurePivot();

    private void EnsurePivot()
    {
        if (pivot != null) return;
        pivot = new SceneObject("Pivot", Transform);
        pivot.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    private static Movra_CarController? PlayerCar =>
        Movra_SceneManager.Existing?.activePlayerCamera is { } camera && camera != null
        && camera.cameraTarget?.playerVehicle is { } car && car != null ? car : null;

    protected override void OnFrame()
    {
        var car = PlayerCar;
        if (car == null) return;
        float dt = Time.DeltaTime;
        var own = Transform.EulerAngles;
        var goal = Euler.ToQuaternion(own.X, car.Transform.EulerAngles.Y + 180f, own.Z);
        Transform.Rotation = VectorMath.Slerp(Transform.Rotation, goal, dt * 3f);
        targetPosition = car.Transform.Position - Vector3.Transform(Vector3.UnitZ, Transform.Rotation) * 10f;
        Transform.Position = targetPosition;
    }
}
