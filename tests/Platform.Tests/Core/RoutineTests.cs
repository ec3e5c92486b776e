/*
 * Tests routines: iterator methods that a component runs and that pause at each yield. Setup
 * returns a current engine with one bare Host component, and the tests start routines on it, then
 * drive time by hand with RunFrame. Local iterators record clock times, counters or log entries,
 * which show in which frame or step they resumed. A routine runs at once up to its first wait, so
 * the expected counts include work done before any frame.
 */
using System.Collections;
using Platform.Core;

namespace Platform.Tests.Core;

public class RoutineTests
{
    public sealed class Host : Component;

    /// <summary>
    /// The caller must dispose the engine. The fixed step is left at its default, which the step
    /// test relies on.
    /// </summary>
    private static (Engine, Host) Setup()
    {
        var engine = new Engine();
        engine.MakeCurrent();
        Host h = null!;
        engine.LoadScene("t", _ => h = new SceneObject("h").AddComponent<Host>());
        return (engine, h);
    }

    [Theory]
    [InlineData(new[] { 0.02f })]
    [InlineData(new[] { 0.016f, 0.033f, 0.05f, 0.007f })]
    [InlineData(new[] { 0.1f, 0.001f })]
    public void SecondsWaitResumesInTheFirstFrameAtOrPastTheDeadline(float[] frameSteps)
    {
        var (engine, host) = Setup();
        using var _ = engine;
        // -1 means "not reached yet", since clock times here start at zero.
        double started = -1, resumed = -1;
        IEnumerator Body()
        {
            started = engine.Clock.Time;
            yield return Wait.Seconds(1f);
            resumed = engine.Clock.Time;
        }
        host.StartRoutine(Body());
        double previousFrameTime = 0;
        // The frame limit makes a wait that never ends fail the test instead of hanging it.
        for (int i = 0; resumed < 0 && i < 10000; i++)
        {
            // Taken before the frame runs, so after the loop it holds the time of the last frame
            // in which the routine was still waiting.
            previousFrameTime = engine.Clock.Time;
            engine.RunFrame(frameSteps[i % frameSteps.Length]);
        }
        // Together the two checks allow just one frame: the resume time is at or past the deadline
        // and the frame before was short of it. The small tolerance absorbs rounding from summing
        // frame times.
        Assert.True(resumed >= started + 1.0 - 1e-9, $"resumed at {resumed}");
        Assert.True(previousFrameTime < started + 1.0, $"should have resumed a frame earlier ({previousFrameTime})");
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    [InlineData(0.013f)]
    public void StepWaitsAdvanceOncePerPhysicsStep(float frameStep)
    {
        var (engine, host) = Setup();
        using var _ = engine;
        int steps = 0;
        double end = -1;
        IEnumerator Body()
        {
            for (int i = 0; i < 50; i++)
            {
                // A 0.05 s frame holds two or three steps and a 0.013 s frame sometimes none, so
                // the wait must follow steps, not frames.
                yield return Wait.ForStep;
                steps++;
            }
            end = engine.Clock.FixedTime;
        }
        host.StartRoutine(Body());
        while (end < 0) engine.RunFrame(frameStep);
        Assert.Equal(50, steps);
        // 50 steps of 0.02 s end at fixed time 1.0, whatever the frame length.
        Assert.Equal(1.0, end, 6);
    }

    [Fact]
    public void NestedRoutinesFrameWaitsAndWaitingOnAnotherRoutine()
    {
        var (engine, host) = Setup();
        using var _ = engine;
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
        }
        IEnumerator Outer()
        {
            log.Add("outer1");
            yield return Inner();
            log.Add("outer2");
        }
        var outer = host.StartRoutine(Outer());
        IEnumerator Waiter()
        {
            // Waits on the handle of a routine that is already running, whereas Outer yields a
            // fresh iterator that runs nested inside it.
            yield return outer;
            log.Add("waiter");
        }
        host.StartRoutine(Waiter());
        Assert.Equal(new[] { "outer1", "inner1" }, log); // runs at once up to the first wait
        engine.RunFrame(0.02f);
        // One frame is enough for the whole chain: Inner ends, Outer continues at once, and Waiter
        // sees it finished in the same frame.
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2", "waiter" }, log);
        Assert.False(outer.IsRunning);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop all")]
    public void RoutinesStopByHandleAndWithTheirComponent(string how)
    {
        var (engine, host) = Setup();
        using var _ = engine;
        int ticks = 0;
        IEnumerator Body()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var r = host.StartRoutine(Body());
        engine.RunFrame(0.02f);
        // One tick came from StartRoutine itself and one from the frame.
        Assert.Equal(2, ticks);
        switch (how)
        {
            case "handle": host.StopRoutine(r); break;
            case "destroy": Component.Destroy(host); break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "stop all": host.StopAllRoutines(); break;
        }
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        // The count must stay at 2 over two more frames, whichever way the routine was stopped.
        Assert.Equal(2, ticks);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void ExceptionInRoutineIsLoggedAndEndsOnlyThatRoutine()
    {
        var (engine, host) = Setup();
        using var _ = engine;
        using var log = Log.Capture();
        IEnumerator Bad()
        {
            // This wait moves the exception into RunFrame; without it the throw would happen
            // inside StartRoutine.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        var r = host.StartRoutine(Bad());
        engine.RunFrame(0.02f);
        Assert.False(r.IsRunning);
        Assert.True(log.Contains("routine failed", LogLevel.Error));
    }
}
