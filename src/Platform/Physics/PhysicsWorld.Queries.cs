using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<DynamicTree.RayCastResult> _rayHits = [];
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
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

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape s && AcceptCollider(s.Collider);

    private bool AcceptCollider(Collider c)
    {
        if (!c._registered) return false;
        int layer = c.SceneObject.Layer;
        if ((_qMask & (1 << layer)) == 0) return false;
        if (c.isTrigger && !_qTriggers) return false;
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
        try { return RaycastInternal(origin, direction, maxDistance, out hit); }
        finally { _qSelf = null; }
    }

    private bool RaycastInternal(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return false;
        var o = origin.ToJ();
        var d = dir.ToJ();
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, null, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        if (!found || proxy is null) return false;
        FillHit(proxy, origin + dir * lambda, normal.ToN(), lambda, out hit);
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

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance)
    {
        _hits.Clear();
        if (!ValidRay(origin, direction, maxDistance, out var dir)) return;
        var o = origin.ToJ();
        var d = dir.ToJ();
        // the tree walks only the boxes the ray passes through; the post filter keeps every hit and
        // turns it down, so the walk never narrows to the nearest one
        _rayHits.Clear();
        if (float.IsPositiveInfinity(maxDistance)) _world.DynamicTree.RayCast(o, d, _rayPre, _rayCollect, out _, out _, out _);
        else _world.DynamicTree.RayCast(o, d, MathF.BitIncrement(maxDistance), _rayPre, _rayCollect, out _, out _, out _);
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

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        _rayHits.Add(result);
        return false;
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

    private void CollectOverlaps(Vector3 position, float radius)
    {
        _overlaps.Clear();
        if (!PhysicsConvert.IsFinite(position) || !(radius >= 0f) || !float.IsFinite(radius)) return;
        var r = MathF.Max(radius, 1e-5f);
        var box = new JBoundingBox((position - new Vector3(r)).ToJ(), (position + new Vector3(r)).ToJ());
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        _candidates.Sort(ByShapeId);
        var sphere = SupportPrimitives.CreateSphere(r);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || !AcceptProxy(proxy)) continue;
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
