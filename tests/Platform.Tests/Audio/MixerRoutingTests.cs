/*
 * Compares the loudness of one tone sent along different mixer routes with the same tone sent past
 * every group. Heard builds a new rig and new mixers for each measurement, picks the wiring from
 * words in the route name, and returns the level of the left channel.
 */
using System.Numerics;
using Platform.Audio;
using Xunit;

namespace Platform.Tests.Audio;

/// <summary>A mixer's master played into another mixer's group, and the default output for everything ungrouped.</summary>
public class MixerRoutingTests
{
    /// <summary>
    /// A and B mostly get different volumes, so passing through the wrong group gives the wrong
    /// share. A mixer routed into itself must still be heard at full level.
    /// </summary>
    public static TheoryData<string, float, float, float> Routes => new()
    {
        // route, bus volume of the top mixer's "A" group, of "B", expected share of the tone heard
        { "mixer into A", 0f, 1f, 0f },
        { "mixer into A", 0.5f, 1f, 0.5f },
        { "mixer into A", 1f, 0f, 1f },
        { "ungrouped into default B", 1f, 0.25f, 0.25f },
        { "ungrouped into default B", 0f, 1f, 1f },
        { "mixer without output into default B", 1f, 0f, 0f },
        { "mixer into itself", 0f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_tone_is_scaled_by_the_groups_it_is_routed_through(string route, float a, float b, float share)
    {
        // "ungrouped" matches none of the route checks in Heard, so it yields the unrouted level.
        float reference = Heard("ungrouped", 1f, 1f);
        float heard = Heard(route, a, b);
        Assert.InRange(heard, reference * share - 0.01f, reference * share + 0.01f);
    }

    private static float Heard(string route, float a, float b)
    {
        using var rig = new AudioRig();
        var top = new AudioMixer("Top");
        var groupA = top.CreateGroup("A");
        var groupB = top.CreateGroup("B");
        groupA.volume = a;
        groupB.volume = b;
        var voice = new AudioMixer("Voice");
        var voiceGroup = voice.CreateGroup("Engine");
        if (route.Contains("default", StringComparison.Ordinal)) rig.Audio.DefaultOutput = groupB;
        if (route == "mixer into A") voice.outputAudioMixerGroup = groupA;
        if (route == "mixer into itself") voice.outputAudioMixerGroup = voiceGroup;
        var source = rig.Source(Signal.Sine(440, 1f, amp: 0.5f), new Vector3(0, 0, 1), spatialBlend: 0f);
        if (route.StartsWith("mixer", StringComparison.Ordinal)) source.outputAudioMixerGroup = voiceGroup;
        rig.Frame(0.1f);
        var mix = rig.Frame(0.2f);
        // The first 4800 samples are skipped, so only the later part counts towards the level.
        return Signal.Rms(Signal.Left(mix)[4800..]);
    }
}
