/*
 * Covers terrain data and its use in physics: height sampling, a ball and a ray meeting the
 * surface, and writes to the splat and height maps. Ramp supplies a known slope, so the expected
 * heights can be computed from x alone. The terrain collider reads the same TerrainData that the
 * tests edit.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class TerrainTests
{
    /// <summary>
    /// Heights are fractions of size.Y, indexed with the row y first. The last column is 0.5 · 8 =
    /// 4 m high, and 17 samples over 32 m leave cells of 2 m.
    /// </summary>
    private static TerrainData Ramp()
    {
        var data = new TerrainData { Name = "ramp", heightmapResolution = 17, size = new Vector3(32f, 8f, 32f) };
        var h = new float[17, 17];
        for (int y = 0; y < 17; y++)
            for (int x = 0; x < 17; x++)
                h[y, x] = x / 16f * 0.5f; // rises 4 m along x
        data.SetHeights(0, 0, h);
        return data;
    }

    /// <summary>
    /// The slope is 4 / 32, so x = 16 gives 2. Positions beyond an edge take the height of that
    /// edge: 40 reads as 32, and −5 as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(16f, 2f)]
    [InlineData(32f, 4f)]
    [InlineData(40f, 4f)]
    [InlineData(-5f, 0f)]
    public void SampleHeightFollowsTheGrid(float x, float expected)
    {
        using var e = NewEngine();
        Terrain terrain = null!;
        e.LoadScene("t", s =>
        {
            var o = new SceneObject("Terrain");
            o.Transform.Position = new Vector3(0f, 1f, 0f);
            terrain = o.AddComponent<Terrain>();
            terrain.terrainData = Ramp();
        });
        Assert.Equal(expected, terrain.SampleHeight(new Vector3(x, 0f, 10f)), 3);
        // The object stands at y = 1, which the world height includes and the plain sample does
        // not.
        Assert.Equal(expected + 1f, terrain.SampleWorldHeight(new Vector3(x, 0f, 10f)), 3);
    }

    [Fact]
    public void BallRestsOnTheTerrainSurfaceAndRaysHitIt()
    {
        using var e = NewEngine();
        Terrain terrain = null!;
        Rigidbody ball = null!;
        e.LoadScene("t", s =>
        {
            var o = new SceneObject("Terrain");
            terrain = o.AddComponent<Terrain>();
            var data = Ramp();
            data.SetHeights(0, 0, new float[17, 17]); // flat
            terrain.terrainData = data;
            o.AddComponent<TerrainCollider>();
            ball = Sphere("ball", new Vector3(10.3f, 2f, 10.7f), 0.5f);
        });
        e.Run(150);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // The heights change after the collider is in use and no frame follows, so the ray must
        // already meet the new surface.
        terrain.terrainData!.SetHeights(0, 0, Ramp().GetHeights(0, 0, 17, 17));
        Assert.True(Platform.Physics.Physics.Raycast(new Vector3(16.3f, 20f, 5.2f), -Vector3.UnitY, out var hit));
        Assert.Equal(2f * 16.3f / 16f, hit.point.Y, 2);
        Assert.IsType<TerrainCollider>(hit.collider);
        // The ground rises towards +x, so its normal leans to −x; at a slope of 1 in 8 it stays
        // almost upright.
        Assert.True(hit.normal.Y > 0.9f && hit.normal.X < 0f);
    }

    [Fact]
    public void SplatWeightsAreNormalisedAndOutOfRangeWritesAreDropped()
    {
        var data = new TerrainData { Name = "splat", terrainLayers = ["grass", "asphalt", "dirt"], alphamapResolution = 4 };
        var w = new float[1, 2, 3];
        w[0, 0, 0] = 1f; w[0, 0, 1] = 3f;
        w[0, 1, 2] = float.NaN;
        using var log = Log.Capture();
        // The patch covers columns 3 and 4 of a map four wide, so the first cell is stored and the
        // second falls outside. Weights 1 and 3 are stored as shares of their sum, 0.25 and 0.75.
        data.SetAlphamaps(3, 3, w);
        var r = data.GetAlphamaps(3, 3, 2, 1);
        Assert.Equal(0.25f, r[0, 0, 0], 4);
        Assert.Equal(0.75f, r[0, 0, 1], 4);
        Assert.Equal(1f, r[0, 1, 0], 4); // outside the 4x4 map reads as the first layer
        // The arguments are fractions of the map, and 3.5 / 4 is the middle of cell 3, where layer
        // 1 weighs most.
        Assert.Equal(1, data.GetDominantLayer(3.5f / 4f, 3.5f / 4f));
        Assert.Equal(3, data.alphamapLayers);
        data.SetHeights(31, 31, new float[4, 4]);
        // The log covers both writes, and exactly one entry in it may speak of dropped values.
        Assert.Single(log.Entries, l => l.Message.Contains("dropped"));
    }
}
