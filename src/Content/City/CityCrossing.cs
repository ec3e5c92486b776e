namespace Content.City;

/// <summary>A zebra crossing over a road segment next to a junction.</summary>
public sealed record CityCrossing(int RoadId, int JunctionId, CityRect Area);
