using System.Numerics;
using Content.City;
using Game.AI;
using Platform.Core;
using Platform.Maths;
using Platform.Navigation;
using Platform.Physics;

namespace Content.Race;

/// <summary>
/// The district's race: a clockwise loop of four right-hand corners round the middle three by
/// three blocks, with brake zones before each corner, and the navigation mesh the cars plan on.
/// </summary>
public static class DistrictRace
{
    /// <summary>Grid columns and rows the loop runs along.</summary>
    public const int WestColumn = 1, EastColumn = 4, SouthRow = 1, NorthRow = 4;

    public static RaceRoute Route(CityLayout layout)
    {
        float w = layout.ColumnX[WestColumn], e = layout.ColumnX[EastColumn];
        float s = layout.RowZ[SouthRow], n = layout.RowZ[NorthRow];
        return new RaceRoute
        {
            Corners = [new Vector3(w, 0f, s), new Vector3(w, 0f, n), new Vector3(e, 0f, n), new Vector3(e, 0f, s)],
            Spacing = 34f,
            CruiseSpeed = 95f,
            CornerSpeed = 32f,
            ZoneWidth = Math.Min(layout.ColumnWidth(WestColumn), layout.RowWidth(SouthRow)),
        };
    }

    /// <summary>Where the grid's pole sits (on the west leg, heading north) and the way it faces.</summary>
    public static (Vector3 Pole, Vector3 Forward) Grid(CityLayout layout) =>
        (new Vector3(layout.ColumnX[WestColumn], 0f, layout.RowZ[SouthRow] + 50f), Vector3.UnitZ);

    /// <summary>Bake settings for cars: the roads, kept three metres from kerbs and parked cars; no roofs.</summary>
    public static NavMeshBuildSettings NavSettings(CityLayout layout)
    {
        var b = layout.RoadBounds;
        var s = new NavMeshBuildSettings
        {
            agentRadius = 3f,
            agentHeight = 1.6f,
            agentSlope = 20f,
            agentClimb = 0.1f,
            cellSize = 0.5f,
            maxPolygonCells = 48,
            minRegionArea = 20f,
            bounds = new Bounds(new Vector3((b.MinX + b.MaxX) * 0.5f, 20f, (b.MinZ + b.MaxZ) * 0.5f), new Vector3(b.Width + 4f, 60f, b.Depth + 4f)),
        };
        foreach (var block in layout.Blocks)
            foreach (var lot in block.Buildings)
                s.excludedAreas.Add(Footprint(lot.Footprint, lot.TopHeight + layout.KerbHeight + 1f));
        return s;
    }

    private static Bounds Footprint(CityRect r, float top) =>
        new(new Vector3(r.Center.X, top * 0.5f, r.Center.Y), new Vector3(r.Width, top + 1f, r.Depth));

    /// <summary>The road surface: asphalt.</summary>
    public static bool IsRoad(Collider c) => c.material is { } m && m.Name == CityGroundMaterials.AsphaltName;

    public static bool IsBuilding(Collider c)
    {
        string n = c.SceneObject.Name;
        return n.StartsWith("Building_", StringComparison.Ordinal) || n.StartsWith("Backdrop_", StringComparison.Ordinal)
            || n.StartsWith("BoundaryWall_", StringComparison.Ordinal);
    }

    /// <summary>Adds the route, the race and the mesh bake to the district being built.</summary>
    public static RaceDirector Add(CityLayout layout, int laps)
    {
        var root = new SceneObject("Race");
        var route = Route(layout).Build("DistrictRoute", root.Transform);
        var race = root.AddComponent<RaceDirector>();
        race.route = route;
        race.laps = laps;
        race.isRoad = IsRoad;
        race.isBuilding = IsBuilding;
        var surface = root.AddComponent<NavMeshSurface>();
        surface.settings = NavSettings(layout);
        NavMeshDebugDraw.Create();
        return race;
    }
}
