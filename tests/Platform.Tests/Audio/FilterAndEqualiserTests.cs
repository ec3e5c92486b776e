/*
 * Measures the gain that source filters, mixer equaliser bands and group volumes apply to a steady
 * sine. Most tests build a rig, play a looping Tone without spatial blend, attach a filter or
 * mixer group, and call FlatGain to get output amplitude relative to the probe level. A gain of 1
 * therefore means the tone passed unchanged. The parameter refusal test needs no rig and looks
 * only at return values, the log and the mapped cutoff.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;

namespace Platform.Tests.Audio;

public class FilterAndEqualiserTests
{
    // probes play at a fifth of full scale so boosts stay clear of the master limiter
    private const float Probe = 0.2f;

    private static AudioClip Tone(float hz) => Signal.Sine(hz, 2f, amp: Probe);

    /// <summary>
    /// Renders 0.1 s and discards it so the filters can settle, then measures the left channel over
    /// 0.4 s at the probe frequency. Dividing by Probe turns amplitude into gain, so the source
    /// must play a clip from Tone at full volume.
    /// </summary>
    private static float FlatGain(AudioRig rig, AudioSource s, float hz)
    {
        rig.Frame(0.1f);
        var buf = rig.Frame(0.4f);
        return Signal.Amplitude(Signal.Left(buf), hz) / Probe;
    }

    /// <summary>
    /// At the cutoff itself the gain equals Q, hence 4.0 for Q 4, which reaches amplitude 0.8 from
    /// the 0.2 probe. Two octaves beyond it a second-order slope leaves about 1/16, close to the
    /// 0.0615 and 0.0624 rows.
    /// </summary>
    [Theory]
    // filter, cutoff, Q, probe frequency, expected gain (second-order response)
    [InlineData("low", 1000f, 1f, 100f, 1.0f)]
    [InlineData("low", 1000f, 1f, 1000f, 1.0f)]
    [InlineData("low", 1000f, 4f, 1000f, 4.0f)]
    [InlineData("low", 1000f, 0.7071f, 1000f, 0.7071f)]
    [InlineData("low", 1000f, 0.7071f, 4000f, 0.0615f)]
    [InlineData("high", 1000f, 1f, 100f, 0.0101f)]
    [InlineData("high", 1000f, 1f, 1000f, 1.0f)]
    [InlineData("high", 1000f, 0.7071f, 10000f, 1.0f)]
    [InlineData("high", 2000f, 0.7071f, 500f, 0.0624f)]
    public void Filters_have_a_second_order_response(string kind, float cutoff, float q, float hz, float expected)
    {
        using var rig = new AudioRig();
        var s = rig.Source(Tone(hz), Vector3.Zero, spatialBlend: 0f);
        if (kind == "low")
        {
            var f = s.SceneObject.AddComponent<AudioLowPassFilter>();
            f.cutoffFrequency = cutoff;
            f.lowpassResonanceQ = q;
        }
        else
        {
            var f = s.SceneObject.AddComponent<AudioHighPassFilter>();
            f.cutoffFrequency = cutoff;
            f.highpassResonanceQ = q;
        }
        float g = FlatGain(rig, s, hz);
        // The fixed 0.002 gives room where 10% is tiny: an expected 0.0101 accepts roughly 0.0071
        // to 0.0131.
        Assert.InRange(g, expected * 0.9f - 0.002f, expected * 1.1f + 0.002f);
    }

    [Fact]
    public void Band_limited_voices_filter_the_same_alone_and_together()
    {
        static AudioSource Voice(AudioRig rig, float hz, float low, float high)
        {
            var s = rig.Source(Tone(hz), Vector3.Zero, spatialBlend: 0f);
            s.SceneObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = low;
            s.SceneObject.AddComponent<AudioHighPassFilter>().cutoffFrequency = high;
            return s;
        }
        var freqs = new[] { 400f, 1500f, 3000f };
        // Each call builds its own rig, so a voice measured alone shares no filter state with the
        // combined run.
        float[] Measure(params int[] voices)
        {
            using var rig = new AudioRig();
            // Cutoffs differ per voice: low-pass 2000, 1700 and 1400 Hz, high-pass 300, 500 and
            // 700 Hz. State or coefficients mixed up between voices would shift a gain.
            foreach (int i in voices) Voice(rig, freqs[i], 2000f - 300f * i, 300f + 200f * i);
            rig.Frame(0.1f);
            var buf = Signal.Left(rig.Frame(0.4f));
            return voices.Select(i => Signal.Amplitude(buf, freqs[i]) / Probe).ToArray();
        }
        var together = Measure(0, 1, 2);
        for (int i = 0; i < 3; i++)
        {
            float alone = Measure(i)[0];
            Assert.InRange(together[i], alone - 0.005f, alone + 0.005f);
        }
        // Matching gains alone would also pass if no filter worked, so this requires that the
        // third voice is really attenuated.
        Assert.True(together[2] < 0.5f, $"3 kHz through a 1.4 kHz low-pass: {together[2]}");
    }

    [Fact]
    public void A_disabled_filter_passes_everything()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Tone(4000), Vector3.Zero, spatialBlend: 0f);
        var f = s.SceneObject.AddComponent<AudioLowPassFilter>();
        // A working 500 Hz low-pass would nearly silence 4000 Hz, so unity gain shows the filter
        // is bypassed.
        f.cutoffFrequency = 500f;
        f.Enabled = false;
        Assert.InRange(FlatGain(rig, s, 4000), 0.99f, 1.01f);
    }

    /// <summary>
    /// Each band is probed inside its range, where the value is the gain, and far outside it, where
    /// the gain must stay 1.
    /// </summary>
    [Theory]
    // parameter, value, probe frequency, expected gain
    [InlineData("LowFrequency", 2f, 50f, 2f)]
    [InlineData("LowFrequency", 0.5f, 50f, 0.5f)]
    [InlineData("LowFrequency", 2f, 8000f, 1f)]
    [InlineData("MedFrequency", 1.5f, 1200f, 1.5f)]
    [InlineData("MedFrequency", 1.5f, 40f, 1f)]
    [InlineData("HighFrequency", 0.5f, 14000f, 0.5f)]
    [InlineData("HighFrequency", 1.25f, 14000f, 1.25f)]
    [InlineData("HighFrequency", 0.5f, 60f, 1f)]
    public void Exposed_equaliser_parameters_set_the_band_gains(string parameter, float value, float hz, float expected)
    {
        var mixer = new AudioMixer("engine");
        var g = mixer.CreateGroup("Engine");
        mixer.ExposeParameter("LowFrequency", g, AudioMixerParameterTarget.LowGain, 1f);
        mixer.ExposeParameter("MedFrequency", g, AudioMixerParameterTarget.MidGain, 1f);
        mixer.ExposeParameter("HighFrequency", g, AudioMixerParameterTarget.HighGain, 1f);
        using var rig = new AudioRig();
        var s = rig.Source(Tone(hz), Vector3.Zero, spatialBlend: 0f);
        s.outputAudioMixerGroup = g;
        // Set through the group and read back through the mixer, so both must reach the same
        // exposed parameter.
        Assert.True(g.SetFloat(parameter, value));
        Assert.True(mixer.GetFloat(parameter, out float back));
        Assert.Equal(value, back);
        float gain = FlatGain(rig, s, hz);
        Assert.InRange(gain, expected * 0.94f, expected * 1.06f);
    }

    [Fact]
    public void Unknown_or_bad_parameters_are_refused_with_one_line()
    {
        var mixer = new AudioMixer("m");
        // The mapping turns 0 into 1000 Hz and 1 into 20000 Hz, with input clamped to that range.
        mixer.ExposeParameter("OffLoadSimulation", mixer.master, AudioMixerParameterTarget.LowPassCutoff, 1f, v => 1000f * MathF.Pow(20f, Mathx.Clamp01(v)));
        using var log = Log.Capture();
        Assert.False(mixer.SetFloat("Nope", 1f));
        Assert.False(mixer.GetFloat("Nope", out _));
        Assert.False(mixer.SetFloat("OffLoadSimulation", float.NaN));
        // Three calls were refused but only two entries are expected, so one refusal adds no line.
        Assert.Equal(2, log.Entries.Count);
        Assert.True(mixer.SetFloat("OffLoadSimulation", 0f));
        // The group property holds the mapped cutoff, not the raw 0 that was set.
        Assert.Equal(1000f, mixer.master.lowPassCutoff, 1f);
    }

    [Fact]
    public void Nested_groups_multiply_their_volumes()
    {
        var mixer = new AudioMixer("m");
        var engine = mixer.CreateGroup("Engine");
        var exhaust = mixer.CreateGroup("Exhaust", engine);
        engine.volume = 0.5f;
        exhaust.volume = 0.5f;
        mixer.master.volume = 0.8f;
        using var rig = new AudioRig();
        var s = rig.Source(Tone(700), Vector3.Zero, spatialBlend: 0f);
        s.outputAudioMixerGroup = exhaust;
        // The volumes multiply along the parent chain: 0.5 * 0.5 * 0.8 = 0.2.
        Assert.InRange(FlatGain(rig, s, 700), 0.195f, 0.205f);
        Assert.Equal([exhaust], mixer.FindMatchingGroups("Engine/Exhaust"));
        // The count includes the master beside the two created groups.
        Assert.Equal(3, mixer.FindMatchingGroups("").Length);
        Assert.Equal("Master/Engine/Exhaust", exhaust.path);
    }

    [Fact]
    public void Group_low_pass_driven_through_an_exposed_mapping_darkens_the_sound()
    {
        var mixer = new AudioMixer("m");
        var g = mixer.CreateGroup("Engine");
        // The starting value 1 maps to 22000 Hz, well above the tone, while 0 maps to 500 Hz.
        mixer.ExposeParameter("OffLoadSimulation", g, AudioMixerParameterTarget.LowPassCutoff, 1f, v => v >= 1f ? 22000f : 500f + 4000f * v);
        using var rig = new AudioRig();
        var s = rig.Source(Tone(3000), Vector3.Zero, spatialBlend: 0f);
        s.outputAudioMixerGroup = g;
        float open = FlatGain(rig, s, 3000);
        mixer.SetFloat("OffLoadSimulation", 0f);
        // FlatGain's discarded 0.1 s also covers the cutoff change. With 3000 Hz six times above
        // the cutoff, about 1/36 remains, under the 0.05 limit.
        float shut = FlatGain(rig, s, 3000);
        Assert.InRange(open, 0.98f, 1.02f);
        Assert.True(shut < 0.05f, $"shut {shut}");
    }
}
