/*
 * Records a thirty-second scripted drive, plays the clip back and measures how far the car strays
 * from the recorded poses. Both tests run the session between two Record calls, then hand the clip
 * to Replay, which steps the engine and returns the worst distance and angle. One test has the
 * recorder follow the recorded pose and allows a centimetre; the other relies on inputs and
 * velocities and allows a metre.
 */
using System.Numerics;
using Content;
using Content.Cars;
using Game.Replay;
using Game.Scene;
using Game.Vehicle;
using Platform.Assets;
using Platform.Core;
using Platform.Physics;
using Xunit;
using Xunit.Abstractions;
using static EndToEnd.Tests.Vehicle.ScriptedDrive;

namespace EndToEnd.Tests.Replay;

public class ReplayDriveTests(ITestOutputHelper output)
{
    // thirty seconds: away, a left and a right turn, hard braking, a slalom, a stop
    private static readonly string Drive = Json("Pickup", "start", 30f,
        Step(0f, "\"throttle\": 1"),
        Step(6f, "\"steer\": -0.5"),
        Step(9f, "\"steer\": 0.4"),
        Step(12f, "\"steer\": 0, \"throttle\": 0, \"brake\": 1"),
        Step(15f, "\"brake\": 0, \"throttle\": 0.8"),
        Step(18f, "\"steer\": 0.6"),
        Step(20f, "\"steer\": -0.6"),
        Step(22f, "\"steer\": 0"),
        Step(25f, "\"throttle\": 0, \"brake\": 1"));

    /// <summary>
    /// With false the car that was recorded replays its own clip; with true a newly spawned car of
    /// the same template does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replayed_drive_keeps_to_the_recorded_pose_at_every_physics_step(bool freshCar)
    {
        var script = DriveScript.Parse(Drive, out string? error) ?? throw new InvalidOperationException(error);
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script));
        Assert.Null(session.Begin());
        var car = session.Car!;
        var recorder = car.OtherAddonsManager!.Recorder!;
        recorder.Record();
        session.RunToEnd();
        // The second call ends the recording that the first one began, and the clip is then read
        // from recorded.
        recorder.Record();
        var clip = recorder.recorded!;
        // Thirty seconds at 50 steps a second is 1500 samples, with five either way for the start
        // and the end.
        Assert.InRange(clip.Length, 1495, 1505);
        // Adds up absolute changes so that left and right turns do not cancel: 50° one way and 50°
        // back count as 100. A nearly straight drive would prove little about replaying.
        float yawTravel = 0f;
        for (int i = 1; i < clip.Length; i++)
            yawTravel += MathF.Abs(Platform.Maths.Mathx.DeltaAngle(Yaw(clip.transforms[i - 1].rotation), Yaw(clip.transforms[i].rotation)));
        Assert.True(yawTravel > 90f, $"the drive turned only {yawTravel:0}°");

        if (freshCar)
        {
            var template = Templates.Get("Pickup")!.GetComponent<Movra_CarController>()!;
            // The recorded car is switched off before the new one appears at another place, so the
            // pose has to come from the clip. The clip still comes from the first recorder; only
            // car and recorder are replaced.
            car.SceneObject.SetActive(false);
            car = Movra.SpawnMovra(template, new Vector3(40f, 1f, 40f), Quaternion.Identity, true, true, false)!;
            engine.RunFrame(0.02f);
            recorder = car.OtherAddonsManager!.Recorder!;
        }
        // Set before Replay calls Play. The other test leaves this alone, hence its looser limit.
        recorder.followRecordedPose = true;
        var errors = Replay(engine, car, recorder, clip);
        output.WriteLine($"follow pose: worst {errors.distance * 100f:0.000} cm, {errors.angle:0.000}°");
        Assert.True(errors.distance <= 0.01f, $"{errors.distance} m");
        Assert.True(errors.angle <= 0.5f, $"{errors.angle}°");
        // the end of the clip hands the car back
        engine.RunFrame(0.02f);
        Assert.Equal(RecorderMode.Neutral, recorder.mode);
        Assert.False(car.Inputs!.overrideExternalInputs);
    }

    [Fact]
    public void Replaying_by_inputs_and_velocities_alone_stays_close_on_the_same_car()
    {
        var script = DriveScript.Parse(Drive, out string? error) ?? throw new InvalidOperationException(error);
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script));
        Assert.Null(session.Begin());
        var recorder = session.Car!.OtherAddonsManager!.Recorder!;
        recorder.Record();
        session.RunToEnd();
        recorder.Record();
        // The car still stands where the drive ended when playback is asked for.
        var errors = Replay(engine, session.Car, recorder, recorder.recorded!);
        output.WriteLine($"inputs and velocities: worst {errors.distance * 100f:0.000} cm, {errors.angle:0.000}°");
        // the velocities are forced each step, so the path cannot wander off far
        Assert.True(errors.distance < 1f, $"{errors.distance} m");
    }

    private static float Yaw(Quaternion q) => Platform.Maths.Euler.FromQuaternion(q).Y;

    /// <summary>Plays the clip and compares the pose after each step with the recorded one of the next step.</summary>
    private static (float distance, float angle) Replay(Engine engine, Movra_CarController car, Movra_Recorder recorder, RecordedClip clip)
    {
        recorder.Play(clip);
        float worst = 0f, worstAngle = 0f;
        // Each frame lasts one fixed step, so a pose is compared for every physics step and not
        // for several at once.
        float dt = engine.Clock.FixedDeltaTime;
        // Normally ends when the recorder leaves Play; the ten spare frames keep a playback that
        // never finishes from looping forever.
        for (int frame = 0; frame < clip.Length + 10 && recorder.mode == RecorderMode.Play; frame++)
        {
            engine.RunFrame(dt);
            int k = recorder.PlaybackStep;
            // Skips frames with no matching sample, and the one on which playback ended, when the
            // recorder no longer drives the car.
            if (k <= 0 || k >= clip.Length || recorder.mode != RecorderMode.Play) continue;
            var body = car.Rigid!;
            var expected = clip.transforms[k];
            worst = MathF.Max(worst, Vector3.Distance(body.position, expected.position));
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // cap at 1 matters because rounding can push the dot product slightly above it, and
            // Acos would then return NaN.
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(body.rotation), expected.rotation)));
            // The dot product is the cosine of half the angle between the rotations: 0.7071 gives
            // 2 × 45° = 90°.
            worstAngle = MathF.Max(worstAngle, 2f * MathF.Acos(dot) * 180f / MathF.PI);
        }
        return (worst, worstAngle);
    }
}
