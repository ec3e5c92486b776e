/*
 * Sets up the race on the test track. Add is the entry point: it creates one Race object holding
 * the director and the navigation surface, with the waypoint route built beneath it. Grid gives
 * the pole position and heading separately, so cars can be placed once the director exists.
 */
using System.Numerics;
using Content.City;
using Game.AI;
using Platform.Core;
using Platform.Maths;
using Platform.Navigation;
using Platform.Physics;

namespace Content.Race;

/// <summary>The test track's race: a 300 by 80 m rectangle on the asphalt pad near the wall, four right-hand corners.</summary>
public static class TestTrackRace
{
    /// <summary>
    /// Leg lengths are rounded to whole steps: 300 m at 36 m spacing gives 8 steps of 37.5 m, and
    /// 80 m gives 2 of 40 m.
    /// </summary>
    public static RaceRoute Route() => new()
    {
        Corners = [new Vector3(-40f, 0f, -60f), new Vector3(-40f, 0f, 240f), new Vector3(40f, 0f, 240f), new Vector3(40f, 0f, -60f)],
        Spacing = 36f,
        CruiseSpeed = 110f,
        CornerSpeed = 40f,
        ZoneWidth = 16f,
    };

    public static (Vector3 Pole, Vector3 Forward) Grid => (new Vector3(-40f, 0f, -20f), Vector3.UnitZ);

    public static NavMeshBuildSettings NavSettings() => new()
    {
        agentRadius = 2f,
        agentHeight = 1.6f,
        agentSlope = 20f,
        agentClimb = 0.1f,
        cellSize = 0.5f,
        maxPolygonCells = 48,
        minRegionArea = 20f,
        bounds = new Bounds(new Vector3(0f, 10f, 60f), new Vector3(240f, 40f, 520f)),
    };

    /// <summary>
    /// A collider without a material counts as off the road.
    /// </summary>
    public static bool IsRoad(Collider c) => c.material is { } m && m.Name == CityGroundMaterials.AsphaltName;

    public static RaceDirector Add(int laps)
    {
        var root = new SceneObject("Race");
        var race = root.AddComponent<RaceDirector>();
        race.route = Route().Build("TestTrackRoute", root.Transform);
        race.laps = laps;
        race.isRoad = IsRoad;
        root.AddComponent<NavMeshSurface>().settings = NavSettings();
        NavMeshDebugDraw.Create();
        return race;
    }
}
