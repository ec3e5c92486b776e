/*
 * Exercises a single source's playback through the whole mixer: pitch, looping, pausing, seeking,
 * one-shots, muting, limiting, and the threading and allocation limits of rendering. Most tests
 * build an AudioRig, add sources playing synthetic tones from Signal, render with rig.Frame, and
 * measure the returned interleaved stereo buffer. Frames carry state forward, so the order and
 * length of the calls decide where a clip stands. A short frame is often rendered and dropped
 * first, so that fades have finished before silence or level is measured.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class PlaybackTests
{
    /// <summary>
    /// At pitch 3 the half second of output consumes 1.5 s of a 1 s clip, so the source has to
    /// loop. The clip holds 440 whole cycles, so the wrap does not disturb the measured frequency.
    /// The tolerance is 0.2 %, or about 0.9 Hz at pitch 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void Pitch_scales_the_dominant_frequency(float pitch)
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(440, 1f), Vector3.Zero, spatialBlend: 0f);
        s.pitch = pitch;
        var buf = rig.Frame(0.5f);
        float f = Signal.DominantFrequency(Signal.Left(buf), 100, 3000);
        Assert.InRange(f, 440 * pitch * 0.998f, 440 * pitch * 1.002f);
    }

    /// <summary>
    /// A 1000 Hz tone must stay at 1000 Hz and keep its amplitude after conversion to the 48000 Hz
    /// output. Ignoring the clip rate would play the 96000 Hz clip at 500 Hz.
    /// </summary>
    [Theory]
    [InlineData(22050)]
    [InlineData(44100)]
    [InlineData(96000)]
    public void Clips_at_other_rates_play_at_their_own_pitch(int rate)
    {
        using var rig = new AudioRig();
        rig.Source(Signal.Sine(1000, 1f, rate), Vector3.Zero, spatialBlend: 0f);
        var buf = rig.Frame(0.5f);
        Assert.InRange(Signal.DominantFrequency(Signal.Left(buf), 100, 5000), 998f, 1002f);
        Assert.InRange(Signal.Amplitude(Signal.Left(buf), 1000), 0.98f, 1.02f);
    }

    /// <summary>
    /// The fractional pitches put the read position between samples, so interpolation across the
    /// loop point is tested as well as the wrap itself.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.37f)]
    [InlineData(0.61f)]
    public void Loops_have_no_seam(float pitch)
    {
        // 7 whole cycles in 1000 frames: 336 Hz; a loop restarting every 1000 frames
        using var rig = new AudioRig();
        var s = rig.Source(Signal.LoopingSine(7, 1000), Vector3.Zero, spatialBlend: 0f);
        s.pitch = pitch;
        var buf = rig.Frame(1f);
        // A sine changes fastest at its zero crossing, by 2π·f/rate per sample: about 0.044 at
        // pitch 1. A seam would show as a larger step, and 5 % is left for interpolation error.
        float slope = 2 * MathF.PI * 336f * pitch / 48000f;
        Assert.True(Signal.MaxStep(Signal.Left(buf)) < slope * 1.05f, $"step {Signal.MaxStep(Signal.Left(buf))} vs slope {slope}");
        // The clip lasts only about 21 ms, so a source still playing after a second must have
        // looped.
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Volume_and_pitch_steps_do_not_click()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(440, 1f), Vector3.Zero, spatialBlend: 0f);
        // The blocks are joined before measuring, because a click may fall exactly on the boundary
        // between two frames.
        var all = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            s.volume = i % 2 == 0 ? 1f : 0.1f;
            s.pitch = i % 3 == 0 ? 1.5f : 1f;
            all.AddRange(Signal.Left(rig.Frame(1f / 60f)));
        }
        // a 660 Hz full-scale sine moves at most 0.086 per sample; a hard 0.9 volume step would jump much more
        Assert.True(Signal.MaxStep(all.ToArray()) < 0.095f, $"step {Signal.MaxStep(all.ToArray())}");
    }

    [Fact]
    public void Stop_pause_and_restart_fade_instead_of_clicking()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(300, 2f), Vector3.Zero, spatialBlend: 0f);
        var all = new List<float>();
        all.AddRange(Signal.Left(rig.Frame(0.1f)));
        s.Pause();
        all.AddRange(Signal.Left(rig.Frame(0.1f)));
        s.UnPause();
        all.AddRange(Signal.Left(rig.Frame(0.1f)));
        // Play on a source that is already playing restarts it, so the old position has to fade
        // while the new one begins.
        s.Play();
        all.AddRange(Signal.Left(rig.Frame(0.1f)));
        s.Stop();
        all.AddRange(Signal.Left(rig.Frame(0.1f)));
        float slope = 2 * MathF.PI * 300f / 48000f;
        // Twice the slope of one sine leaves room for two overlapping voices at a restart: 0.039
        // per sample for one, so the limit is about 0.082.
        Assert.True(Signal.MaxStep(all.ToArray()) < slope * 2.1f, $"step {Signal.MaxStep(all.ToArray())}");
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(300, 3f), Vector3.Zero, spatialBlend: 0f, loop: false);
        rig.Frame(0.5f);
        Assert.InRange(s.time, 0.49f, 0.51f);
        s.Pause();
        Assert.False(s.isPlaying);
        rig.Frame(0.5f);
        Assert.InRange(s.time, 0.49f, 0.51f);
        // The fade after Pause falls in the half second rendered just before, so this buffer has
        // to be exactly zero.
        var silent = rig.Frame(0.2f);
        Assert.Equal(0f, Signal.Peak(silent));
        s.UnPause();
        Assert.True(s.isPlaying);
        // Resuming at 0.5 s and rendering 0.25 s should land on 0.75 s; a clock that ran on during
        // the pause would be 0.7 s further.
        rig.Frame(0.25f);
        Assert.InRange(s.time, 0.74f, 0.76f);
    }

    [Fact]
    public void A_clip_that_ends_stops_playing_and_time_can_seek()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(300, 0.3f), Vector3.Zero, spatialBlend: 0f, loop: false);
        rig.Frame(0.2f);
        Assert.True(s.isPlaying);
        // The second frame reaches 0.4 s, past the 0.3 s clip, which stops the source and rewinds
        // its time to zero.
        rig.Frame(0.2f);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);

        // A position set while stopped must survive Play: 0.1 s plus a 0.1 s frame gives 0.2 s.
        s.time = 0.1f;
        s.Play();
        rig.Frame(0.1f);
        Assert.InRange(s.time, 0.19f, 0.21f);
        // A seek during playback has to be readable at once, before another frame is rendered.
        s.time = 0.05f;
        Assert.InRange(s.time, 0.049f, 0.051f);
        rig.Frame(0.1f);
        Assert.InRange(s.time, 0.14f, 0.16f);
        // The cast truncates and time is a float, so the two views of the position may differ by a
        // sample or two.
        Assert.InRange(s.timeSamples - (int)(s.time * 48000f), -2, 2);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_and_leave_the_clip_alone()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(300, 2f), Vector3.Zero, spatialBlend: 0f, loop: false, play: false);
        s.PlayOneShot(Signal.Sine(500, 0.6f), 0.25f);
        rig.Frame(0.1f);
        s.PlayOneShot(Signal.Sine(900, 0.6f), 0.3f);
        // Two equal one-shots started between the same frames run in phase, so their amplitudes
        // add: 0.3 + 0.3 = 0.6.
        s.PlayOneShot(Signal.Sine(900, 0.6f), 0.3f);
        // isPlaying follows the source's own clip, which was never started; sounding one-shots do
        // not count.
        Assert.False(s.isPlaying);
        var both = Signal.Left(rig.Frame(0.3f));
        Assert.InRange(Signal.Amplitude(both, 500), 0.24f, 0.26f);
        Assert.InRange(Signal.Amplitude(both, 900), 0.58f, 0.62f);
        Assert.True(Signal.Amplitude(both, 300) < 0.01f);
        var later = Signal.Left(rig.Frame(0.4f));
        // By now 0.8 s have been rendered and the 500 Hz one-shot ended at 0.6 s. The last 4800
        // samples cover 0.7 s to 0.8 s, clear of its end.
        Assert.True(Signal.Amplitude(later.AsSpan(later.Length - 4800), 500) < 0.01f, "first one-shot over");
        s.PlayOneShot(Signal.Sine(700, 2f), 1f);
        rig.Frame(0.1f);
        // Stop must end one-shots too, not only the clip; the short frame after it absorbs the
        // fade.
        s.Stop();
        rig.Frame(0.05f);
        Assert.Equal(0f, Signal.Peak(rig.Frame(0.1f)));
    }

    [Fact]
    public void One_shots_take_the_source_position_filters_and_group()
    {
        var mixer = new AudioMixer("m");
        var g = mixer.CreateGroup("Effects");
        g.volume = 0.5f;
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(300, 1f), new Vector3(10, 0, 0), play: false);
        // The source is 10 units away, so a minimum distance of 100 removes distance attenuation
        // and leaves only pan, filter and group gain to measure.
        s.minDistance = 100f;
        s.outputAudioMixerGroup = g;
        var lp = s.SceneObject.AddComponent<AudioLowPassFilter>();
        lp.cutoffFrequency = 500f;
        lp.lowpassResonanceQ = 0.7071f;
        s.PlayOneShot(Signal.Sine(200, 1f));
        s.PlayOneShot(Signal.Sine(6000, 1f));
        rig.Frame(0.1f);
        var buf = rig.Frame(0.3f);
        Assert.True(Signal.Amplitude(Signal.Left(buf), 200) < 0.01f, "hard right");
        // Hard right gives 1, the group halves it, and a two-pole low-pass at 500 Hz with this Q
        // passes about 0.987 at 200 Hz, so roughly 0.49 is expected.
        Assert.InRange(Signal.Amplitude(Signal.Right(buf), 200), 0.47f, 0.51f);
        Assert.True(Signal.Amplitude(Signal.Right(buf), 6000) < 0.01f, "filtered");
    }

    [Fact]
    public void The_master_limits_sums_above_full_scale_instead_of_clipping()
    {
        using var rig = new AudioRig();
        // Four identical sines start together and add in phase to a peak near 4, far above full
        // scale.
        for (int i = 0; i < 4; i++) rig.Source(Signal.Sine(300, 2f), Vector3.Zero, spatialBlend: 0f);
        rig.Frame(0.1f);
        var buf = Signal.Left(rig.Frame(0.3f));
        Assert.True(Signal.Peak(buf) <= 1.0001f, $"peak {Signal.Peak(buf)}");
        // The lower bound catches a limiter that turns the mix down much further than needed.
        Assert.True(Signal.Peak(buf) > 0.9f);
        // the shape stays a sine (gain changes, not clipping): little energy at the third harmonic
        Assert.True(Signal.Amplitude(buf, 900) < 0.05f * Signal.Amplitude(buf, 300));
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_when_flat()
    {
        var d = new float[48000 * 2];
        for (int i = 0; i < 48000; i++)
        {
            // Even indices are the left side and odd ones the right. Each side has its own
            // frequency, so leakage can be told apart from the wanted signal.
            d[2 * i] = MathF.Sin(2 * MathF.PI * 400 * i / 48000f);
            d[2 * i + 1] = 0.5f * MathF.Sin(2 * MathF.PI * 800 * i / 48000f);
        }
        using var rig = new AudioRig();
        rig.Source(AudioClip.Create("st", d, 2, 48000), Vector3.Zero, spatialBlend: 0f);
        var buf = rig.Frame(0.5f);
        Assert.InRange(Signal.Amplitude(Signal.Left(buf), 400), 0.98f, 1.02f);
        Assert.True(Signal.Amplitude(Signal.Left(buf), 800) < 0.01f);
        Assert.InRange(Signal.Amplitude(Signal.Right(buf), 800), 0.49f, 0.51f);
    }

    [Fact]
    public void Disabled_destroyed_and_muted_sources_are_silent_and_instances_get_their_own_voice()
    {
        using var rig = new AudioRig();
        var a = rig.Source(Signal.Sine(300, 2f, amp: 0.4f), Vector3.Zero, spatialBlend: 0f);
        rig.Frame(0.1f);
        a.mute = true;
        rig.Frame(0.02f);
        Assert.Equal(0f, Signal.Peak(rig.Frame(0.1f)));
        // Unmuted before cloning, so the clone cannot take over the mute.
        a.mute = false;
        var copy = SceneObject.Instantiate(a.SceneObject).GetComponent<AudioSource>()!;
        // The frames before this hold whole cycles of 300 Hz (0.1 s is 30, 0.02 s is 6), so the
        // copy starts in phase and adds to the first source. Other frame lengths could make the
        // two cancel.
        copy.Play();
        rig.Frame(0.05f);
        // both play the same clip in their own voices: louder than one (0.28)
        Assert.True(Signal.Rms(Signal.Left(rig.Frame(0.2f))) > 0.35f);
        a.SceneObject.SetActive(false);
        SceneObject.Destroy(copy.SceneObject);
        rig.Frame(0.05f);
        Assert.Equal(0f, Signal.Peak(rig.Frame(0.1f)));
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_enabled_with_a_clip()
    {
        using var rig = new AudioRig();
        var o = new SceneObject("late");
        // Switched off before the source is added, so clip and loop are in place when the source
        // is first enabled. That moment is what triggers play on awake.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.clip = Signal.Sine(300, 1f);
        s.loop = true;
        Assert.False(s.isPlaying);
        o.SetActive(true);
        Assert.True(s.isPlaying);
        Assert.True(Signal.Peak(rig.Frame(0.1f)) > 0.9f);
    }

    [Fact]
    public void The_mixer_does_not_allocate_in_steady_state()
    {
        using var rig = new AudioRig(_ =>
        {
            new SceneObject("Zone").AddComponent<AudioReverbZone>().reverbPreset = AudioReverbPreset.Hallway;
        });
        var mixer = new AudioMixer("m");
        var g = mixer.CreateGroup("Engine");
        g.highGain = 0.7f;
        for (int i = 0; i < 16; i++)
        {
            var s = rig.Source(Signal.Sine(200 + 20 * i, 1f), new Vector3(i, 0, 3), loop: true);
            s.outputAudioMixerGroup = g;
            s.dopplerLevel = 1f;
            s.SceneObject.AddComponent<AudioLowPassFilter>();
            s.PlayOneShot(Signal.Sine(900, 0.5f));
        }
        // Room for one 1/60 s frame: 800 frames of two channels. Reusing one buffer keeps the
        // test's own allocations out of the measurement.
        var buf = new float[48000 / 60 * 2];
        // Ten warm-up frames let voices, filters and the reverb zone be set up before counting.
        // Only Render is measured, not RunFrame.
        for (int i = 0; i < 10; i++) { rig.Engine.RunFrame(1 / 60f); rig.Audio.Render(buf); }
        Assert.Equal(0, SteadyAllocations.Measure(() => rig.Audio.Render(buf), framesPerWindow: 60));
    }

    [Fact]
    public void The_mixer_reads_snapshots_safely_from_another_thread()
    {
        using var rig = new AudioRig();
        var sources = new List<AudioSource>();
        for (int i = 0; i < 8; i++) sources.Add(rig.Source(Signal.Sine(300 + i, 1f), new Vector3(i, 0, 2)));
        using var stop = new CancellationTokenSource();
        // Written only by the reader thread and read after Join. Math.Max passes NaN on, so a
        // single bad sample stays in the peak and fails the finite check at the end.
        float peak = 0;
        // Both threads use this while running, hence the Interlocked increment and the Volatile
        // reads.
        int reads = 0;
        var stream = rig.Audio.Stream;
        var t = new Thread(() =>
        {
            var b = new float[512];
            while (!stop.IsCancellationRequested)
            {
                stream.Read(b);
                peak = Math.Max(peak, Signal.Peak(b));
                Interlocked.Increment(ref reads);
            }
        });
        t.Start();
        var until = DateTime.UtcNow.AddSeconds(20);
        // only reads made after the first frame count: a reader may run ahead over the empty start, then be preempted for all 300 frames
        int readsBeforeFrames = 0;
        // Runs at least 300 frames, then goes on until the reader has made 500 counted reads or
        // the 20 s limit is reached.
        for (int f = 0; f < 300 || (Volatile.Read(ref reads) - readsBeforeFrames < 500 && DateTime.UtcNow < until); f++)
        {
            // positions cycle, so a reader starved under load still finds the sources in earshot
            for (int i = 0; i < sources.Count; i++)
            {
                sources[i].Transform.Position = new Vector3(i, 0, 2 + (f % 300) * 0.01f);
                sources[i].volume = 0.3f + (f % 10) / 15f;
            }
            // Starts a one-shot on the next source every 50 frames, so voices are also added while
            // the reader is mixing.
            if (f % 50 == 0) sources[(f / 50) % sources.Count].PlayOneShot(Signal.Sine(800, 0.1f));
            rig.Engine.RunFrame(1 / 60f);
            if (f == 0) readsBeforeFrames = Volatile.Read(ref reads);
        }
        stop.Cancel();
        // The reader must be finished before the peak is checked and the rig is disposed.
        t.Join();
        Assert.True(float.IsFinite(peak) && peak > 0.1f, $"peak {peak} after {reads} reads, {readsBeforeFrames} of them before the first frame");
    }
}
