namespace Content.City;

/// <summary>Parameters of a generated district. Values out of range are clamped by the generator.</summary>
public sealed record CitySettings
{
    public int Seed { get; init; } = 1234;
    /// <summary>Blocks along x.</summary>
    public int Columns { get; init; } = 5;
    /// <summary>Blocks along z.</summary>
    public int Rows { get; init; } = 5;
    public float BlockSizeMin { get; init; } = 46f;
    public float BlockSizeMax { get; init; } = 62f;
    public float LaneWidth { get; init; } = 3.5f;
    public float ParkingWidth { get; init; } = 2.5f;
    /// <summary>
    /// Width of the cycle lane along each kerb of an avenue; the avenue keeps its width (four lane
    /// widths) and its car lanes give up what the cycle lanes take.
    /// </summary>
    public float CycleLaneWidth { get; init; } = 1.2f;
    public float PavementWidth { get; init; } = 3.5f;
    /// <summary>Height of the pavement above the road: the step a wheel climbs at the kerb.</summary>
    public float KerbHeight { get; init; } = 0.15f;
    /// <summary>Distance between street lights along a block side.</summary>
    public float StreetLightSpacing { get; init; } = 30f;
    /// <summary>Chance that a parking slot holds a parked car.</summary>
    public float ParkedCarChance { get; init; } = 0.2f;
    public int MaxParkedCars { get; init; } = 24;
    /// <summary>Extra spawn points besides "PlayerSpawn".</summary>
    public int SpawnPointCount { get; init; } = 6;
}
