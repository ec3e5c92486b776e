/*
 * Covers walking the object tree, moving objects between parents and converting between local and
 * world space. The lookup tests share BuildTree, whose marker ids are numbered in depth-first
 * order, so an expected string also states the visiting order. The pose tests build small parent
 * and child pairs with round-number positions, so the expected coordinates can be worked out by
 * hand and compared through AssertNear. Each test makes its own engine current and loads a scene
 * first, so that new objects have a scene to belong to.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Core;

public class HierarchyTests
{
    /// <summary>
    /// Lets the descendant test search by interface as well as by component class.
    /// </summary>
    public interface IMarker { string Id { get; } }

    public sealed class Marker : Component, IMarker
    {
        public string id = "";
        public string Id => id;
    }

    /// <summary>root(m0) -> [a(m1) -> [a1(m2, inactive)], b(inactive, m3) -> [b1(m4)], c(m5)]</summary>
    private static SceneObject BuildTree()
    {
        var root = new SceneObject("root");
        root.AddComponent<Marker>().id = "m0";
        var a = new SceneObject("a", root.Transform);
        a.AddComponent<Marker>().id = "m1";
        var a1 = new SceneObject("a1", a.Transform);
        a1.AddComponent<Marker>().id = "m2";
        a1.SetActive(false);
        var b = new SceneObject("b", root.Transform);
        b.AddComponent<Marker>().id = "m3";
        var b1 = new SceneObject("b1", b.Transform);
        // b1 is never deactivated itself; it is inactive only because its parent b is switched off
        // below.
        b1.AddComponent<Marker>().id = "m4";
        b.SetActive(false);
        var c = new SceneObject("c", root.Transform);
        c.AddComponent<Marker>().id = "m5";
        return root;
    }

    [Theory]
    [InlineData(false, "m0,m1,m5")]
    [InlineData(true, "m0,m1,m2,m3,m4,m5")]
    public void DescendantLookupsAreDepthFirstAndRespectInactive(bool includeInactive, string expected)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SceneObject root = null!;
        engine.LoadScene("t", _ => root = BuildTree());
        var found = root.GetComponentsInChildren<IMarker>(includeInactive).Select(m => m.Id);
        Assert.Equal(expected, string.Join(",", found));
        // The single lookup must agree with the first entry of the list, which is m0 in both cases
        // because the root is active and is searched too.
        Assert.Equal(expected.Split(',')[0], root.GetComponentInChildren<Marker>(includeInactive)!.id);
    }

    [Fact]
    public void AncestorAndSceneLookups()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SceneObject root = null!;
        engine.LoadScene("t", _ => root = BuildTree());
        // The path is relative to root and reaches b1 although b is inactive, unlike the lookup by
        // name in SceneObject.Find.
        var b1 = root.Transform.Find("b/b1")!.SceneObject;
        // inactive objects are skipped on the way up; the active root still answers
        Assert.Equal("m0", b1.GetComponentInParent<Marker>()!.id);
        Assert.Equal("m4", b1.GetComponentInParent<Marker>(true)!.id);
        // The upward search starts at the object itself and runs from nearest to farthest.
        Assert.Equal(new[] { "m4", "m3", "m0" }, b1.GetComponentsInParent<Marker>(true).Select(m => m.id));
        Assert.Equal("m0,m1,m5", string.Join(",", Component.FindObjectsOfType<Marker>().Select(m => m.id)));
        Assert.Equal(6, Component.FindObjectsOfType<Marker>(true).Length);
        Assert.NotNull(SceneObject.Find("c"));
        Assert.Null(SceneObject.Find("b1")); // inactive objects are not found by name
        // A path given to SceneObject.Find starts with the name of the root object.
        Assert.NotNull(SceneObject.Find("root/a"));
    }

    [Fact]
    public void SetParentKeepsWorldPoseOrLocalValues()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        engine.LoadScene("t", _ => { });
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.Position = new Vector3(10, 0, 5);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        AssertNear(new Vector3(10, 0, 5), child.Transform.Position);
        // +z of the world is -x in the parent's frame (yawed 90°), scaled by 1/2
        AssertNear(new Vector3(-2.5f, 0, 0), child.Transform.LocalPosition);
        // The parent is scaled by 2, so a local scale of 0.5 keeps the child's world size at 1.
        AssertNear(Vector3.One * 0.5f, child.Transform.LocalScale);

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        AssertNear(new Vector3(1, 0, 0), other.Transform.LocalPosition);
        // With local values kept, (1, 0, 0) is scaled to (2, 0, 0), turned by the 90° yaw to (0,
        // 0, -2), then moved by the parent's (10, 0, 0).
        AssertNear(new Vector3(10, 0, -2), other.Transform.Position);
        Assert.True(other.Transform.IsChildOf(parent.Transform));
        Assert.Same(parent.Transform, other.Transform.Root);
        // other is already a child of parent, so this would close a loop in the tree; it must
        // throw rather than be logged.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(other.Transform));
    }

    [Fact]
    public void PointDirectionAndVectorConversionsRoundTrip()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        engine.LoadScene("t", _ => { });
        var p = new SceneObject("p");
        p.Transform.Position = new Vector3(1, 2, 3);
        // Rotation on three axes and unequal scales are used because a simpler pose could hide a
        // wrong order of operations in the inverse.
        p.Transform.EulerAngles = new Vector3(30, 45, 10);
        p.Transform.LocalScale = new Vector3(2, 3, 4);
        var v = new Vector3(0.3f, -1.2f, 2f);
        AssertNear(v, p.Transform.InverseTransformPoint(p.Transform.TransformPoint(v)));
        AssertNear(v, p.Transform.InverseTransformDirection(p.Transform.TransformDirection(v)));
        AssertNear(v, p.Transform.InverseTransformVector(p.Transform.TransformVector(v)));
        // A direction is rotated but not scaled, so its length survives even under the (2, 3, 4)
        // scale.
        Assert.Equal(v.Length(), p.Transform.TransformDirection(v).Length(), 4);
        // The local origin maps to the object's own position, which pins down the translation that
        // a round trip alone would not check.
        AssertNear(p.Transform.Position, p.Transform.TransformPoint(Vector3.Zero));
    }

    /// <summary>
    /// Compares by distance because rotations leave small float errors; the message shows both
    /// vectors when the check fails.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void TagLookupFindsTheFirstActiveTaggedObjectWithoutAllocating()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        SceneObject deep = null!;
        engine.LoadScene("tags", _ =>
        {
            // Carries the same tag and comes first in the scene, so a search that ignored the
            // active state would return this object instead of deep.
            var hidden = new SceneObject("hidden") { Tag = "Player" };
            hidden.SetActive(false);
            var root = new SceneObject("root");
            var mid = new SceneObject("mid", root.Transform);
            deep = new SceneObject("deep", mid.Transform) { Tag = "Player" };
        });
        Assert.Same(deep, engine.ActiveScene.FindWithTag("Player"));
        Assert.Null(engine.ActiveScene.FindWithTag("Nobody"));
        // The lookup must allocate nothing once warmed up, so it can be called in every frame
        // without feeding the garbage collector.
        Assert.Equal(0, SteadyAllocations.Measure(() => engine.ActiveScene.FindWithTag("Player")));
    }
}
