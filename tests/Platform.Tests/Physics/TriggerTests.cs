/*
 * Checks that trigger zones report enter, stay and exit for bodies that pass through, sleep
 * inside, are removed, or are moved by code. Each test builds its own engine with a zone and a
 * body, steps it, and reads the counters of the ContactRecorder on the zone, the body or both.
 * TriggerTests uses dynamic bodies and shares Scene between two of its tests;
 * KinematicTriggerTests drives a kinematic sphere with MovePosition. Whoever calls Scene owns the
 * returned engine and has to dispose it.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The zone spans z = 2 to 4 and the ball's radius is 0.5, so they overlap while the ball's
    /// centre is between z = 1.5 and 4.5. Gravity is off so that the ball keeps to a straight line
    /// along +z.
    /// </summary>
    private static (Engine e, Rigidbody ball, BoxCollider zone, ContactRecorder ballRec, ContactRecorder zoneRec) Scene()
    {
        var e = NewEngine();
        Rigidbody ball = null!;
        BoxCollider zone = null!;
        ContactRecorder br = null!, zr = null!;
        e.LoadScene("t", s =>
        {
            var z = new SceneObject("Zone");
            z.Transform.Position = new Vector3(0f, 0f, 3f);
            zone = z.AddComponent<BoxCollider>();
            zone.size = new Vector3(4f, 4f, 2f);
            zone.isTrigger = true;
            zr = z.AddComponent<ContactRecorder>();
            ball = Sphere("Ball", Vector3.Zero, 0.5f);
            ball.useGravity = false;
            br = ball.SceneObject.AddComponent<ContactRecorder>();
        });
        ball.velocity = new Vector3(0f, 0f, 5f);
        return (e, ball, zone, br, zr);
    }

    [Fact]
    public void EnterStayExitAsABodyPassesThrough()
    {
        var (e, ball, zone, br, zr) = Scene();
        using (e)
        {
            // 100 steps of 0.1 m take the ball to z = 10, well past the zone, so the exit must
            // have come by then.
            e.Run(100);
            Assert.Equal(1, br.Enters);
            Assert.Equal(1, zr.Enters);
            Assert.Equal(1, br.Exits);
            Assert.Equal(1, zr.Exits);
            // 3 m of overlap at 5 m/s is 30 steps
            Assert.InRange(br.Stays, 26, 32);
            Assert.Equal(0, br.Begins);
            Assert.Equal(5f, ball.velocity.Z, 3);
            Assert.Same(zone, br.LastOther);
        }
    }

    [Theory]
    [InlineData("disable trigger")]
    [InlineData("deactivate trigger")]
    [InlineData("destroy trigger")]
    [InlineData("destroy body")]
    [InlineData("disable body collider")]
    public void ExitFiresWhenEitherSideGoes(string how)
    {
        var (e, ball, zone, br, zr) = Scene();
        using (e)
        {
            e.Run(25);
            Assert.Equal(1, br.Enters);
            // After 25 steps the ball is near z = 2.5, inside the zone. Stopping it there leaves
            // the removal below as the only cause of an exit.
            ball.velocity = Vector3.Zero;
            switch (how)
            {
                case "disable trigger": zone.Enabled = false; break;
                case "deactivate trigger": zone.SceneObject.SetActive(false); break;
                case "destroy trigger": SceneObject.Destroy(zone.SceneObject); break;
                case "destroy body": SceneObject.Destroy(ball.SceneObject); break;
                default: ball.GetComponent<SphereCollider>()!.Enabled = false; break;
            }
            e.Run(2);
            // Read the recorder on the side that remains: the names containing "trigger" take the
            // zone away, the other two take the ball or its collider.
            var alive = how.Contains("trigger") ? br : zr;
            Assert.Equal(1, alive.Exits);
            Assert.Equal(1, alive.Enters);
        }
    }

    [Fact]
    public void SleepingBodyInsideATriggerStaysInside()
    {
        using var e = NewEngine();
        ContactRecorder zr = null!;
        Rigidbody rb = null!;
        e.LoadScene("t", s =>
        {
            Ground();
            var z = new SceneObject("Zone");
            var zone = z.AddComponent<BoxCollider>();
            zone.size = new Vector3(4f, 4f, 4f);
            zone.isTrigger = true;
            zr = z.AddComponent<ContactRecorder>();
            rb = Box("b", new Vector3(0f, 0.5f, 0f), Vector3.One);
        });
        // The box settles at y = 0.5, inside a zone spanning y = -2 to 2. Falling asleep there
        // must not count as leaving.
        e.Run(200);
        Assert.True(rb.IsSleeping());
        Assert.Equal(1, zr.Enters);
        Assert.Equal(0, zr.Exits);
    }
}

public class KinematicTriggerTests
{
    /// <summary>
    /// Zone kind, expected enters, expected exits. The wide zone spans z = 3 to 303 and the sphere
    /// stops at z = 6, still inside, so it expects no exit.
    /// </summary>
    public static TheoryData<string, int, int> Zones => new()
    {
        { "static", 1, 1 },
        { "static, moved there after the first step", 1, 1 },
        { "static, its parent moved there", 1, 1 },
        { "on a kinematic body", 1, 1 },
        { "static and wider than a district block", 1, 0 },
    };

    /// <summary>A kinematic sphere moved by code along +z from 0 to 6 m through a trigger zone.</summary>
    [Theory]
    [MemberData(nameof(Zones))]
    public void KinematicBodyMovedByCodeEntersAndLeavesATrigger(string zone, int enters, int exits)
    {
        using var e = NewEngine();
        ContactRecorder zr = null!;
        Rigidbody rb = null!;
        Transform? moveLater = null;
        var moveTo = Vector3.Zero;
        e.LoadScene("t", s =>
        {
            var parent = new SceneObject("Group");
            var z = new SceneObject("Zone", parent.Transform);
            bool wide = zone.StartsWith("static and wider");
            z.Transform.Position = wide ? new Vector3(0f, 0f, 153f) : new Vector3(0f, 0f, 3f);
            var box = z.AddComponent<BoxCollider>();
            box.size = wide ? new Vector3(300f, 4f, 300f) : new Vector3(4f, 4f, 2f);
            box.isTrigger = true;
            zr = z.AddComponent<ContactRecorder>();
            if (zone == "on a kinematic body") z.AddComponent<Rigidbody>().isKinematic = true;
            if (zone == "static, moved there after the first step") { z.Transform.Position = new Vector3(50f, 0f, 3f); moveLater = z.Transform; moveTo = new Vector3(0f, 0f, 3f); }
            // Shifting the parent carries the zone to x = -50. Putting the parent back at the
            // origin (moveTo keeps its default) returns the zone to z = 3 without touching the
            // zone's own transform.
            if (zone == "static, its parent moved there") { parent.Transform.Position = new Vector3(-50f, 0f, 0f); moveLater = parent.Transform; }
            rb = Sphere("Mover", Vector3.Zero, 0.5f);
            rb.isKinematic = true;
        });
        e.Run(1);
        if (moveLater is not null) moveLater.Position = moveTo;
        // The sphere advances 0.1 m before each step, so it cannot skip the 2 m deep zone.
        for (int i = 1; i <= 60; i++) { rb.MovePosition(new Vector3(0f, 0f, i * 0.1f)); e.Run(1); }
        Assert.Equal(enters, zr.Enters);
        Assert.Equal(exits, zr.Exits);
    }
}
