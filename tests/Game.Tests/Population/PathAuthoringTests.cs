/*
 * Exercises the editing calls of WalkPath (PickSegment then AddPoint, PickPointToDelete then
 * DeletePoint, SetLanes) and the drawing of a path with NewPath. A pick stores indices on the path
 * and the edit that follows uses them up, so the order of the two calls matters. After an edit the
 * tests compare the point objects, the list of positions and the lanes built from them, which have
 * to stay in step. The engine lives as long as one test.
 */
using System.Numerics;
using Game.Population;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Population;

/// <summary>Drawing a new path and editing the points and lanes of an existing one.</summary>
public sealed class PathAuthoringTests : IDisposable
{
    private readonly Engine _engine = new(new PhysicsWorld());

    /// <summary>
    /// xUnit makes a new instance for each test, so each starts with an empty scene; the engine
    /// must be current and the scene loaded before a test creates objects.
    /// </summary>
    public PathAuthoringTests()
    {
        _engine.MakeCurrent();
        _engine.LoadScene("authoring", _ => { });
    }

    public void Dispose() => _engine.Dispose();

    // an open path of point objects along +z at z 0, 10, 20
    private static CarWalkPath PathOfObjects(bool loop = false, params float[] zs)
    {
        var o = new SceneObject("Path");
        // Inactive until both lists are filled, so that the path comes up with its points already
        // there.
        o.SetActive(false);
        var p = o.AddComponent<CarWalkPath>();
        p.loopPath = loop;
        var holder = new SceneObject("points", o.Transform);
        // With no z values given, the default of three points is used.
        foreach (float z in zs.Length > 0 ? zs : [0f, 10f, 20f])
        {
            var pt = new SceneObject("p", holder.Transform);
            pt.Transform.Position = new Vector3(0, 0, z);
            // The two lists run in parallel: an index means the same point in both, one as an
            // object and one as a position.
            p.pathPointTransform.Add(pt.Transform);
            p.pathPoint.Add(pt.Transform.Position);
        }
        o.SetActive(true);
        return p;
    }

    private static float[] Zs(WalkPath p) => [.. p.pathPoint.Select(v => v.Z)];

    /// <summary>
    /// The expected indices are the ends of the picked segment, or -1 for both when nothing is in
    /// reach. A cursor 1.5 m to the side is taken and one 3 m away is not, so the reach lies
    /// between the two.
    /// </summary>
    public static TheoryData<Vector3, int, int> Segments => new()
    {
        { new Vector3(1.5f, 0, 5f), 0, 1 },
        { new Vector3(-1f, 0, 14f), 1, 2 },
        // past the end of the last segment, but within reach of its end point
        { new Vector3(0f, 0, 21.5f), 1, 2 },
        // too far from every segment
        { new Vector3(3f, 0, 5f), -1, -1 },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void ASegmentIsPickedWithinReachOfTheCursor(Vector3 cursor, int first, int second)
    {
        var p = PathOfObjects();
        Assert.Equal(first >= 0, p.PickSegment(cursor));
        Assert.Equal(first, p.firstPointIndex);
        Assert.Equal(second, p.secondPointIndex);
    }

    [Fact]
    public void ALoopPicksItsClosingSegmentToo()
    {
        var p = PathOfObjects(loop: true);
        // Only the object is moved and the position list is left alone, so the pick has to go by
        // the objects. By the old position (0, 0, 20) the closing segment would be 5.5 m from the
        // cursor.
        p.pathPointTransform[2].Position = new Vector3(10f, 0, 10f);
        // between the last point (10, 10) and the first (0, 0)
        Assert.True(p.PickSegment(new Vector3(5.5f, 0, 4.5f)));
        // The cursor is about 0.7 m from the diagonal. The second index wraps to 0 here, so code
        // using the pair cannot take it to be the first plus one.
        Assert.Equal((2, 0), (p.firstPointIndex, p.secondPointIndex));
    }

    [Fact]
    public void AddedPointGoesBetweenTheSegmentsEndsInBothListsAndTheLanesFollow()
    {
        var p = PathOfObjects();
        var parent = p.pathPointTransform[0].Parent;
        Assert.True(p.PickSegment(new Vector3(1f, 0, 15f)));
        var added = p.AddPoint();
        Assert.NotNull(added);
        Assert.Equal("p+", added!.Name);
        Assert.Same(parent, added.Transform.Parent);
        Assert.Equal(new[] { 0f, 10f, 15f, 20f }, Zs(p));
        Assert.Same(added.Transform, p.pathPointTransform[2]);
        Assert.Equal(new Vector3(1f, 0, 15f), p.pathPoint[2]);
        // A lane holds two entries more than the path has points: four points give 6, and three
        // give 5 in the tests below.
        Assert.Equal(6, p.pointLength[0]);
        // Lane indices are shifted by one against the path's: entry 3 of the lane is point 2 of
        // the path.
        Assert.Equal(new Vector3(1f, 0, 15f), p.getNextPoint(0, 3));
        // the picks are used up: a second call adds nothing
        Assert.Equal((-1, -1), (p.firstPointIndex, p.secondPointIndex));
        Assert.Null(p.AddPoint());
        Assert.Equal(4, p.PointCount);
    }

    [Fact]
    public void TheAuthoringToolsPointTemplateIsCopiedForANewPoint()
    {
        var template = new SceneObject("PointTemplate");
        template.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        template.SetActive(false);
        // Nothing hands this manager to the path, so AddPoint has to find it in the scene; the
        // object bears the name WalkPath declares for it.
        new SceneObject(WalkPath.PopulationSystemName).AddComponent<Game.Population.People.PopulationSystemManager>().pointPrefab = template;
        var p = PathOfObjects();
        Assert.True(p.PickSegment(new Vector3(0f, 0, 5f)));
        var added = p.AddPoint()!;
        Assert.Equal("p+", added.Name);
        Assert.NotSame(template, added);
        Assert.NotNull(added.GetComponent<BoxCollider>());
        // The template is inactive, so the copy has to be switched on as part of adding the point.
        Assert.True(added.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0, 5f), added.Transform.Position);
    }

    [Fact]
    public void PickedPointIsDeletedFromBothListsAndItsObjectDestroyed()
    {
        var p = PathOfObjects(false, 0f, 10f, 20f, 30f);
        // Taken before the deletion, because afterwards the list no longer leads to this object.
        var victim = p.pathPointTransform[1].SceneObject;
        // At z 5 the nearest points are 5 m away, so none is picked; the next cursor is about 1.1
        // m from point 1.
        Assert.Equal(-1, p.PickPointToDelete(new Vector3(0, 0, 5f)));
        Assert.Equal(1, p.PickPointToDelete(new Vector3(1f, 0, 10.5f)));
        Assert.True(p.DeletePoint());
        Assert.True(victim.IsDestroyed);
        Assert.Equal(new[] { 0f, 20f, 30f }, Zs(p));
        Assert.Equal(3, p.pathPointTransform.Count);
        Assert.Equal(5, p.pointLength[0]);
        // The first deletion used up the picked index, so a repeated call removes nothing more.
        Assert.False(p.DeletePoint());
    }

    [Fact]
    public void AStaleIndexIsRefusedWithOneLineAndChangesNothing()
    {
        var p = PathOfObjects();
        using var log = Log.Capture();
        // The indices are public fields and may outlive the points they were picked from; 7 and 5
        // both lie past the three points here.
        p.deletePointIndex = 7;
        Assert.False(p.DeletePoint());
        p.firstPointIndex = 5;
        Assert.Null(p.AddPoint());
        Assert.Equal(new[] { 0f, 10f, 20f }, Zs(p));
        // One warning comes from DeletePoint and one from AddPoint.
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void ChangingTheLanesRebuildsThemAndTheSpawnPoints()
    {
        var p = PathOfObjects();
        _engine.RunFrame(1f / 60f);
        // Held on to because SetLanes replaces the array; the old spawn point must be destroyed in
        // the rebuild, or it would stay in the scene beside the new ones.
        var before = p.SpawnPoints!;
        Assert.Single(before);
        // Set before SetLanes, whose rebuild reads the direction; it decides which way each lane
        // runs.
        p.direction = WalkPath.EnumDir.HugLeft;
        p.SetLanes(3, 0.2f);
        Assert.Equal(3, p.numberOfWays);
        // The 0.2 passed in is stored as 0.6, and the lanes are laid out by the stored value, as
        // the distance between lanes 0 and 1 shows.
        Assert.Equal(0.6f, p.lineSpacing);
        Assert.Equal(3, p.points!.GetLength(0));
        Assert.Equal(3, p.SpawnPoints!.Length);
        Assert.True(before[0].SceneObject.IsDestroyed);
        // lane 1 lies one spacing to the side of lane 0 and runs the other way
        Assert.Equal(0.6f, MathF.Abs(p.getStartPoint(1).X - p.getStartPoint(0).X), 4);
        Assert.False(p.SpawnPoints[1]._isForward);
    }

    [Theory]
    [InlineData(PathType.VehiclePath, typeof(CarWalkPath))]
    [InlineData(PathType.PeoplePath, typeof(PeopleWalkPath))]
    [InlineData(PathType.BcyclesGyroPath, typeof(BcycleGyroPath))]
    public void ANewPathDrawnPointByPointBecomesAPathOfItsKind(PathType kind, Type type)
    {
        var o = new SceneObject("Drawing");
        var draw = o.AddComponent<NewPath>();
        draw.PathType = kind;
        draw.pathName = "Side street";
        for (int i = 0; i < 3; i++) draw.PointSet(i, new Vector3(i * 10f, 0, 0));
        Assert.Equal(3, draw.pointLenght);
        Assert.Equal(["p0", "p1", "p2"], draw.PointsTransform().Select(t => t.SceneObject.Name));
        Assert.Equal("New path points", draw.par!.Name);
        Assert.Same(draw.par.Transform, draw.PointsTransform()[2].Parent);

        // CreatePath hands the drawn points over to a path component chosen by PathType, and
        // leaves the drawing empty.
        var path = draw.CreatePath();
        Assert.NotNull(path);
        Assert.IsType(type, path);
        Assert.Equal("Side street", path!.Name);
        Assert.Equal(3, path.pathPointTransform.Count);
        Assert.Equal(new Vector3(20f, 0, 0), path.pathPoint[2]);
        Assert.Equal(5, path.pointLength[0]);
        Assert.Empty(draw.PointsGet());
        Assert.False(draw.errors);
    }

    [Fact]
    public void ANewPathOfOnePointIsNoPath()
    {
        var draw = new SceneObject("Drawing").AddComponent<NewPath>();
        draw.PointSet(0, Vector3.Zero);
        using var log = Log.Capture();
        Assert.Null(draw.CreatePath());
        Assert.True(draw.errors);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        // A refused drawing keeps its point, so drawing can go on from there, whereas a successful
        // CreatePath empties the list.
        Assert.Single(draw.PointsGet());
    }
}
