using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;
using P = Platform.Physics.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// Queries and steps see every transform moved by code, however it moved: its own move, a parent's
/// (one with nothing physical on it), several moves between two queries, a scale change, a body's
/// collider moved within the body, and a body carried by another body that the simulation moved.
/// </summary>
public class TransformSyncTests : IDisposable
{
    private readonly Engine _e = NewEngine();

    public void Dispose() => _e.Dispose();

    /// <summary>A wall 1 m thick at z = 5 under a plain group; the body variant is kinematic.</summary>
    private (Transform Group, Transform Wall) Scene(bool body)
    {
        Transform group = null!, wall = null!;
        _e.LoadScene("t", _ =>
        {
            var g = new SceneObject("Group");
            var w = new SceneObject("Wall", g.Transform);
            w.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            w.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
            if (body) w.AddComponent<Rigidbody>().isKinematic = true;
            group = g.Transform;
            wall = w.Transform;
        });
        _e.Run(1);
        return (group, wall);
    }

    private static float Hit()
    {
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, 100f, Layers.AllMask, QueryTriggerInteraction.Ignore));
        return h.distance;
    }

    public static TheoryData<string, bool, float> Moves => new()
    {
        { "group", false, 6.5f },
        { "group twice", false, 8.5f },
        { "group then wall", false, 2.5f },
        { "group scaled", false, 9f },
        { "group", true, 6.5f },
        { "group twice", true, 8.5f },
        { "group then wall", true, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void QueriesSeeMovesMadeThroughTheHierarchy(string move, bool body, float expected)
    {
        var (group, wall) = Scene(body);
        Assert.Equal(4.5f, Hit(), 3);
        switch (move)
        {
            case "group": group.Position = new Vector3(0f, 0f, 2f); break;
            case "group twice": group.Position = new Vector3(0f, 0f, 2f); group.Position = new Vector3(0f, 0f, 4f); break;
            case "group then wall": group.Position = new Vector3(0f, 0f, 2f); wall.LocalPosition = new Vector3(0f, 0f, 1f); break;
            // twice as far and twice as deep: the near face at z = 9
            case "group scaled": group.LocalScale = new Vector3(1f, 1f, 2f); group.Position = new Vector3(0f, 0f, 0f); break;
        }
        Assert.Equal(expected, Hit(), 3);
        // and once more after a step, which syncs on its own
        _e.Run(1);
        Assert.Equal(expected, Hit(), 3);
    }

    [Fact]
    public void ABodysColliderMovedWithinItsBodyRebuildsTheBody()
    {
        Rigidbody rb = null!;
        Transform part = null!;
        _e.LoadScene("t", _ =>
        {
            var o = new SceneObject("Body");
            rb = o.AddComponent<Rigidbody>();
            rb.isKinematic = true;
            var p = new SceneObject("Part", o.Transform);
            p.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            p.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 1f);
            part = p.Transform;
        });
        _e.Run(1);
        Assert.Equal(4.5f, Hit(), 3);
        part.LocalPosition = new Vector3(0f, 0f, 3f);
        Assert.Equal(2.5f, Hit(), 3);
    }

    [Fact]
    public void ABodyCarriedByAFallingBodyFollowsIt()
    {
        Transform rider = null!;
        _e.LoadScene("t", _ =>
        {
            var carrier = Box("Carrier", new Vector3(0f, 20f, 0f), Vector3.One);
            var r = new SceneObject("Rider", carrier.Transform);
            r.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
            r.AddComponent<SphereCollider>().radius = 0.25f;
            r.AddComponent<Rigidbody>().isKinematic = true;
            rider = r.Transform;
        });
        _e.Run(50);
        var at = rider.Position;
        Assert.True(at.Y < 16f, $"the carrier fell: rider at {at}");
        var found = P.OverlapSphere(at, 0.1f).Select(c => c.Name);
        Assert.Contains("Rider", found);
    }
}
