using System.Numerics;

namespace Content.City;

/// <summary>
/// The road network and lots of a district as plain data: grid lines, junctions, road segments
/// with their lanes, crossings, blocks with buildings, props and spawn points. The scene builder
/// turns it into objects; traffic and pedestrian systems can lay their lanes on it.
/// </summary>
public sealed class CityLayout
{
    internal readonly List<CityJunction> _junctions = [];
    internal readonly List<CityRoad> _roads = [];
    internal readonly List<CityBlock> _blocks = [];
    internal readonly List<CityCrossing> _crossings = [];
    internal readonly List<CityProp> _streetLights = [];
    internal readonly List<CityProp> _trees = [];
    internal readonly List<CityProp> _parkedCars = [];
    internal readonly List<CitySpawnPoint> _spawnPoints = [];
    internal readonly List<CityBuildingLot> _backdrop = [];

    internal CityLayout(CitySettings settings, float[] columnX, float[] rowZ, CityRoadKind[] columnKinds, CityRoadKind[] rowKinds)
    {
        Settings = settings;
        ColumnX = columnX;
        RowZ = rowZ;
        ColumnKinds = columnKinds;
        RowKinds = rowKinds;
    }

    public CitySettings Settings { get; }
    public int Columns => ColumnX.Count - 1;
    public int Rows => RowZ.Count - 1;
    public float KerbHeight => Settings.KerbHeight;

    /// <summary>x of the centre lines of the roads along z (grid columns 0..Columns).</summary>
    public IReadOnlyList<float> ColumnX { get; }
    /// <summary>z of the centre lines of the roads along x (grid rows 0..Rows).</summary>
    public IReadOnlyList<float> RowZ { get; }
    public IReadOnlyList<CityRoadKind> ColumnKinds { get; }
    public IReadOnlyList<CityRoadKind> RowKinds { get; }

    public IReadOnlyList<CityJunction> Junctions => _junctions;
    public IReadOnlyList<CityRoad> Roads => _roads;
    public IReadOnlyList<CityBlock> Blocks => _blocks;
    public IReadOnlyList<CityCrossing> Crossings => _crossings;
    public IReadOnlyList<CityProp> StreetLights => _streetLights;
    public IReadOnlyList<CityProp> Trees => _trees;
    public IReadOnlyList<CityProp> ParkedCars => _parkedCars;
    /// <summary>The ring of buildings beyond the boundary wall that closes the view out of the district.</summary>
    public IReadOnlyList<CityBuildingLot> Backdrop => _backdrop;
    /// <summary>"PlayerSpawn" first, then "Spawn_1", "Spawn_2", ...</summary>
    public IReadOnlyList<CitySpawnPoint> SpawnPoints => _spawnPoints;

    /// <summary>The outer edge of the road network (kerb of the outer ring roads).</summary>
    public CityRect RoadBounds
    {
        get
        {
            float wx0 = ColumnWidth(0) * 0.5f, wx1 = ColumnWidth(Columns) * 0.5f;
            float wz0 = RowWidth(0) * 0.5f, wz1 = RowWidth(Rows) * 0.5f;
            return new CityRect(ColumnX[0] - wx0, RowZ[0] - wz0, ColumnX[Columns] + wx1, RowZ[Rows] + wz1);
        }
    }

    public float ColumnWidth(int column) => RoadWidth(ColumnKinds[Math.Clamp(column, 0, Columns)]);
    public float RowWidth(int row) => RoadWidth(RowKinds[Math.Clamp(row, 0, Rows)]);

    /// <summary>Kerb-to-kerb width of a road kind with these settings.</summary>
    public float RoadWidth(CityRoadKind kind) => kind == CityRoadKind.Avenue
        ? 4f * AvenueLaneWidth + 2f * Settings.CycleLaneWidth
        : 2f * (Settings.LaneWidth + Settings.ParkingWidth);

    /// <summary>An avenue's car lanes: the lane width less half a cycle lane, so the avenue stays four lane widths wide.</summary>
    public float AvenueLaneWidth => Settings.LaneWidth - Settings.CycleLaneWidth * 0.5f;

    public CityJunction? JunctionAt(int column, int row) =>
        (uint)column <= (uint)Columns && (uint)row <= (uint)Rows ? _junctions[row * (Columns + 1) + column] : null;

    public CityRoad? Road(int id) => (uint)id < (uint)_roads.Count ? _roads[id] : null;

    public CitySpawnPoint? SpawnPoint(string name)
    {
        foreach (var s in _spawnPoints)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The junction a lane runs into.</summary>
    public CityJunction EndJunctionOf(CityLane lane)
    {
        var road = _roads[lane.RoadId];
        return _junctions[lane.Forward ? road.EndJunction : road.StartJunction];
    }

    /// <summary>The junction a lane comes out of.</summary>
    public CityJunction StartJunctionOf(CityLane lane)
    {
        var road = _roads[lane.RoadId];
        return _junctions[lane.Forward ? road.StartJunction : road.EndJunction];
    }

    /// <summary>Lanes that end at a junction (traffic arriving), in road order.</summary>
    public List<CityLane> IncomingLanes(int junctionId)
    {
        var result = new List<CityLane>();
        if ((uint)junctionId >= (uint)_junctions.Count) return result;
        foreach (int id in _junctions[junctionId].Roads)
            foreach (var lane in _roads[id].Lanes)
                if (EndJunctionOf(lane).Id == junctionId) result.Add(lane);
        return result;
    }

    /// <summary>Lanes that start at a junction (traffic leaving), in road order.</summary>
    public List<CityLane> OutgoingLanes(int junctionId)
    {
        var result = new List<CityLane>();
        if ((uint)junctionId >= (uint)_junctions.Count) return result;
        foreach (int id in _junctions[junctionId].Roads)
            foreach (var lane in _roads[id].Lanes)
                if (StartJunctionOf(lane).Id == junctionId) result.Add(lane);
        return result;
    }

    /// <summary>Where a lane's stop line crosses its centre, before the crossing at its end.</summary>
    public static Vector3 StopLinePoint(CityLane lane) => lane.End - lane.Direction * CityGenerator.StopLineOffset;

    /// <summary>True when a ground point lies on a road segment or a junction (kerb to kerb).</summary>
    public bool IsOnRoad(Vector3 p) => RoadAt(p) is not null || JunctionAt(p) is not null;

    public CityRoad? RoadAt(Vector3 p)
    {
        foreach (var r in _roads)
            if (r.Surface.Contains(p)) return r;
        return null;
    }

    public CityJunction? JunctionAt(Vector3 p)
    {
        foreach (var j in _junctions)
            if (j.Contains(p)) return j;
        return null;
    }

    public CityBlock? BlockAt(Vector3 p)
    {
        foreach (var b in _blocks)
            if (b.Bounds.Contains(p)) return b;
        return null;
    }

    /// <summary>The building whose footprint holds a ground point, if any.</summary>
    public CityBuildingLot? BuildingAt(Vector3 p)
    {
        var block = BlockAt(p);
        if (block is null) return null;
        foreach (var b in block.Buildings)
            if (b.Footprint.Contains(p)) return b;
        return null;
    }
}
