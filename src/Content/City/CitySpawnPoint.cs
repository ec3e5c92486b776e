using System.Numerics;

namespace Content.City;

/// <summary>A named place to put a car: on a lane centre, facing along the lane.</summary>
public sealed record CitySpawnPoint(string Name, Vector3 Position, Vector3 Forward, int RoadId)
{
    /// <summary>Yaw in degrees (positive turns +z toward +x).</summary>
    public float Yaw => MathF.Atan2(Forward.X, Forward.Z) * 180f / MathF.PI;
}
