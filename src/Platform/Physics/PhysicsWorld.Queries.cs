using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<DynamicTree.RayCastResult> _rayHits = [];
    private readonly List<RaycastHit> _hits = [];
    private readonly List<Collider> _overlaps = [];
    private static readonly Comparison<RaycastHit> ByDistance = (a, b) => a.distance.CompareTo(b.distance);
    // the tree's layout (and so the order it lists proxies in) differs from process to process
    private static readonly Comparison<IDynamicTreeProxy> ByShapeId = (a, b) => IdOf(a).CompareTo(IdOf(b));

    private static readonly Comparison<DynamicTree.RayCastResult> ByProxyShapeId = (a, b) => IdOf(a.Entity).CompareTo(IdOf(b.Entity));

    private static ulong IdOf(IDynamicTreeProxy? p) => p is Shape s ? s.ShapeId : ulong.MaxValue;

    // filter state of the running query (queries run on the game thread, one at a time)
    private int _qMask;
    private bool _qTriggers;
    private Rigidbody? _qIgnoreBody;
    private int _qLayer = -1;
    private Collider? _qSelf;
    private bool _qBodiesOnly;

    // the bodies by the ground cells they reach over, for the body-only queries
    private readonly BodyShapeGrid _bodyGrid = new();

    /// <summary>Rays no longer than this are answered from the grids; longer ones walk the tree.</summary>
    private const float GridRayReach = 64f;

    /// <summary>Keeps the shapes the running query accepts.</summary>
    private readonly struct AcceptedSink(PhysicsWorld world, List<IDynamicTreeProxy> into) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is RigidBodyShape && world.AcceptProxy(item)) into.Add(item);
        }
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape s && AcceptCollider(s.Collider);

    private bool AcceptCollider(Collider c)
    {
        if (!c._registered) return false;
        int layer = c.SceneObject.Layer;
        if ((_qMask & (1 << layer)) == 0) return false;
        if (c.isTrigger && !_qTriggers) return false;
        if (_qBodiesOnly && c._body is null && !c.isTrigger) return false;
        if (_qIgnoreBody is not null && ReferenceEquals(c._body, _qIgnoreBody)) return false;
        if (_qLayer >= 0 && !LayersCollide(_qLayer, layer)) return false;
        if (_qSelf is not null && _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(_qSelf, c))) return false;
        return true;
    }

    private void BeginQuery(int mask, QueryTriggerInteraction q, Rigidbody? ignoreBody = null, int layer = -1)
    {
        SyncIfNeeded();
        _qMask = mask;
        _qTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        _qIgnoreBody = ignoreBody;
        _qLayer = layer;
        _qSelf = null;
        _qBodiesOnly = false;
    }

    private static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!PhysicsConvert.IsFinite(origin) || !PhysicsConvert.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        dir = direction / len;
        return true;
    }

    private static void FillHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance, out RaycastHit hit)
    {
        var c = ((IColliderShape)proxy).Collider;
        float nl = normal.Length();
        hit = new RaycastHit
        {
            point = point,
            normal = nl > 1e-12f ? normal / nl : Vector3.UnitY,
            distance = distance,
            collider = c,
            rigidbody = c._body,
            transform = c.Transform,
        };
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggerInteraction);
        return RaycastInternal(origin, direction, maxDistance, out hit);
    }

    /// <summary>The nearest hit that is not one of a body's own colliders (a sensor ray cast from inside its car).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignoreBody,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggerInteraction, ignoreBody);
        return RaycastInternal(origin, direction, maxDistance, out hit);
    }

    /// <summary>A ray for engine code (wheels): skips a body's own colliders and triggers, honours the layer matrix.</summary>
    /// <summary>A ray for a collider of its own (a wheel): skips its body, layers it does not collide with and colliders it ignores.</summary>
    internal bool RaycastFor(Vector3 origin, Vector3 direction, float maxDistance, Rigidbody? ignoreBody, int layer, out RaycastHit hit, Collider? self = null)
    {
        _qMask = Layers.AllMask;
        _qTriggers = false;
        _qIgnoreBody = ignoreBody;
        _qLayer = layer;
        _qSelf = self;
        _qBodiesOnly = false;
        try { return RaycastInternal(origin, direction, maxDistance, out hit); }
        finally { _qSelf = null; }
    }

    private bool RaycastInternal(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return false;
        if (!WalkRay(origin, dir, maxDistance, all: false, out var nearest)) return false;
        FillHit(nearest.Entity!, origin + dir * nearest.Lambda, nearest.Normal.ToN(), nearest.Lambda, out hit);
        return true;
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggerInteraction);
        CollectRayHits(origin, direction, maxDistance);
        return [.. _hits];
    }

    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggerInteraction);
        CollectRayHits(origin, direction, maxDistance);
        int n = Math.Min(results.Length, _hits.Count);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        return n;
    }

    /// <summary>
    /// All hits of a ray on the colliders of bodies and on trigger volumes, nearest first, as
    /// <see cref="RaycastNonAlloc"/> finds them but without static solid geometry (ground, buildings).
    /// For sensor rays that look for road users and volumes: a short ray tests the shapes of the
    /// bodies filed along it and the static triggers there instead of walking the whole query tree.
    /// </summary>
    public int RaycastBodiesNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggerInteraction);
        _qBodiesOnly = true;
        try { CollectBodyRayHits(origin, direction, maxDistance); }
        finally { _qBodiesOnly = false; }
        int n = Math.Min(results.Length, _hits.Count);
        for (int i = 0; i < n; i++) results[i] = _hits[i];
        return n;
    }

    private void CollectBodyRayHits(Vector3 origin, Vector3 direction, float maxDistance)
    {
        _hits.Clear();
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return;
        _rayHits.Clear();
        if (!(maxDistance <= GridRayReach))
        {
            WalkRay(origin, dir, maxDistance, all: true, out _);
            FinishRayHits(origin, dir, maxDistance);
            return;
        }
        if (_qTriggers && !_triggerGrid.IsCurrent(_staticTriggerVersion)) _triggerGrid.Rebuild(_staticColliders, _staticTriggerVersion);
        var end = origin + dir * maxDistance;
        var box = new JBoundingBox(Vector3.Min(origin, end).ToJ(), Vector3.Max(origin, end).ToJ());
        _candidates.Clear();
        _bodyGrid.Query(in box, _candidates);
        if (_qTriggers) _triggerGrid.Query(in box, _candidates);
        var o = origin.ToJ();
        var d = dir.ToJ();
        var inv = new Vector3(Reciprocal(dir.X), Reciprocal(dir.Y), Reciprocal(dir.Z));
        for (int i = 0; i < _candidates.Count; i++)
        {
            var proxy = _candidates[i];
            if (proxy is not RigidBodyShape shape || !AcceptProxy(proxy)) continue;
            var wb = shape.WorldBoundingBox;
            if (!RayMeetsBox(wb.Min.ToN(), wb.Max.ToN(), origin, inv, maxDistance, out _)) continue;
            if (!shape.RayCast(in o, in d, out var normal, out float lambda) || lambda < 0f || lambda > maxDistance) continue;
            _rayHits.Add(new DynamicTree.RayCastResult { Entity = proxy, Lambda = lambda, Normal = normal });
        }
        _candidates.Clear();
        FinishRayHits(origin, dir, maxDistance);
    }

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance)
    {
        _hits.Clear();
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return;
        _rayHits.Clear();
        WalkRay(origin, dir, maxDistance, all: true, out _);
        FinishRayHits(origin, dir, maxDistance);
    }

    /// <summary>The ray hits found into the hit list: one per collider (its nearest), nearest first.</summary>
    private void FinishRayHits(Vector3 origin, Vector3 dir, float maxDistance)
    {
        // the tree's layout (and so its walk) differs from process to process: take hits in creation order
        _rayHits.Sort(ByProxyShapeId);
        foreach (var r in _rayHits)
        {
            float lambda = r.Lambda;
            if (lambda > maxDistance || lambda < 0f) continue;
            if (r.Entity is not IColliderShape shape) continue;
            var c = shape.Collider;
            int existing = -1;
            for (int k = 0; k < _hits.Count; k++) if (ReferenceEquals(_hits[k].collider, c)) { existing = k; break; }
            if (existing >= 0 && _hits[existing].distance <= lambda) continue;
            FillHit(r.Entity, origin + dir * lambda, r.Normal.ToN(), lambda, out var hit);
            if (existing >= 0) _hits[existing] = hit; else _hits.Add(hit);
        }
        _rayHits.Clear();
        _hits.Sort(ByDistance);
    }

    /// <summary>
    /// Walks the query tree along a ray, into the boxes it passes through within its reach only. With
    /// <paramref name="all"/> every accepted shape it meets goes to the hit list; otherwise the nearest
    /// is kept (on a tie the shape made first, whatever the tree's layout) and the reach shrinks to it.
    /// </summary>
    private bool WalkRay(Vector3 origin, Vector3 dir, float maxDistance, bool all, out DynamicTree.RayCastResult nearest)
    {
        nearest = default;
        var tree = _world.DynamicTree;
        int root = tree.Root;
        if (root < 0) return false;
        var nodes = tree.Nodes;
        var o = origin.ToJ();
        var d = dir.ToJ();
        // a zero component gets a huge reciprocal: its slab is then all or nothing, never NaN
        var inv = new Vector3(Reciprocal(dir.X), Reciprocal(dir.Y), Reciprocal(dir.Z));
        float reach = maxDistance;
        bool found = false;
        if (!RayMeetsBox(in nodes[root].ExpandedBox, origin, inv, reach, out _)) return false;
        int sp = 0;
        _walk[sp++] = root;
        while (sp > 0)
        {
            ref readonly var node = ref nodes[_walk[--sp]];
            if (node.IsLeaf)
            {
                var proxy = node.Proxy;
                if (proxy is not RigidBodyShape shape || !AcceptProxy(proxy)) continue;
                if (!shape.RayCast(in o, in d, out var normal, out float lambda) || lambda < 0f || lambda > maxDistance) continue;
                if (all)
                {
                    _rayHits.Add(new DynamicTree.RayCastResult { Entity = proxy, Lambda = lambda, Normal = normal });
                    continue;
                }
                if (found ? lambda > reach || (lambda == reach && IdOf(proxy) > IdOf(nearest.Entity)) : lambda >= maxDistance) continue;
                nearest = new DynamicTree.RayCastResult { Entity = proxy, Lambda = lambda, Normal = normal };
                found = true;
                reach = lambda;
                continue;
            }
            bool left = RayMeetsBox(in nodes[node.Left].ExpandedBox, origin, inv, reach, out float leftEnter);
            bool right = RayMeetsBox(in nodes[node.Right].ExpandedBox, origin, inv, reach, out float rightEnter);
            if (sp + 2 > _walk.Length) Array.Resize(ref _walk, _walk.Length * 2);
            // the nearer child is taken first, so a nearest hit narrows the reach early
            if (left && right)
            {
                if (leftEnter <= rightEnter) { _walk[sp++] = node.Right; _walk[sp++] = node.Left; }
                else { _walk[sp++] = node.Left; _walk[sp++] = node.Right; }
            }
            else if (left) _walk[sp++] = node.Left;
            else if (right) _walk[sp++] = node.Right;
        }
        return found;
    }

    private int[] _walk = new int[256];

    private static float Reciprocal(float v) => v == 0f ? 1e30f : 1f / v;

    /// <summary>Slab test: whether the ray enters the box within [0, reach], and where.</summary>
    private static bool RayMeetsBox(in TreeBox box, Vector3 origin, Vector3 inv, float reach, out float enter) =>
        RayMeetsBox(box.Min.ToN(), box.Max.ToN(), origin, inv, reach, out enter);

    private static bool RayMeetsBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 inv, float reach, out float enter)
    {
        var lo = (min - origin) * inv;
        var hi = (max - origin) * inv;
        var near = Vector3.Min(lo, hi);
        var far = Vector3.Max(lo, hi);
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), far.Z);
        return exit >= enter && enter <= reach;
    }

    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-9f) { hit = default; return false; }
        return Raycast(start, d, out hit, len, layerMask, queryTriggerInteraction);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        BeginQuery(layerMask, queryTriggerInteraction);
        if (!ValidRay(origin, direction, maxDistance, out var dir) || !(radius > 0f) || !float.IsFinite(radius)) return false;
        var o = origin.ToJ();
        var d = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, in o, in d, _sweepPre, null, out proxy, out _, out pointB, out normal, out lambda)
            : _world.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepPre, null, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is null) return false;
        var n = normal.ToN();
        if (Vector3.Dot(n, dir) > 0f) n = -n;
        FillHit(proxy, pointB.ToN(), n, lambda, out hit);
        return true;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggerInteraction);
        CollectOverlaps(position, radius);
        return [.. _overlaps];
    }

    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggerInteraction);
        CollectOverlaps(position, radius);
        int n = Math.Min(results.Length, _overlaps.Count);
        for (int i = 0; i < n; i++) results[i] = _overlaps[i];
        return n;
    }

    /// <summary>
    /// The colliders of bodies and the trigger volumes a sphere overlaps, as <see cref="OverlapSphereNonAlloc"/>
    /// finds them but without static solid geometry (ground, buildings): a look-round for road users
    /// and volumes tests only the bodies filed near it and the static triggers there.
    /// </summary>
    public int OverlapSphereBodiesNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.AllMask, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        BeginQuery(layerMask, queryTriggerInteraction);
        _qBodiesOnly = true;
        try { CollectOverlaps(position, radius); }
        finally { _qBodiesOnly = false; }
        int n = Math.Min(results.Length, _overlaps.Count);
        for (int i = 0; i < n; i++) results[i] = _overlaps[i];
        return n;
    }

    private void CollectOverlaps(Vector3 position, float radius)
    {
        _overlaps.Clear();
        if (!PhysicsConvert.IsFinite(position) || !(radius >= 0f) || !float.IsFinite(radius)) return;
        var r = MathF.Max(radius, 1e-5f);
        var box = new JBoundingBox((position - new Vector3(r)).ToJ(), (position + new Vector3(r)).ToJ());
        _candidates.Clear();
        if (_qBodiesOnly && r <= GridRayReach)
        {
            _bodyGrid.Query(in box, _candidates);
            if (_qTriggers)
            {
                if (!_triggerGrid.IsCurrent(_staticTriggerVersion)) _triggerGrid.Rebuild(_staticColliders, _staticTriggerVersion);
                _triggerGrid.Query(in box, _candidates);
            }
            for (int i = _candidates.Count - 1; i >= 0; i--)
                if (!AcceptProxy(_candidates[i])) { _candidates[i] = _candidates[^1]; _candidates.RemoveAt(_candidates.Count - 1); }
        }
        else
        {
            // what the query's filters turn down is dropped before the candidates are put in order
            var sink = new AcceptedSink(this, _candidates);
            _world.DynamicTree.Query(ref sink, in box);
        }
        if (_candidates.Count > 1) _candidates.Sort(ByShapeId);
        var sphere = SupportPrimitives.CreateSphere(r);
        foreach (var proxy in _candidates)
        {
            var shape = (RigidBodyShape)proxy;
            var c = ((IColliderShape)proxy).Collider;
            if (_overlaps.Contains(c)) continue;
            var body = shape.RigidBody;
            if (body is null) continue;
            var ori = body.Orientation;
            var rel = body.Position - position.ToJ();
            if (NarrowPhase.Overlap(in sphere, in shape, in ori, in rel)) _overlaps.Add(c);
        }
        _candidates.Clear();
    }
}
