using System.Numerics;

namespace Content.City;

/// <summary>A crossing of a grid row and column: an open square of road joining up to four segments.</summary>
public sealed class CityJunction
{
    private readonly List<int> _roads = [];

    public CityJunction(int id, int column, int row, Vector3 position, Vector2 size)
    {
        Id = id;
        Column = column;
        Row = row;
        Position = position;
        Size = size;
    }

    public int Id { get; }
    /// <summary>Index of the grid column (road along z) through it.</summary>
    public int Column { get; }
    /// <summary>Index of the grid row (road along x) through it.</summary>
    public int Row { get; }
    public Vector3 Position { get; }
    /// <summary>Extent along x and z (the widths of the crossing roads).</summary>
    public Vector2 Size { get; }

    /// <summary>Ids of the road segments ending here.</summary>
    public IReadOnlyList<int> Roads => _roads;

    internal void AddRoad(int id) => _roads.Add(id);

    public bool Contains(Vector3 p, float margin = 0f) =>
        MathF.Abs(p.X - Position.X) <= Size.X * 0.5f + margin && MathF.Abs(p.Z - Position.Z) <= Size.Y * 0.5f + margin;
}
