namespace Content.City;

/// <summary>One building: its footprint, wall height, roof and facade colour index into the palette.</summary>
public sealed record CityBuildingLot(CityRect Footprint, float Height, CityRoofKind Roof, float RoofHeight, int ColorIndex, float FloorHeight)
{
    /// <summary>Highest point including the roof.</summary>
    public float TopHeight => Height + (Roof == CityRoofKind.Pitched ? RoofHeight : 0f);
}
