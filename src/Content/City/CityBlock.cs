namespace Content.City;

/// <summary>A block between four roads: a raised slab whose edge is the kerb, a pavement ring and a lot inside.</summary>
public sealed class CityBlock
{
    private readonly List<CityBuildingLot> _buildings = [];

    public CityBlock(int id, int column, int row, CityRect bounds, CityBlockKind kind, float pavementWidth)
    {
        Id = id;
        Column = column;
        Row = row;
        Bounds = bounds;
        Kind = kind;
        PavementWidth = pavementWidth;
    }

    public int Id { get; }
    public int Column { get; }
    public int Row { get; }
    /// <summary>The whole slab out to the kerb line.</summary>
    public CityRect Bounds { get; }
    public CityBlockKind Kind { get; }
    public float PavementWidth { get; }
    /// <summary>The part inside the pavement ring.</summary>
    public CityRect Lot => Bounds.Inset(PavementWidth);

    public IReadOnlyList<CityBuildingLot> Buildings => _buildings;

    internal void AddBuilding(CityBuildingLot b) => _buildings.Add(b);
}
