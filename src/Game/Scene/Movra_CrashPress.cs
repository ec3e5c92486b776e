using System.Numerics;
using Platform.Physics;

namespace Game.Scene;

/// <summary>A press: an up-and-down stroke of <see cref="length"/> m/s² at <see cref="speed"/> radians per second.</summary>
public sealed class Movra_CrashPress : Movra_CrashObstacle
{
    public float length = 1f;
    public float speed = 1f;

    protected override void Push(Rigidbody body, float clock) =>
        body.AddRelativeForce(Vector3.UnitY * (length * MathF.Sin(clock * speed)), ForceMode.Acceleration);
}
