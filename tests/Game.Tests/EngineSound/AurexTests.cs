/*
 * Runs the Aurex component in a SoundRig, which supplies the clip, mixer group, listener, log and
 * frame stepping. Make builds a complete component, and a test then changes or removes the one
 * setting it is about, either before the first frame or while the sound runs. Results are read
 * after a few frames, because Aurex picks up changed fields as frames pass. Warnings are counted
 * in the rig's one log, so components living in the same test add to the same counts.
 */
using Platform.Audio;
using Platform.Core;
using Tarvel;

namespace Game.Tests.EngineSound;

/// <summary>The engine-sound component: fade-in, layer set, run-time switches and its checks with their texts.</summary>
public class AurexTests
{
    /// <summary>
    /// One clip fills every slot, as these tests look at which sources exist and not at what they
    /// play. The configure callback comes last, so it can override any default, for instance set
    /// the listener back to null, before the component sees a frame.
    /// </summary>
    private static Aurex Make(SoundRig rig, Action<Aurex>? configure = null)
    {
        var a = new SceneObject("EngineSound").AddComponent<Aurex>();
        var c = rig.Clip;
        a.idleClip = c;
        a.lowOnClip = a.lowOffClip = a.medOnClip = a.medOffClip = a.very_highOnClip = a.very_highOffClip = c;
        a.idle_lowOnClip = a.idle_lowOffClip = a.low_medOnClip = a.low_medOffClip = a.med_highOnClip = a.med_highOffClip = a.highOnClip = a.highOffClip = c;
        a.maxRPMClip = c;
        a.audioMixer = rig.Group;
        a.audioListener = rig.Listener;
        a.engineCurrentRPM = 3500f;
        configure?.Invoke(a);
        return a;
    }

    /// <summary>
    /// The whole text must match, so a reworded message counts as zero.
    /// </summary>
    private static int Warnings(SoundRig rig, string text) => rig.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == text);

    [Fact]
    public void The_gain_fades_in_to_the_master_volume_itself()
    {
        using var rig = new SoundRig();
        var a = Make(rig, x => x.masterVolume = 0.5f);
        var gains = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            rig.Frame();
            gains.Add(a.EffectiveMasterVolume);
        }
        // The gain climbs by 0.15 a frame from zero, and the step that would reach 0.6 is held at
        // the master volume of 0.5. Rounding to four places hides float error in the sums.
        Assert.Equal([0f, 0.15f, 0.3f, 0.45f, 0.5f, 0.5f], gains.Select(g => MathF.Round(g, 4)));
    }

    // levels, band sources expected
    [Theory]
    [InlineData(SoundLevels.One, 0)]
    [InlineData(SoundLevels.Three, 6)]
    [InlineData(SoundLevels.Seven, 14)]
    public void The_layer_set_follows_the_sound_levels(SoundLevels levels, int bandSources)
    {
        using var rig = new SoundRig();
        var a = Make(rig, x => x.soundLevels = levels);
        rig.Frame(3);
        // Seven band names times on-load and off-load make 14 possible sources. Three levels use
        // three bands, hence 6, and one level uses none; the idle and limiter sources exist at
        // each setting.
        int n = 0;
        foreach (var band in new[] { "low", "med", "very_high", "idle_low", "low_med", "med_high", "high" })
            foreach (bool on in new[] { true, false })
                if (DynamicSoundController.Exists(a.BandSource(band, on))) n++;
        Assert.Equal(bandSources, n);
        Assert.True(DynamicSoundController.Exists(a.EngineIdleSource));
        Assert.True(DynamicSoundController.Exists(a.maxRPM));
    }

    [Fact]
    public void Switching_to_simulated_off_load_drops_the_off_load_loops_once_and_back_brings_them()
    {
        using var rig = new SoundRig();
        var a = Make(rig);
        rig.Frame(2);
        Assert.True(DynamicSoundController.Exists(a.BandSource("low", false)));
        // The field is simply assigned while the sound runs, and the next frames must act on it:
        // off-load loops go, on-load loops stay.
        a.offLoadType = Aurex.OffLoadType.Simulated;
        rig.Frame(2);
        Assert.False(DynamicSoundController.Exists(a.BandSource("low", false)));
        Assert.True(DynamicSoundController.Exists(a.BandSource("low", true)));
        a.offLoadType = Aurex.OffLoadType.Prerecorded;
        rig.Frame(2);
        Assert.True(DynamicSoundController.Exists(a.BandSource("low", false)));
    }

    [Fact]
    public void A_new_mixer_group_rebuilds_every_layer_on_it()
    {
        using var rig = new SoundRig();
        var a = Make(rig);
        rig.Frame(2);
        var other = rig.Mixer.CreateGroup("Other");
        a.audioMixer = other;
        rig.Frame(2);
        // The sources are fetched again from the component after the switch, as the rebuild may
        // have replaced the earlier objects.
        Assert.Same(other, a.EngineIdleSource!.outputAudioMixerGroup);
        Assert.Same(other, a.BandSource("low", true)!.outputAudioMixerGroup);
    }

    [Fact]
    public void Disabling_destroys_every_source_and_enabling_brings_them_back()
    {
        using var rig = new SoundRig();
        var a = Make(rig, x => x.reverbZoneSetting = AudioReverbPreset.Tunnel);
        rig.Frame(2);
        Assert.True(a.LiveSourceCount() > 5);
        Assert.NotNull(a.audioSources!.GetComponent<AudioReverbZone>());
        a.Enabled = false;
        rig.Frame();
        Assert.Equal(0, a.LiveSourceCount());
        a.Enabled = true;
        rig.Frame(2);
        Assert.True(a.LiveSourceCount() > 5);
        // The reverb zone has to return with its preset as well, not just the sources; the holder
        // object is read anew for the same reason.
        Assert.Equal(AudioReverbPreset.Tunnel, a.audioSources!.GetComponent<AudioReverbZone>()!.reverbPreset);
    }

    [Fact]
    public void A_missing_limiter_clip_switches_the_limiter_off_with_one_warning()
    {
        using var rig = new SoundRig();
        var a = Make(rig, x => x.maxRPMClip = null);
        rig.Frame(5);
        // The component turns its own switch off, and five frames yield a single warning instead
        // of one per frame.
        Assert.False(a.useRPMLimit);
        Assert.Equal(1, Warnings(rig, Aurex.NoLimiterClip));
    }

    [Fact]
    public void The_equaliser_warns_once_without_its_mixer_and_once_per_loss_of_its_listener()
    {
        using var rig = new SoundRig();
        var noMixer = Make(rig, x => x.audioMixer = null);
        rig.Frame(30);
        Assert.Equal(1, Warnings(rig, Aurex.NoMixerForEqualiser));
        // The first component stays in the scene, so its equaliser is turned off before the second
        // one is watched.
        noMixer.dynamicAudioMixer = Aurex.DynamicAudioMixer.Off;
        var noListener = Make(rig, x => x.audioListener = null);
        rig.Frame(30);
        Assert.Equal(1, Warnings(rig, Aurex.NoListenerForEqualiser));
        // Giving the listener back for two frames arms the warning again. The second loss then
        // adds exactly one, although it lasts 30 frames.
        noListener.audioListener = rig.Listener;
        rig.Frame(2);
        noListener.audioListener = null;
        rig.Frame(30);
        Assert.Equal(2, Warnings(rig, Aurex.NoListenerForEqualiser));
    }

    [Fact]
    public void The_optimiser_finds_the_listener_at_start_or_says_so()
    {
        using var rig = new SoundRig();
        var a = Make(rig, x => { x.audioListener = null; x.optimiseAudioSources = OptimiseAudioSources.Destroy; });
        rig.Frame(2);
        Assert.Same(rig.Listener, a.audioListener);
        Assert.True(a.isAudible);
        // With the listener destroyed and a frame run to let that take effect, the second
        // component has nothing to find. The start warning comes once, from that component; the
        // optimiser's is checked as at least one, because the first component has lost its
        // listener too.
        Component.Destroy(rig.Listener);
        rig.Frame();
        a.audioListener = null;
        Make(rig, x => { x.audioListener = null; x.optimiseAudioSources = OptimiseAudioSources.Destroy; });
        rig.Frame(2);
        Assert.Equal(1, Warnings(rig, Aurex.NoListenerAtStart));
        Assert.True(Warnings(rig, Aurex.NoListenerForOptimiser) >= 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3000f)]
    public void One_valve_routine_at_a_time_and_its_wait_is_bounded(float rpm)
    {
        using var rig = new SoundRig();
        var a = Make(rig, x =>
        {
            // Valves are switched on before the first frame. The loop below counts 60 frames to a
            // second and adds three for start-up, so it outlasts the longest wait at either engine
            // speed.
            x.enableValves = EngineValve.On;
            x.valveClips.Add(rig.Clip);
            x.engineCurrentRPM = rpm;
        });
        // the first shot makes the valve source; even at 0 RPM it comes within the longest wait
        for (int i = 0; i < (int)(Aurex.MaxValveWait * 60f) + 3; i++) rig.Frame();
        // The valve source carries no clip of its own, unlike the looping layers, and the next
        // check uses that to count it.
        Assert.True(DynamicSoundController.Exists(a.ValveSource));
        // routines started on every frame of the first wait would each have made their own valve source
        Assert.Single(a.audioSources!.GetComponents<AudioSource>(), s => !s.IsDestroyed && s.clip is null);
    }
}
