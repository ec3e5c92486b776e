/*
 * Drives a scripted pickup and a parked trailer through one long run and judges the pair
 * afterwards. The script only supplies the brake inputs of the reversing start; from then on a
 * handler on the session's Stepped event overwrites the car's inputs, phase by phase. Recorded
 * times (hitchedAt, laneChangeAt, releasedAt) act as the state machine, so each phase opens when
 * an earlier one has stamped its time. The handler also collects the extremes that the asserts
 * check once RunToEnd has returned.
 */
using System.Numerics;
using Content;
using Content.Cars;
using Game.Scene;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Xunit;
using Xunit.Abstractions;
using static EndToEnd.Tests.Vehicle.ScriptedDrive;

namespace EndToEnd.Tests.Trailers;

public class TrailerDriveTests(ITestOutputHelper output)
{
    [Fact]
    public void Reversing_into_the_parked_trailer_hitches_it_it_tows_through_a_lane_change_and_stands_on_its_legs_when_released()
    {
        // Brake held at a standstill engages reverse, so these brake steps are what backs the car
        // into the trailer.
        string json = Json("Pickup", "trailer", 40f,
            Step(0f, "\"brake\": 1"),
            Step(1.2f, "\"brake\": 0.35"),
            Step(4f, "\"brake\": 0"));
        var script = DriveScript.Parse(json, out string? error) ?? throw new InvalidOperationException(error);
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script));
        // Null means the session started. The car, trailer, hitch and camera are looked up only
        // after this.
        Assert.Null(session.Begin());
        var car = session.Car!;
        var trailer = engine.ActiveScene.FindObjectOfType<Movra_TruckTrailer>()!;
        var hitch = car.OtherAddonsManager!.TrailAttacher!;
        var input = car.Inputs!.inputs;
        float settledFold = 0f, carTurn = 0f, reattached = -1f;
        // -1 stands for "not yet", which the comparisons with 0 in the handler rely on. The
        // extremes start at their ideal values (fold 0, up 1), so only a real deviation moves
        // them.
        float hitchedAt = -1f, laneChangeAt = -1f, releasedAt = -1f, worstFold = 0f, lowestUp = 1f, topSpeed = 0f;
        float heading = 0f;
        var camera = Movra_SceneManager.Existing!.activePlayerCamera!;
        float chaseBefore = camera.TPSDistance, chaseTowing = 0f;
        session.Stepped += s =>
        {
            float t = s.Time;
            if (hitchedAt < 0f && trailer.attached) hitchedAt = t;
            // Goes to the log line only; the final state of the coupling is asserted separately.
            if (releasedAt > 0f && trailer.attached && reattached < 0f) reattached = t;
            // Sampled once, 3.5 s after hitching, to give the camera time to back off; 0 means not
            // sampled yet.
            if (hitchedAt > 0f && t > hitchedAt + 3.5f && chaseTowing == 0f) chaseTowing = camera.TPSDistance;
            if (hitchedAt > 0f && t > hitchedAt + 2f && laneChangeAt < 0f && releasedAt < 0f)
            {
                // towing: hold 60 km/h on a straight line, then a lane change to the left and back
                float yaw = Mathx.DeltaAngle(heading, car.Transform.EulerAngles.Y);
                input.brakeInput = 0f;
                input.throttleInput = car.speed < 60f ? 1f : 0.2f;
                // Proportional correction towards the heading: 2° off gives 0.1 of opposite steer,
                // and from 4° on the clamp holds it at 0.2.
                input.steerInput = Math.Clamp(-0.05f * yaw, -0.2f, 0.2f);
                // The next block already runs in this same step, with since = 0, and replaces the
                // inputs set above.
                if (car.speed >= 60f) laneChangeAt = t;
            }
            if (laneChangeAt > 0f && releasedAt < 0f)
            {
                float since = t - laneChangeAt;
                input.throttleInput = car.speed < 60f ? 0.8f : 0.3f;
                // Left for 1.2 s, right for 1.2 s, then 1.2 s of heading correction, then hands
                // off so the pair must settle by itself.
                input.steerInput = since < 1.2f ? -0.25f : since < 2.4f ? 0.25f : since < 3.6f ? -0.05f * Mathx.DeltaAngle(heading, car.Transform.EulerAngles.Y) : 0f;
                topSpeed = MathF.Max(topSpeed, car.speed);
                // Measuring ends before the stop begins, so braking does not count towards the
                // fold.
                if (since < 5f)
                {
                    worstFold = MathF.Max(worstFold, MathF.Abs(Mathx.DeltaAngle(car.Transform.EulerAngles.Y, trailer.Transform.EulerAngles.Y)));
                    lowestUp = MathF.Min(lowestUp, Vector3.Dot(trailer.Transform.Up, Vector3.UnitY));
                    carTurn = MathF.Max(carTurn, MathF.Abs(Mathx.DeltaAngle(heading, car.Transform.EulerAngles.Y)));
                    // Only the last half second counts here, starting 0.9 s after the steering was
                    // let go.
                    if (since > 4.5f) settledFold = MathF.Max(settledFold, MathF.Abs(Mathx.DeltaAngle(car.Transform.EulerAngles.Y, trailer.Transform.EulerAngles.Y)));
                }
                if (since >= 5f)
                {
                    input.throttleInput = 0f;
                    input.steerInput = 0f;
                    // Below 1 km/h the handbrake takes over, as a brake still held at a standstill
                    // would select reverse.
                    input.brakeInput = car.speed > 1f ? 0.6f : 0f;
                    input.handbrakeInput = car.speed > 1f ? 0f : 1f;
                    if (car.speed < 0.5f)
                    {
                        // what the release button does (the button itself ignores a scripted driver)
                        hitch.attachedTrailer!.DetachTrailer();
                        // Closes the towing phases; the handbrake stays on until the car pulls
                        // away 1.5 s later.
                        releasedAt = t;
                    }
                }
            }
            if (releasedAt > 0f && t > releasedAt + 1.5f)
            {
                input.handbrakeInput = 0f;
                input.throttleInput = 0.5f;
            }
        };
        session.RunToEnd();
        output.WriteLine($"hitched at {hitchedAt:0.00} s, 60 km/h at {laneChangeAt:0.00} s (top {topSpeed:0.0}), car turned {carTurn:0.0}°, worst fold {worstFold:0.0}°, settled {settledFold:0.0}°, lowest up {lowestUp:0.000}, released at {releasedAt:0.00} s, reattached {reattached:0.00}");
        Assert.True(hitchedAt > 0f, "never hitched");
        // the chase view backs off to fit car and trailer, and closes in again after the release
        Assert.True(chaseTowing > chaseBefore + 1f, $"chase distance {chaseBefore} -> {chaseTowing}");
        Assert.True(camera.TPSDistance < chaseTowing - 1f, $"chase distance after the release {camera.TPSDistance}");
        // The hitch is expected to keep its reference after the release, so trailer.attached tells
        // whether they are coupled, not this.
        Assert.Same(trailer, hitch.attachedTrailer);
        Assert.True(laneChangeAt > 0f, "never reached 60 km/h towing");
        // a jack-knife folds ever further; a stable pair follows the car's turn and straightens again
        Assert.True(worstFold < 45f, $"folded {worstFold}°");
        Assert.True(settledFold < 5f, $"still folded {settledFold}° after the lane change");
        // An up component of 0.95 is a tilt of about 18°.
        Assert.True(lowestUp > 0.95f, $"tilted to {lowestUp}");
        Assert.True(releasedAt > 0f, "never released");
        Assert.False(trailer.attached);
        Assert.True(trailer.legs!.ActiveSelf);
        // on its legs and its wheels, level and still, while the car drove away
        var front = trailer.Transform.TransformPoint(new Vector3(0f, 0.55f, 2.6f));
        // This point lies 0.55 above the trailer's origin, so a dropped nose or a raised one
        // leaves the range.
        Assert.InRange(front.Y, 0.4f, 0.8f);
        Assert.True(Vector3.Dot(trailer.Transform.Up, Vector3.UnitY) > 0.98f);
        Assert.True(trailer.GetComponent<Rigidbody>()!.velocity.Length() < 0.2f);
        Assert.True(Vector3.Distance(car.Transform.Position, trailer.Transform.Position) > 8f);
    }
}
