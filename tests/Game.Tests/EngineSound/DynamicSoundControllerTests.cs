/*
 * Calls the static methods of DynamicSoundController on a fresh SoundRig per case and compares the
 * resulting sources and mixer parameters with values worked out by hand. The layer methods read
 * their state from rig.Dynamic, so a test fills it with rig.Pack before the call. A layer method
 * takes the current source and returns the one to use next, which the tests feed back in. Tests of
 * computed volume and pitch therefore call twice, since the first call only creates a silent
 * source. The remaining tests cover removal and pausing, reuse through a pool, and the parameters
 * written to the mixer.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Maths;
using Tarvel;
using C = Tarvel.DynamicSoundController;

namespace Game.Tests.EngineSound;

/// <summary>The rule book's laws against hand-computed values.</summary>
public class DynamicSoundControllerTests
{
    /// <summary>
    /// Gives back its input, so a layer's base volume equals c in all the expected values below.
    /// </summary>
    private static readonly KeyedCurve Vol = SoundRig.Lin;
    /// <summary>
    /// Doubles its input: c = 0.5 gives pitch 1 and c = 0.9 gives 1.8.
    /// </summary>
    private static readonly KeyedCurve Pitch = SoundRig.Line(0f, 0f, 1f, 2f);
    /// <summary>
    /// Climbs from 0.6 to 1 at c = 0.6 and stays at 1 beyond. At c = 0.5 it gives 0.6 + 0.4 × 0.5 /
    /// 0.6 = 0.933, and at c = 0.9 it drops out of the product.
    /// </summary>
    private static readonly KeyedCurve OnLoad = SoundRig.Line(0f, 0.6f, 0.6f, 1f);
    /// <summary>
    /// Starts lower than OnLoad but meets it at c = 0.6. At c = 0.3 this curve gives 0.7 and OnLoad
    /// 0.8, so a blend of the two can be told apart; from 0.6 on the blend is 1 whatever the load.
    /// </summary>
    private static readonly KeyedCurve OffLoad = SoundRig.Line(0f, 0.4f, 0.6f, 1f);

    // c, g, on load, aggressive (A = 0.5), limiter volume (-1 none), expected volume, expected pitch
    public static TheoryData<float, float, bool, bool, float, float, float> LoadLayers => new()
    {
        { 0.5f, 0.8f, true, false, -1f, 0.8f * 0.5f * (0.6f + 0.4f * 0.5f / 0.6f), 1f },
        { 0.5f, 0.8f, false, false, -1f, 0.2f * 0.5f * (0.6f + 0.4f * 0.5f / 0.6f), 1f },
        { 0.5f, 0.8f, true, true, -1f, 0.8f * 0.5f * 0.5f * (0.6f + 0.4f * 0.5f / 0.6f), 1f },
        // the limiter at or above 0.95 × M0 × load(c) divides by T = 3 (Ta = 2 for aggressiveness)
        { 0.5f, 0.8f, true, false, 1f, 0.8f * 0.5f * (0.6f + 0.4f * 0.5f / 0.6f) / 3f, 1f },
        { 0.5f, 0.8f, true, true, 1f, 0.8f * 0.5f * 0.5f * (0.6f + 0.4f * 0.5f / 0.6f) / 2f, 1f },
        { 0.5f, 0.8f, true, false, 0.5f, 0.8f * 0.5f * (0.6f + 0.4f * 0.5f / 0.6f), 1f },
        { 0.9f, 1f, true, false, -1f, 0.9f, 1.8f },
        { 0.9f, 1f, false, false, -1f, 0f, 1.8f },
    };

    /// <summary>
    /// The expected volume is weight × c × OnLoad(c), where the weight is g on load and 1 − g off
    /// load. For the first row that is 0.8 × 0.5 × 0.933 = 0.373, and off load 0.2 × 0.5 × 0.933 =
    /// 0.093. With g = 1 the off-load layer is fully silent but keeps its pitch.
    /// </summary>
    [Theory, MemberData(nameof(LoadLayers))]
    public void Load_layer(float c, float g, bool onLoad, bool aggressive, float limiter, float volume, float pitch)
    {
        using var rig = new SoundRig();
        // The aggressiveness of 0.5 is packed for every row, yet it may halve the volume only
        // where the aggressive flag is set.
        rig.Pack(c, g: g, a: 0.5f);
        AudioSource? max = null;
        // A negative limiter volume in the table means that no limiter source exists, so null is
        // passed on. With a limiter, the threshold here is 0.95 × 1 × 0.933 = 0.887: a volume of 1
        // triggers the division and 0.5 does not.
        if (limiter >= 0f)
        {
            max = rig.Holder.AddComponent<AudioSource>();
            max.volume = limiter;
        }
        AudioSource? s = null;
        // With no source yet, this call creates one; its result must be kept for the next call to
        // update.
        s = C.DynamicSound(rig.Holder, s, max, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats, rig.Group,
            Vol, Pitch, OnLoad, rig.Dynamic, OptimiseAudioSources.Off, false, onLoad, aggressive);
        // a new layer plays silently at pitch 1 for one frame
        Assert.NotNull(s);
        Assert.Equal((0f, 1f, true, true), (s!.volume, s.pitch, s.isPlaying, s.loop));
        Assert.Same(rig.Group, s.outputAudioMixerGroup);
        // The arguments are the same, but the source now exists, so the computed volume and pitch
        // are applied.
        s = C.DynamicSound(rig.Holder, s, max, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats, rig.Group,
            Vol, Pitch, OnLoad, rig.Dynamic, OptimiseAudioSources.Off, false, onLoad, aggressive);
        Assert.Equal(volume, s!.volume, 4);
        Assert.Equal(pitch, s.pitch, 4);
    }

    // c, g, pitch multiplier applies, expected volume, expected pitch (P = 1.5)
    public static TheoryData<float, float, bool, float, float> Unloaded => new()
    {
        { 0.3f, 0.5f, true, 0.75f * 0.3f, 0.6f * 1.5f },
        { 0.3f, 0.5f, false, 0.75f * 0.3f, 0.6f },
        { 0.3f, 0f, true, 0.7f * 0.3f, 0.9f },
        { 0.3f, 2f, true, 0.8f * 0.3f, 0.9f }, // the load is clamped into the blend
        { 0.8f, 0.5f, true, 1f * 0.8f, 1.6f * 1.5f },
    };

    /// <summary>
    /// The volume factor blends from OffLoad to OnLoad by g: at c = 0.3 and g = 0.5 it is halfway
    /// between 0.7 and 0.8, so the volume is 0.75 × 0.3 = 0.225. The pitch is 2 × 0.3 = 0.6, and P
    /// = 1.5 raises it to 0.9 only when the multiplier applies.
    /// </summary>
    [Theory, MemberData(nameof(Unloaded))]
    public void Simulated_off_load_layer(float c, float g, bool idlePitchMultiplier, float volume, float pitch)
    {
        using var rig = new SoundRig();
        rig.Pack(c, g: g, p: 1.5f);
        AudioSource? s = null;
        // The first pass creates the layer and the second gives it the values checked below.
        for (int i = 0; i < 2; i++)
            s = C.DynamicSoundUnloaded(rig.Holder, null, s, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats,
                rig.Group, Vol, Pitch, OffLoad, OnLoad, rig.Dynamic, OptimiseAudioSources.Off, false, false, idlePitchMultiplier);
        Assert.Equal(volume, s!.volume, 4);
        Assert.Equal(pitch, s.pitch, 4);
    }

    /// <summary>
    /// The volume is c × M0 × OnLoad(c) = 0.98 × 0.5 × 1 = 0.49 and the pitch is 1.96 × 1.2 =
    /// 2.352. Turning the last argument off must remove the source as well as silence it.
    /// </summary>
    [Fact]
    public void Limiter_and_its_switch()
    {
        using var rig = new SoundRig();
        rig.Pack(0.98f, m0: 0.5f, p: 1.2f);
        AudioSource? s = null;
        for (int i = 0; i < 2; i++)
            s = C.DynamicSoundMax(rig.Holder, s, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats, rig.Group,
                Vol, Pitch, OnLoad, rig.Dynamic, OptimiseAudioSources.Off, false, SoundLevels.Three, true);
        Assert.Equal(0.98f * 0.5f * 1f, s!.volume, 4);
        Assert.Equal(1.96f * 1.2f, s.pitch, 4);
        // The next call returns null into s, so a second reference is needed to see what became of
        // the source.
        var kept = s;
        s = C.DynamicSoundMax(rig.Holder, s, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats, rig.Group,
            Vol, Pitch, OnLoad, rig.Dynamic, OptimiseAudioSources.Off, false, SoundLevels.Three, false);
        Assert.Null(s);
        // This holder has no AudioSourcePool, so the source is really destroyed rather than stored
        // for reuse.
        Assert.True(kept.IsDestroyed);
    }

    [Fact]
    public void Reversing_whine_and_beep()
    {
        using var rig = new SoundRig();
        // With c = 0.2 a whine that followed c would reach only 0.2 × 0.8 = 0.16, so the 0.4
        // expected below shows that speed drives it.
        rig.Pack(0.2f, m0: 0.8f);
        // Halfway along, at s = 0.5, this gives a pitch of exactly 1.0.
        var whinePitch = SoundRig.Line(0f, 0.8f, 1f, 1.2f);
        AudioSource? whine = null, beep = null;
        for (int i = 0; i < 2; i++)
        {
            whine = C.DynamicSoundReverseGear(rig.Holder, whine, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats,
                rig.Group, Vol, whinePitch, rig.Dynamic, OptimiseAudioSources.Off, false, true, true, 27.5f);
            beep = C.DynamicSoundReverseBeep(rig.Holder, beep, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats,
                0.35f, rig.Group, OptimiseAudioSources.Off, false, true, true);
        }
        // by speed: s = 27.5 / 55 = 0.5
        Assert.Equal(0.5f * 0.8f, whine!.volume, 4);
        Assert.Equal(1.0f, whine.pitch, 4);
        Assert.True(whine.isPlaying);
        // the beep ignores the master gain
        Assert.Equal((0.35f, 1f, true), (beep!.volume, beep.pitch, beep.isPlaying));

        // Only the second of the two flags before the speed is turned off. The source survives,
        // stopped and at zero volume, whereas clearing the first flag further down removes it.
        whine = C.DynamicSoundReverseGear(rig.Holder, whine, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats,
            rig.Group, Vol, whinePitch, rig.Dynamic, OptimiseAudioSources.Off, false, true, false, 27.5f);
        Assert.Equal((0f, false), (whine!.volume, whine.isPlaying));

        // switched off, the whine goes even without a clip
        var old = whine;
        whine = C.DynamicSoundReverseGear(rig.Holder, whine, null, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats,
            rig.Group, Vol, whinePitch, rig.Dynamic, OptimiseAudioSources.Off, false, false, true, 27.5f);
        Assert.Null(whine);
        Assert.True(old.IsDestroyed);
    }

    // mode, audible, c (the layer's loudness e = c with g = 1 and M0 = 1; θ = 0.01), then: exists, playing, looping
    public static TheoryData<OptimiseAudioSources, bool, float, bool, bool, bool> Lifecycles => new()
    {
        { OptimiseAudioSources.Off, false, 0.001f, true, true, true },
        { OptimiseAudioSources.Destroy, true, 0.5f, true, true, true },
        { OptimiseAudioSources.Destroy, false, 0.5f, false, false, false },
        { OptimiseAudioSources.Destroy, true, 0.001f, false, false, false },
        { OptimiseAudioSources.PauseFastly, false, 0.5f, true, false, true },
        { OptimiseAudioSources.PauseFastly, true, 0.001f, true, false, true },
        { OptimiseAudioSources.PauseFastly, true, 0.5f, true, true, true },
        { OptimiseAudioSources.PauseSlowly, false, 0.5f, true, true, false },
        { OptimiseAudioSources.PauseSlowly, true, 0.5f, true, true, true },
    };

    /// <summary>
    /// A layer counts as loud when c reaches well above θ, as 0.5 does, and as quiet at 0.001. Off
    /// ignores both tests. Destroy removes the layer if either fails, and PauseFastly stops it but
    /// leaves loop set. PauseSlowly clears loop on an inaudible layer and lets it go on playing, so
    /// the clip runs out by itself.
    /// </summary>
    [Theory, MemberData(nameof(Lifecycles))]
    public void Optimiser_decisions(OptimiseAudioSources mode, bool audible, float c, bool exists, bool playing, bool looping)
    {
        using var rig = new SoundRig();
        rig.Pack(0.5f);
        // made audible and loud first, then judged at the given audibility and loudness
        AudioSource? s = C.CreateAudioSource(rig.Holder, null, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats,
            rig.Group, true, true);
        // Repacking changes the loudness under an existing source, so the one call that follows
        // makes the whole decision.
        rig.Pack(c);
        s = C.DynamicSound(rig.Holder, s, null, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats, rig.Group,
            Vol, Pitch, OnLoad, rig.Dynamic, mode, audible, true, false);
        Assert.Equal(exists, C.Exists(s));
        // A removed layer has no playing or loop state left to read.
        if (!exists) return;
        Assert.Equal((playing, looping), (s!.isPlaying, s.loop));
        if (mode == OptimiseAudioSources.PauseFastly && !playing) Assert.Equal(0f, s.volume);
    }

    [Fact]
    public void Destroy_mode_creates_only_an_audible_loud_layer()
    {
        using var rig = new SoundRig();
        // Passes null as the current source each time, so the three results are independent
        // decisions about creation. Loudness equals c here, so 0.001 lies below θ = 0.01 and 0.5
        // above it.
        AudioSource? Call(bool audible, float c)
        {
            rig.Pack(c);
            return C.DynamicSound(rig.Holder, null, null, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats,
                rig.Group, Vol, Pitch, OnLoad, rig.Dynamic, OptimiseAudioSources.Destroy, audible, true, false);
        }
        Assert.Null(Call(false, 0.5f));
        Assert.Null(Call(true, 0.001f));
        Assert.NotNull(Call(true, 0.5f));
    }

    [Fact]
    public void With_a_pool_on_the_holder_a_destroyed_layer_is_kept_and_made_again_from_it()
    {
        using var rig = new SoundRig();
        // The pool is found through the holder: its presence alone changes DestroySource from
        // destroying a source to disabling and storing it.
        var pool = rig.Holder.AddComponent<AudioSourcePool>();
        var other = rig.Mixer.CreateGroup("Other");
        var s = C.CreateAudioSource(rig.Holder, null, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats,
            rig.Group, true, true)!;
        // Volume, pitch and loop are moved off their starting values, so that the checks on the
        // reused source would show anything left over.
        s.volume = 0.7f;
        s.pitch = 1.6f;
        s.loop = false;
        rig.Frame();
        // Null comes back even though the source lives on, so a caller drops its reference the
        // same way with or without a pool.
        Assert.Null(C.DestroySource(s));
        Assert.False(s.IsDestroyed);
        Assert.False(s.Enabled);
        Assert.False(s.isPlaying);
        Assert.Equal(1, pool.Count);

        // Rolloff, velocity mode, distances and group all differ from the first creation, because
        // a reused source must take the new settings and not keep its old ones. The first two
        // numbers of the array become the minimum and maximum distance.
        var again = C.CreateAudioSource(rig.Holder, null, rig.Clip, AudioRolloffMode.Linear, AudioVelocityUpdateMode.Fixed, [3f, 90f, 0.5f, 1f],
            other, true, true)!;
        Assert.Same(s, again);
        Assert.Equal(0, pool.Count);
        Assert.True(again.Enabled && again.isPlaying && again.loop);
        Assert.Equal((0f, 1f, AudioRolloffMode.Linear, 3f, 90f), (again.volume, again.pitch, again.rolloffMode, again.minDistance, again.maxDistance));
        Assert.Same(other, again.outputAudioMixerGroup);
        // Reuse must not add a second component next to the stored one.
        Assert.Single(rig.Holder.GetComponents<AudioSource>());

        // a second layer while the pool is empty is a new source
        Assert.NotSame(again, C.CreateAudioSource(rig.Holder, null, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto,
            rig.AudioFloats, null, true, true));
    }

    [Fact]
    public void A_copied_holder_keeps_its_own_sources_in_its_own_pool()
    {
        using var rig = new SoundRig();
        rig.Holder.AddComponent<AudioSourcePool>();
        var s = C.CreateAudioSource(rig.Holder, null, rig.Clip, AudioRolloffMode.Logarithmic, AudioVelocityUpdateMode.Auto, rig.AudioFloats,
            rig.Group, true, true)!;
        // The source has to be in the pool before the holder is copied, as the test is about what
        // a copied pool refers to.
        C.DestroySource(s);
        var copy = Platform.Core.SceneObject.Instantiate(rig.Holder);
        var pool = copy.GetComponent<AudioSourcePool>()!;
        Assert.Equal(1, pool.Count);
        // If the copied pool still referred to the source of the first holder, both holders would
        // hand out the same one; the owner check below rules that out.
        var taken = pool.Take()!;
        Assert.Same(copy, taken.SceneObject);
        // Taking from the copy must leave the first pool's count and content as they were.
        Assert.Equal(1, rig.Holder.GetComponent<AudioSourcePool>()!.Count);
        Assert.Same(s, rig.Holder.GetComponent<AudioSourcePool>()!.Take());
    }

    // c, g, expected "OffLoadSimulation"
    [Theory]
    [InlineData(0.3f, 0f, 0.7f)]
    [InlineData(0.3f, 1f, 0.8f)]
    [InlineData(0.3f, 0.5f, 0.75f)]
    [InlineData(0.9f, 0f, 1f)]
    public void Off_load_blend_goes_to_the_mixer(float c, float g, float expected)
    {
        // The expected value is OffLoad(c) + g × (OnLoad(c) − OffLoad(c)): at c = 0.3 it runs from
        // 0.7 to 0.8 with g, and at c = 0.9 both curves give 1.
        using var rig = new SoundRig();
        rig.Pack(c, g: g);
        Assert.Equal(expected, C.OffLoadSimulator(rig.Dynamic, rig.Group, OffLoad, OnLoad), 4);
        // The method returns the blend and also writes it to the exposed mixer parameter, so both
        // are checked.
        Assert.Equal(expected, rig.Param(C.OffLoadSimulation), 4);
    }

    // listener position (engine at the origin facing +z), med boost max, then High, Low, Med after the call
    public static TheoryData<Vector3, float, float, float, float> Directions => new()
    {
        // ahead: z = 1, high 1.25; low 0.5 is out of (0.75, 1.1) and keeps its value
        { new Vector3(0f, 0f, 10f), 1f, 1.25f, 1f, 1f },
        // behind: high 0.75 is held at the minimum 0.9; low 1.5 is out of range
        { new Vector3(0f, 0f, -10f), 1f, 0.9f, 1f, 1f },
        // beside: neutral
        { new Vector3(10f, 0f, 0f), 1f, 1f, 1f, 1f },
        // a little behind with a boost allowed up to 1.2: z = -0.15, low 1.075 feeds the middle too
        { new Vector3(10f * MathF.Sqrt(1f - 0.15f * 0.15f), 0f, -1.5f), 1.2f, 0.9625f, 1.075f, 1.075f },
        // further behind: low 1.3 is out of range; the middle is capped at its maximum
        { new Vector3(10f * MathF.Sqrt(1f - 0.6f * 0.6f), 0f, -6f), 1.2f, 0.9f, 1f, 1f },
        // at the engine itself: no direction, neutral (not a division by zero)
        { Vector3.Zero, 1f, 1f, 1f, 1f },
    };

    /// <summary>
    /// With z the share of the listener's direction along the engine's +z axis, high is 1 + 0.25 ×
    /// z, held at the minimum, and low is 1 − 0.5 × z, written only inside its range. For z = −0.15
    /// that gives 0.9625 and 1.075. The square roots in the table keep the distance at 10, so −1.5
    /// / 10 gives exactly that z.
    /// </summary>
    [Theory, MemberData(nameof(Directions))]
    public void Equaliser_by_direction(Vector3 listener, float maxBoost, float high, float low, float med)
    {
        using var rig = new SoundRig();
        rig.PlaceListener(listener);
        var state = new DynamicSoundState();
        // The state is new for each row, so no earlier direction can influence the result.
        C.DynamicSoundMixing(state, 3000f, true, maxBoost, 0.9f, rig.Listener, rig.Group, rig.Holder);
        Assert.Equal(high, rig.Param(C.HighFrequency), 4);
        Assert.Equal(low, rig.Param(C.LowFrequency), 4);
        Assert.Equal(med, rig.Param(C.MedFrequency), 4);
        // The log has been captured since the rig was built, so a warning from the setup would
        // fail the test too.
        Assert.Empty(rig.Log.AtLeast(Platform.Core.LogLevel.Warning));
    }

    [Fact]
    public void Equaliser_rests_at_one_rpm_and_resets_to_neutral()
    {
        using var rig = new SoundRig();
        rig.PlaceListener(new Vector3(0f, 0f, 10f));
        var state = new DynamicSoundState();
        // The listener is straight ahead, where a running engine would get 1.25, so the neutral 1
        // shows that the direction is not applied at this rpm.
        C.DynamicSoundMixing(state, 1f, true, 1f, 0.9f, rig.Listener, rig.Group, rig.Holder);
        Assert.Equal(1f, rig.Param(C.HighFrequency));
        // From the same place at 2000 rpm the high band reaches 1 + 0.25 × 1 = 1.25, which also
        // gives the reset something to undo.
        C.DynamicSoundMixing(state, 2000f, false, 1f, 0.9f, rig.Listener, rig.Group, rig.Holder);
        Assert.Equal(1.25f, rig.Param(C.HighFrequency), 4);
        C.ResetDynamicSoundMixing(rig.Group);
        Assert.Equal(1f, rig.Param(C.HighFrequency));
    }
}
