/*
 * Drives a scene's object pool through takes and returns and compares a reused copy with a fresh
 * one. Each test builds its own Fixture, which holds an engine, a template kept in a store scene
 * and a journal, and then calls Take, Return and Frames in turn. Frames matter because Return only
 * ends the copy's life, while later frames make it available again. Part has the kinds of fields a
 * recycle treats differently, and Recorder writes life cycle calls to the journal while its static
 * Ambient is set. The pool's counters show whether a copy was created, reused or dropped.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class ScenePoolTests
{
    /// <summary>
    /// A plain object held by a component, with a reference back into the hierarchy: a recycle has
    /// to restore its contents in place and point owner at the copy's own Part.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float value = 1f;
        public Part? owner;
    }

    public sealed class Part : Component, IRecyclable
    {
        public Part? partner;
        public Transform? target;
        public SceneObject? outside;
        public Part[] group = [];
        public List<float> numbers = [];
        public Tuning tuning = new();
        public float speed = 2f;
        public Action? callback;
        /// <summary>
        /// The attribute exempts this field from the reset: the array set in the first life is
        /// still there in the second, while the unmarked callback goes back to null.
        /// </summary>
        [KeepOnRecycle] public int[]? cache;
        public int taken, returned;

        void IRecyclable.OnTakenFromPool() => taken++;
        void IRecyclable.OnReturnedToPool() => returned++;
    }

    private sealed class Fixture : IDisposable
    {
        public readonly Engine Engine = new();
        public readonly Scene Store = new("store", isTemplateStore: true);
        public readonly List<string> Journal = [];
        public SceneObject Template = null!, Outside = null!;

        public Fixture()
        {
            // The engine is made current before the load, since the loader creates "outside"
            // without naming a scene for it.
            Engine.MakeCurrent();
            Engine.LoadScene("pool", _ => Outside = new SceneObject("outside"));
            Template = new SceneObject("car", Store) { Tag = "Car", Layer = 9 };
            var a = Template.AddComponent<Part>();
            var r = Template.AddComponent<Recorder>();
            r.label = "car";
            var wheel = new SceneObject("wheel", Template.Transform);
            wheel.Transform.LocalPosition = new(1f, 0f, 2f);
            var b = wheel.AddComponent<Part>();
            // These references stay inside the template, with a cycle between a and b, so a copy
            // must get its own counterparts. Only a.outside leaves the template and must keep
            // pointing at the same object in each copy.
            a.partner = b;
            b.partner = a;
            a.target = wheel.Transform;
            a.outside = Outside;
            a.group = [a, b];
            a.numbers = [1, 2, 3];
            a.tuning.owner = a;
        }

        public Scene Scene => Engine.ActiveScene;

        public SceneObject Take() => Scene.Pool.Take(Template, new(5f, 0f, 5f), System.Numerics.Quaternion.Identity);

        public void Frames(int n)
        {
            // A frame of 0.02 s is as long as one physics step, so n frames also run n steps.
            for (int i = 0; i < n; i++) Engine.RunFrame(0.02f);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void AReturnedCopyEndsItsLifeLikeADestroyAndComesBackWithEveryFieldAsAFreshCopyHas()
    {
        using var f = new Fixture();
        var first = f.Take();
        f.Frames(2);
        var a = first.GetComponent<Part>()!;
        var b = first.Transform.GetChild(0).SceneObject.GetComponent<Part>()!;
        // Holds the first life's buffers, so that the checks below can tell a refilled list, array
        // or object from a newly allocated one.
        var (numbers, group, tuning) = (a.numbers, a.group, a.tuning);
        int id = a.InstanceId;
        // a life that changes everything it can
        first.Tag = "Wreck";
        first.Layer = 3;
        first.Transform.GetChild(0).LocalPosition = new(9f, 9f, 9f);
        a.partner = null;
        a.target = null;
        a.group[1] = a;
        a.numbers.Add(4);
        a.tuning.value = 7f;
        a.tuning.owner = null;
        a.speed = 30f;
        a.callback = () => { };
        a.cache = [1, 2];
        b.Enabled = false;

        f.Scene.Pool.Return(first);
        // The overloaded == reports an ended object as null although the reference still points at
        // it; Assert.Same compares the references themselves.
        Assert.True(first == null);
        Assert.Same(first, first); // still the same object, parked at the end of the frame
        f.Frames(2);
        Assert.Equal(1, a.returned);
        var again = f.Take();
        Assert.Same(first, again);
        Assert.Equal(1, f.Scene.Pool.Reused);
        Assert.False(again == null);
        Assert.Equal(("Car", 9, true), (again.Tag, again.Layer, again.ActiveInHierarchy));
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 2f), again.Transform.GetChild(0).LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(5f, 0f, 5f), again.Transform.Position);
        // The object is the same but its id is new, so an id noted in the first life does not
        // match the second.
        Assert.NotEqual(id, a.InstanceId);
        // Two takes have happened by now, so a count carried over from the first life would not be
        // 1 if both had called the hook.
        Assert.Equal(1, a.taken);
        // references into the template point into the copy, its own buffers are kept and refilled
        Assert.Same(b, a.partner);
        Assert.Same(b.Transform, a.target);
        Assert.Same(f.Outside, a.outside);
        Assert.Same(group, a.group);
        Assert.Equal(new[] { a, b }, a.group);
        Assert.Same(numbers, a.numbers);
        Assert.Equal([1f, 2f, 3f], a.numbers);
        Assert.Same(tuning, a.tuning);
        Assert.Equal((1f, a), (a.tuning.value, a.tuning.owner));
        Assert.Equal(2f, a.speed);
        Assert.Null(a.callback);
        Assert.Equal([1, 2], a.cache);
        Assert.True(b.Enabled);
    }

    [Fact]
    public void ARecycledCopyGetsTheLifeCycleCallsOfAFreshOne()
    {
        using var f = new Fixture();
        // Ambient is static and outlives the test, so the finally clears it even when an assertion
        // in Lives fails.
        Recorder.Ambient = f.Journal;
        try { Lives(f); }
        finally { Recorder.Ambient = null; }
    }

    private static void Lives(Fixture f)
    {
        var first = f.Take();
        f.Frames(1);
        // Copied with ToList because the journal itself is cleared on the next line and reused for
        // the second life.
        var freshLife = f.Journal.ToList();
        f.Journal.Clear();
        f.Scene.Pool.Return(first);
        // Return writes nothing at once: disable and destroy arrive during the frames that follow,
        // as the next check shows.
        Assert.Empty(f.Journal);
        f.Frames(2);
        Assert.Equal(["car.disable", "car.destroy"], f.Journal);
        f.Journal.Clear();
        var again = f.Take();
        Assert.Same(first, again);
        f.Frames(1);
        Assert.Equal(freshLife, f.Journal);
        Assert.Equal(["car.create", "car.enable", "car.start", "car.step", "car.frame", "car.after"], freshLife);
    }

    [Fact]
    public void ACopyReturnedInAFrameIsTakenAgainOnlyAfterTheNextPhysicsStep()
    {
        using var f = new Fixture();
        var first = f.Take();
        f.Frames(1);
        f.Scene.Pool.Return(first);
        // One frame after the return is too early and the second makes the copy available, which
        // is why the other tests run two frames between Return and Take.
        f.Frames(1);
        // the ends of its contacts go out in the next step: until then a take makes a new copy
        Assert.False(f.Scene.Pool.CanTake(f.Template));
        f.Frames(1);
        Assert.True(f.Scene.Pool.CanTake(f.Template));
        Assert.Same(first, f.Take());
    }

    [Fact]
    public void ReservedCopiesNeverStartAndTheFirstTakeStartsOne()
    {
        using var f = new Fixture();
        Recorder.Ambient = f.Journal;
        try
        {
            f.Scene.Pool.Reserve(f.Template, 3);
            f.Frames(1);
            Assert.Empty(f.Journal);
            Assert.Equal(3, f.Scene.Pool.ParkedCount(f.Template));
            Assert.DoesNotContain(f.Scene.RootObjects, o => o.Name == "car");
            f.Take();
            f.Frames(1);
            Assert.Equal(["car.create", "car.enable", "car.start", "car.step", "car.frame", "car.after"], f.Journal);
            // Reserved copies do not count as created. The take uses one of the three, which gives
            // 0 created, 1 reused and 2 still parked.
            Assert.Equal((0, 1, 2), (f.Scene.Pool.Created, f.Scene.Pool.Reused, f.Scene.Pool.ParkedCount(f.Template)));
        }
        finally { Recorder.Ambient = null; }
    }

    [Theory]
    [InlineData("component removed")]
    [InlineData("child removed")]
    public void ACopyThatNoLongerMatchesItsTemplateIsDroppedNotRecycled(string change)
    {
        using var f = new Fixture();
        var first = f.Take();
        f.Frames(1);
        if (change == "component removed") Component.Destroy(first.GetComponent<Recorder>());
        else SceneObject.Destroy(first.Transform.GetChild(0).SceneObject);
        // The removal gets a frame before the return, so the pool is handed a copy whose structure
        // already differs from the template.
        f.Frames(1);
        f.Scene.Pool.Return(first);
        f.Frames(2);
        Assert.Equal(1, f.Scene.Pool.Discarded);
        Assert.NotSame(first, f.Take());
        // The first take created one copy and the take after the drop a second one.
        Assert.Equal(2, f.Scene.Pool.Created);
    }

    [Fact]
    public void AnObjectMadeUnderACopyDuringItsLifeIsNotThereInItsNextLife()
    {
        using var f = new Fixture();
        var first = f.Take();
        f.Frames(1);
        var made = new SceneObject("voices", first.Transform.GetChild(0));
        made.AddComponent<Recorder>();
        f.Scene.Pool.Return(first);
        f.Frames(2);
        var again = f.Take();
        Assert.Same(first, again);
        Assert.Equal(0, again.Transform.GetChild(0).ChildCount);
        Assert.True(made == null);
        // An extra child is removed and the copy kept, whereas a missing child or component makes
        // the pool drop the copy.
        Assert.Equal(0, f.Scene.Pool.Discarded);
    }

    [Fact]
    public void AComponentAddedAtSpawnIsRestoredFromAConstructedOne()
    {
        using var f = new Fixture();
        var first = f.Take();
        var added = first.AddComponent<Part>();
        added.speed = 9f;
        f.Frames(1);
        added.numbers.Add(5f);
        f.Scene.Pool.Return(first);
        f.Frames(2);
        var again = f.Take();
        Assert.Same(first, again);
        // Index 0 is the Part that came from the template; the added one follows it and stays on
        // the copy.
        Assert.Same(added, again.GetComponents<Part>()[1]);
        // The template has no counterpart for this component, so the values come from Part's field
        // initializers: speed 2 and an empty list.
        Assert.Equal(2f, added.speed);
        Assert.Empty(added.numbers);
    }

    [Fact]
    public void TakingAndReturningAllocateNothingOnceWarm()
    {
        using var f = new Fixture();
        SceneObject? o = f.Take();
        f.Frames(1);
        // Each measured frame is one whole cycle that ends with a copy taken, so the next cycle
        // has one to return. Created staying at 1 shows that the same copy went round throughout.
        long bytes = SteadyAllocations.Measure(() =>
        {
            f.Scene.Pool.Return(o);
            f.Frames(2);
            o = f.Take();
            f.Frames(1);
        }, framesPerWindow: 20);
        Assert.Equal(0, bytes);
        Assert.Equal(1, f.Scene.Pool.Created);
    }
}
