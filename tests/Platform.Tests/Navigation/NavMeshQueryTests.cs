/*
 * Asks for paths and nearest positions on small baked floors and checks the status, the corners
 * and the length. A query is built for one mesh and writes its answer into a path object given by
 * the caller, while the return value tells whether the end was reached, only approached, or could
 * not be used. Many expected coordinates are box edges moved inward by the agent radius of 0.5.
 */
using System.Numerics;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public class NavMeshQueryTests
{
    /// <summary>
    /// Shared by the tests here, so none of them should change it.
    /// </summary>
    private static readonly NavMeshBuildSettings Settings = new()
    {
        agentRadius = 0.5f, agentHeight = 2f, agentSlope = 30f, agentClimb = 0.3f, cellSize = 0.25f, minRegionArea = 0f,
    };

    private static (Vector3, Vector3) Box(float x0, float y0, float z0, float x1, float y1, float z1) =>
        (new Vector3(x0, y0, z0), new Vector3(x1, y1, z1));

    // a 20 x 20 floor with a wall across x 0..14 at z 9..11: the way from south to north goes round its east end
    private static NavMesh WallWithOneWayRound() =>
        NavMeshBuilder.Build([Box(0, -1, 0, 20, 0, 20), Box(0, 0, 9, 14, 2, 11)], [], Settings);

    [Fact]
    public void ShortestPathRoundAWallTurnsAtItsCornerKeptClearByTheRadius()
    {
        var query = new NavMeshQuery(WallWithOneWayRound());
        var path = new NavMeshPath();
        var start = new Vector3(4, 0, 4);
        var end = new Vector3(4, 0, 16);
        Assert.Equal(NavMeshPathStatus.PathComplete, query.CalculatePath(start, end, path));
        var c = path.Corners;
        Assert.Equal(start, c[0]);
        Assert.Equal(end, c[^1]);
        // every turn is at one of the wall's east corners, kept clear by the radius (0.5; the
        // eroded corner is cut off, so a turn may split in two a cell apart)
        Assert.InRange(c.Length, 4, 6);
        // The first and last corners are start and end, so the loop covers only the turns between
        // them.
        for (int i = 1; i < c.Length - 1; i++)
        {
            Assert.InRange(c[i].X, 14.2f, 14.55f);
            Assert.True(MathF.Abs(c[i].Z - 8.5f) < 0.3f || MathF.Abs(c[i].Z - 11.5f) < 0.3f, $"turn at {c[i]}");
        }
        // The shortest route bends at (14.5, 8.5) and (14.5, 11.5), 3 apart, which comes to about
        // 25.8. The range is wider below than above, because cut-off corners shorten the way,
        // while a longer path would mean a detour.
        float ideal = Vector3.Distance(start, new Vector3(14.5f, 0, 8.5f)) + 3f + Vector3.Distance(new Vector3(14.5f, 0, 11.5f), end);
        Assert.InRange(path.Length, ideal - 0.6f, ideal + 0.05f);
    }

    [Fact]
    public void StraightLineWhenNothingIsInTheWay()
    {
        var query = new NavMeshQuery(NavMeshBuilder.Build([Box(0, -1, 0, 40, 0, 40)], [], Settings));
        var path = new NavMeshPath();
        Assert.Equal(NavMeshPathStatus.PathComplete, query.CalculatePath(new Vector3(2, 0, 3), new Vector3(37, 0, 35), path));
        Assert.Equal(2, path.cornerCount);
        // The path crosses several polygons yet has only its two ends as corners, which shows that
        // crossing an edge does not add a turn by itself.
        Assert.True(path.polygonCount > 1);
    }

    [Fact]
    public void NoPathAcrossAGapEndsPartialAtTheNearestReachablePoint()
    {
        // two floors with a 3 m gap between them
        var query = new NavMeshQuery(NavMeshBuilder.Build([Box(0, -1, 0, 10, 0, 10), Box(13, -1, 0, 23, 0, 10)], [], Settings));
        var path = new NavMeshPath();
        Assert.Equal(NavMeshPathStatus.PathPartial, query.CalculatePath(new Vector3(2, 0, 5), new Vector3(20, 0, 5), path));
        // The first floor ends at x = 10, and less the radius its last reachable point toward the
        // goal is 9.5.
        Assert.Equal(9.5f, path.Corners[^1].X, 2);
    }

    /// <summary>
    /// The rows are a start beside the floor, an end 30 above it and a start that is not a number.
    /// The last must be refused like the others and not slip through comparisons that NaN makes
    /// false.
    /// </summary>
    public static TheoryData<Vector3, Vector3> OffMesh => new()
    {
        { new Vector3(50, 0, 50), new Vector3(5, 0, 5) },
        { new Vector3(5, 0, 5), new Vector3(5, 30, 5) },
        { new Vector3(float.NaN, 0, 5), new Vector3(5, 0, 5) },
    };

    [Theory]
    [MemberData(nameof(OffMesh))]
    public void StartOrEndOffTheMeshIsInvalid(Vector3 start, Vector3 end)
    {
        var query = new NavMeshQuery(NavMeshBuilder.Build([Box(0, -1, 0, 10, 0, 10)], [], Settings));
        var path = new NavMeshPath();
        Assert.Equal(NavMeshPathStatus.PathInvalid, query.CalculatePath(start, end, path));
        // An invalid result leaves no corners and no length, so a caller cannot follow a leftover
        // route.
        Assert.Equal(0, path.cornerCount);
        Assert.Equal(0f, path.Length);
    }

    [Fact]
    public void SamplePositionFindsTheFloorBeneathWithinTheDistance()
    {
        var mesh = NavMeshBuilder.Build([Box(0, -1, 0, 10, 0, 10)], [], Settings);
        // The floor is 1 below the point and so within 2. From a height of 3 it is out of reach
        // and the call returns false.
        Assert.True(mesh.SamplePosition(new Vector3(5, 1, 5), out var hit, 2f));
        Assert.Equal(new Vector3(5, 0, 5), hit.position);
        Assert.Equal(1f, hit.distance, 3);
        Assert.False(mesh.SamplePosition(new Vector3(5, 3, 5), out _, 2f));
    }
}
