using System.Collections;
using System.Numerics;
using System.Reflection;
using Content.City;
using Content.City.People;
using Game.Population;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Content.Tests.Population;

/// <summary>
/// A road user taken again from its pool after a full life against a fresh copy, in two identical
/// worlds: the same fields right after it comes in, and the same motion step by step after.
/// </summary>
public sealed class RecycledRoadUserTests
{
    public static TheoryData<string> Kinds => ["car", "towing", "motorbike", "pedestrian", "cyclist"];

    private static SceneObject Template(string kind)
    {
        var palette = new CityPalette();
        return kind switch
        {
            "car" => TrafficCarBuilder.Templates(palette)[0],
            "towing" => TrafficTrailerBuilder.Templates(palette)[0],
            "motorbike" => TrafficBikeBuilder.Templates(palette)[0],
            "pedestrian" => PeopleTemplates.Pedestrian("PoolWalker", () => global::Content.Figures.Figures.CreatePedestrian(1))!,
            _ => PeopleTemplates.Rider("PoolCyclist", () => global::Content.Figures.Figures.CreateCyclist())!,
        };
    }

    /// <summary>One world: flat ground, a listener and one open lane of the road user's kind, 160 m long.</summary>
    private sealed class World : IDisposable
    {
        public readonly Engine Engine = new(new PhysicsWorld(), new Platform.Audio.AudioSystem());
        public readonly WalkPath Path = null!;

        public World(string kind, int lanes = 1)
        {
            Engine.MakeCurrent();
            ContentRegistry.RegisterAssets(Engine);
            WalkPath path = null!;
            Engine.LoadScene("pool", _ =>
            {
                var ground = new SceneObject("Ground");
                var box = ground.AddComponent<BoxCollider>();
                box.size = new Vector3(400f, 1f, 400f);
                box.center = new Vector3(0f, -0.5f, 0f);
                // someone to hear the cars: their engine voices wake and make their sources
                new SceneObject("Listener").AddComponent<Platform.Audio.AudioListener>();
                var o = new SceneObject("Lane");
                o.SetActive(false);
                path = kind switch
                {
                    "pedestrian" => o.AddComponent<PeopleWalkPath>(),
                    "cyclist" => o.AddComponent<BcycleGyroPath>(),
                    _ => o.AddComponent<CarWalkPath>(),
                };
                path.lineSpacing = 3.5f;
                path.numberOfWays = lanes;
                path.Density = 0f;
                for (int z = 0; z <= 160; z += 20) path.pathPoint.Add(new Vector3(0f, 0f, z));
                path.walkingPrefabs = [Template(kind)];
                o.SetActive(true);
            });
            Path = path;
        }

        public void Run(int frames, Action<int>? each = null)
        {
            for (int i = 0; i < frames; i++)
            {
                Engine.RunFrame(1f / 60f);
                each?.Invoke(i);
            }
        }

        public void Dispose() => Engine.Dispose();
    }

    // a full life: on its way, shoved and spun, run in simplified mode and back, then off the lane
    private static SceneObject Live(World w, bool recycle)
    {
        w.Run(2);
        var first = w.Path.SpawnOnePeople(0, true)!;
        var body = first.GetComponent<Rigidbody>()!;
        var ai = first.GetComponent<CarAIController>();
        w.Run(240, i =>
        {
            if (i == 60) { body.AddForce(new Vector3(3f, 0f, 1f), ForceMode.VelocityChange); body.AddTorque(new Vector3(0f, 2f, 0f), ForceMode.VelocityChange); }
            if (i == 90) ai?.SetSimplified(true);
            if (i == 150) ai?.SetSimplified(false);
            if (i == 170) ai?.SetDrawn(false);
        });
        var scene = first.Scene;
        if (recycle) scene.Pool.Return(first);
        else SceneObject.Destroy(first);
        // a returned copy is taken again once the ends of its contacts have been reported (the next physics step)
        w.Run(3);
        var next = w.Path.SpawnOnePeople(0, true)!;
        Assert.Equal(recycle, ReferenceEquals(first, next));
        return next;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ARecycledRoadUserStartsAndMovesExactlyAsAFreshCopy(string kind)
    {
        using var recycledWorld = new World(kind);
        recycledWorld.Engine.MakeCurrent();
        var recycled = Live(recycledWorld, recycle: true);
        using var freshWorld = new World(kind);
        freshWorld.Engine.MakeCurrent();
        var fresh = Live(freshWorld, recycle: false);
        // the towing car takes its trailer from the pool too
        Assert.Equal(kind == "towing" ? 2 : 1, recycledWorld.Engine.ActiveScene.Pool.Reused);

        var diffs = new List<string>();
        new Comparer(recycled, fresh, diffs).Objects(recycled, fresh, recycled.Name);
        Assert.True(diffs.Count == 0, string.Join("\n", diffs.Take(20)));

        // step by step: the same path through the same world
        var a = Track(recycledWorld, recycled);
        var b = Track(freshWorld, fresh);
        Assert.Equal(b.Count, a.Count);
        for (int i = 0; i < a.Count; i++) Assert.True(a[i] == b[i], $"step {i}: recycled {a[i]}, fresh {b[i]}");
    }

    [Theory]
    [InlineData("car")]
    [InlineData("pedestrian")]
    public void ARoadUserThatLeavesInsideOneSpawnPointAndIsReplacedAtAnotherLeavesBothCountsRight(string kind)
    {
        using var w = new World(kind, lanes: 2);
        w.Engine.MakeCurrent();
        w.Run(2);
        var (from, to) = (w.Path.SpawnPoints![0], w.Path.SpawnPoints[1]);
        var first = w.Path.SpawnOnePeople(0, true)!;
        w.Run(3);
        // its colliders in the box, each counted once
        int inside = from._insideObjectsCount;
        Assert.True(inside > 0);
        // it leaves from inside the first box, and right after the frame the next lane asks for a road user
        w.Engine.ActiveScene.Pool.Return(first);
        w.Run(1);
        to.AddToSpawnQuery(new MovePathParams());
        for (int i = 0; i < 30 && to.Spawned == 0; i++) w.Run(1);
        w.Run(2);
        Assert.Equal(1, to.Spawned);
        Assert.Equal(0, from._insideObjectsCount);
        Assert.True(from.IsSpawnPointFree);
        Assert.Equal(inside, to._insideObjectsCount);
        // and the one it left behind is taken again in its turn, counted once where it comes in
        from.AddToSpawnQuery(new MovePathParams());
        for (int i = 0; i < 30 && from.Spawned == 0; i++) w.Run(1);
        w.Run(2);
        Assert.False(first.IsDestroyed);
        Assert.Equal(inside, from._insideObjectsCount);
    }

    private static List<(Vector3, Quaternion, Vector3)> Track(World w, SceneObject o)
    {
        w.Engine.MakeCurrent();
        var list = new List<(Vector3, Quaternion, Vector3)>();
        var last = o.Transform.GetChild(o.Transform.ChildCount - 1);
        w.Run(300, _ => { if (!o.IsDestroyed) list.Add((o.Transform.Position, o.Transform.Rotation, last.Position)); });
        return list;
    }

    /// <summary>Every field of every component of two trees, references inside a tree compared by where they point in it.</summary>
    private sealed class Comparer(SceneObject rootA, SceneObject rootB, List<string> diffs)
    {
        private readonly HashSet<(object, object)> _seen = new(new PairComparer());

        public void Objects(SceneObject a, SceneObject b, string path)
        {
            if (a.Name != b.Name || a.Tag != b.Tag || a.Layer != b.Layer || a.ActiveSelf != b.ActiveSelf || a.ActiveInHierarchy != b.ActiveInHierarchy)
                diffs.Add($"{path}: object state");
            if (a.Transform.LocalPosition != b.Transform.LocalPosition || a.Transform.LocalRotation != b.Transform.LocalRotation || a.Transform.LocalScale != b.Transform.LocalScale)
                diffs.Add($"{path}: local pose");
            if (a.Components.Count != b.Components.Count || a.Transform.ChildCount != b.Transform.ChildCount) { diffs.Add($"{path}: parts"); return; }
            for (int i = 0; i < a.Components.Count; i++)
            {
                var ca = a.Components[i];
                var cb = b.Components[i];
                if (ca.GetType() != cb.GetType()) { diffs.Add($"{path}: component {i}"); continue; }
                if (ca.Enabled != cb.Enabled || ca.IsActiveAndEnabled != cb.IsActiveAndEnabled) diffs.Add($"{path}/{ca.GetType().Name}: enabled");
                Fields(ca, cb, $"{path}/{ca.GetType().Name}", 0);
            }
            for (int i = 0; i < a.Transform.ChildCount; i++)
                Objects(a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject, $"{path}/{a.Transform.GetChild(i).SceneObject.Name}");
        }

        private void Fields(object a, object b, string path, int depth)
        {
            if (depth > 6 || !_seen.Add((a, b))) return;
            for (var t = a.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // identities, creation order and change counters are new for every copy; kept caches are meant to differ
                    if (f.Name is "<InstanceId>k__BackingField" or "_sequence" or "_registeredId" or "_syncedVersion" or "ShapeId"
                        || f.IsDefined(typeof(KeepOnRecycleAttribute))) continue;
                    Value(f.GetValue(a), f.GetValue(b), $"{path}.{f.Name}", depth);
                }
        }

        private void Value(object? a, object? b, string path, int depth)
        {
            // a buffer kept empty from the last life holds what none holds
            if (a is ICollection { Count: 0 } && b is null || b is ICollection { Count: 0 } && a is null) return;
            if (a is null || b is null) { if (a is not null || b is not null) diffs.Add($"{path}: {a ?? "null"} vs {b ?? "null"}"); return; }
            var type = a.GetType();
            if (type != b.GetType()) { diffs.Add($"{path}: {type.Name} vs {b.GetType().Name}"); return; }
            switch (a)
            {
                case string or Delegate or Type: if (a is string && !Equals(a, b)) diffs.Add($"{path}: {a} vs {b}"); return;
                case Platform.Assets.Asset asset:
                    if (asset.Name != ((Platform.Assets.Asset)b).Name) diffs.Add($"{path}: asset {asset.Name} vs {((Platform.Assets.Asset)b).Name}");
                    return;
                case EngineObject or Transform:
                    string wa = Where(a, rootA), wb = Where(b, rootB);
                    if (wa != wb) diffs.Add($"{path}: points to {wa} vs {wb}");
                    return;
                case Array or IList:
                {
                    var la = (IList)a;
                    var lb = (IList)b;
                    if (la.Count != lb.Count) { diffs.Add($"{path}: {la.Count} items vs {lb.Count}"); return; }
                    for (int i = 0; i < la.Count; i++) Value(la[i], lb[i], $"{path}[{i}]", depth + 1);
                    return;
                }
                case ICollection ca:
                    if (ca.Count != ((ICollection)b).Count) diffs.Add($"{path}: {ca.Count} items vs {((ICollection)b).Count}");
                    return;
            }
            if (type.IsPrimitive || type.IsEnum || (type.IsValueType && !HasReferences(type)))
            {
                if (!Equals(a, b)) diffs.Add($"{path}: {a} vs {b}");
                return;
            }
            // records of the component's own (values, plain data, nested state types) are compared inside; services
            // and the physics library's bodies it points to only by type
            if (type.IsValueType || type.IsDefined(typeof(SerializableAttribute), false) || type.IsNested) Fields(a, b, path, depth + 1);
        }

        private static bool HasReferences(Type t) =>
            t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || (f.FieldType != t && HasReferences(f.FieldType)));

        // a part of the tree by its path and index, anything else by its type and name
        private static string Where(object o, SceneObject root)
        {
            var obj = o switch { SceneObject s => s, Transform t => t.SceneObject, Component c => c.SceneObject, _ => null };
            if (obj is null) return o.GetType().Name;
            string suffix = o switch { Transform => "#transform", Component c => $"#{obj.Components.ToList().IndexOf(c)}", _ => "" };
            var names = new List<string>();
            for (var t = obj.Transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t, root.Transform)) { names.Reverse(); return "self/" + string.Join("/", names) + suffix; }
                names.Add($"{t.SceneObject.Name}[{t.SiblingIndex}]");
            }
            return $"outside:{obj.Name}{suffix}{(obj.IsDestroyed ? " (gone)" : "")}";
        }

        private sealed class PairComparer : IEqualityComparer<(object, object)>
        {
            public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
            public int GetHashCode((object, object) p) => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Item1), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(p.Item2));
        }
    }
}
