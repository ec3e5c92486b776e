/*
 * Checks that the recorder turns fixed steps of a driven car into a clip and plays a clip back
 * onto the car. Build gives each test its own engine, car and recorder, and the test disposes the
 * engine. Recording is stepped by whole frames through Steps where the sample count matters, while
 * playback is stepped by calling PlayStep directly, so each sample can be checked on its own.
 * Record and Play both work as toggles: a second call ends what the first began.
 */
using Platform.Tests;
using System.Numerics;
using Game.Input;
using Game.Replay;
using Game.Tests.Vehicle;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Replay;

public class RecorderTests
{
    /// <summary>
    /// The gearbox is detached during assembly, before the first frame, so the car comes up without
    /// finding one. Detaching it later could leave a reference already taken.
    /// </summary>
    private static (Engine engine, TestCar car, Movra_Recorder recorder) Build(bool withGearbox = true)
    {
        var engine = new Engine(new PhysicsWorld());
        Movra_Recorder recorder = null!;
        var car = TestCar.Build(engine, t =>
        {
            recorder = TestCar.Part<Movra_Recorder>(t.Car.SceneObject, "Recorder");
            if (!withGearbox) t.Gearbox.Transform.SetParent(null, true);
        });
        engine.RunFrame(0.02f);
        return (engine, car, recorder);
    }

    /// <summary>
    /// A frame of exactly one fixed step makes n frames equal n recorded samples.
    /// </summary>
    private static void Steps(Engine engine, int n)
    {
        float dt = engine.Clock.FixedDeltaTime;
        for (int i = 0; i < n; i++) engine.RunFrame(dt);
    }

    [Fact]
    public void A_recording_of_N_steps_has_N_samples_and_is_named_after_the_records_before_it()
    {
        var (engine, car, recorder) = Build();
        using var _ = engine;
        var records = Movra_Records.Instance.records;
        // One record is already in the list when recording starts, which is where the 1 in "1_Car"
        // comes from.
        records.Add(new RecordedClip());
        recorder.Record();
        Assert.Equal(RecorderMode.Record, recorder.mode);
        Steps(engine, 25);
        // The second call stops the recording, and only then is the clip built and added at the
        // end of the records.
        recorder.Record();
        Assert.Equal(RecorderMode.Neutral, recorder.mode);
        var clip = recorder.recorded!;
        Assert.Equal(25, clip.inputs.Length);
        Assert.Equal(25, clip.transforms.Length);
        Assert.Equal(25, clip.rigids.Length);
        Assert.Equal("1_Car", clip.recordName);
        Assert.Same(clip, records[^1]);
    }

    [Fact]
    public void Play_places_the_car_at_the_first_pose_replays_velocities_and_ends_in_neutral()
    {
        var (engine, car, recorder) = Build();
        using var _ = engine;
        // Three samples, with gears 2, 40 and 0 and forward speeds 4, 5 and 6. The second and
        // third poses are left at default because Play places the car only by the first.
        var clip = new RecordedClip
        {
            inputs = [new VehicleInput { currentGear = 2 }, new VehicleInput { currentGear = 40 }, new VehicleInput()],
            transforms = [new VehicleTransform(new Vector3(5f, 3f, 7f), Quaternion.Identity), default, default],
            rigids = [new(new Vector3(0f, 0f, 4f), Vector3.Zero), new(new Vector3(0f, 0f, 5f), Vector3.Zero), new(new Vector3(0f, 0f, 6f), Vector3.Zero)],
        };
        recorder.Play(clip);
        Assert.Equal(RecorderMode.Play, recorder.mode);
        Assert.True(car.Input.overrideInternalInputs && car.Input.overrideExternalInputs && car.Gearbox.overrideGear);
        Assert.Equal(new Vector3(5f, 3f, 7f), car.Car.Rigid!.position);
        // No frame runs between these calls, so each velocity and gear read afterwards comes
        // straight from one sample and not from the physics.
        recorder.PlayStep();
        Assert.Equal(4f, car.Car.Rigid.velocity.Z, 3);
        Assert.Equal(2, car.Gearbox.currentGear);
        recorder.PlayStep();
        // a gear this gearbox lacks is held at its top gear
        Assert.Equal(car.Gearbox.gearRatios.Length - 1, car.Gearbox.currentGear);
        recorder.PlayStep();
        // The three samples are used up, so by this fourth call playback has ended and given the
        // controls back.
        recorder.PlayStep();
        Assert.Equal(RecorderMode.Neutral, recorder.mode);
        Assert.False(car.Input.overrideInternalInputs || car.Gearbox.overrideGear);
    }

    [Fact]
    public void Play_twice_stops_and_releases_the_override_and_play_without_a_clip_does_nothing()
    {
        var (engine, car, recorder) = Build();
        using var _ = engine;
        // Nothing has been recorded yet, so there is no clip to fall back on and the mode stays
        // neutral.
        recorder.Play();
        Assert.Equal(RecorderMode.Neutral, recorder.mode);
        recorder.recorded = new RecordedClip { inputs = new VehicleInput[10], transforms = [], rigids = new VehicleVelocity[10] };
        var before = car.Car.Rigid!.position;
        recorder.Play();
        // an empty pose array plays without moving the car
        Assert.Equal(before, car.Car.Rigid.position);
        // Called while playing, Play stops. All three overrides must be released, or the player
        // could not drive the car again.
        recorder.Play();
        Assert.Equal(RecorderMode.Neutral, recorder.mode);
        Assert.False(car.Input.overrideInternalInputs || car.Input.overrideExternalInputs || car.Gearbox.overrideGear);
    }

    [Fact]
    public void A_car_without_a_gearbox_still_replays_its_velocities()
    {
        var (engine, car, recorder) = Build(withGearbox: false);
        using var _ = engine;
        Assert.Null(car.Car.Gearbox);
        // The samples still carry a gear, but no gearbox is there to take it; the velocity must be
        // applied regardless.
        recorder.Play(new RecordedClip { inputs = new VehicleInput[3], transforms = [], rigids = [new(new Vector3(1f, 0f, 0f), Vector3.Zero), default, default] });
        recorder.PlayStep();
        Assert.Equal(1f, car.Car.Rigid!.velocity.X, 3);
    }

    /// <summary>
    /// The buttons act only when canControl is set and externalControl is not. The third row shows
    /// that external control wins even if the car may be controlled.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_record_and_replay_buttons_act_only_on_a_car_the_player_controls(bool canControl, bool external, bool acts)
    {
        var (engine, car, recorder) = Build();
        using var _ = engine;
        car.Car.canControl = canControl;
        car.Car.externalControl = external;
        Movra_InputManager.Instance.Record();
        Assert.Equal(acts ? RecorderMode.Record : RecorderMode.Neutral, recorder.mode);
    }

    [Fact]
    public void Recording_allocates_nothing_per_step_within_its_capacity()
    {
        var (engine, car, recorder) = Build();
        using var _ = engine;
        recorder.Record();
        // One step is taken before measuring, so that one-time costs of the first call are not
        // counted against the steady state.
        recorder.RecordStep();
        Assert.Equal(0, SteadyAllocations.Measure(recorder.RecordStep, framesPerWindow: 200));
    }
}
