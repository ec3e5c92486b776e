namespace Content.City;

/// <summary>The kinds of road in a district.</summary>
public enum CityRoadKind
{
    /// <summary>Two lanes each way, dashed lane lines, no parking.</summary>
    Avenue,
    /// <summary>One lane each way with a parking strip on both sides.</summary>
    Street,
}
