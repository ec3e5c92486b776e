/*
 * Checks how a CarWalkPath turns its centre points into lanes, and the helpers that work with
 * paths: spawn points, the choice of templates and lookups along a route. The Path helper builds
 * the lanes at once through DrawCurved on an inactive object, so most tests need no engine. Only
 * the spawn point test activates paths inside a loaded scene and runs a frame, because it checks
 * what appears after that.
 */
using System.Numerics;
using Game.Population;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Population;

public class WalkPathTests
{
    /// <summary>
    /// The settings must be in place before DrawCurved, which computes the lanes from them. The
    /// object is left inactive, so a test that needs a running path has to activate it.
    /// </summary>
    private static CarWalkPath Path(int ways, float spacing, WalkPath.EnumDir dir, bool loop, params Vector3[] points)
    {
        var o = new SceneObject("Path");
        o.SetActive(false);
        var p = o.AddComponent<CarWalkPath>();
        p.numberOfWays = ways;
        p.lineSpacing = spacing;
        p.direction = dir;
        p.loopPath = loop;
        p.pathPoint.AddRange(points);
        p.DrawCurved(false);
        return p;
    }

    private static readonly Vector3[] AlongZ = [new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)];

    // a path along +z: the side vector points to -x, lanes alternate from lane 0
    public static TheoryData<int, float[]> Offsets => new()
    {
        { 1, [0f] },
        { 2, [-0.5f, 0.5f] },
        { 3, [0f, 1f, -1f] },
        { 4, [-0.5f, 0.5f, -1.5f, 1.5f] },
        { 5, [0f, 1f, -1f, 2f, -2f] },
    };

    /// <summary>
    /// An odd number of lanes puts lane 0 on the centre line, while an even number straddles it.
    /// With four lanes at spacing 2 the x values are -1, 1, -3 and 3. Index i starts at 1 because
    /// each lane has a pad point at both ends, so lane point i belongs to centre point i - 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offsets))]
    public void LanesAreWidenedSideBySideFromTheFirst(int ways, float[] xInSpacings)
    {
        var p = Path(ways, 2f, WalkPath.EnumDir.Forward, false, AlongZ);
        Assert.Equal(AlongZ.Length + 2, p.pointLength[0]);
        for (int w = 0; w < ways; w++)
            for (int i = 1; i <= AlongZ.Length; i++)
            {
                var q = p.getNextPoint(w, i);
                Assert.Equal(xInSpacings[w] * 2f, q.X, 4);
                Assert.Equal(AlongZ[i - 1].Z, q.Z, 4);
            }
        // the pads copy the first and last real points
        Assert.Equal(p.getNextPoint(0, 1), p.getNextPoint(0, 0));
        Assert.Equal(p.getNextPoint(0, AlongZ.Length), p.getNextPoint(0, AlongZ.Length + 1));
    }

    /// <summary>
    /// Lanes are listed by index, not from side to side. Even lanes lie on the -x side here, so the
    /// Hug rules give each side of the road one direction. The Weave rules, with lanes 0, 3 and 4
    /// forward for WeaveLeft, alternate between neighbours across the road.
    /// </summary>
    public static TheoryData<WalkPath.EnumDir, bool[]> Directions => new()
    {
        { WalkPath.EnumDir.Forward, [true, true, true, true, true, true] },
        { WalkPath.EnumDir.Backward, [false, false, false, false, false, false] },
        { WalkPath.EnumDir.HugLeft, [true, false, true, false, true, false] },
        { WalkPath.EnumDir.HugRight, [false, true, false, true, false, true] },
        { WalkPath.EnumDir.WeaveLeft, [true, false, false, true, true, false] },
        { WalkPath.EnumDir.WeaveRight, [false, true, true, false, false, true] },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void LaneDirectionsFollowTheRule(WalkPath.EnumDir dir, bool[] expected)
    {
        var p = Path(6, 1f, dir, false, AlongZ);
        Assert.Equal(expected, p._forward);
    }

    [Fact]
    public void OutOfRangeSettingsAreRaisedAndTooFewPointsBuildNothing()
    {
        // Zero lanes become 1 and a spacing of 0.3 becomes 0.6. A single point gives no direction
        // to follow, so points stays null.
        var p = Path(0, 0.3f, WalkPath.EnumDir.Forward, false, AlongZ);
        Assert.Equal(1, p.numberOfWays);
        Assert.Equal(0.6f, p.lineSpacing);
        var single = Path(2, 1f, WalkPath.EnumDir.Forward, false, new Vector3(1, 0, 1));
        Assert.Null(single.points);
    }

    [Fact]
    public void CornersTakeTheDirectionFromBothNeighbours()
    {
        // an L: +z then +x; at the corner the lane is offset along the bisector
        var p = Path(2, 2f, WalkPath.EnumDir.Forward, false, new(0, 0, 0), new(0, 0, 10), new(10, 0, 10));
        // Index 2 is the middle point, because index 0 is the pad. Lane 0 lies half the spacing, 1
        // m, to the side of the diagonal between +z and +x, which is 0.707 towards -x and 0.707
        // towards +z.
        var corner = p.getNextPoint(0, 2);
        float d = MathF.Sqrt(0.5f);
        Assert.Equal(-d, corner.X, 4);
        Assert.Equal(10f + d, corner.Z, 4);
    }

    [Fact]
    public void OpenPathsGetASpawnPointPerLaneAtItsStartLoopsNone()
    {
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        CarWalkPath open = null!, loop = null!;
        engine.LoadScene("paths", _ =>
        {
            open = Path(2, 3f, WalkPath.EnumDir.HugLeft, false, AlongZ);
            loop = Path(1, 3f, WalkPath.EnumDir.Forward, true, AlongZ);
            // Activation comes after the lanes are drawn, and the frame run after loading lets the
            // paths set up their spawn points before they are checked.
            open.SceneObject.SetActive(true);
            loop.SceneObject.SetActive(true);
        });
        engine.RunFrame(1f / 60f);
        Assert.Null(loop.SpawnPoints);
        Assert.Equal(2, open.SpawnPoints!.Length);
        // lane 0 runs forward from z 0, lane 1 backward from z 20; each box covers the first 10 m
        Assert.Equal(5f, open.SpawnPoints[0].Transform.Position.Z, 3);
        Assert.Equal(15f, open.SpawnPoints[1].Transform.Position.Z, 3);
        Assert.Equal(1.5f, open.SpawnPoints[0].Transform.Position.Y, 3);
        // The width is the 3 m lane spacing less 0.05, which keeps the boxes of neighbouring lanes
        // apart. The height of 3 m explains the centre at y 1.5. The number in the name counts
        // lanes from 1.
        Assert.Equal(new Vector3(2.95f, 3f, 10f), open.SpawnPoints[0].Transform.LocalScale);
        Assert.Equal("SpawnPoint (Path 2)", open.SpawnPoints[1].Name);
    }

    [Theory]
    [InlineData(2, 5, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(3, 7, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    [InlineData(1, 3, new[] { 0, 0, 0 })]
    public void EveryTemplateIsChosenInTurn(int templates, int wanted, int[] multiset)
    {
        var prefabs = Enumerable.Range(0, templates).Select(i => $"t{i}").ToArray();
        var original = prefabs.ToArray();
        // The array is passed by ref and may come back in another order, and the indices are
        // random too. Both are therefore sorted before comparison, which checks how often each
        // template is used and that none is lost.
        var indices = CommonUtils.GetRandomPrefabIndexes(wanted, ref prefabs, new SceneRandom(7));
        Assert.Equal(multiset.OrderBy(i => i), indices.OrderBy(i => i));
        Assert.Equal(original.OrderBy(s => s), prefabs.OrderBy(s => s));
    }

    [Fact]
    public void RouteLookupsInterpolateAndWrap()
    {
        var p = Path(1, 1f, WalkPath.EnumDir.Forward, false, AlongZ);
        // The running distances are set by hand to match the route. Distance 5 lies halfway along
        // the first segment, and 25 is past the total of 20, so it wraps to 5.
        p._distances = [0f, 10f, 20f];
        Vector3[] route = [new(0, 0, 0), new(0, 0, 10), new(0, 0, 20)];
        Assert.Equal(5f, p.GetRoutePosition(route, 5f, 3, false).Z, 4);
        Assert.Equal(15f, p.GetRoutePosition(route, 15f, 3, false).Z, 4);
        Assert.Equal(5f, p.GetRoutePosition(route, 25f, 3, false).Z, 4);
        // Distance 15 falls between the points at 10 and 20, and the result is the index of the
        // far one.
        Assert.Equal(2, p.GetRoutePoint(15f, 0, 3, true, false));
    }
}
