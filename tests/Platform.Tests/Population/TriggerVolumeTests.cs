/*
 * Checks that the enter and exit counts of a scaled trigger box stay balanced when bodies inside
 * it are destroyed, deactivated or lose their colliders, and when the box itself is rescaled, and
 * that bounded rays agree with unbounded ones. Scene builds an engine with one Counter volume,
 * Body adds a two-collider body, and Run advances frames so that the callbacks reach the Counter
 * before it is read. Each test disposes the engine it gets from Scene.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Platform.Tests.Population;

/// <summary>Trigger volumes as the city's spawn boxes and crossings use them.</summary>
public class TriggerVolumeTests
{
    private sealed class Counter : Component
    {
        /// <summary>
        /// Enters minus exits, counted per collider pair: a body with two colliders adds 2, and a
        /// missed exit would leave it above zero for good.
        /// </summary>
        public int Inside;
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) { Inside++; Enters++; }
        protected override void OnTriggerExit(Collider other) { Inside--; Exits++; }
    }

    /// <summary>
    /// No size is set on the box, so the transform's scale alone decides how far the volume
    /// reaches.
    /// </summary>
    private static (Engine Engine, Counter Volume) Scene(Vector3 volumeScale)
    {
        var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        Counter counter = null!;
        engine.LoadScene("triggers", _ =>
        {
            var v = new SceneObject("Volume");
            v.Transform.Position = new Vector3(0, 1, 0);
            v.Transform.LocalScale = volumeScale;
            v.AddComponent<BoxCollider>().isTrigger = true;
            counter = v.AddComponent<Counter>();
        });
        return (engine, counter);
    }

    /// <summary>
    /// Gravity is off so that a dynamic body also stays where it is put, and only the test's own
    /// action can take it out of the volume.
    /// </summary>
    private static SceneObject Body(Vector3 at, bool kinematic)
    {
        var o = new SceneObject("Body");
        o.Transform.Position = at;
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = false;
        o.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        o.AddComponent<BoxCollider>().center = new Vector3(0, 0.2f, 0); // two colliders: two pairs
        return o;
    }

    private static void Run(Engine e, int frames)
    {
        for (int i = 0; i < frames; i++) e.RunFrame(0.02f);
    }

    public static TheoryData<bool, string> Removals => new()
    {
        { false, "destroy" }, { true, "destroy" }, { false, "deactivate" }, { true, "deactivate" }, { false, "disable collider" },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void CountsReturnToZeroWhenABodyInsideGoesAway(bool kinematic, string how)
    {
        var (engine, volume) = Scene(new Vector3(4, 2, 4));
        using var _ = engine;
        var body = Body(new Vector3(0, 1, 0), kinematic);
        Run(engine, 3);
        Assert.Equal(2, volume.Inside);
        switch (how)
        {
            case "destroy": SceneObject.Destroy(body); break;
            case "deactivate": body.SetActive(false); break;
            // Both colliders have to be switched off, since each one holds its own pair with the
            // volume.
            default: foreach (var c in body.GetComponents<BoxCollider>()) c.enabled = false; break;
        }
        Run(engine, 3);
        Assert.Equal(0, volume.Inside);
        Assert.Equal(volume.Enters, volume.Exits);
        if (how == "deactivate")
        {
            // Coming back must raise both enters again; pairs still remembered from before would
            // leave the count at 0.
            body.SetActive(true);
            Run(engine, 3);
            Assert.Equal(2, volume.Inside);
        }
    }

    [Fact]
    public void AVolumeScaledAtRunTimeReachesWhatItNowCovers()
    {
        var (engine, volume) = Scene(new Vector3(1, 1, 1));
        using var _ = engine;
        // The body's sized box spans x = 2.5 to 3.5. Neither it nor the volume moves afterwards;
        // the change of scale alone must bring the enters and later the exits.
        Body(new Vector3(3, 1, 0), kinematic: true);
        Run(engine, 3);
        Assert.Equal(0, volume.Inside);
        volume.Transform.LocalScale = new Vector3(8, 2, 2);
        Run(engine, 3);
        Assert.Equal(2, volume.Inside);
        volume.Transform.LocalScale = new Vector3(1, 1, 1);
        Run(engine, 3);
        Assert.Equal(0, volume.Inside);
    }

    [Fact]
    public void ABoundedRayFindsWhatTheUnboundedOneFindsWithinReach()
    {
        var (engine, _) = Scene(new Vector3(2, 2, 2));
        using var __ = engine;
        // The sized boxes have their front faces at z = 3.5, 6.5, 9.5 and so on, which is 8.5,
        // 11.5, 14.5, 17.5 and then 20.5 m from the ray's origin. The 20 m limit therefore cuts
        // through the row after the fourth body.
        for (int i = 0; i < 10; i++) Body(new Vector3(0, 1, 4 + i * 3), kinematic: true);
        Run(engine, 1);
        // Ten bodies with two colliders each and the volume make 21 possible hits, so 32 slots
        // cannot cut the result short.
        var near = new RaycastHit[32];
        var all = Platform.Physics.Physics.RaycastAll(new Vector3(0, 1.1f, -5), Vector3.UnitZ, float.PositiveInfinity, Layers.AllMask, QueryTriggerInteraction.Collide);
        int n = Platform.Physics.Physics.RaycastNonAlloc(new Vector3(0, 1.1f, -5), Vector3.UnitZ, near, 20f, Layers.AllMask, QueryTriggerInteraction.Collide);
        var expected = all.Where(h => h.distance <= 20f).Select(h => h.collider).ToArray();
        // the same colliders (order among equal distances may differ)
        Assert.Equal(expected.Select(c => c.InstanceId).Order(), near.Take(n).Select(h => h.collider.InstanceId).Order());
        Assert.True(n >= 6);
        // The filled part of the buffer must run from nearest to farthest.
        for (int i = 1; i < n; i++) Assert.True(near[i].distance >= near[i - 1].distance);
    }
}
