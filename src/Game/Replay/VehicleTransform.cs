using System.Numerics;

namespace Game.Replay;

/// <summary>One physics step of a car root's world pose.</summary>
public struct VehicleTransform
{
    public Vector3 position;
    public Quaternion rotation;

    public VehicleTransform(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }
}
