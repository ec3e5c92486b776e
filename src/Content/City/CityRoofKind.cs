namespace Content.City;

public enum CityRoofKind
{
    Flat,
    /// <summary>A gable roof whose ridge runs along the building's longer side.</summary>
    Pitched,
}
