/*
 * Drives a car through the stunt section and checks that each prop acts on it as expected. Start
 * builds an engine and a drive session whose script only holds the throttle at zero, so the tests
 * do the driving or parking themselves through the car's inputs. Each test subscribes to Stepped
 * before it calls RunToEnd; the handler gathers flags and extremes in local variables, and the
 * asserts read them once the run is over. Prop positions are offsets along Z from the spawn point.
 */
using System.Numerics;
using Content;
using Content.Cars;
using Content.Props;
using Game.Effects;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Xunit;
using Xunit.Abstractions;
using static EndToEnd.Tests.Vehicle.ScriptedDrive;

namespace EndToEnd.Tests.Props;

public class StuntSectionTests(ITestOutputHelper output)
{
    /// <summary>
    /// World X of the lane, used both to place the car and as the line Cruise steers back to.
    /// </summary>
    private const float LaneX = -150f;

    /// <summary>
    /// The engine is made current and the scenes are registered before the session begins. The
    /// caller owns the returned engine and has to dispose it.
    /// </summary>
    private static (Engine engine, DriveSession session) Start(float until)
    {
        var script = DriveScript.Parse(Json("Pickup", StuntSection.SpawnName, until, Step(0f, "\"throttle\": 0")), out string? error)
            ?? throw new InvalidOperationException(error);
        var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script));
        Assert.Null(session.Begin());
        return (engine, session);
    }

    /// <summary>Holds the lane at the target speed.</summary>
    private static void Cruise(Movra_CarController car, float kmh)
    {
        var input = car.Inputs!.inputs;
        float heading = Mathx.DeltaAngle(0f, car.Transform.EulerAngles.Y);
        // Corrects heading and sideways offset together: 5° of heading and 2 m toward +X give -0.3
        // - 0.1 = -0.4, which is already the clamp limit.
        input.steerInput = Math.Clamp(-0.06f * heading - 0.05f * (car.Transform.Position.X - LaneX), -0.4f, 0.4f);
        // Up to 8 km/h above the target neither pedal is pressed, so the car coasts rather than
        // alternating throttle and brake: with a target of 30, braking starts above 38.
        input.throttleInput = car.speed < kmh ? 0.8f : 0f;
        input.brakeInput = car.speed > kmh + 8f ? 0.3f : 0f;
    }

    [Fact]
    public void A_car_driving_the_lane_meets_spikes_repair_limiter_teleporter_gate_and_boxes_in_a_row()
    {
        var (engine, session) = Start(60f);
        using var _ = engine;
        var car = session.Car!;
        // the damage component the repair station works through
        new SceneObject("Damage", car.Transform).AddComponent<Movra_Damage>();
        engine.RunFrame(0.02f);
        Assert.NotNull(car.Damage);
        // a damping of the car's own, for the limiter to give back
        car.Rigid!.drag = 0.05f;
        float ownDrag = car.Rigid.drag;
        float z0 = SpawnZ(engine);
        // past the moving obstacles (they have their own test): from the spike strip on, the props stand still
        Movra.Transport(car, new Vector3(LaneX, 0.7f, z0 + StuntSection.ShredderAt + 20f), Quaternion.Identity);
        bool deflated = false, repaired = false, stopped = false;
        // The starting values make a stage that was never reached fail its assert: 999 cannot pass
        // as a slowed speed, and -1 cannot equal the car's own drag.
        float speedIntoLimiter = 0f, lowestInLimiter = 999f, dragAfterLimiter = -1f, speedBeforeGate = 0f, speedAfterGate = -1f, yawAfterGate = 0f;
        var boxes = engine.ActiveScene.FindObjectsOfType<Movra_Prop>().Select(p => p.GetComponent<Rigidbody>()!).ToArray();
        // Taken before the drive and in the same order as boxes, so index i refers to the same box
        // in both arrays.
        var boxesAtStart = boxes.Select(b => b.position).ToArray();
        float restlessBefore = -1f;
        float lastZ = 0f;
        session.Stepped += s =>
        {
            float z = car.Transform.Position.Z - z0;
            float target = z < StuntSection.RepairAt + 5f ? 30f : 90f;
            // Signed speed along the car's nose, from m/s to km/h: 10 m/s forward gives 36, and
            // rolling backwards gives a negative number.
            float kmh = Vector3.Dot(car.Rigid.velocity, car.Transform.Forward) * 3.6f;
            Cruise(car, target);
            var wheels = car.AllWheelColliders;
            if (z > StuntSection.SpikesAt + 3f && z < StuntSection.RepairAt - 4f && wheels.All(w => w.deflated)) deflated = true;
            // Counts only after all tyres were seen flat; otherwise tyres that were never
            // punctured would pass as repaired.
            if (z > StuntSection.RepairAt + 6f && z < StuntSection.LimiterFrom && deflated && wheels.All(w => !w.deflated)) repaired = true;
            if (z > StuntSection.LimiterFrom - 2f && z < StuntSection.LimiterFrom) speedIntoLimiter = car.speed;
            // The first 10 m are left out to give the car room to slow down, and the last 2 m to
            // stay clear of the exit.
            if (z > StuntSection.LimiterFrom + 10f && z < StuntSection.LimiterTo - 2f) lowestInLimiter = MathF.Min(lowestInLimiter, car.speed);
            if (z > StuntSection.LimiterTo + 8f && z < StuntSection.TeleporterAt - 5f) dragAfterLimiter = car.Rigid.drag;
            // The previous step must lie before the teleporter and this one within 1 m of the
            // destination, so the car has to be nearly still on the very step it arrives.
            if (lastZ < StuntSection.TeleporterAt && z > StuntSection.TeleportTo - 1f && z < StuntSection.TeleportTo + 1f && MathF.Abs(kmh) < 2f) stopped = true;
            // the car's nose reaches the gate with its origin some 3 m short of it
            if (z > StuntSection.TransportAt - 10f && z < StuntSection.TransportAt - 4f) speedBeforeGate = kmh;
            if (speedAfterGate < 0f && lastZ < StuntSection.TransportAt && z > StuntSection.TransportTo - 2f)
            {
                speedAfterGate = kmh;
                yawAfterGate = Mathx.DeltaAngle(0f, car.Transform.EulerAngles.Y);
            }
            // Measured once, when the car first comes within 20 m, to show that the boxes had not
            // shifted by themselves.
            if (restlessBefore < 0f && z > StuntSection.BoxesAt - 20f)
                restlessBefore = boxes.Select((b, i) => Vector3.Distance(b.position, boxesAtStart[i])).Max();
            // Has to stay last: the teleporter and gate checks above compare this step's z with
            // the one before.
            lastZ = z;
        };
        session.RunToEnd();
        float boxesMoved = boxes.Select((b, i) => Vector3.Distance(b.position, boxesAtStart[i])).Max();
        output.WriteLine($"deflated {deflated}, repaired {repaired}, limiter {speedIntoLimiter:0} -> {lowestInLimiter:0} km/h, drag after {dragAfterLimiter} (own {ownDrag}), teleported to a stop {stopped}, gate {speedBeforeGate:0} -> {speedAfterGate:0} km/h at yaw {yawAfterGate:0.0}, boxes moved {restlessBefore:0.000} m before the car came, moved {boxesMoved:0.0} m, car at z {lastZ:0}");
        Assert.True(deflated, "the spike strip left a tyre up");
        Assert.True(repaired, "the repair station left a tyre flat");
        // Entering at 80 km/h, for example, the car must drop below 60 somewhere inside.
        Assert.True(speedIntoLimiter > 45f && lowestInLimiter < speedIntoLimiter * 0.75f, "the limiter did not hold the car back");
        Assert.Equal(ownDrag, dragAfterLimiter);
        Assert.True(stopped, "the teleporter did not put the car down, stopped, at its destination");
        Assert.True(speedAfterGate > speedBeforeGate * 0.8f && speedBeforeGate > 20f, "the transport gate lost the car's speed");
        Assert.InRange(yawAfterGate, -5f, 5f);
        Assert.InRange(restlessBefore, 0f, 0.02f);
        Assert.True(boxesMoved > 1f, "the car never scattered the boxes");
    }

    private static float SpawnZ(Engine engine) => SpawnPoints.Find(StuntSection.SpawnName)!.Position.Z;

    [Fact]
    public void The_hammer_swings_into_a_car_parked_under_it_and_the_press_and_shredder_move()
    {
        var (engine, session) = Start(25f);
        using var _ = engine;
        var car = session.Car!;
        float z0 = SpawnZ(engine);
        var parked = new Vector3(LaneX, 0.7f, z0 + StuntSection.HammerAt);
        Movra.Transport(car, parked, Quaternion.Identity);
        car.Inputs!.inputs.handbrakeInput = 1f;
        var press = engine.ActiveScene.FindObjectOfType<Movra_CrashPress>()!.GetComponent<Rigidbody>()!;
        var shredder = engine.ActiveScene.FindObjectOfType<Movra_CrashShredder>()!.GetComponent<Rigidbody>()!;
        // The limits start outside the expected heights, so the first step replaces both.
        float pressLow = 99f, pressHigh = -99f, pushed = 0f, spin = 0f;
        session.Stepped += s =>
        {
            var p = car.Transform.Position;
            // Skips the first second, while the car settles after being placed, and ignores
            // height. A shift of 0.3 m in X and 0.4 m in Z counts as 0.5 m, just short of what the
            // assert asks.
            if (s.Time > 1f) pushed = MathF.Max(pushed, MathF.Sqrt((p.X - parked.X) * (p.X - parked.X) + (p.Z - parked.Z) * (p.Z - parked.Z)));
            pressLow = MathF.Min(pressLow, press.position.Y);
            pressHigh = MathF.Max(pressHigh, press.position.Y);
            spin = MathF.Max(spin, MathF.Abs(shredder.angularVelocity.Y));
        };
        session.RunToEnd();
        output.WriteLine($"car pushed {pushed:0.00} m, press {pressLow:0.00}..{pressHigh:0.00} m, shredder {spin:0.00} rad/s");
        Assert.True(pushed > 0.5f, $"the hammer moved the car {pushed} m");
        Assert.True(pressHigh - pressLow > 1.5f, $"the press moved {pressHigh - pressLow} m");
        // Bounded on both sides, so a shredder that spins too fast fails as well as one that
        // stands still.
        Assert.InRange(spin, 2f, 3.05f);
    }
}
