using System.Numerics;

namespace Content.City;

/// <summary>
/// A road segment between two neighbouring junctions. <see cref="Start"/> and <see cref="End"/>
/// are its centre line at the junctions' edges; traffic drives on the right.
/// </summary>
public sealed class CityRoad
{
    private readonly List<CityLane> _lanes = [];

    public CityRoad(int id, string name, CityRoadAxis axis, CityRoadKind kind, int line, Vector3 start, Vector3 end,
        int startJunction, int endJunction, int lanesPerDirection, float laneWidth, float parkingWidth, float cycleLaneWidth = 0f)
    {
        Id = id;
        Name = name;
        Axis = axis;
        Kind = kind;
        Line = line;
        Start = start;
        End = end;
        StartJunction = startJunction;
        EndJunction = endJunction;
        LanesPerDirection = lanesPerDirection;
        LaneWidth = laneWidth;
        ParkingWidth = parkingWidth;
        CycleLaneWidth = cycleLaneWidth;
        BuildLanes();
    }

    public int Id { get; }
    public string Name { get; }
    public CityRoadAxis Axis { get; }
    public CityRoadKind Kind { get; }
    /// <summary>The grid row (axis X) or column (axis Z) the segment lies on.</summary>
    public int Line { get; }
    public Vector3 Start { get; }
    public Vector3 End { get; }
    public int StartJunction { get; }
    public int EndJunction { get; }
    public int LanesPerDirection { get; }
    public float LaneWidth { get; }
    /// <summary>Width of the parking strip along each kerb (0 for none).</summary>
    public float ParkingWidth { get; }

    /// <summary>Width of the cycle lane between the car lanes and the kerb on each side (0 for none).</summary>
    public float CycleLaneWidth { get; }

    /// <summary>Distance from the centre line to the outer edge of the car lanes.</summary>
    public float LanesHalfWidth => LanesPerDirection * LaneWidth;

    /// <summary>Distance from the centre line to the kerb side of the traffic lanes (car lanes and cycle lane).</summary>
    public float KerbSideOfLanes => LanesHalfWidth + CycleLaneWidth;

    /// <summary>Kerb to kerb.</summary>
    public float Width => 2f * (KerbSideOfLanes + ParkingWidth);
    public float Length => Vector3.Distance(Start, End);
    /// <summary>Unit vector from start to end.</summary>
    public Vector3 Direction => Axis == CityRoadAxis.X ? Vector3.UnitX : Vector3.UnitZ;
    /// <summary>Right of <see cref="Direction"/> on the ground.</summary>
    public Vector3 Right => Axis == CityRoadAxis.X ? -Vector3.UnitZ : Vector3.UnitX;

    /// <summary>All lanes; forward ones first, each direction from the centre line outward.</summary>
    public IReadOnlyList<CityLane> Lanes => _lanes;

    /// <summary>The surface kerb to kerb between the junctions.</summary>
    public CityRect Surface
    {
        get
        {
            float h = Width * 0.5f;
            return Axis == CityRoadAxis.X
                ? new CityRect(Start.X, Start.Z - h, End.X, End.Z + h)
                : new CityRect(Start.X - h, Start.Z, End.X + h, End.Z);
        }
    }

    /// <summary>A point at distance along the centre line and offset to the right of the road's direction.</summary>
    public Vector3 PointAt(float along, float right) => Start + Direction * along + Right * right;

    private void BuildLanes()
    {
        float len = Length;
        for (int i = 0; i < LanesPerDirection; i++)
        {
            float off = (i + 0.5f) * LaneWidth;
            _lanes.Add(new CityLane(Id, i, true, PointAt(0, off), PointAt(len, off), LaneWidth));
        }
        for (int i = 0; i < LanesPerDirection; i++)
        {
            float off = (i + 0.5f) * LaneWidth;
            _lanes.Add(new CityLane(Id, i, false, PointAt(len, -off), PointAt(0, -off), LaneWidth));
        }
    }
}
