/*
 * Measures the reverb that zones add to the mix: how long its tail lasts, how strong it is, and
 * how it fades with listener distance. The tests place a zone through the AudioRig scene callback,
 * play an impulse or noise from a flat source, and analyse the left channel. Decay is read from
 * the impulse's tail, while level is the extra energy compared with a run without a zone. A fresh
 * rig for each measurement keeps one tail from leaking into the next.
 */
using System.Numerics;
using Platform.Audio;

namespace Platform.Tests.Audio;

public class ReverbTests
{
    /// <summary>
    /// A single full-scale sample followed by silence; whatever sounds after it is the impulse
    /// response of the reverb.
    /// </summary>
    private static AudioClip Click()
    {
        var d = new float[4800];
        d[0] = 1f;
        return AudioClip.Create("click", d, 1, 48000);
    }

    /// <summary>Decay time from the backward-integrated energy of the reverberant part (fit between -5 and -25 dB).</summary>
    private static float MeasureT60(float[] mono)
    {
        int start = 4800; // past the dry click and the early reflections
        var e = new double[mono.Length - start];
        double acc = 0;
        // Summing from the end makes e[k] the energy from that point onward. It can only fall as k
        // grows, so the first index below a threshold is a clean crossing even when the tail
        // itself is noisy.
        for (int i = mono.Length - 1; i >= start; i--)
        {
            acc += mono[i] * mono[i];
            e[i - start] = acc;
        }
        double e0 = e[0];
        // For a silent tail e0 is zero and the ratio is NaN, which fails the comparison; FindIndex
        // then returns -1 and the assertion below reports it.
        int i5 = Array.FindIndex(e, v => 10 * Math.Log10(v / e0) <= -5);
        int i25 = Array.FindIndex(e, v => 10 * Math.Log10(v / e0) <= -25);
        Assert.True(i5 >= 0 && i25 > i5, "no decay found");
        // The two crossings are 20 dB apart, and a 60 dB decay takes three times as long: 24000
        // samples between them mean 1.5 s.
        return (float)(3.0 * (i25 - i5) / 48000);
    }

    [Theory]
    [InlineData(AudioReverbPreset.Room)]
    [InlineData(AudioReverbPreset.Generic)]
    [InlineData(AudioReverbPreset.StoneCorridor)]
    [InlineData(AudioReverbPreset.Tunnel)]
    [InlineData(AudioReverbPreset.Concerthall)]
    [InlineData(AudioReverbPreset.Arena)]
    public void Tail_length_follows_the_preset_decay_time(AudioReverbPreset preset)
    {
        using var rig = new AudioRig(_ =>
        {
            var z = new Platform.Core.SceneObject("Zone").AddComponent<AudioReverbZone>();
            z.reverbPreset = preset;
            z.minDistance = 50f;
            z.maxDistance = 60f;
        });
        float expected = ReverbPresets.Get(preset).decayTime;
        rig.Source(Click(), Vector3.Zero, spatialBlend: 0f, loop: false);
        rig.Engine.RunFrame(0.02f);
        // Rendering past the full decay time matters, because a tail cut off early would make the
        // backward sum fall too fast and the result too short.
        var buf = rig.Audio.Render(expected * 1.2f + 0.5f);
        var mono = Signal.Left(buf);
        float t60 = MeasureT60(mono);
        Assert.InRange(t60, expected * 0.7f, expected * 1.3f);
    }

    [Fact]
    public void Off_preset_and_outside_the_zone_are_dry_and_the_blend_is_partial_between_the_distances()
    {
        float Tail(AudioReverbPreset preset, float listenerDistance)
        {
            using var rig = new AudioRig(_ =>
            {
                var z = new Platform.Core.SceneObject("Zone").AddComponent<AudioReverbZone>();
                z.reverbPreset = preset;
                z.minDistance = 10f;
                z.maxDistance = 30f;
            });
            rig.Listener.Transform.Position = new Vector3(listenerDistance, 0, 0);
            rig.Source(Click(), new Vector3(listenerDistance, 0, 0), spatialBlend: 0f, loop: false);
            rig.Engine.RunFrame(0.02f);
            var buf = rig.Audio.Render(1f);
            // Skips the first 0.1 s, which holds the whole click clip, so only the tail is
            // measured.
            return Signal.Rms(Signal.Left(buf).AsSpan(4800));
        }
        float full = Tail(AudioReverbPreset.Hallway, 0f);
        Assert.True(full > 1e-4f, $"inside: {full}");
        Assert.Equal(0f, Tail(AudioReverbPreset.Off, 0f));
        Assert.Equal(0f, Tail(AudioReverbPreset.Hallway, 40f));
        // 20 lies midway between 10 and 30, so the blend should be (20 - 10) / 20 = 0.5 of the
        // full tail.
        float half = Tail(AudioReverbPreset.Hallway, 20f);
        Assert.InRange(half / full, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData(0f, -12f, -5f)]     // the generic room: reverb well under the direct sound
    [InlineData(-10f, -22f, -15f)]  // 10 dB less room level
    public void The_reverb_level_follows_the_room_level(float roomOffset, float lo, float hi)
    {
        // The fixed seed gives every run the same noise, so dry and wet energies can be compared
        // directly.
        var rng = new Random(3);
        var noise = new float[48000 * 2];
        for (int i = 0; i < noise.Length; i++) noise[i] = (float)(rng.NextDouble() * 2 - 1) * 0.5f;
        double Energy(bool zone)
        {
            using var rig = new AudioRig(_ =>
            {
                if (!zone) return;
                var z = new Platform.Core.SceneObject("Zone").AddComponent<AudioReverbZone>();
                var p = ReverbPresets.Get(AudioReverbPreset.Generic);
                p.room += roomOffset;
                z.properties = p;
            });
            rig.Source(AudioClip.Create("noise", noise, 1, 48000), Vector3.Zero, spatialBlend: 0f);
            rig.Frame(0.02f);
            // Discarded: the reverb needs time to build up to a steady level under continuous
            // noise.
            rig.Audio.Render(1.5f);
            var b = Signal.Left(rig.Audio.Render(1.5f));
            return b.Sum(v => (double)v * v);
        }
        // Noise and its diffuse reverb are nearly uncorrelated, so their energies add and
        // subtracting the dry run leaves the reverb alone.
        double dry = Energy(false), wet = Energy(true) - dry;
        // The floor keeps the logarithm defined if the difference is zero or negative.
        double db = 10 * Math.Log10(Math.Max(wet, 1e-12) / dry);
        Assert.InRange(db, lo, hi);
    }

    [Fact]
    public void User_values_switch_the_preset_to_user()
    {
        using var rig = new AudioRig();
        var z = new Platform.Core.SceneObject("Zone").AddComponent<AudioReverbZone>();
        z.reverbPreset = AudioReverbPreset.Cave;
        Assert.Equal(ReverbPresets.Get(AudioReverbPreset.Cave).decayTime, z.decayTime);
        // Lies above the allowed range, so it is held at 20, and setting a single value also moves
        // the zone off its named preset.
        z.decayTime = 50f;
        Assert.Equal(AudioReverbPreset.User, z.reverbPreset);
        Assert.Equal(20f, z.decayTime);
        // Off must stay the zero value, so that a default-initialised preset means no reverb.
        Assert.Equal(AudioReverbPreset.Off, (AudioReverbPreset)0);
    }
}
