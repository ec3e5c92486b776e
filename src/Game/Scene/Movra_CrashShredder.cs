using System.Numerics;
using Platform.Physics;

namespace Game.Scene;

/// <summary>A shredder: a constant spin about <see cref="direction"/> times <see cref="force"/>.</summary>
public sealed class Movra_CrashShredder : Movra_CrashObstacle
{
    public Vector3 direction;
    public float force = 1f;

    protected override void Push(Rigidbody body, float clock) =>
        body.AddRelativeTorque(direction * force, ForceMode.Acceleration);
}
