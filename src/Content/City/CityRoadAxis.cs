namespace Content.City;

/// <summary>The world axis a road runs along.</summary>
public enum CityRoadAxis
{
    /// <summary>Runs along +x (a row of the grid).</summary>
    X,
    /// <summary>Runs along +z (a column of the grid).</summary>
    Z,
}
