/*
 * Tests the animator against poses that can be worked out by hand. Each case builds a small
 * controller from straight-line or constant clips, puts it on the Rig figure, and reads back leg
 * angles, hips height or a component field. Most cases move time with Advance, where a step of
 * zero still evaluates and writes the pose; cases about update rate, logging and allocation run
 * whole engine frames instead. The Rig owns its engine, so disposing it ends the scene as well.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;
using Xunit;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Gives the field curves a target outside the transforms; 0.25 is the rest value that the fade
    /// has to return to.
    /// </summary>
    private sealed class Glow : Component
    {
        public float level = 0.25f;
    }

    /// <summary>A root with Hips (rest height 1) holding two legs, and a glow field on the root.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly Engine Engine;
        public readonly Animator Animator;
        public readonly Transform Hips, LegL, LegR;
        public readonly Glow Glow;

        /// <summary>
        /// The callback fills locals first because readonly fields cannot be assigned inside a
        /// lambda. They are copied over after LoadScene returns, by which time the callback has
        /// run.
        /// </summary>
        public Rig(AnimatorController controller)
        {
            Engine = new Engine();
            Engine.MakeCurrent();
            Animator animator = null!;
            Transform hips = null!, legL = null!, legR = null!;
            Glow glow = null!;
            Engine.LoadScene("animator-test", _ =>
            {
                var root = new SceneObject("Figure");
                glow = root.AddComponent<Glow>();
                hips = new SceneObject("Hips", root.Transform).Transform;
                hips.LocalPosition = new Vector3(0f, 1f, 0f);
                legL = new SceneObject("LegL", hips).Transform;
                legL.LocalPosition = new Vector3(-0.1f, 0f, 0f);
                legR = new SceneObject("LegR", hips).Transform;
                legR.LocalPosition = new Vector3(0.1f, 0f, 0f);
                // Added once the whole skeleton exists, so the paths used by the clips, such as
                // "Hips/LegL", have parts to resolve to.
                animator = root.AddComponent<Animator>();
                animator.controller = controller;
            });
            Animator = animator; Hips = hips; LegL = legL; LegR = legR; Glow = glow;
        }

        public void Dispose() => Engine.Dispose();
    }

    private static KeyedCurve Line(float t0, float v0, float t1, float v1) => KeyedCurve.Linear(t0, v0, t1, v1);
    /// <summary>
    /// A single key gives the same value at any time, so poses made with it do not depend on how
    /// far the state has advanced.
    /// </summary>
    private static KeyedCurve Hold(float v) => new(new Keyframe(0f, v));

    /// <summary>A leg swing about x from 0 to 40 degrees over the clip, with the hips rising 0.1.</summary>
    private static AnimationClip Swing(string name, float length, bool loop = true) =>
        new AnimationClip(name, length, loop)
            .SetEuler("Hips/LegL", Line(0f, 0f, length, 40f), null, null)
            .SetPosition("Hips", null, Line(0f, 1f, length, 1.1f), null);

    /// <summary>The left leg held at one pitch.</summary>
    private static AnimationClip Pose(string name, float pitch, float length = 1f) =>
        new AnimationClip(name, length).SetEuler("Hips/LegL", Hold(pitch), null, null);

    /// <summary>
    /// DeltaAngle turns the angle into a signed one around zero, so a swing to -40 reads as -40 and
    /// not as 320.
    /// </summary>
    private static float Pitch(Transform t) => Mathx.DeltaAngle(0f, Euler.FromQuaternion(t.LocalRotation).X);
    private static float Yaw(Transform t) => Mathx.DeltaAngle(0f, Euler.FromQuaternion(t.LocalRotation).Y);

    /// <summary>
    /// The pitch is 40 times the share of the clip and the height is 1 plus 0.1 times it. At 1.25 a
    /// looping clip is back at 0.25, giving 10 degrees, while a non-looping one holds its end at
    /// 40.
    /// </summary>
    public static TheoryData<float, bool, float, float> SwingSamples => new()
    {
        // normalised time, loop, expected leg pitch, expected hips height
        { 0f, true, 0f, 1f },
        { 0.25f, true, 10f, 1.025f },
        { 0.5f, true, 20f, 1.05f },
        { 1.25f, true, 10f, 1.025f },
        { 1.25f, false, 40f, 1.1f },
        { 0.75f, false, 30f, 1.075f },
    };

    [Theory]
    [MemberData(nameof(SwingSamples))]
    public void A_clip_samples_to_its_hand_computed_pose_and_untouched_parts_keep_their_rest(float normalizedTime, bool loop, float pitch, float height)
    {
        var controller = new AnimatorController("c");
        controller.AddState("swing", Swing("swing", 2f, loop));
        using var rig = new Rig(controller);
        rig.Animator.Play("swing", 0, normalizedTime);
        // A zero step writes the pose at exactly the start time given to Play.
        rig.Animator.Advance(0f);
        Assert.Equal(pitch, Pitch(rig.LegL), 2);
        Assert.Equal(height, rig.Hips.LocalPosition.Y, 4);
        // The clip has no curve for x, so that axis must keep its rest value even though y of the
        // same position is animated. The right leg has no curves at all.
        Assert.Equal(0f, rig.Hips.LocalPosition.X, 5);
        Assert.Equal(new Vector3(0.1f, 0f, 0f), rig.LegR.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.LegR.LocalRotation);
    }

    public static TheoryData<float, float> QuaternionSamples => new()
    {
        // clip time, expected yaw: keys at 0 (yaw 350) and 1 (yaw 30) given with opposite signs; the short way passes 0
        { 0f, -10f },
        { 0.25f, 0f },
        { 0.5f, 10f },
        { 1f, 30f },
    };

    [Theory]
    [MemberData(nameof(QuaternionSamples))]
    public void Quaternion_keys_turn_the_short_way_round(float time, float yaw)
    {
        var from = Euler.ToQuaternion(0f, 350f, 0f);
        // A quaternion and its negative describe the same turn, so flipping the sign of a key must
        // not change the path. From 350 to 30 the short way is 40 degrees, which puts a quarter of
        // the time at yaw 0.
        var to = -Euler.ToQuaternion(0f, 30f, 0f);
        var controller = new AnimatorController("c");
        controller.AddState("turn", new AnimationClip("turn", 1f, loop: false).SetRotation("Hips/LegR", (0f, from), (1f, to)));
        using var rig = new Rig(controller);
        // The clip lasts one second, so the clip time can be passed directly as normalised time.
        rig.Animator.Play("turn", 0, time);
        rig.Animator.Advance(0f);
        Assert.Equal(yaw, Yaw(rig.LegR), 2);
    }

    /// <summary>
    /// Normalised time is seconds x animator speed x state speed / 2. The third row gives 0.5 x 2 x
    /// 0.5 / 2 = 0.25, and the last shows that a looping state reports 1.5 and not the wrapped 0.5.
    /// </summary>
    public static TheoryData<float, float, float, float> Timing => new()
    {
        // animator speed, state speed, seconds advanced, expected normalised time (clip of 2 s)
        { 1f, 1f, 0.5f, 0.25f },
        { 2f, 1f, 0.5f, 0.5f },
        { 2f, 0.5f, 0.5f, 0.25f },
        { 0f, 1f, 3f, 0f },
        { 1f, 1f, 3f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Timing))]
    public void Time_runs_at_the_animator_speed_times_the_state_speed(float animatorSpeed, float stateSpeed, float seconds, float normalized)
    {
        var controller = new AnimatorController("c");
        controller.AddState("swing", Swing("swing", 2f)).Speed = stateSpeed;
        using var rig = new Rig(controller);
        rig.Animator.speed = animatorSpeed;
        // Split into ten steps so that the result also depends on time adding up correctly across
        // calls.
        for (int i = 0; i < 10; i++) rig.Animator.Advance(seconds / 10f);
        var info = rig.Animator.GetCurrentStateInfo();
        Assert.Equal("swing", info.Name);
        Assert.Equal(normalized, info.NormalizedTime, 4);
        Assert.Equal(2f, info.Length);
    }

    [Fact]
    public void Playing_again_restarts_only_with_a_start_time()
    {
        var controller = new AnimatorController("c");
        controller.AddState("idle", Pose("idle", 0f));
        controller.AddState("swing", Swing("swing", 2f));
        using var rig = new Rig(controller);
        var a = rig.Animator;
        a.Play("swing", 0, 0.5f);
        a.Advance(0.5f);
        // Started at 0.5, then half a second of a two-second clip adds 0.25.
        Assert.Equal(0.75f, a.GetCurrentStateInfo().NormalizedTime, 4);
        // Without a start time, asking for the state that is already playing leaves its clock
        // alone, so game code can repeat the call each frame.
        a.Play("swing");
        Assert.Equal(0.75f, a.GetCurrentStateInfo().NormalizedTime, 4);
        a.Play("swing", 0, 0.1f);
        Assert.Equal(0.1f, a.GetCurrentStateInfo().NormalizedTime, 4);
        // Going through another state first makes the next Play a real change, and the clock
        // starts from 0.
        a.Play("idle");
        a.Play("swing");
        Assert.Equal(0f, a.GetCurrentStateInfo().NormalizedTime, 4);
    }

    /// <summary>
    /// The fade length is a share of the incoming state, so 0.5 of a 2 s clip lasts 1 s and the
    /// weight equals the seconds passed. At 1.2 s it is capped at 1.
    /// </summary>
    public static TheoryData<float, float, float> FadeSteps => new()
    {
        // seconds into a fade of 0.5 normalised of a 2 s state (1 s), incoming weight, blended leg pitch (0 -> 40)
        { 0f, 0f, 0f },
        { 0.25f, 0.25f, 10f },
        { 0.5f, 0.5f, 20f },
        { 0.9f, 0.9f, 36f },
        { 1.2f, 1f, 40f },
    };

    [Theory]
    [MemberData(nameof(FadeSteps))]
    public void A_cross_fade_weights_the_states_linearly_over_a_share_of_the_target_length(float seconds, float weight, float pitch)
    {
        var controller = new AnimatorController("c");
        controller.AddState("down", Pose("down", 0f));
        controller.AddState("up", Pose("up", 40f, length: 2f));
        using var rig = new Rig(controller);
        var a = rig.Animator;
        // Lets the first state added, "down", play briefly, so the fade has a pose to start from.
        a.Advance(0.1f);
        a.CrossFade("up", 0.5f, 0, 0.25f);
        // The target counts as the current state from the moment the fade starts, while its weight
        // is still 0.
        Assert.Equal("up", a.GetCurrentStateName());
        a.Advance(seconds);
        Assert.Equal(weight, a.GetTransitionWeight(), 4);
        Assert.Equal(weight < 1f, a.IsInTransition());
        Assert.Equal(pitch, Pitch(rig.LegL), 2);
        // the incoming state started at its given normalised time, at any animator speed the fade keeps game seconds
        Assert.Equal(0.25f + seconds / 2f, a.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void A_fade_goes_on_in_game_seconds_while_the_animator_speed_is_zero()
    {
        var controller = new AnimatorController("c");
        controller.AddState("down", Pose("down", 0f));
        controller.AddState("up", Pose("up", 40f));
        using var rig = new Rig(controller);
        rig.Animator.speed = 0f;
        // Half of the one-second target gives a fade of 0.5 s, so the 0.6 s step completes it
        // although the clocks of the states stand still. The target pose is constant, which makes
        // 40 degrees the right answer at any state time.
        rig.Animator.CrossFade("up", 0.5f);
        rig.Animator.Advance(0.6f);
        Assert.False(rig.Animator.IsInTransition());
        Assert.Equal(40f, Pitch(rig.LegL), 2);
    }

    /// <summary>
    /// Names the parameter changes of the transition test. Slow and Stopped first bring the figure
    /// into "walk", then leave it by different routes.
    /// </summary>
    public enum Step { None, Walking, Fast, Slow, Stopped }

    public static TheoryData<Step, float, string> TransitionCases => new()
    {
        // what is set, seconds advanced, expected state
        { Step.None, 0.1f, "idle" },
        { Step.Walking, 0.1f, "walk" },
        { Step.Fast, 0.1f, "run" },            // any-state: speed > 3 wins from wherever
        { Step.Slow, 0.1f, "idle" },           // a float below its threshold leaves at once, before the exit time
        { Step.Stopped, 0.5f, "walk" },        // walk -> idle waits for exit time 1 of the 1 s walk
        { Step.Stopped, 1.1f, "idle" },
    };

    [Theory]
    [MemberData(nameof(TransitionCases))]
    public void Transitions_fire_on_their_conditions_and_exit_times(Step step, float seconds, string expected)
    {
        var controller = new AnimatorController("c");
        controller.AddBool("moving");
        controller.AddFloat("speed", 0f);
        var idle = controller.AddState("idle", Pose("idle", 0f));
        var walk = controller.AddState("walk", Pose("walk", 20f));
        var run = controller.AddState("run", Pose("run", 40f));
        // A fade of zero length switches at once, so the state name shows directly which
        // transition fired.
        idle.AddTransition(walk).When("moving", true).Over(0f);
        walk.AddTransition(idle).When("moving", false).AfterExitTime(1f).Over(0f);
        // A second route from walk to idle that has no exit time. It separates Slow, which leaves
        // within 0.1 s, from Stopped, which has to wait for the end of the clip.
        walk.AddTransition(idle).WhenLess("speed", -1f).Over(0f);
        controller.AddAnyStateTransition(run).WhenGreater("speed", 3f).Over(0f);
        using var rig = new Rig(controller);
        var a = rig.Animator;
        switch (step)
        {
            case Step.Walking: a.SetBool("moving", true); break;
            case Step.Fast: a.SetFloat("speed", 3.5f); break;
            case Step.Slow:
            case Step.Stopped:
                a.SetBool("moving", true);
                // A zero step still evaluates transitions. The figure enters "walk" with its clock
                // at 0, so the exit time falls one full second after this point.
                a.Advance(0f);
                Assert.Equal("walk", a.GetCurrentStateName());
                a.SetBool("moving", false);
                // -2 lies below the threshold of -1, so the transition without an exit time
                // applies in addition to the waiting one.
                if (step == Step.Slow) a.SetFloat("speed", -2f);
                break;
        }
        // Moves in steps of at most 0.05 s and trims the last one to end on the requested time.
        // The small tolerance stops rounding in t from adding a tiny extra step.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.05f) a.Advance(MathF.Min(0.05f, seconds - t));
        Assert.Equal(expected, a.GetCurrentStateName());
    }

    /// <summary>
    /// Between two thresholds the weight splits by distance: 0.25 lies a quarter of the way from 0
    /// to 1, so the centre keeps 0.75 and the right gets 0.25. Values beyond either end give full
    /// weight to the end clip, and NaN falls to the lowest one, so no weight is ever NaN.
    /// </summary>
    public static TheoryData<float, float, float, float> TreeWeights => new()
    {
        // value, weights of left (-1), centre (0), right (1)
        { -2f, 1f, 0f, 0f },
        { -1f, 1f, 0f, 0f },
        { -0.5f, 0.5f, 0.5f, 0f },
        { 0f, 0f, 1f, 0f },
        { 0.25f, 0f, 0.75f, 0.25f },
        { 5f, 0f, 0f, 1f },
        { float.NaN, 1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(TreeWeights))]
    public void A_blend_tree_shares_the_weight_between_the_two_nearest_thresholds(float value, float left, float centre, float right)
    {
        // Added out of order on purpose: the weights below are read as left, centre, right, so the
        // tree has to order its clips by threshold and not by the order of Add.
        var tree = new BlendTree("steer", "steer")
            .Add(Pose("right", 40f), 1f)
            .Add(Pose("left", -40f), -1f)
            .Add(Pose("centre", 0f), 0f);
        Span<float> w = stackalloc float[3];
        tree.Weights(value, w);
        Assert.Equal(left, w[0], 4);
        Assert.Equal(centre, w[1], 4);
        Assert.Equal(right, w[2], 4);

        var controller = new AnimatorController("c");
        controller.AddFloat("steer");
        controller.AddState("drive", tree);
        using var rig = new Rig(controller);
        rig.Animator.SetFloat("steer", value);
        rig.Animator.Advance(0.1f);
        // The same tree is now run through an animator. The centre pose adds 0, so a value of 0.25
        // should pitch the leg by 40 x 0.25 = 10 degrees.
        Assert.Equal(-40f * left + 40f * right, Pitch(rig.LegL), 2);
    }

    [Fact]
    public void A_weighted_layer_overrides_only_the_parts_it_animates()
    {
        var controller = new AnimatorController("c");
        controller.AddState("swing", Swing("swing", 2f));
        // The added layer gets index 1, as the base layer is 0, and starts at half weight.
        var arms = controller.AddLayer("wave", 0.5f);
        arms.AddState("wave", new AnimationClip("wave", 1f).SetEuler("Hips/LegL", Hold(80f), null, null));
        using var rig = new Rig(controller);
        rig.Animator.Play("swing", 0, 0.5f);
        rig.Animator.Advance(0f);
        Assert.Equal(50f, Pitch(rig.LegL), 2);      // halfway from the base's 20 to the layer's 80
        // The layer has no curve for the hips, so its weight must not pull their height away from
        // the base layer's 1.05.
        Assert.Equal(1.05f, rig.Hips.LocalPosition.Y, 4);
        rig.Animator.SetLayerWeight(1, 0f);
        rig.Animator.Advance(0f);
        // At weight 0 the layer leaves nothing behind, and the leg is back at the base layer's 20
        // degrees.
        Assert.Equal(20f, Pitch(rig.LegL), 2);
    }

    [Fact]
    public void Field_curves_write_the_component_and_fade_back_to_its_rest_value()
    {
        var controller = new AnimatorController("c");
        controller.AddState("flash", new AnimationClip("flash", 1f).SetFloat<Glow>("", nameof(Glow.level), Line(0f, 1f, 1f, 2f)));
        controller.AddState("calm", Pose("calm", 0f));
        using var rig = new Rig(controller);
        rig.Animator.Play("flash", 0, 0.5f);
        rig.Animator.Advance(0f);
        // The curve runs from 1 to 2 over the clip, so its middle is 1.5.
        Assert.Equal(1.5f, rig.Glow.level, 4);
        rig.Animator.CrossFade("calm", 1f);
        // "calm" lasts one second, so half a second brings the fade to weight 0.5. Meanwhile the
        // looping flash goes from 0.5 to 1.0, which reads as its start value of 1, and the blend
        // is 0.5 + 0.125 = 0.625.
        rig.Animator.Advance(0.5f);
        // half of the flash (now at 2, its end: 1.0 wraps to 1) and half of the rest value 0.25
        Assert.Equal(0.5f * 1f + 0.5f * 0.25f, rig.Glow.level, 4);
        // 1.1 s in total is past the one-second fade. "calm" has no curve for the field, so only
        // the rest value remains and not the last animated one.
        rig.Animator.Advance(0.6f);
        Assert.Equal(0.25f, rig.Glow.level, 4);
    }

    public static TheoryData<string> UnknownNames => new() { "state", "float", "bool" };

    [Theory]
    [MemberData(nameof(UnknownNames))]
    public void An_unknown_name_is_logged_once_and_changes_nothing(string kind)
    {
        var controller = new AnimatorController("c");
        controller.AddBool("known");
        controller.AddState("idle", Pose("idle", 0f));
        using var rig = new Rig(controller);
        // Capturing starts after the rig is built, so only messages caused by the loop are
        // counted.
        using var log = Log.Capture();
        for (int i = 0; i < 30; i++)
        {
            switch (kind)
            {
                // Fading to and playing the same missing state share one warning, even within a
                // single frame.
                case "state": rig.Animator.CrossFade("jump", 0.1f); rig.Animator.Play("jump"); break;
                // "known" exists but is a bool, so using it as a float counts as unknown, and
                // reading it returns 0 without a further warning.
                case "float": rig.Animator.SetFloat("known", 1f); Assert.Equal(0f, rig.Animator.GetFloat("known")); break;
                default: rig.Animator.SetBool("missing", true); Assert.False(rig.Animator.GetBool("missing")); break;
            }
            rig.Engine.RunFrame(0.02f);
        }
        // Thirty frames of repeated mistakes must yield exactly one warning, or a wrong name in
        // game code would flood the log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("idle", rig.Animator.GetCurrentStateName());
        Assert.False(rig.Animator.HasState("jump"));
        Assert.True(rig.Animator.HasState("idle"));
    }

    [Fact]
    public void Copies_of_a_template_bind_their_own_parts_and_play_independently()
    {
        var controller = new AnimatorController("c");
        controller.AddState("swing", Swing("swing", 2f));
        using var rig = new Rig(controller);
        rig.Animator.Advance(0.5f);
        // The original has already played to 0.25 when it is copied, so any state or binding
        // shared between the two would show in the angles below.
        var copy = SceneObject.Instantiate(rig.Animator.SceneObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        // Looked up below the copy's own root, so this is the copy's leg and not the template's.
        var copyLeg = copy.Transform.Find("Hips/LegL")!;
        copyAnimator.Play("swing", 0, 0.75f);
        copyAnimator.Advance(0f);
        // Writes the original's pose again after the copy has written its own. If the copy were
        // bound to the template's leg, or the clocks were shared, the angles of 30 and 10 could
        // not both hold.
        rig.Animator.Advance(0f);
        Assert.Equal(30f, Pitch(copyLeg), 2);
        Assert.Equal(10f, Pitch(rig.LegL), 2);
        Assert.Equal(0.25f, rig.Animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void A_thinned_animator_writes_every_nth_frame_with_the_time_summed()
    {
        var controller = new AnimatorController("c");
        controller.AddState("swing", Swing("swing", 2f));
        using var rig = new Rig(controller);
        // Four frames per write over 40 frames gives about ten poses. The range of 9 to 12 leaves
        // room for the starting pose and for where in the cycle the first write falls.
        rig.Animator.updateInterval = 4;
        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            rig.Engine.RunFrame(0.02f);
            // The leg moves 0.4 degrees per frame, so rounding to three decimals merges float
            // noise without merging two real poses.
            seen.Add(MathF.Round(Pitch(rig.LegL), 3));
        }
        Assert.InRange(seen.Count, 9, 12);
        // time in the state is whole even though the pose was written only on some frames
        Assert.InRange(rig.Animator.GetCurrentStateInfo().NormalizedTime, 0.34f, 0.4001f);
    }

    public static TheoryData<float, int, int> CameraDistances => new()
    {
        // camera distance (m), least and most distinct poses written over 40 frames (far: 40 m, cull: 100 m)
        { 10f, 39, 41 },
        { 60f, 9, 12 },
        { 150f, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(CameraDistances))]
    public void Far_animators_write_their_pose_less_often_and_culled_ones_not_at_all(float distance, int least, int most)
    {
        var controller = new AnimatorController("c");
        controller.AddState("swing", Swing("swing", 2f));
        using var rig = new Rig(controller);
        // The tag marks this as the main camera, from which the distance to the figure at the
        // origin is taken.
        var cam = new SceneObject("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        cam.AddComponent<Platform.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, distance);
        // Beyond 40 m the pose is written every fourth frame, and beyond 100 m not at all, so the
        // three rows fall one into each band.
        rig.Animator.farDistance = 40f;
        rig.Animator.farUpdateInterval = 4;
        rig.Animator.cullDistance = 100f;
        var seen = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            rig.Engine.RunFrame(0.02f);
            seen.Add(MathF.Round(Pitch(rig.LegL), 3));
        }
        Assert.InRange(seen.Count, least, most);
        // The clock has to run in all three bands, even when culled, so a figure coming back into
        // view is at the right point. 40 x 0.02 s is 0.8 s, or 0.4 of the clip; the lower bound
        // allows for a few frames not yet added.
        Assert.InRange(rig.Animator.GetCurrentStateInfo().NormalizedTime, 0.34f, 0.4001f);
    }

    [Fact]
    public void Playing_and_fading_allocate_nothing_per_frame()
    {
        var controller = new AnimatorController("c");
        controller.AddFloat("steer");
        controller.AddState("swing", Swing("swing", 1f));
        controller.AddState("drive", new BlendTree("drive", "steer").Add(Pose("l", -30f), -1f).Add(Pose("r", 30f), 1f));
        using var rig = new Rig(controller);
        var a = rig.Animator;
        int frame = 0;
        void Frame()
        {
            // Switches target every 20 frames, or 0.4 s. The fade takes 0.2 s, so the frames cover
            // both blending and steady play, for a plain clip as well as a blend tree.
            if (++frame % 20 == 0) a.CrossFade(frame % 40 == 0 ? "swing" : "drive", 0.2f);
            a.SetFloat("steer", MathF.Sin(frame * 0.1f));
            rig.Engine.RunFrame(0.02f);
        }
        // Warms up past frames 20 and 40, so each state has been faded to once and one-time
        // allocations are over before measuring.
        for (int i = 0; i < 50; i++) Frame();
        Assert.Equal(0, SteadyAllocations.Measure(Frame));
    }
}
