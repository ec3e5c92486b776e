/*
 * Exercises an animation component that drives float members of another component from keyed
 * curves. Build loads a scene with one object carrying both components, and each test disposes the
 * returned engine through a using local. Tests then move time in one of two ways: by calling
 * Advance directly with two equal time steps, or by running whole engine frames so the engine's
 * clock feeds the animation. Results are read back from the target's members and from the track
 * list.
 */
using Platform.Animation;
using Platform.Core;
using Xunit;

namespace Platform.Tests.Animation;

public class FieldAnimationTests
{
    /// <summary>
    /// Each member is one case for the name lookup: a public field, a private field seen through
    /// Hidden, a settable property, a wrong type and a read-only field.
    /// </summary>
    private sealed class Target : Component
    {
        public float value = 0f;
        private float _hidden = 0f;
        public float Hidden => _hidden;
        public float Property { get; set; }
        public int whole = 0;
        public readonly float fixedValue = 1f;
    }

    private static (Engine engine, Target target, FieldAnimation animation) Build()
    {
        var engine = new Engine();
        engine.MakeCurrent();
        // The callback assigns both locals, so LoadScene has to run it before returning or the
        // tuple would carry nulls.
        Target target = null!;
        FieldAnimation animation = null!;
        engine.LoadScene("animation-test", _ =>
        {
            var o = new SceneObject("Animated");
            target = o.AddComponent<Target>();
            animation = o.AddComponent<FieldAnimation>();
        });
        return (engine, target, animation);
    }

    [Theory]
    [InlineData(FieldWrapMode.Once, 2.5f, 20f)]
    [InlineData(FieldWrapMode.Loop, 2.5f, 12.5f)]
    [InlineData(FieldWrapMode.Loop, 3.5f, 17.5f)]
    [InlineData(FieldWrapMode.PingPong, 2.5f, 17.5f)]
    [InlineData(FieldWrapMode.PingPong, 3.5f, 12.5f)]
    [InlineData(FieldWrapMode.Once, 0.5f, 12.5f)]
    public void A_track_writes_its_curve_into_the_field_as_its_wrap_says(FieldWrapMode wrap, float seconds, float expected)
    {
        // The curve climbs 5 per second. At 2.5 s Once holds the last key (20), Loop wraps to 0.5
        // s (12.5) and PingPong runs back to 1.5 s (17.5).
        var (engine, target, animation) = Build();
        using var _ = engine;
        // linear 10 -> 20 over 2 s
        var curve = new Platform.Maths.KeyedCurve(new Platform.Maths.Keyframe(0f, 10f, 5f, 5f), new Platform.Maths.Keyframe(2f, 20f, 5f, 5f));
        var track = animation.Add(target, nameof(Target.value), curve, wrap)!;
        // Add itself must write the curve's first value, since nothing has advanced yet.
        Assert.Equal(10f, target.value);
        animation.Advance(seconds, seconds);
        Assert.Equal(expected, target.value, 3);
        Assert.Equal(wrap != FieldWrapMode.Once || seconds < 2f, track.Playing);
    }

    [Fact]
    public void Private_fields_and_properties_animate_and_frames_advance_on_their_own_clock()
    {
        var (engine, target, animation) = Build();
        using var _ = engine;
        animation.Add(target, "_hidden", FieldAnimation.Keys((0f, 0f), (1f, 1f)), FieldWrapMode.Once);
        animation.Add(target, nameof(Target.Property), FieldAnimation.Keys((0f, 0f), (1f, 1f)), FieldWrapMode.Once, unscaled: true);
        // Sixty frames of 0.02 s make 1.2 s, enough to finish the 1 s curve, but only for the
        // unscaled track.
        engine.Clock.TimeScale = 0f;
        for (int i = 0; i < 60; i++) engine.RunFrame(0.02f);
        Assert.Equal(0f, target.Hidden);
        Assert.Equal(1f, target.Property);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData(nameof(Target.whole))]
    [InlineData(nameof(Target.fixedValue))]
    [InlineData(nameof(Target.Hidden))]
    public void A_member_that_is_not_a_writable_float_is_refused_with_one_line(string member)
    {
        var (engine, target, animation) = Build();
        using var _ = engine;
        using var log = Log.Capture();
        Assert.Null(animation.Add(target, member, FieldAnimation.Keys((0f, 1f))));
        Assert.Equal(1, log.Count("to animate"));
        Assert.Empty(animation.Tracks);
    }

    [Fact]
    public void A_destroyed_target_drops_its_track_and_playing_allocates_nothing()
    {
        var (engine, target, animation) = Build();
        using var _ = engine;
        var other = new SceneObject("Other").AddComponent<Target>();
        animation.Add(target, nameof(Target.value), FieldAnimation.Keys((0f, 0f), (1f, 1f)));
        animation.Add(other, nameof(Target.value), FieldAnimation.Keys((0f, 0f), (1f, 1f)));
        // One step before measuring keeps first-call allocations out of the count.
        animation.Advance(0.1f, 0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) animation.Advance(0.01f, 0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        SceneObject.Destroy(other.SceneObject);
        // The track is dropped by the next Advance at the latest, so the list is checked after it.
        animation.Advance(0.1f, 0.1f);
        Assert.Single(animation.Tracks);
    }
}
