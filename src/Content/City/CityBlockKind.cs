namespace Content.City;

/// <summary>What stands on a block.</summary>
public enum CityBlockKind
{
    Buildings,
    Park,
}
