/*
 * Checks contact callbacks by letting bodies meet a static ground or wall and reading what
 * recorder components gathered. Each test builds its own engine and scene, sets velocities or
 * collider references once the scene is loaded, then steps a fixed number of times. The tests
 * cover the impulse of a hit, the begin, persist and end sequence, child colliders, and colliders
 * that vanish between steps or inside a callback.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void ImpulseOfACarSizedBodyHittingAWallIsMassTimesVelocityChange()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        ContactRecorder rec = null!;
        e.LoadScene("t", s =>
        {
            Ground(size: new Vector3(2f, 6f, 10f), position: new Vector3(0f, 2f, 8f));
            rb = Box("car", new Vector3(0f, 2f, 0f), new Vector3(1.8f, 1.4f, 4.2f), 1350f);
            rb.useGravity = false;
            rec = rb.SceneObject.AddComponent<ContactRecorder>();
        });
        rb.velocity = new Vector3(0f, 0f, 10f);
        e.Run(30);
        // The speed lost, about 10 if the car stops dead. The expected impulse is 1350 * 10 =
        // 13500, and using the measured change lets a small rebound count too.
        float dv = 10f - rb.velocity.Z;
        Assert.Equal(1, rec.Begins);
        Assert.InRange(dv, 9f, 11f);
        // ImpulseSum adds the begin and all later persists, so an impulse spread over several
        // steps is still counted in full. It points back along -z, hence the minus sign.
        Assert.InRange(-rec.ImpulseSum.Z, 1350f * dv * 0.9f, 1350f * dv * 1.1f);
        Assert.True(rec.LastNormal.Z < -0.9f, $"normal {rec.LastNormal} points back at the car");
        // Relative velocity is the other side's minus the car's own: 0 - 10 = -10.
        Assert.InRange(rec.FirstRelativeVelocity.Z, -10.5f, -9.5f);
    }

    [Fact]
    public void PersistFiresEveryStepAndEndFiresOnSeparation()
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        ContactRecorder rec = null!, groundRec = null!;
        e.LoadScene("t", s =>
        {
            var g = Ground();
            groundRec = g.SceneObject.AddComponent<ContactRecorder>();
            rb = Box("b", new Vector3(0f, 0.5f, 0f), Vector3.One, 10f);
            rec = rb.SceneObject.AddComponent<ContactRecorder>();
        });
        e.Run(5);
        Assert.Equal(1, rec.Begins);
        int before = rec.Persists;
        // The exact count below needs a persist in each of the next 20 steps, so the body is woken
        // first rather than left to fall asleep partway.
        rb.WakeUp();
        e.Run(20);
        Assert.Equal(before + 20, rec.Persists);
        Assert.Equal(rec.Persists, groundRec.Persists);
        Assert.Same(rb.GetComponent<BoxCollider>(), groundRec.LastOther);
        rb.velocity = new Vector3(0f, 8f, 0f);
        e.Run(5);
        Assert.Equal(1, rec.Ends);
        Assert.Equal(1, groundRec.Ends);
        // Distinct keeps first occurrences in order, so the long run of persists shrinks to one
        // entry.
        Assert.Equal(new[] { "begin", "persist", "end" }, rec.Order.Distinct());
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void ContactEndsWhenAColliderGoes(string how)
    {
        using var e = NewEngine();
        Rigidbody rb = null!;
        ContactRecorder groundRec = null!;
        e.LoadScene("t", s =>
        {
            // The ground does the recording because the box, in two of the three cases, is
            // inactive or destroyed by the time the end is due.
            groundRec = Ground().SceneObject.AddComponent<ContactRecorder>();
            rb = Box("b", new Vector3(0f, 0.5f, 0f), Vector3.One, 10f);
        });
        e.Run(5);
        Assert.Equal(1, groundRec.Begins);
        switch (how)
        {
            case "disable": rb.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate": rb.SceneObject.SetActive(false); break;
            default: SceneObject.Destroy(rb.SceneObject); break;
        }
        e.Run(2);
        Assert.Equal(1, groundRec.Ends);
    }
}

public class CompoundContactTests
{
    [Fact]
    public void ContactOnAChildColliderReachesTheChildAndTheBodysObject()
    {
        using var e = NewEngine();
        ContactRecorder root = null!, child = null!, ground = null!;
        e.LoadScene("t", s =>
        {
            ground = Ground().SceneObject.AddComponent<ContactRecorder>();
            var body = new SceneObject("Body");
            body.Transform.Position = new Vector3(0f, 2f, 0f);
            var rb = body.AddComponent<Rigidbody>();
            root = body.AddComponent<ContactRecorder>();
            var foot = new SceneObject("Foot", body.Transform);
            foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            // The body's only collider. Its centre starts at y 2 - 1 = 1 and its lowest point at
            // 0.7, so the body has to fall before anything touches.
            foot.AddComponent<SphereCollider>().radius = 0.3f;
            child = foot.AddComponent<ContactRecorder>();
        });
        e.Run(60);
        Assert.Equal(1, root.Begins);
        Assert.Equal(1, child.Begins);
        Assert.Equal("Ground", root.LastOther!.Name);
        // The ground is told of the child collider that touched, not of the object holding the
        // rigidbody.
        Assert.Equal("Foot", ground.LastOther!.Name);
        Assert.True(root.LastNormal.Y > 0.9f);
    }
}

/// <summary>Turns off one collider and on another from inside a contact callback.</summary>
public sealed class SwapOnBegin : Component
{
    /// <summary>
    /// Set by the test after the scene is loaded and before the first step. On has to start
    /// disabled, or enabling it would begin no new contact.
    /// </summary>
    public Collider? Off, On;
    public int Ends;
    public Collider? EndedWith;

    protected override void OnContactBegin(Collision c)
    {
        // On's own begin also arrives here and is ignored, so the swap is done for Off alone.
        if (!ReferenceEquals(c.collider, Off)) return;
        Off!.Enabled = false;
        // a collider resting on the ground joins: its contact begins in the very next step
        On!.Enabled = true;
    }

    protected override void OnContactEnd(Collision c) { Ends++; EndedWith = c.collider; }
}

public class CallbackReentryTests
{
    [Fact]
    public void ColliderDisabledInsideACallbackStillReportsItsOwnEnd()
    {
        using var e = NewEngine();
        SwapOnBegin watcher = null!;
        Rigidbody a = null!, b = null!;
        e.LoadScene("t", s =>
        {
            watcher = Ground().SceneObject.AddComponent<SwapOnBegin>();
            a = Box("a", new Vector3(-3f, 0.5f, 0f), Vector3.One, 5f);
            b = Box("b", new Vector3(3f, 0.5f, 0f), Vector3.One, 5f);
            // With its collider off nothing would hold b up, so gravity is off to keep it resting
            // at ground height until the swap.
            b.useGravity = false;
            b.GetComponent<BoxCollider>()!.Enabled = false;
        });
        watcher.Off = a.GetComponent<BoxCollider>();
        watcher.On = b.GetComponent<BoxCollider>();
        e.Run(10);
        Assert.Equal(1, watcher.Ends);
        // The ended contact must name a, although b's new contact starts around the same time.
        Assert.Equal("a", watcher.EndedWith!.Name);
    }
}
