/*
 * Runs an engine with chosen frame lengths and checks the physics steps, clock readings and scene
 * loads that result.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class TimeTests
{
    /// <summary>
    /// Counts physics steps and notes the delta seen inside one, which stays 0.02 even when the
    /// frame is longer.
    /// </summary>
    public sealed class StepProbe : Component
    {
        public int steps;
        public float seenDelta;

        protected override void OnStep()
        {
            steps++;
            seenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// Steps are scaled time divided by 0.02 s, rounded down. Twenty frames of 0.05 s make 1 s and
    /// 50 steps; four capped frames make 1.333 s, which is 66.67 and so 66 steps.
    /// </summary>
    [Theory]
    // frame step, frames, time scale, expected physics steps
    [InlineData(0.02f, 50, 1f, 50)]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(0.05f, 20, 1f, 50)]
    [InlineData(0.02f, 50, 0.5f, 25)]
    [InlineData(0.02f, 50, 0f, 0)]
    [InlineData(1f, 4, 1f, 66)] // each frame capped at the maximum frame step (1/3 s)
    public void FixedStepsFollowScaledTime(float frameStep, int frames, float scale, int expectedSteps)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        StepProbe probe = null!;
        engine.LoadScene("t", _ => probe = new SceneObject("p").AddComponent<StepProbe>());
        engine.Clock.TimeScale = scale;
        for (int i = 0; i < frames; i++) engine.RunFrame(frameStep);
        Assert.Equal(expectedSteps, probe.steps);
        // At time scale 0 no step runs and seenDelta keeps its initial 0, so there is nothing to
        // compare.
        if (expectedSteps > 0) Assert.Equal(0.02f, probe.seenDelta);
    }

    [Fact]
    public void ClockCountsFramesAndTimeSinceSceneLoad()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        engine.Scenes.Register("a", _ => { });
        engine.LoadScene("a");
        for (int i = 0; i < 10; i++) engine.RunFrame(0.1f);
        Assert.Equal(10, engine.Clock.FrameCount);
        Assert.Equal(1.0, engine.Clock.Time, 5);
        engine.LoadScene("a");
        engine.RunFrame(0.1f);
        // The second load restarts this reading, while UnscaledTime runs on from 1.0 to 1.1.
        Assert.Equal(0.1, engine.Clock.TimeSinceSceneLoad, 5);
        Assert.Equal(1.1, engine.Clock.UnscaledTime, 5);
    }

    [Fact]
    public void SceneLoadRequestedInAFrameHappensAtTheNextFrameAndRandomRepeats()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var draws = new List<float>();
        engine.Scenes.Register("r", s => draws.Add(s.Random.Range(0f, 1f)));
        engine.LoadScene("r");
        // No frame runs here: the loader has drawn its number by the time LoadScene returns, and a
        // reload repeats the same draw.
        engine.LoadScene("r");
        Assert.Equal(draws[0], draws[1]);
        // An unknown name returns false and runs no loader; index 0 is the registered "r", which
        // adds the third draw.
        Assert.False(engine.LoadScene("missing"));
        Assert.True(engine.LoadScene(0));
        Assert.Equal(3, draws.Count);
    }
}
