/*
 * Enabling the component takes a starting yaw from a look at the target; after each frame that yaw
 * advances and the whole pose is rebuilt from it, so only the yaw carries over between frames.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Camera;

/// <summary>A slow orbit around the car on show in a car-selection scene.</summary>
public sealed class Movra_CameraCarSelection : Component
{
    public Transform? target;
    public float distance = 5f;
    public float speed = 25f;
    public float angle = 10f;
    private float x;
    private float y;

    public float X => x;
    public float Y => y;

    protected override void OnEnable()
    {
        if (target == null) return;
        Transform.Position = target.Position;
        Transform.Translate(Vector3.UnitZ * distance, Space.Self);
        Transform.Translate(Vector3.UnitX * (distance * 0.5f), Space.Self);
        Transform.LookAt(target.Position);
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
    }

    protected override void OnAfterFrame()
    {
        if (target == null) return;
        // Half of speed is the turn rate in degrees per second: 25 gives 12.5, a full circle in
        // 28.8 s.
        x += speed * 0.5f * Time.DeltaTime;
        y = angle;
        var rotation = Euler.ToQuaternion(angle, x, 0f);
        Transform.Rotation = rotation;
        // Backing off along the rotated Z axis keeps the target centred in view.
        Transform.Position = Vector3.Transform(new Vector3(0f, 0f, -distance), rotation) + target.Position;
    }
}
