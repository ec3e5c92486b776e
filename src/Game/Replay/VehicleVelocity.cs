using System.Numerics;

namespace Game.Replay;

/// <summary>One physics step of a car body's world velocities.</summary>
public struct VehicleVelocity
{
    public Vector3 velocity;
    public Vector3 angularVelocity;

    public VehicleVelocity(Vector3 velocity, Vector3 angularVelocity)
    {
        this.velocity = velocity;
        this.angularVelocity = angularVelocity;
    }
}
