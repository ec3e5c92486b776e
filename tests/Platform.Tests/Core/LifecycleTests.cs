/*
 * Pins down the order and number of life-cycle calls that the engine makes on components. Recorder
 * components write "label.call" entries to a shared journal, and tests compare that journal with
 * an exact sequence. A typical test loads a scene, runs frames, clears the journal to drop the
 * setup calls, makes a change and reads what follows. Recorder's hook runs inside a call, right
 * after its entry is written, which is how changes in the middle of a frame are made.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The fixed step is 0.02 s, so RunFrame(0.02f) contains exactly one step and RunFrame(0f)
    /// contains none. The caller owns the returned engine and must dispose it.
    /// </summary>
    private static (Engine engine, List<string> journal) Setup()
    {
        var engine = new Engine();
        engine.MakeCurrent();
        engine.Clock.FixedDeltaTime = 0.02f;
        return (engine, new List<string>());
    }

    /// <summary>
    /// The label and journal are set after AddComponent returns. That is early enough while a scene
    /// is being built, since calls are held back until the build ends; in a running scene the
    /// create and enable calls would already have been made.
    /// </summary>
    private static T Add<T>(SceneObject o, string label, List<string> journal) where T : Recorder, new()
    {
        var r = o.AddComponent<T>();
        r.label = label;
        r.journal = journal;
        return r;
    }

    [Fact]
    public void SceneBuildCreatesAllBeforeStartThenStepsFramesAfterFrames()
    {
        var (engine, j) = Setup();
        using var _ = engine;
        engine.LoadScene("t", s =>
        {
            var a = new SceneObject("a");
            Add<Recorder>(a, "a", j);
            var b = new SceneObject("b", a.Transform);
            Add<Recorder>(b, "b", j);
            // nothing is called while the scene is being built
            Assert.Empty(j);
        });
        // Objects are handled one at a time here, with create and enable together and parents
        // before children.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, j);
        j.Clear();
        engine.RunFrame(0.02f);
        // From start onward the order is by phase: both components finish one phase before either
        // begins the next.
        Assert.Equal(new[] { "a.start", "b.start", "a.step", "b.step", "a.frame", "b.frame", "a.after", "b.after" }, j);
    }

    /// <summary>
    /// Each case holds a name, an action that installs a hook on the object, and the "x." entries
    /// expected over the next two frames together.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, List<string>>, string[]> MidFrameCases => new()
    {
        {
            "deactivate in frame: disable now, no after-frame",
            (o, j) => o.GetComponent<Recorder>()!.hook = (r, w) => { if (w == "frame") o.SetActive(false); },
            ["x.step", "x.frame", "x.disable"]
        },
        {
            "disable component in step: no frame call",
            (o, j) => o.GetComponent<Recorder>()!.hook = (r, w) => { if (w == "step") r.Enabled = false; },
            ["x.step", "x.disable"]
        },
        {
            "component added in frame: created and enabled at once, started next frame before its step",
            (o, j) => o.GetComponent<Recorder>()!.hook = (r, w) =>
            {
                // The count stops a second addition: AddedLater is also a Recorder, so from the
                // next frame on the length is 2.
                if (w == "frame" && o.GetComponents<Recorder>().Length == 1)
                {
                    // Create and enable run inside AddComponent, before the journal can be
                    // assigned, so they are caught through Ambient.
                    Recorder.Ambient = j;
                    var n = o.AddComponent<AddedLater>();
                    Recorder.Ambient = null;
                    n.journal = j;
                }
            },
            ["x.step", "x.frame", "x.after", "x.step", "x.frame", "x.after"]
        },
        {
            "destroy in step: still no further calls, destroyed at frame end",
            (o, j) => o.GetComponent<Recorder>()!.hook = (r, w) => { if (w == "step") SceneObject.Destroy(o); },
            ["x.step", "x.disable", "x.destroy"]
        },
    };

    [Theory]
    [MemberData(nameof(MidFrameCases))]
    public void MidFrameChanges(string name, Action<SceneObject, List<string>> arrange, string[] expectedFirstTwoFrames)
    {
        var (engine, j) = Setup();
        using var _ = engine;
        SceneObject obj = null!;
        engine.LoadScene("t", s =>
        {
            obj = new SceneObject("x");
            Add<Recorder>(obj, "x", j);
        });
        engine.RunFrame(0f); // starts nothing: no step fits, frame runs start + frame
        arrange(obj, j);
        // Drops the create, enable, start and first frame entries, leaving just the two full
        // frames below.
        j.Clear();
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        // The added component is labelled "n", so filtering by prefix checks the two components
        // separately.
        var own = j.Where(e => e.StartsWith("x.")).ToArray();
        Assert.True(expectedFirstTwoFrames.SequenceEqual(own), $"{name}: {string.Join(", ", own)}");
        // The new component gets no after-frame call in the frame that added it: one frame, one
        // after and one start appear, all from the second frame.
        if (name.StartsWith("component added"))
            Assert.Equal(new[] { "n.create", "n.enable", "n.start", "n.step", "n.frame", "n.after" }, j.Where(e => e.StartsWith("n.")));
    }

    [Fact]
    public void ABuildInARunningSceneCallsWhatItMadeOrChangedInHierarchyOrder()
    {
        var (engine, j) = Setup();
        using var _ = engine;
        SceneObject p = null!, r = null!, s = null!, template = null!;
        Recorder q = null!;
        engine.LoadScene("t", _ =>
        {
            p = new SceneObject("P");
            var qo = new SceneObject("Q", p.Transform);
            q = Add<Recorder>(qo, "q", j);
            // q is disabled but its object is active, so it is created during loading and lacks
            // only the enable call. r's object is inactive, so r has not even been created yet.
            q.Enabled = false;
            r = new SceneObject("R");
            Add<Recorder>(r, "r", j);
            r.SetActive(false);
            s = new SceneObject("S");
            Add<Recorder>(s, "s", j);
        });
        var store = new Scene("store", isTemplateStore: true);
        // the copies' calls go to the ambient journal (a journal list in a field is copied with them)
        template = new SceneObject("T", store);
        template.AddComponent<Recorder>().label = "t";
        new SceneObject("T1", template.Transform).AddComponent<Recorder>().label = "t1";
        engine.RunFrame(0f);
        j.Clear();

        Recorder.Ambient = j;
        // While the build scope is open, calls are queued; disposing it delivers them in one pass.
        using (engine.ActiveScene.BeginBuild())
        {
            // a copy placed before Q under P, a new first root, and changes to objects already there
            var copy = SceneObject.Instantiate(template, p.Transform);
            copy.Transform.SetAsFirstSibling();
            var n = new SceneObject("N");
            Add<Recorder>(n, "n", j);
            n.Transform.SetAsFirstSibling();
            Add<Recorder>(s, "s2", j);
            q.Enabled = true;
            r.SetActive(true);
            Assert.Empty(j);
        }
        // Must come after the scope closes, because the copies' calls are delivered at that point
        // and need Ambient.
        Recorder.Ambient = null;
        // The order follows the final tree, not the order of the changes: N, then P with the copy
        // and its child before Q, then R, then S. The existing s was already enabled, so only s2
        // appears.
        Assert.Equal(new[] { "n.create", "n.enable", "t.create", "t.enable", "t1.create", "t1.enable", "q.enable", "r.create", "r.enable", "s2.create", "s2.enable" }, j);
    }

    [Fact]
    public void ExecutionOrderSortsCallsAndTiesKeepCreationOrder()
    {
        var (engine, j) = Setup();
        using var _ = engine;
        engine.LoadScene("t", s =>
        {
            var o = new SceneObject("o");
            // Added out of order on purpose: late has order 100 and early has -100, while mid1 and
            // mid2 tie and must keep the order in which they were added.
            Add<LateRecorder>(o, "late", j);
            Add<Recorder>(o, "mid1", j);
            Add<EarlyRecorder>(o, "early", j);
            Add<Recorder>(o, "mid2", j);
        });
        engine.RunFrame(0f);
        j.Clear();
        engine.RunFrame(0.02f);
        Assert.Equal(new[] { "early.step", "mid1.step", "mid2.step", "late.step" }, j.Where(e => e.EndsWith(".step")));
        Assert.Equal(new[] { "early.frame", "mid1.frame", "mid2.frame", "late.frame" }, j.Where(e => e.EndsWith(".frame")));
    }

    [Fact]
    public void InactiveObjectIsCreatedOnlyWhenFirstActivatedAndReenableDoesNotRestart()
    {
        var (engine, j) = Setup();
        using var _ = engine;
        SceneObject child = null!;
        engine.LoadScene("t", s =>
        {
            var root = new SceneObject("root");
            child = new SceneObject("c", root.Transform);
            Add<Recorder>(child, "c", j);
            child.SetActive(false);
        });
        engine.RunFrame(0.02f);
        // The component exists but its object has never been active, so not even create is called.
        Assert.Empty(j);
        child.SetActive(true);
        // Activation outside a build makes both calls before SetActive returns, without waiting
        // for a frame.
        Assert.Equal(new[] { "c.create", "c.enable" }, j);
        engine.RunFrame(0.02f);
        child.SetActive(false);
        child.SetActive(true);
        engine.RunFrame(0.02f);
        Assert.Equal(1, j.Count(e => e == "c.start"));
        Assert.Equal(1, j.Count(e => e == "c.create"));
        // One enable comes from the first activation and one from the off-and-on toggle; start is
        // not repeated.
        Assert.Equal(2, j.Count(e => e == "c.enable"));
        Assert.Equal(1, j.Count(e => e == "c.disable"));
    }

    [Fact]
    public void ParentDeactivationDisablesDescendantsAndStopsTheirFrames()
    {
        var (engine, j) = Setup();
        using var _ = engine;
        SceneObject root = null!;
        engine.LoadScene("t", s =>
        {
            root = new SceneObject("root");
            var c = new SceneObject("c", root.Transform);
            Add<Recorder>(c, "c", j);
        });
        engine.RunFrame(0.02f);
        root.SetActive(false);
        // Cleared after the deactivation, so the disable entry is dropped and the frame below must
        // add nothing.
        j.Clear();
        engine.RunFrame(0.02f);
        Assert.Empty(j);
        Assert.False(root.Transform.GetChild(0).SceneObject.ActiveInHierarchy);
        // The child keeps its own active flag; only the combined state changes with the parent.
        Assert.True(root.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void ExceptionInOneComponentIsLoggedAndOthersStillRun()
    {
        var (engine, j) = Setup();
        using var _ = engine;
        using var log = Log.Capture();
        engine.LoadScene("t", s =>
        {
            var o = new SceneObject("o");
            var bad = Add<Recorder>(o, "bad", j);
            // bad is added first and throws in its frame call, so good.frame in the journal shows
            // that the loop carried on.
            bad.hook = (r, w) => { if (w == "frame") throw new InvalidOperationException("boom"); };
            Add<Recorder>(o, "good", j);
        });
        engine.RunFrame(0.02f);
        Assert.Contains("good.frame", j);
        Assert.True(log.Contains("boom", LogLevel.Error));
    }
}
