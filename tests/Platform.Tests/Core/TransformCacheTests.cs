using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>
/// World poses are cached and a move marks only what is not already stale: whatever the order of
/// moves and reads, every world pose equals the one composed from the locals, versions change
/// whenever a world pose may have, and a watch hears of every move of what it watches.
/// </summary>
public class TransformCacheTests
{
    /// <summary>root -> a -> b -> c, root -> d -> e: six transforms, four levels.</summary>
    private static Transform[] Chain()
    {
        var root = new SceneObject("root", new Scene("t", isTemplateStore: true));
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", b.Transform);
        var d = new SceneObject("d", root.Transform);
        var e = new SceneObject("e", d.Transform);
        return [root.Transform, a.Transform, b.Transform, c.Transform, d.Transform, e.Transform];
    }

    private static Matrix4x4 Composed(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Composed(t.Parent);
    }

    private static void Near(Matrix4x4 expected, Matrix4x4 actual, string what)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-3f, $"{what}: [{r},{c}] {actual[r, c]} != {expected[r, c]}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AnyOrderOfMovesAndReadsKeepsWorldPosesAndVersionsRight(int seed)
    {
        var ts = Chain();
        var rng = new Random(seed);
        var seen = new int[ts.Length];
        var seenPose = new Matrix4x4[ts.Length];
        for (int i = 0; i < ts.Length; i++) { seen[i] = ts[i].Version; seenPose[i] = Composed(ts[i]); }
        for (int op = 0; op < 600; op++)
        {
            int k = rng.Next(ts.Length);
            var t = ts[k];
            switch (rng.Next(5))
            {
                case 0: t.LocalPosition = new Vector3(rng.Next(-5, 6), rng.Next(-5, 6), rng.Next(-5, 6)); break;
                case 1: t.LocalRotation = Quaternion.CreateFromYawPitchRoll(rng.Next(360) * 0.0174f, rng.Next(90) * 0.0174f, 0f); break;
                case 2: t.Position = new Vector3(rng.Next(-9, 10), 0f, rng.Next(-9, 10)); break;
                case 3:
                    // a read of the version alone, as a service that notes what it is in step with
                    int v = t.Version;
                    var pose = Composed(t);
                    if (v == seen[k]) Near(seenPose[k], pose, $"op {op}: version of {t.SceneObject.Name} unchanged but its pose moved");
                    seen[k] = v;
                    seenPose[k] = pose;
                    break;
                default: Near(Composed(t), t.LocalToWorld, $"op {op}: world pose of {t.SceneObject.Name}"); break;
            }
        }
        foreach (var t in ts) Near(Composed(t), t.LocalToWorld, $"end: {t.SceneObject.Name}");
    }

    [Fact]
    public void AWatchHearsOfEveryMoveOfWhatItWatchesOnceUntilTaken()
    {
        var ts = Chain();
        var watch = new TransformWatch();
        watch.Watch(ts[3]);  // c, three levels down
        watch.Watch(ts[5]);  // e
        Assert.Equal(0, watch.MovedCount);

        ts[0].Position = Vector3.One;
        ts[1].Position = Vector3.UnitX;   // c is stale already: queued once
        ts[3].LocalPosition = Vector3.UnitY;
        Assert.Equal(new[] { "c", "e" }, Names(watch.Take()));
        Assert.Equal(0, watch.MovedCount);

        // after the take both are up to date again, so the next ancestor move reaches them
        ts[2].LocalPosition = Vector3.UnitZ;
        Assert.Equal(new[] { "c" }, Names(watch.Take()));
        ts[0].Position = Vector3.Zero;
        Assert.Equal(new[] { "c", "e" }, Names(watch.Take()));

        // one more reason to watch c: one unwatch keeps it, the second ends it
        watch.Watch(ts[3]);
        watch.Unwatch(ts[3]);
        ts[3].LocalPosition = Vector3.Zero;
        Assert.Equal(new[] { "c" }, Names(watch.Take()));
        watch.Unwatch(ts[3]);
        ts[3].LocalPosition = Vector3.One;
        Assert.Empty(watch.Take());
    }

    [Fact]
    public void AWatchThatForgetsItsOwnWriteStillHearsTheNextMove()
    {
        var ts = Chain();
        var watch = new TransformWatch();
        watch.Watch(ts[1]);
        watch.Watch(ts[3]);
        int before = watch.MovedCount;
        ts[1].Position = new Vector3(2f, 0f, 0f);
        Assert.Equal(2, watch.MovedCount);
        watch.ForgetFrom(before);
        Assert.Equal(0, watch.MovedCount);
        ts[2].LocalPosition = Vector3.UnitY;
        Assert.Equal(new[] { "c" }, Names(watch.Take()));
        Assert.Equal(new Vector3(2f, 1f, 0f), ts[3].Position);
    }

    private static string[] Names(IReadOnlyList<Transform> ts) => ts.Select(t => t.SceneObject.Name).ToArray();
}
