/*
 * Checks how position turns into sound: distance attenuation, stereo pan, the blend between flat
 * and positional, and Doppler shift. Each test puts a tone in an AudioRig scene, moves the source
 * or the listener, renders frames, and compares the measured amplitude or frequency with a
 * closed-form value. Tests that are not about distance raise minDistance beyond the source's
 * range, so attenuation stays at 1. Static tests drop a first short frame so the gains can settle;
 * the Doppler tests join many short frames into one signal.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;

namespace Platform.Tests.Audio;

public class SpatialTests
{
    /// <summary>
    /// The square root of one half: the gain per side of a centred source under an equal-power pan,
    /// where the squares of both sides add up to 1.
    /// </summary>
    private const float Pan0 = 0.70710677f;

    /// <summary>
    /// Logarithmic rows follow min / distance with the distance held between min and max: 5 / 20 =
    /// 0.25, and 200 is held at 50, giving 0.1. Linear rows follow (max - distance) / (max - min):
    /// (110 - 35) / 100 = 0.75.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float, float, float> RolloffCases => new()
    {
        // mode, min, max, distance, expected attenuation
        { AudioRolloffMode.Logarithmic, 1f, 500f, 0.5f, 1f },
        { AudioRolloffMode.Logarithmic, 1f, 500f, 2f, 0.5f },
        { AudioRolloffMode.Logarithmic, 1f, 500f, 10f, 0.1f },
        { AudioRolloffMode.Logarithmic, 5f, 50f, 20f, 0.25f },
        { AudioRolloffMode.Logarithmic, 5f, 50f, 200f, 0.1f }, // held beyond the maximum distance
        { AudioRolloffMode.Linear, 10f, 110f, 5f, 1f },
        { AudioRolloffMode.Linear, 10f, 110f, 35f, 0.75f },
        { AudioRolloffMode.Linear, 10f, 110f, 60f, 0.5f },
        { AudioRolloffMode.Linear, 10f, 110f, 110f, 0f },
        { AudioRolloffMode.Linear, 10f, 110f, 300f, 0f },
    };

    [Theory]
    [MemberData(nameof(RolloffCases))]
    public void Distance_roll_off_follows_the_mode(AudioRolloffMode mode, float min, float max, float distance, float expected)
    {
        using var rig = new AudioRig();
        // Straight ahead of the listener, so the left side carries the attenuation times Pan0.
        var s = rig.Source(Signal.Sine(500, 1f), new Vector3(0, 0, distance));
        s.rolloffMode = mode;
        s.minDistance = min;
        s.maxDistance = max;
        rig.Frame(0.02f);
        var buf = rig.Frame(0.5f);
        float a = Signal.Amplitude(Signal.Left(buf), 500);
        Assert.InRange(a, expected * Pan0 - 0.01f, expected * Pan0 + 0.01f);
    }

    /// <summary>
    /// In the last row the azimuth is 45 degrees, so the pan position is 0.7071. Mapped to (1 +
    /// 0.7071) / 2 of a quarter turn, that is an angle of 1.341 rad, whose cosine 0.228 is the left
    /// gain and whose sine 0.974 is the right.
    /// </summary>
    public static TheoryData<float, Vector3, float, float> PanCases => new()
    {
        // listener yaw (degrees), source position, expected left and right gains
        { 0f, new Vector3(5, 0, 0), 0f, 1f },          // +x is the right of a listener looking along +z
        { 0f, new Vector3(-5, 0, 0), 1f, 0f },
        { 0f, new Vector3(0, 0, 5), Pan0, Pan0 },
        { 0f, new Vector3(0, 0, -5), Pan0, Pan0 },
        { 90f, new Vector3(0, 0, 5), 1f, 0f },         // looking along +x, +z is on the left
        { 90f, new Vector3(0, 0, -5), 0f, 1f },
        { 180f, new Vector3(5, 0, 0), 1f, 0f },
        { 0f, new Vector3(5, 0, 5), 0.22801430f, 0.97365774f }, // pan position = sine of the azimuth
    };

    [Theory]
    [MemberData(nameof(PanCases))]
    public void Pan_follows_the_listener_orientation(float yaw, Vector3 position, float left, float right)
    {
        using var rig = new AudioRig();
        rig.Listener.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var s = rig.Source(Signal.Sine(500, 1f), position);
        s.minDistance = 100f; // no distance attenuation
        rig.Frame(0.02f);
        var buf = rig.Frame(0.5f);
        Assert.InRange(Signal.Amplitude(Signal.Left(buf), 500), left - 0.01f, left + 0.01f);
        Assert.InRange(Signal.Amplitude(Signal.Right(buf), 500), right - 0.01f, right + 0.01f);
    }

    [Fact]
    public void Spatial_blend_mixes_flat_and_positional()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(500, 1f), new Vector3(10, 0, 0), spatialBlend: 0.5f);
        s.minDistance = 100f;
        rig.Frame(0.02f);
        var buf = rig.Frame(0.5f);
        // flat half: 0.5 on both sides; positional half: hard right
        Assert.InRange(Signal.Amplitude(Signal.Left(buf), 500), 0.49f, 0.51f);
        // The flat half and the hard-right half come from the same voice and add in phase: 0.5 +
        // 0.5 = 1.
        Assert.InRange(Signal.Amplitude(Signal.Right(buf), 500), 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Doppler_shift_of_a_passing_source_matches_the_line_of_sight_speed(float level)
    {
        // The sideways offset keeps the source from passing through the listener, where the line
        // of sight would have no direction.
        const float f0 = 600f, speed = 30f, c = 343f, offset = 5f;
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(f0, 2f), new Vector3(-60, 0, offset));
        s.dopplerLevel = level;
        s.minDistance = 100f;
        const float dt = 1f / 100f;
        var left = new List<float>();
        // 400 frames of 0.01 s carry the source from -60 to about +60, passing the listener at 2
        // s.
        for (int frame = 0; frame < 400; frame++)
        {
            s.Transform.Position = new Vector3(-60 + speed * frame * dt, 0, offset);
            left.AddRange(Signal.Left(rig.Frame(dt)));
        }
        var all = left.ToArray();
        // Analyses 0.2 s centred on t, short enough for the pitch to be nearly constant within it.
        float Measure(float t) => Signal.DominantFrequency(all.AsSpan((int)((t - 0.1f) * Signal.Rate), (int)(0.2f * Signal.Rate)), 300, 1200);
        float Expected(float t, bool approaching)
        {
            float x = -60 + speed * t;
            // Only the speed along the line of sight shifts the pitch. At 0.6 s, x is -42 and the
            // cosine 0.993, so v is 29.8 and the expected tone about 657 Hz; at 3.4 s it is about
            // 552 Hz. Level 0 leaves 600 Hz.
            float cos = MathF.Abs(x) / MathF.Sqrt(x * x + offset * offset);
            float v = speed * cos * level;
            return approaching ? f0 * c / (c - v) : f0 * c / (c + v);
        }
        float fa = Measure(0.6f), fr = Measure(3.4f);
        Assert.InRange(fa, Expected(0.6f, true) * 0.995f, Expected(0.6f, true) * 1.005f);
        Assert.InRange(fr, Expected(3.4f, false) * 0.995f, Expected(3.4f, false) * 1.005f);
    }

    [Fact]
    public void A_listener_moving_toward_a_still_source_hears_it_higher()
    {
        using var rig = new AudioRig();
        var s = rig.Source(Signal.Sine(600, 2f), new Vector3(0, 0, 100));
        s.dopplerLevel = 1f;
        s.minDistance = 200f;
        var left = new List<float>();
        for (int frame = 0; frame < 100; frame++)
        {
            // Advances 0.2 units per 0.01 s frame, a steady 20 per second toward the source.
            rig.Listener.Transform.Position = new Vector3(0, 0, 20f * frame / 100f);
            left.AddRange(Signal.Left(rig.Frame(0.01f)));
        }
        // Skips the first quarter second, so the start of the movement does not blur the measured
        // pitch.
        float f = Signal.DominantFrequency(left.ToArray().AsSpan(48000 / 4, 48000 / 2), 300, 1200);
        // For a moving listener the factor is (c + v) / c, which gives 600 · 363 / 343, about 635
        // Hz.
        Assert.InRange(f, 600f * (343f + 20f) / 343f * 0.995f, 600f * (343f + 20f) / 343f * 1.005f);
    }
}
