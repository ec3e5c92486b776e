using System.Numerics;

namespace Content.City;

/// <summary>
/// A named place to put a car: over a lane centre, facing along the lane, <see cref="DropHeight"/>
/// above the road so a car placed at it settles onto its wheels.
/// </summary>
public sealed record CitySpawnPoint(string Name, Vector3 Position, Vector3 Forward, int RoadId)
{
    public const float DropHeight = 0.7f;

    /// <summary>The point on the road surface below.</summary>
    public Vector3 Ground => Position with { Y = Position.Y - DropHeight };

    /// <summary>Yaw in degrees (positive turns +z toward +x).</summary>
    public float Yaw => MathF.Atan2(Forward.X, Forward.Z) * 180f / MathF.PI;
}
