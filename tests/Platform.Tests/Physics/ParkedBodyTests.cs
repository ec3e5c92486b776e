/*
 * Checks that a rigidbody taken out of the simulation leaves nothing behind and returns in a clean
 * state. Bodies are switched off and on by object, by component or through the scene's pool, moved
 * or scaled while off, and then compared with a fresh body or probed with rays. The comparisons
 * start both bodies before the same step, so their falls can be matched step by step.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Platform.Tests.Physics;

/// <summary>A body switched off keeps its library body out of everything and comes back as a fresh one would.</summary>
public sealed class ParkedBodyTests
{
    public static TheoryData<string> Switches => new() { "object", "rigidbody", "colliders first" };

    private static void SwitchOff(Rigidbody rb, string how)
    {
        switch (how)
        {
            case "object": rb.SceneObject.SetActive(false); break;
            case "rigidbody": rb.Enabled = false; rb.SceneObject.GetComponent<BoxCollider>()!.Enabled = false; break;
            // Takes "colliders first", the reverse of the order above: the body loses its shape
            // while it is still enabled.
            default: rb.SceneObject.GetComponent<BoxCollider>()!.Enabled = false; rb.Enabled = false; break;
        }
    }

    private static void SwitchOn(Rigidbody rb, string how)
    {
        if (how == "object") { rb.SceneObject.SetActive(true); return; }
        // Both component cases return in the same order, body before collider, whichever went off
        // first.
        rb.Enabled = true;
        rb.SceneObject.GetComponent<BoxCollider>()!.Enabled = true;
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitchedOffBodyIsHitByNothingAndReturnsAsAFreshBody(string how)
    {
        using var e = PhysicsFixture.NewEngine();
        PhysicsFixture.Ground();
        var rb = PhysicsFixture.Box("Parked", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 3f);
        var dropped = PhysicsFixture.Sphere("Dropped", new Vector3(0f, 3f, 0f), 0.25f);
        // Held back until the parked body is off; otherwise it would land on the box.
        dropped.Enabled = false;
        e.Run(5);
        rb.velocity = new Vector3(2f, 0f, 0f);
        SwitchOff(rb, how);
        dropped.Enabled = true;
        e.Run(60);
        var physics = e.World();
        // The box's near face was 4.5 away, and the extra 1 takes the ray through to its far face
        // at x 0.5.
        Assert.False(physics.Raycast(new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, out _, 4.5f + 1f));
        // the sphere fell through the parked body's place onto the ground
        Assert.InRange(dropped.position.Y, 0.2f, 0.3f);

        // back at a new pose, it behaves as the fresh box beside it: falls the same, stops on the ground
        dropped.SceneObject.SetActive(false);
        // Pose and velocity are written while the body is off. This replaces the sideways speed it
        // was parked with, and the checks below read the new pose back before any step has run.
        rb.Transform.Position = new Vector3(0f, 3f, 0f);
        rb.Transform.Rotation = Quaternion.Identity;
        rb.velocity = Vector3.Zero;
        SwitchOn(rb, how);
        Assert.Equal(3f, rb.mass);
        Assert.Equal(new Vector3(0f, 3f, 0f), rb.position);
        // Created with no step in between, so both boxes begin to fall in the same step, 10 apart
        // and out of each other's way.
        var fresh = PhysicsFixture.Box("Fresh", new Vector3(10f, 3f, 0f), Vector3.One, mass: 3f);
        for (int i = 0; i < 40; i++)
        {
            e.Run(1);
            Assert.Equal(fresh.position.Y, rb.position.Y, 3);
        }
        Assert.True(physics.Raycast(new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, out var hit, 10f));
        Assert.Same(rb, hit.rigidbody);
    }

    [Fact]
    public void AnOffOnCycleOnceWarmAllocatesNothing()
    {
        using var e = PhysicsFixture.NewEngine();
        PhysicsFixture.Ground();
        var rb = PhysicsFixture.Box("Cycled", new Vector3(0f, 0.5f, 0f), Vector3.One);
        e.Run(3);
        // The first cycles take up one-off costs such as compiling methods and growing buffers, so
        // that the measured ones show the steady state.
        for (int i = 0; i < 4; i++) { rb.SceneObject.SetActive(false); rb.SceneObject.SetActive(true); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // No engine step runs inside the measured stretch, so the count covers the switching
        // alone, on this thread.
        for (int i = 0; i < 10; i++) { rb.SceneObject.SetActive(false); rb.SceneObject.SetActive(true); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ABodyScaledWhileOffComesBackAtItsNewSize()
    {
        using var e = PhysicsFixture.NewEngine();
        var rb = PhysicsFixture.Box("Scaled", new Vector3(0f, 5f, 0f), Vector3.One);
        // There is no ground here; being kinematic keeps the box at y 5, where the ray passes.
        rb.isKinematic = true;
        e.Run(2);
        rb.SceneObject.SetActive(false);
        rb.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        rb.SceneObject.SetActive(true);
        e.Run(1);
        Assert.True(e.World().Raycast(new Vector3(-10f, 5f, 0f), Vector3.UnitX, out var hit, 20f));
        // Scaled to 4 wide, the box spans x -2 to 2. A shape left at its old size would be hit at
        // -0.5.
        Assert.Equal(-2f, hit.point.X, 3);
    }

    [Fact]
    public void ACopyTakenAgainFromThePoolMovesAsANewCopyBesideIt()
    {
        using var e = new Engine(new PhysicsWorld());
        e.MakeCurrent();
        e.LoadScene("pool", _ => PhysicsFixture.Ground());
        var store = new Scene("store", isTemplateStore: true);
        var template = new SceneObject("crate", store);
        template.AddComponent<BoxCollider>().size = new Vector3(1f, 0.5f, 2f);
        template.AddComponent<Rigidbody>().mass = 40f;
        var pool = e.ActiveScene.Pool;

        var first = pool.Take(template, new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
        e.Run(20);
        // Sends the copy off at high speed, so that any motion kept through the pool would show up
        // in the comparison.
        first.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, 0f, 200f), ForceMode.VelocityChange);
        e.Run(5);
        pool.Return(first);
        e.Run(3);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        var again = pool.Take(template, new Vector3(0f, 2f, 0f), spin);
        // The pool's one returned copy has just been taken, so this call has to create another.
        // That gives two created and one reused.
        var made = pool.Take(template, new Vector3(20f, 2f, 0f), spin);
        Assert.Same(first, again);
        Assert.Equal((2, 1), (pool.Created, pool.Reused));
        var a = again.GetComponent<Rigidbody>()!;
        var b = made.GetComponent<Rigidbody>()!;
        Assert.Equal(b.velocity, a.velocity);
        Assert.Equal(b.mass, a.mass);
        for (int i = 0; i < 60; i++)
        {
            e.Run(1);
            // the same fall, a body length apart (positions far from the origin round differently)
            Assert.True(Vector3.Distance(b.position - new Vector3(20f, 0f, 0f), a.position) < 1e-4f, $"step {i}: {a.position} vs {b.position}");
            // A quaternion and its negative are the same rotation, so the size of the dot product
            // is compared, not its sign.
            Assert.True(MathF.Abs(Quaternion.Dot(a.rotation, b.rotation)) > 1f - 1e-6f, $"step {i}: {a.rotation} vs {b.rotation}");
        }
        // The ray ends at x 5, far short of the copy at x 20, so a hit can only come from the
        // reused body being found at its present place.
        Assert.True(e.World().Raycast(new Vector3(-5f, a.position.Y, 0f), Vector3.UnitX, out var hit, 10f));
        Assert.Same(a, hit.rigidbody);
    }
}
