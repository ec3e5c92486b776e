using System.Numerics;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Camera;

/// <summary>
/// A roadside camera: watches the player's car pass, widening its view as the car comes near, and
/// jumps ahead along the road when the car gets too far away or the view is blocked. The player
/// camera's FIXED mode rides on it and sets <see cref="canTrackNow"/>.
/// </summary>
public sealed class Movra_FixedCamera : Movra_Singleton<Movra_FixedCamera>, IMovra_FixedCamera
{
    private Vector3 targetPosition;
    public float maxDistance = 50f;
    private float distance;
    public float minimumFOV = 20f;
    public float maximumFOV = 60f;
    public bool canTrackNow { get; set; }

    /// <summary>The distance to the car at the last update.</summary>
    public float Distance => distance;

    private static Movra_Camera? PlayerCamera => Movra_SceneManager.Existing?.activePlayerCamera is { } c && c != null ? c : null;

    private static Movra_CarController? PlayerCar =>
        PlayerCamera?.cameraTarget?.playerVehicle is { } car && car != null ? car : null;

    protected override void OnAfterFrame()
    {
        if (!canTrackNow) return;
        var camera = PlayerCamera;
        var car = PlayerCar;
        if (camera == null || car == null) return;
        float dt = Time.DeltaTime;
        var carTransform = car.Transform;

        distance = Vector3.Distance(Transform.Position, carTransform.Position);
        float start = distance > maxDistance / 10f ? maximumFOV : 70f;
        camera.targetFieldOfView = Mathx.Lerp(start, minimumFOV, Mathx.Clamp(distance * 1.5f / maxDistance, 0f, 1f));
        var forward = Vector3.Transform(Vector3.UnitZ, carTransform.Rotation);
        float speed = MathF.Abs(car.speed);
        targetPosition = carTransform.Position + forward * (speed * 0.05f);
        Transform.Translate(forward * (speed / -50f) * dt, Space.Self);
        Transform.LookAt(targetPosition);
        if (distance > maxDistance) ChangePosition();
    }

    /// <summary>Moves to a new roadside spot ahead of the car (a random heading within 15° of the car's).</summary>
    public void ChangePosition()
    {
        if (!canTrackNow) return;
        var car = PlayerCamera != null ? PlayerCar : null;
        if (car == null) return;
        var carTransform = car.Transform;
        float r = Rng.Range(-15f, 15f);
        var dir = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, carTransform.Rotation), Quaternion.CreateFromAxisAngle(carTransform.Up, r * MathF.PI / 180f));
        // the height is a random draw of its own (the heading's angle is no height)
        if (NearestHit(car, carTransform.Position, dir, out var hit))
        {
            Transform.Position = hit.point;
            Transform.LookAt(carTransform.Position + Vector3.UnitY * Rng.Range(0.5f, 5f));
            Transform.Translate(Vector3.UnitZ * 5f, Space.Self);
        }
        else
        {
            Transform.Position = carTransform.Position + Vector3.UnitY * Rng.Range(0f, 5f) + dir * (maxDistance * 0.9f);
        }
    }

    // the nearest solid collider along the ray that is not part of the car
    private bool NearestHit(Movra_CarController car, Vector3 origin, Vector3 dir, out RaycastHit nearest)
    {
        nearest = default;
        bool found = false;
        var hits = Physics.RaycastAll(origin, dir, maxDistance, Layers.AllMask, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < hits.Length; i++)
        {
            var h = hits[i];
            if (h.collider == null || h.collider.isTrigger || h.collider.Transform.IsChildOf(car.Transform)) continue;
            if (found && h.distance >= nearest.distance) continue;
            nearest = h;
            found = true;
        }
        return found;
    }
}
