using System.Numerics;
using Game.Scene;
using Platform.Core;
using Platform.Maths;

namespace Content.Scenes;

/// <summary>The test track's viewing camera: follows the player's car from behind and above.</summary>
public sealed class TestTrackCamera : Component
{
    public float distance = 7.5f;
    public float height = 2.6f;
    /// <summary>Sideways offset: a three-quarter view shows the wheels and the side of the body.</summary>
    public float side = 3f;
    public float smoothTime = 0.25f;
    private Vector3 _velocity;

    protected override void OnAfterFrame()
    {
        var car = Movra_SceneManager.Existing?.activePlayerVehicle;
        if (car == null) return;
        var t = car.Transform;
        var back = VectorMath.NormalizeOrZero(new Vector3(t.Forward.X, 0f, t.Forward.Z));
        if (back == Vector3.Zero) back = Vector3.UnitZ;
        var right = new Vector3(back.Z, 0f, -back.X);
        var wanted = t.Position - back * distance + right * side + Vector3.UnitY * height;
        float dt = Time.DeltaTime;
        Transform.Position = dt > 0f ? VectorMath.SmoothDamp(Transform.Position, wanted, ref _velocity, smoothTime, dt) : wanted;
        Transform.LookAt(t.Position + Vector3.UnitY * 0.8f);
    }
}
