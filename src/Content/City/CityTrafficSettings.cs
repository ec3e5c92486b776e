namespace Content.City;

/// <summary>How much traffic a district carries.</summary>
public sealed record CityTrafficSettings
{
    /// <summary>Lane density factor of the car paths at a <see cref="Density"/> of 1.</summary>
    public const float BaseLaneDensity = 0.3f;

    /// <summary>Traffic density: 1 is the normal city, 0 empty streets; clamped to 0..3.</summary>
    public float Density { get; init; } = 1f;

    /// <summary>Far cars out of view run the simplified lane following.</summary>
    public bool SimplifiedFarCars { get; init; } = true;
}
