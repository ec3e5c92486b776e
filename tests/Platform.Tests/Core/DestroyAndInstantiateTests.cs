/*
 * Checks how scene objects end and how they are copied. Destruction is tested in two stages: the
 * object counts as missing at once, while its destroy callback and removal wait for the frame end.
 * Copying is tested with Link components that point at each other, at an outside object and at an
 * asset, to show which references are remapped, shared or dropped. Templates use the same copying
 * but stay silent until instantiated, which is observed through Recorder's journal.
 */
using Platform.Assets;
using Platform.Core;

namespace Platform.Tests.Core;

public class DestroyAndInstantiateTests
{
    public sealed class SharedThing : Asset;

    /// <summary>
    /// A plain nested object rather than a component; its owner field checks that remapping also
    /// reaches references inside copied data.
    /// </summary>
    [Serializable]
    public sealed class Tuning
    {
        public float value = 1f;
        public Link? owner;
    }

    /// <summary>
    /// The fields give the copier different kinds of value to handle: references inside and outside
    /// the copied tree, an asset, an array, a list, nested data, a persistent event and an ordinary
    /// C# event.
    /// </summary>
    public sealed class Link : Component
    {
        public Link? partner;
        public Transform? target;
        public SceneObject? outside;
        public SharedThing? asset;
        public Link[] group = [];
        public List<float> numbers = [];
        public Tuning tuning = new();
        public AuthoredEvent<float> output = new();
        public float received;
        public event Action? Changed;

        public void Receive(float v) => received = v;
        /// <summary>
        /// An event can be compared with null only inside its declaring type, so the test needs
        /// this property.
        /// </summary>
        public bool HasSubscribers => Changed is not null;
    }

    [Fact]
    public void DestroyCountsAsMissingAtOnceAndRemovesAtFrameEnd()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var j = new List<string>();
        SceneObject o = null!;
        Recorder r = null!;
        engine.LoadScene("t", _ =>
        {
            o = new SceneObject("o");
            r = o.AddComponent<Recorder>();
            r.journal = j; r.label = "r";
            new SceneObject("child", o.Transform).AddComponent<Recorder>();
        });
        engine.RunFrame(0.02f);
        SceneObject.Destroy(o);
        // The variable still holds an object; the comparison operator and the bool conversion are
        // what report it as missing.
        Assert.True(o == null);
        Assert.False(o);
        Assert.True(r == null);
        Assert.Null(SceneObject.Find("o"));
        // Passing true includes inactive components, so an empty result shows that the child's
        // Recorder vanished from lookups together with its parent.
        Assert.Empty(Component.FindObjectsOfType<Recorder>(true));
        Assert.DoesNotContain("r.destroy", j);
        engine.RunFrame(0.02f);
        Assert.Contains("r.destroy", j);
        Assert.Empty(engine.ActiveScene.RootObjects);
    }

    [Fact]
    public void DelayedDestroyUsesScaledTime()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SceneObject o = null!;
        engine.LoadScene("t", _ => o = new SceneObject("o"));
        engine.Clock.TimeScale = 0.5f;
        SceneObject.Destroy(o, 1f);
        for (int i = 0; i < 90; i++) engine.RunFrame(1f / 60f); // 1.5 s real = 0.75 s scaled
        Assert.True(o != null);
        // 130 frames in total are about 2.17 s real, or 1.08 s scaled, which is past the 1 s
        // delay.
        for (int i = 0; i < 40; i++) engine.RunFrame(1f / 60f);
        Assert.True(o == null);
    }

    [Fact]
    public void InstantiateRemapsInsideReferencesAndSharesAssets()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var asset = new SharedThing { Name = "shared" };
        SceneObject original = null!, outside = null!;
        engine.LoadScene("t", _ =>
        {
            outside = new SceneObject("outside");
            original = new SceneObject("car");
            var a = original.AddComponent<Link>();
            var childObj = new SceneObject("wheel", original.Transform);
            var b = childObj.AddComponent<Link>();
            a.partner = b; b.partner = a;
            a.target = childObj.Transform;
            a.outside = outside;
            a.asset = asset;
            a.group = [a, b];
            a.numbers = [1, 2, 3];
            a.tuning.owner = a;
            // The listener targets b, which lies inside the copied tree, so the copy's event must
            // call the copied b.
            a.output.AddPersistentListener(b.Receive);
            a.Changed += () => { };
        });
        var copy = SceneObject.Instantiate(original);
        var ca = copy.GetComponent<Link>()!;
        var cb = copy.Transform.GetChild(0).SceneObject.GetComponent<Link>()!;
        var oa = original.GetComponent<Link>()!;

        Assert.NotSame(oa, ca);
        Assert.Same(cb, ca.partner);
        Assert.Same(ca, cb.partner);
        Assert.Same(cb.Transform, ca.target);
        Assert.Same(outside, ca.outside);
        Assert.Same(asset, ca.asset);
        Assert.Equal(new[] { ca, cb }, ca.group);
        // Writing to the copy and reading the original shows that the list was duplicated, not
        // shared.
        ca.numbers[0] = 99;
        Assert.Equal(1, oa.numbers[0]);
        Assert.NotSame(oa.tuning, ca.tuning);
        Assert.Same(ca, ca.tuning.owner);
        Assert.False(ca.HasSubscribers);
        Assert.Equal(1, ca.output.PersistentListenerCount);
        // The value must reach the copied wheel only: cb receives 5 while the original wheel stays
        // at 0.
        ca.output.Invoke(5f);
        Assert.Equal(5f, cb.received);
        Assert.Equal(0f, original.Transform.GetChild(0).SceneObject.GetComponent<Link>()!.received);
    }

    [Fact]
    public void TemplatesGetNoLifecycleAndInstancesDo()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var j = new List<string>();
        engine.LoadScene("t", _ => { });
        Templates.Register("test-template", () =>
        {
            var o = new SceneObject("tmpl");
            // No journal is set here or in Ambient, so the label is what marks the instance's
            // entries later.
            o.AddComponent<Recorder>().label = "t";
            return o;
        });
        var template = Templates.Get("test-template")!;
        Assert.Empty(j);
        Recorder.Ambient = j; // lists are copied with the instance, so record through the ambient journal
        var inst = Templates.Instantiate("test-template", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity)!;
        // Ambient is static per thread and would otherwise leak into later tests on the same
        // thread.
        Recorder.Ambient = null;
        Assert.Equal(new[] { "t.create", "t.enable" }, j);
        Assert.Same(engine.ActiveScene, inst.Scene);
        Assert.NotSame(template, inst);
        using var log = Log.Capture();
        Assert.Null(Templates.Get("no-such-template"));
        // Log.Capture began after the successful lookups, so the one matching entry comes from the
        // failed Get.
        Assert.Equal(1, log.Count("no-such-template"));
    }
}
