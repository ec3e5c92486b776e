using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;
using P = Platform.Physics.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// Colliders a query finds at the same distance come in the order they were made, whatever the
/// layout of the broad phase's tree (which is regrouped at random in each world).
/// </summary>
public class QueryOrderTests
{
    private const int Tied = 6;

    private static (string[] Ray, string[] Overlap) Query()
    {
        using var e = NewEngine();
        e.LoadScene("t", s =>
        {
            // enough colliders that the world regroups its tree on the first step
            for (int i = 0; i < 400; i++)
            {
                var o = new SceneObject("Filler" + i);
                o.Transform.Position = new Vector3(i % 20 * 3f - 30f, 0f, i / 20 * 3f + 10f);
                o.AddComponent<BoxCollider>().size = Vector3.One;
            }
            for (int i = 0; i < Tied; i++)
            {
                var o = new SceneObject("Tied" + i);
                o.Transform.Position = new Vector3(0f, 0f, 3f);
                var box = o.AddComponent<BoxCollider>();
                box.size = new Vector3(2f, 2f, 1f);
                box.isTrigger = true;
            }
        });
        e.Run(2);
        var ray = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 5f, Layers.AllMask, QueryTriggerInteraction.Collide);
        var overlap = P.OverlapSphere(new Vector3(0f, 0f, 3f), 0.2f, Layers.AllMask, QueryTriggerInteraction.Collide);
        return (ray.Select(h => h.collider.Name).ToArray(), overlap.Select(c => c.Name).ToArray());
    }

    [Fact]
    public void TiesComeInTheOrderTheCollidersWereMade()
    {
        var made = Enumerable.Range(0, Tied).Select(i => "Tied" + i).ToArray();
        for (int world = 0; world < 12; world++)
        {
            var (ray, overlap) = Query();
            Assert.Equal(made, ray);
            Assert.Equal(made, overlap);
        }
    }
}
