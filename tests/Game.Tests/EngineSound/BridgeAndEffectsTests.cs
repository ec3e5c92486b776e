/*
 * Checks the link from car state to engine sound and three helpers around it. Rig builds a car
 * with a Movra_Aurex2 bridge and one or two Aurex voices below it; each frame the bridge copies
 * the car's state into the live voice and chooses the voice by camera mode. Tests set fields on
 * the car or camera, step the sound rig and read the voices back. The shift and crackle tests need
 * no car: they hang the helper under a bare Aurex and set its fields by hand. The reverb test runs
 * no frames and calls the trigger's handlers itself.
 */
using Game.Camera;
using Game.Vehicle;
using Platform.Audio;
using Platform.Core;
using Tarvel;

namespace Game.Tests.EngineSound;

/// <summary>The bridge from a car to its engine sounds, the shift sound, the crackle cycle and the reverb trigger.</summary>
public class BridgeAndEffectsTests
{
    private sealed class Rig : IDisposable
    {
        public readonly SoundRig Sound;
        public Movra_CarController Car = null!;
        public Movra_Aurex2 Bridge = null!;
        public Aurex Exterior = null!, Interior = null!;
        public Movra_Camera? Camera;

        /// <summary>
        /// The exterior voice is made first and is index 0 of the bridge, the interior one is index
        /// 1; the tests rely on that order. Without an interior voice that field stays null and
        /// must not be touched.
        /// </summary>
        public Rig(bool interior = true, bool camera = true)
        {
            Sound = new SoundRig(r =>
            {
                var root = new SceneObject("Car");
                Car = root.AddComponent<Movra_CarController>();
                var bridge = new SceneObject("EngineSound", root.Transform);
                Bridge = bridge.AddComponent<Movra_Aurex2>();
                Exterior = Voice(r, bridge, "Exterior");
                if (interior) Interior = Voice(r, bridge, "Interior");
                if (camera) Camera = new SceneObject("Movra_Camera").AddComponent<Movra_Camera>();
            });
            // The engine is started once the scene stands, and at 3000 RPM, so the first frame a
            // test steps already has a running engine.
            Car.engineRunning = true;
            Car.engineRPM = 3000f;
        }

        private static Aurex Voice(SoundRig r, SceneObject parent, string name)
        {
            var a = new SceneObject(name, parent.Transform).AddComponent<Aurex>();
            a.idleClip = r.Clip;
            a.maxRPMClip = r.Clip;
            a.audioMixer = r.Group;
            a.audioListener = r.Listener;
            return a;
        }

        public void Dispose() => Sound.Dispose();
    }

    [Fact]
    public void The_bridge_writes_the_car_state_into_the_live_engine_sound()
    {
        using var rig = new Rig();
        rig.Car.throttleInput_P = 0.5f;
        rig.Sound.Frame(3);
        var e = rig.Exterior;
        Assert.Equal(0, rig.Bridge.currentActivePrefab);
        Assert.Equal((3000f, true, false), (e.engineCurrentRPM, e.gasPedalPressing, e.isReversing));
        // reversing: the pedal reads pressed and the whine is on
        rig.Car.direction = -1;
        // In reverse the throttle value is negative, yet the pedal must read as pressed: -0.5 with
        // direction -1 gives the same pedal state as 0.5 did going forward.
        rig.Car.throttleInput_P = -0.5f;
        rig.Sound.Frame();
        Assert.Equal((true, true), (e.gasPedalPressing, e.isReversing));
        rig.Car.direction = 1;
        rig.Car.throttleInput_P = 0f;
        rig.Sound.Frame();
        Assert.Equal((false, false), (e.gasPedalPressing, e.isReversing));
    }

    [Fact]
    public void The_hood_view_hands_the_engine_from_voice_to_voice_without_a_dip_or_a_swell()
    {
        // both voices alike: whatever the view, the mix should stay as loud as it was
        using var rig = new Rig();
        // Twenty frames let the start-up fade finish, so the loudness taken next is a fair
        // reference for the later ratios. FrameRms itself steps a frame and measures it.
        rig.Sound.Frame(20);
        double steady = rig.Sound.FrameRms();
        // the voice not heard waits with its layers made and paused
        Assert.True(rig.Exterior.IsLive);
        Assert.True(rig.Interior.SceneObject.ActiveSelf && !rig.Interior.IsLive);
        Assert.True(rig.Interior.EngineIdleSource is { isPlaying: false });
        float outside = rig.Exterior.masterVolume;

        var levels = new List<double>();
        rig.Camera!.cameraMode = CameraMode.FPS;
        levels.Add(rig.Sound.FrameRms());
        // the voice coming in plays in the frame of the switch; the one left pauses, its volume its own
        Assert.Equal(1, rig.Bridge.currentActivePrefab);
        Assert.True(rig.Interior.IsLive);
        Assert.True(rig.Interior.EngineIdleSource is { isPlaying: true, volume: > 0f });
        Assert.False(rig.Exterior.IsLive);
        Assert.True(rig.Exterior.EngineIdleSource is { isPlaying: false });
        // The pause must not be done by turning the voice down: its master volume has to be
        // untouched, or it would come back too quiet.
        Assert.Equal(outside, rig.Exterior.masterVolume);
        for (int i = 0; i < 9; i++) levels.Add(rig.Sound.FrameRms());

        rig.Camera.cameraMode = CameraMode.TPS;
        for (int i = 0; i < 10; i++) levels.Add(rig.Sound.FrameRms());
        Assert.Equal(0, rig.Bridge.currentActivePrefab);
        Assert.True(rig.Exterior.IsLive && !rig.Interior.IsLive);
        // back and forth frame by frame
        for (int i = 0; i < 6; i++)
        {
            rig.Camera.cameraMode = i % 2 == 0 ? CameraMode.FPS : CameraMode.TPS;
            levels.Add(rig.Sound.FrameRms());
        }
        // The bounds mirror each other, as 1.25 is 1 / 0.8. A frame with neither voice would read
        // near 0, and one with both alike at full volume clearly above 1.25, at 2 if they play in
        // step. The 26 readings cover the switch to FPS, the way back and the six quick changes.
        Assert.All(levels, l => Assert.InRange(l / steady, 0.8, 1.25));
        // The last quick change, i = 5, is odd and so ends in TPS, which leaves the exterior voice
        // live.
        Assert.True(rig.Exterior.IsLive && !rig.Interior.IsLive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_an_engine_restart_the_engine_sound_comes_back_without_a_view_switch(bool twoVoices)
    {
        using var rig = new Rig(interior: twoVoices);
        rig.Sound.Frame(2);
        rig.Car.engineRunning = false;
        rig.Sound.Frame(2);
        // Stopping the engine deactivates the voice's whole object, so a restart has to activate
        // it again. The camera mode is left alone, because a view switch could bring the voice
        // back by another path and hide a failure.
        Assert.False(rig.Exterior.SceneObject.ActiveSelf);
        rig.Car.engineRunning = true;
        rig.Sound.Frame(2);
        Assert.True(rig.Exterior.SceneObject.ActiveSelf);
        Assert.True(DynamicSoundController.Exists(rig.Exterior.EngineIdleSource));
    }

    [Fact]
    public void Every_shift_plays_the_shift_sound_once_even_without_the_optimiser()
    {
        using var rig = new SoundRig();
        var a = new SceneObject("EngineSound").AddComponent<Aurex>();
        a.idleClip = rig.Clip;
        a.maxRPMClip = rig.Clip;
        a.audioMixer = rig.Group;
        a.audioListener = rig.Listener;
        var shift = new SceneObject("Shift", a.Transform).AddComponent<ShiftingSound>();
        shift.shiftingSoundClip = rig.Clip;
        rig.Frame(2);
        // This states the premise of the test: the optimiser is off by default, and the shift
        // sound must work without it.
        Assert.Equal(OptimiseAudioSources.Off, a.optimiseAudioSources);
        a.isShifting = true;
        rig.Frame();
        Assert.True(shift.shiftingSound is { isPlaying: true });
        // playOnce is the latch: 1 from the shift until the sound is cut, then 0. While it is 1
        // the same shift can't start the sound again.
        Assert.Equal(1, shift.playOnce);
        // The shift ends before the wait; left on, it could set off a second sound as soon as the
        // latch clears.
        a.isShifting = false;
        // cut after its play time, then free for the next shift
        rig.Frame((int)(shift.playTime * 60f) + 2);
        Assert.False(shift.shiftingSound!.isPlaying);
        Assert.Equal(0, shift.playOnce);
    }

    [Fact]
    public void A_crackle_arms_only_after_a_lift_off_that_followed_a_press()
    {
        using var rig = new SoundRig();
        var a = new SceneObject("EngineSound").AddComponent<Aurex>();
        a.idleClip = rig.Clip;
        a.maxRPMClip = rig.Clip;
        a.audioMixer = rig.Group;
        a.audioListener = rig.Listener;
        a.engineCurrentRPM = 5000f;
        var crackle = new SceneObject("Crackle", a.Transform).AddComponent<MufflerCrackleSimple>();
        crackle.crackleClip = rig.Clip;
        crackle.playTime = 0.5f;
        rig.Frame(10);
        // The pedal has been up since the start, which is no lift-off, so ten frames at 5000 RPM
        // must neither arm nor play.
        Assert.Equal(0, crackle.oneShotController);
        Assert.False(crackle.crackleSound is { isPlaying: true });
        a.gasPedalPressing = true;
        rig.Frame(3);
        // The press alone sets the controller to 1; the sound waits for the release.
        Assert.Equal(1, crackle.oneShotController);
        a.gasPedalPressing = false;
        rig.Frame(3);
        Assert.True(crackle.crackleSound is { isPlaying: true });
        // Forty frames at 60 a second are about 0.67 s, longer than the 0.5 s play time, so the
        // crackle has been cut and the cycle is ready to start over.
        rig.Frame(40);
        Assert.Equal(0, crackle.oneShotController);
        Assert.False(crackle.crackleSound!.isPlaying);
    }

    [Fact]
    public void The_reverb_trigger_holds_the_zone_on_while_anything_is_inside()
    {
        using var rig = new SoundRig();
        var o = new SceneObject("Tunnel");
        var zone = o.AddComponent<AudioReverbZone>();
        zone.Enabled = false;
        var trigger = o.AddComponent<Reverb_Triggerer>();
        // The handlers aren't public, so they are fetched by name from Component. A rename there
        // won't fail to compile; GetMethod would return null and the first Invoke would throw.
        var enter = typeof(Component).GetMethod("CallTriggerEnter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var exit = typeof(Component).GetMethod("CallTriggerExit", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        enter.Invoke(trigger, [null]);
        // Two enters stand for two objects inside, so the first exit must leave the zone on and
        // just the second may turn it off. A plain on/off switch would fail at the first exit.
        enter.Invoke(trigger, [null]);
        Assert.True(zone.Enabled);
        exit.Invoke(trigger, [null]);
        Assert.True(zone.Enabled);
        exit.Invoke(trigger, [null]);
        Assert.False(zone.Enabled);
    }
}
