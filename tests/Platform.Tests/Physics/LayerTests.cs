/*
 * Checks the two ways to switch off collisions, by layer pair and by collider pair, by watching
 * whether boxes dropped from y 1 rest on the ground or fall through it. The static physics calls
 * act on the engine made at the start of each test, so they come after it.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class LayerTests
{
    [Theory]
    [InlineData(8, 9, true, false)]
    [InlineData(8, 9, false, true)]
    [InlineData(8, 8, true, false)]
    [InlineData(0, 0, false, true)]
    public void LayerMatrixDecidesWhetherABoxLandsOrFallsThrough(int boxLayer, int groundLayer, bool ignore, bool lands)
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        e.LoadScene("t", s =>
        {
            Ground().SceneObject.Layer = groundLayer;
            rb = Box("b", new Vector3(0f, 1f, 0f), Vector3.One);
            rb.SceneObject.Layer = boxLayer;
        });
        Platform.Physics.Physics.IgnoreLayerCollision(boxLayer, groundLayer, ignore);
        // Asked with the layers swapped, since an ignored pair must hold in both orders.
        Assert.Equal(ignore, Platform.Physics.Physics.GetIgnoreLayerCollision(groundLayer, boxLayer));
        e.Run(60);
        // A landed box rests with its centre near 0.5; one that falls through is below 0 after 60
        // steps.
        Assert.Equal(lands, rb.Transform.Position.Y > 0f);
    }

    [Fact]
    public void PairIgnoreLetsOnlyThatPairPass()
    {
        using var e = NewEngine();
        Rigidbody a = null!, b = null!;
        BoxCollider ground = null!;
        e.LoadScene("t", s =>
        {
            ground = Ground();
            a = Box("a", new Vector3(-2f, 1f, 0f), Vector3.One);
            b = Box("b", new Vector3(2f, 1f, 0f), Vector3.One);
        });
        var ca = a.GetComponent<BoxCollider>()!;
        Platform.Physics.Physics.IgnoreCollision(ca, ground);
        Assert.True(Platform.Physics.Physics.GetIgnoreCollision(ground, ca));
        e.Run(60);
        Assert.True(a.Transform.Position.Y < -1f);
        // Box b shares the layer and the ground with a, so its landing shows the ignore is limited
        // to the one pair.
        Assert.True(b.Transform.Position.Y > 0f);
        Platform.Physics.Physics.IgnoreCollision(ca, ground, false);
        Assert.False(Platform.Physics.Physics.GetIgnoreCollision(ground, ca));
    }

    [Fact]
    public void OutOfRangeLayerIsRefusedWithALogLine()
    {
        using var e = NewEngine();
        using var log = Log.Capture();
        Platform.Physics.Physics.IgnoreLayerCollision(3, 40);
        Assert.False(Platform.Physics.Physics.GetIgnoreLayerCollision(3, 40));
        // One entry after both calls, so the refused set and the query together log a single line.
        Assert.Single(log.Entries);
    }
}
