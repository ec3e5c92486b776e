namespace Content.City;

/// <summary>
/// One building: its footprint, wall height, roof and facade colour index into the palette. A
/// building with a setback rises to <see cref="SetbackHeight"/> on its full footprint and above it
/// on the footprint shrunk by <see cref="SetbackInset"/>.
/// </summary>
public sealed record CityBuildingLot(CityRect Footprint, float Height, CityRoofKind Roof, float RoofHeight, int ColorIndex, float FloorHeight,
    float SetbackHeight = 0f, float SetbackInset = 0f)
{
    /// <summary>Highest point including the roof.</summary>
    public float TopHeight => Height + (Roof == CityRoofKind.Pitched ? RoofHeight : 0f);

    public bool HasSetback => SetbackHeight > 0f && SetbackInset > 0f;

    /// <summary>The footprint of the part above the setback (the whole footprint without one).</summary>
    public CityRect UpperFootprint => HasSetback ? Footprint.Inset(SetbackInset) : Footprint;
}
