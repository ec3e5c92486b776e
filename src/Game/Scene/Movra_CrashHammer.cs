using System.Numerics;
using Platform.Physics;

namespace Game.Scene;

/// <summary>A swinging hammer: pushed to and fro along <see cref="torque"/> at <see cref="speed"/> radians per second.</summary>
public sealed class Movra_CrashHammer : Movra_CrashObstacle
{
    public Vector3 torque;
    public float length = 1f;
    public float speed = 1f;

    protected override bool NeedsJoint => true;

    protected override void Push(Rigidbody body, float clock) =>
        body.AddRelativeForce(torque * (length * MathF.Sin(clock * speed)), ForceMode.Acceleration);
}
