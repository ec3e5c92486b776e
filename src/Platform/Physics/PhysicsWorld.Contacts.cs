/*
 * Turns the library's contacts and the trigger overlaps of each step into begin, persist or stay,
 * and end reports for components. CollectContacts and CollectTriggers compare each tracked pair's
 * LastStep with _stepIndex and queue two events per report, one for each side; DispatchEvents then
 * delivers the queue. Overlaps reach the trigger table through RecordTrigger, which must run under
 * the same step index before CollectTriggers compares them. Pair records are pooled, and contact
 * records return to the pool only after their end reports have gone out.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { ContactBegin, ContactPersist, ContactEnd, TriggerEnter, TriggerStay, TriggerExit }

    /// <summary>
    /// One report as seen by Self. Collision is set for contact kinds and null for trigger kinds;
    /// it refers to the pair's own record, which is cleared and refilled in a later step, so a
    /// receiver must copy what it wants to keep.
    /// </summary>
    private readonly struct PhysicsEvent(EventKind kind, Collider self, Collider other, Collision? collision)
    {
        public readonly EventKind Kind = kind;
        public readonly Collider Self = self;
        public readonly Collider Other = other;
        public readonly Collision? Collision = collision;
    }

    private sealed class ContactPair
    {
        public Collider A = null!, B = null!;
        /// <summary>
        /// Step in which the pair was last seen touching; a value behind the current step marks it
        /// as possibly ended.
        /// </summary>
        public int LastStep;
        /// <summary>
        /// True once a begin report was queued, so the next one is a persist and an end report is
        /// due later.
        /// </summary>
        public bool Begun;
        /// <summary>
        /// The same contact from both sides, with normals, impulses and relative velocity reversed.
        /// </summary>
        public readonly Collision ForA = new(), ForB = new();
    }

    private sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        public int LastStep;
        public bool Entered;
    }

    private readonly Dictionary<long, ContactPair> _contactPairs = [];
    private readonly Dictionary<long, TriggerPair> _triggerPairs = [];
    private readonly Stack<ContactPair> _contactPool = new();
    private readonly Stack<TriggerPair> _triggerPool = new();
    private readonly List<ContactPair> _contactRelease = [];
    /// <summary>
    /// Contact records whose end reports are in the running dispatch; _contactRelease gathers those
    /// that end meanwhile.
    /// </summary>
    private readonly List<ContactPair> _releasing = [];
    private readonly List<PhysicsEvent> _events = [];
    private readonly List<PhysicsEvent> _dispatching = [];

    private static JBody? BodyOf(Collider c) => c._body?._jb ?? c._staticBody;

    /// <summary>
    /// A collider with no library body, or one whose body is inactive, counts as asleep.
    /// </summary>
    private static bool Asleep(Collider c) => BodyOf(c) is not { } b || !b.IsActive;

    // ---- contacts ----
    private void CollectContacts()
    {
        int step = _stepIndex;
        var contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            // A contact whose shape is not in the table has no collider to report to.
            if (!_shapeById.TryGetValue(cd.Key.Key1, out var s1) || !_shapeById.TryGetValue(cd.Key.Key2, out var s2)) continue;
            var c1 = s1.Collider;
            var c2 = s2.Collider;
            if (!c1._registered || !c2._registered) continue;
            // which library body is shape 1's
            var body1 = ((Jitter2.Collision.Shapes.RigidBodyShape)s1).RigidBody;
            // The contact's Body1 need not own the shape of Key1, so the owner is compared by
            // handle; the sign of normals and impulses depends on it.
            bool s1IsBody1 = body1 is not null && body1.Handle.Equals(cd.Body1);
            Collider a = c1, b = c2;
            bool aIsBody1 = s1IsBody1;
            // The lower InstanceId becomes A, so a pair keeps one key and one orientation whatever
            // order the library lists it in. If shape 1 is on body 1 with id 9 and the other id is
            // 4, the sides swap and aIsBody1 becomes false.
            if (c1.InstanceId > c2.InstanceId) { a = c2; b = c1; aIsBody1 = !s1IsBody1; }
            long key = PairKey(a, b);
            if (!_contactPairs.TryGetValue(key, out var pair))
            {
                pair = _contactPool.Count > 0 ? _contactPool.Pop() : new ContactPair();
                // Pooled records keep old values, so all the state is reset; -1 makes the check
                // below prepare the record for this step.
                pair.A = a; pair.B = b; pair.Begun = false; pair.LastStep = -1;
                _contactPairs[key] = pair;
            }
            // Colliders with several shapes can give several contacts for one pair. Only the first
            // in a step clears the record and sets the velocities; the rest just add points.
            if (pair.LastStep != step)
            {
                pair.LastStep = step;
                pair.ForA.Clear();
                pair.ForB.Clear();
                // A new contact reports the speed of approach from before the step, since by now
                // the solver has already changed the velocities. A continuing one uses the current
                // velocities. A collider without a body counts as standing still.
                var va = a._body?._preStepVelocity ?? Vector3.Zero;
                var vb = b._body?._preStepVelocity ?? Vector3.Zero;
                if (pair.Begun)
                {
                    va = a._body?.velocity ?? Vector3.Zero;
                    vb = b._body?.velocity ?? Vector3.Zero;
                }
                // Velocity of the other side as seen from this one: with A at 5 and B at 0 along
                // X, A is told -5 and B is told 5.
                pair.ForA.collider = b; pair.ForA.rigidbody = b._body; pair.ForA.relativeVelocity = vb - va;
                pair.ForB.collider = a; pair.ForB.rigidbody = a._body; pair.ForB.relativeVelocity = va - vb;
            }
            var p1 = cd.Body1.Data.Position.ToN();
            var p2 = cd.Body2.Data.Position.ToN();
            uint mask = cd.UsageMask;
            if ((mask & ContactData.MaskContact0) != 0) AddContactPoint(pair, in cd.Contact0, p1, p2, aIsBody1);
            if ((mask & ContactData.MaskContact1) != 0) AddContactPoint(pair, in cd.Contact1, p1, p2, aIsBody1);
            if ((mask & ContactData.MaskContact2) != 0) AddContactPoint(pair, in cd.Contact2, p1, p2, aIsBody1);
            if ((mask & ContactData.MaskContact3) != 0) AddContactPoint(pair, in cd.Contact3, p1, p2, aIsBody1);
        }

        foreach (var (key, pair) in _contactPairs)
        {
            if (pair.LastStep == step)
            {
                var kind = pair.Begun ? EventKind.ContactPersist : EventKind.ContactBegin;
                pair.Begun = true;
                _events.Add(new PhysicsEvent(kind, pair.A, pair.B, pair.ForA));
                _events.Add(new PhysicsEvent(kind, pair.B, pair.A, pair.ForB));
            }
            else if (pair.A._registered && pair.B._registered && Asleep(pair.A) && Asleep(pair.B))
            {
                pair.LastStep = step; // resting pair of sleeping bodies: still touching, no report
            }
            else
            {
                // Removing entries while enumerating a Dictionary is allowed on modern .NET;
                // adding them here would break the loop.
                _contactPairs.Remove(key);
                QueueContactEnd(pair);
            }
        }
    }

    /// <summary>
    /// Adds one contact point to both sides of the pair. The stored offsets are relative to the
    /// body positions p1 and p2, and the reported point lies midway between the two surface points.
    /// </summary>
    private static void AddContactPoint(ContactPair pair, in ContactData.Contact c, Vector3 p1, Vector3 p2, bool aIsBody1)
    {
        var n = c.Normal.ToN();
        // the library's impulse pushes body 2 along the normal and body 1 against it
        var j = n * c.Impulse + c.Tangent1.ToN() * c.TangentImpulse1 + c.Tangent2.ToN() * c.TangentImpulse2;
        var w1 = p1 + c.RelativePosition1.ToN();
        var w2 = p2 + c.RelativePosition2.ToN();
        float separation = Vector3.Dot(w2 - w1, n);
        var point = (w1 + w2) * 0.5f;
        // If A is body 1 then B is body 2 and receives the impulse as it stands; otherwise the
        // sign flips. The normal follows the same rule, so each side gets a normal pointing
        // towards itself.
        var onB = aIsBody1 ? j : -j;
        var normalB = aIsBody1 ? n : -n;
        // Separation is reported as zero or negative, whatever sign the projection on the normal
        // has.
        pair.ForA.AddPoint(new ContactPoint { point = point, normal = -normalB, separation = -MathF.Abs(separation), thisCollider = pair.A, otherCollider = pair.B, impulse = -onB });
        pair.ForB.AddPoint(new ContactPoint { point = point, normal = normalB, separation = -MathF.Abs(separation), thisCollider = pair.B, otherCollider = pair.A, impulse = onB });
    }

    /// <summary>
    /// Queues end reports only for a pair that had a begin report. The points are cleared first, so
    /// the end reports carry none. The record waits in _contactRelease because the queued events
    /// still refer to its two Collision objects.
    /// </summary>
    private void QueueContactEnd(ContactPair pair)
    {
        if (pair.Begun)
        {
            pair.ForA.Clear();
            pair.ForB.Clear();
            _events.Add(new PhysicsEvent(EventKind.ContactEnd, pair.A, pair.B, pair.ForA));
            _events.Add(new PhysicsEvent(EventKind.ContactEnd, pair.B, pair.A, pair.ForB));
        }
        _contactRelease.Add(pair);
    }

    // ---- triggers ----
    internal void RecordTrigger(Collider a, Collider b)
    {
        // Can be called several times for one pair in a step: ordering by InstanceId leads to the
        // same entry, and only LastStep is written again. Enter, stay and exit are decided later
        // in CollectTriggers.
        if (!a._registered || !b._registered) return;
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        long key = PairKey(a, b);
        if (!_triggerPairs.TryGetValue(key, out var pair))
        {
            pair = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
            pair.A = a; pair.B = b; pair.Entered = false;
            _triggerPairs[key] = pair;
        }
        pair.LastStep = _stepIndex;
    }

    /// <summary>
    /// The library never pairs a kinematic body with static or kinematic geometry, so overlaps of
    /// such bodies with triggers (or of their triggers with the world) are found here.
    /// </summary>
    private void DetectKinematicTriggers()
    {
        var tree = _world.DynamicTree;
        // The grid of static triggers is rebuilt only when the version counter has moved on, so
        // changes to static triggers have to bump it.
        if (!_triggerGrid.IsCurrent(_staticTriggerVersion)) _triggerGrid.Rebuild(_staticColliders, _staticTriggerVersion);
        // the triggers of kinematic bodies move with them: listed afresh every step
        _kinematicTriggers.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb._jb!.MotionType == MotionType.Dynamic) continue;
            foreach (var c in rb._colliders)
                if (c.isTrigger) foreach (var s in c._shapes) _kinematicTriggers.Add(s);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var jb = rb._jb!;
            // Only active kinematic bodies search; two of them overlapping may find each other
            // twice, which RecordTrigger merges.
            if (jb.MotionType != MotionType.Kinematic || !jb.IsActive) continue;
            var ori = jb.Orientation;
            var pos = jb.Position;
            foreach (var c in rb._colliders)
                foreach (var shape in c._shapes)
                {
                    var box = shape.WorldBoundingBox;
                    // only what can make a trigger pair with this shape is kept: most of what a box
                    // touches is ground and buildings, which a collider that is not a trigger ignores
                    _candidates.Clear();
                    if (c.isTrigger)
                    {
                        // A trigger must find solid geometry too, so it searches the whole tree;
                        // the sink drops dynamic bodies and its own shapes.
                        var sink = new KinematicTriggerSink(_candidates, jb, true);
                        tree.Query(ref sink, in box);
                    }
                    else
                    {
                        // A solid shape can only pair with triggers, so it looks in the static
                        // grid and the short list of moving triggers.
                        _triggerGrid.Query(in box, _candidates);
                        for (int k = 0; k < _kinematicTriggers.Count; k++)
                        {
                            var t = _kinematicTriggers[k];
                            if (ReferenceEquals(t.RigidBody, jb)) continue;
                            var tb = t.WorldBoundingBox;
                            if (!JBoundingBox.Disjoint(in tb, in box)) _candidates.Add(t);
                        }
                    }
                    // Sorting makes the order of recording independent of the order in which the
                    // tree or grid returned the shapes.
                    if (_candidates.Count > 1) _candidates.Sort(ByShapeId);
                    for (int k = 0; k < _candidates.Count; k++)
                    {
                        var other = (Jitter2.Collision.Shapes.RigidBodyShape)_candidates[k];
                        var ob = other.RigidBody!;
                        var cb = ((IColliderShape)other).Collider;
                        if (!cb._registered || !CanCollide(c, cb)) continue;
                        var shapeA = shape;
                        var oriB = ob.Orientation;
                        var posB = ob.Position;
                        // The boxes only preselect; this exact shape test decides.
                        if (Jitter2.Collision.NarrowPhase.Overlap(in shapeA, in other, in ori, in oriB, in pos, in posB))
                            RecordTrigger(c, cb);
                    }
                }
        }
        // Emptied so that no shape stays referenced between steps.
        _candidates.Clear();
        _kinematicTriggers.Clear();
    }

    private readonly StaticTriggerGrid _triggerGrid = new();
    private readonly List<Jitter2.Collision.Shapes.RigidBodyShape> _kinematicTriggers = [];
    // bumped whenever a static trigger's shapes or pose may have changed
    private int _staticTriggerVersion;

    /// <summary>Keeps the shapes of static or kinematic geometry other than the body's own, triggers only unless the querying collider is one.</summary>
    private readonly struct KinematicTriggerSink(List<IDynamicTreeProxy> into, JBody self, bool selfIsTrigger) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not Jitter2.Collision.Shapes.RigidBodyShape other || other is not IColliderShape oc) return;
            var ob = other.RigidBody;
            // Dynamic bodies are left out because the library pairs those itself.
            if (ob is null || ReferenceEquals(ob, self) || ob.MotionType == MotionType.Dynamic) return;
            if (!selfIsTrigger && !oc.Collider.isTrigger) return;
            into.Add(item);
        }
    }

    // triggers kept out of the broad phase: they look for bodies only and are tested against each
    private readonly List<Collider> _bodyOnlyTriggers = [];

    private void TrackBodyOnlyTrigger(Collider c)
    {
        if (!_bodyOnlyTriggers.Contains(c)) _bodyOnlyTriggers.Add(c);
    }

    /// <summary>Overlaps of the body-only triggers with the colliders of every other body.</summary>
    private void DetectBodyOnlyTriggers()
    {
        for (int t = 0; t < _bodyOnlyTriggers.Count; t++)
        {
            var trigger = _bodyOnlyTriggers[t];
            if (!trigger._registered || !trigger.IsActiveAndEnabled) continue;
            // Only spheres are tested here; other collider types in the list are passed over.
            if (trigger is not SphereCollider sphere) continue;
            var tr = trigger.Transform;
            var scale = Vector3.Abs(tr.LossyScale);
            var centre = tr.TransformPoint(sphere.center);
            // The largest absolute scale axis sets the radius: 0.5 under a scale of (1, -2, 1)
            // gives 1.
            float radius = sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                if (ReferenceEquals(rb, trigger._body)) continue;
                var cols = rb._colliders;
                for (int k = 0; k < cols.Count; k++)
                {
                    var c = cols[k];
                    if (c.isTrigger || c._shapes.Count == 0 || !CanCollide(trigger, c)) continue;
                    var box = c.bounds;
                    // Cheap rejection before the exact query: clamping the centre to the box gives
                    // the box's nearest point. For a box from 0 to 1, a centre at (3, 0.5, 0.5)
                    // and radius 1.5, the squared distance 4 exceeds 2.25, so the collider is
                    // skipped.
                    if (Vector3.DistanceSquared(Vector3.Clamp(centre, box.Min, box.Max), centre) > radius * radius) continue;
                    if (Vector3.DistanceSquared(c.ClosestPoint(centre), centre) <= radius * radius) RecordTrigger(trigger, c);
                }
            }
        }
    }

    private void CollectTriggers()
    {
        // Both detectors must run first, since a pair they have not stamped with this step would
        // be taken as ended below.
        DetectKinematicTriggers();
        DetectBodyOnlyTriggers();
        int step = _stepIndex;
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.LastStep == step)
            {
                var kind = pair.Entered ? EventKind.TriggerStay : EventKind.TriggerEnter;
                pair.Entered = true;
                _events.Add(new PhysicsEvent(kind, pair.A, pair.B, null));
                _events.Add(new PhysicsEvent(kind, pair.B, pair.A, null));
            }
            else if (pair.A._registered && pair.B._registered && Asleep(pair.A) && Asleep(pair.B) && CanCollide(pair.A, pair.B))
            {
                // Two sleeping sides may not be tested again, so the overlap is carried forward.
                // Unlike resting contacts it still reports a stay, and it ends once CanCollide no
                // longer allows the pair.
                pair.LastStep = step;
                if (pair.Entered)
                {
                    _events.Add(new PhysicsEvent(EventKind.TriggerStay, pair.A, pair.B, null));
                    _events.Add(new PhysicsEvent(EventKind.TriggerStay, pair.B, pair.A, null));
                }
            }
            else
            {
                _triggerPairs.Remove(key);
                QueueTriggerExit(pair);
            }
        }
    }

    /// <summary>
    /// A pair recorded but never reported as entered leaves without an exit report. The record can
    /// be pooled at once because trigger events hold the colliders, not the pair.
    /// </summary>
    private void QueueTriggerExit(TriggerPair pair)
    {
        if (pair.Entered)
        {
            _events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.A, pair.B, null));
            _events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.B, pair.A, null));
        }
        _triggerPool.Push(pair);
    }

    /// <summary>Ends every contact and trigger overlap of a collider leaving the world; reported in the next step.</summary>
    private void EndPairsOf(Collider c)
    {
        foreach (var (key, pair) in _contactPairs)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                _contactPairs.Remove(key);
                QueueContactEnd(pair);
            }
        foreach (var (key, pair) in _triggerPairs)
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                _triggerPairs.Remove(key);
                QueueTriggerExit(pair);
            }
    }

    /// <summary>
    /// Forgets all pairs and queued events without sending end or exit reports; the dropped records
    /// are not returned to the pools.
    /// </summary>
    private void ClearAllTracking()
    {
        _contactPairs.Clear();
        _triggerPairs.Clear();
        _contactRelease.Clear();
        _events.Clear();
    }

    // ---- delivery ----
    private void DispatchEvents()
    {
        // pairs ended before this dispatch go back to the pool after it; pairs ended by callbacks
        // during it keep their records until their own end reports went out in the next step
        _releasing.Clear();
        _releasing.AddRange(_contactRelease);
        _contactRelease.Clear();
        if (_events.Count == 0) { ReleasePairs(); return; }
        _dispatching.Clear();
        // Callbacks can queue new events, for example when a collider leaves the world, so the
        // loop works on a copy and the new ones wait for the next dispatch.
        _dispatching.AddRange(_events);
        _events.Clear();
        for (int i = 0; i < _dispatching.Count; i++)
        {
            var e = _dispatching[i];
            var self = e.Self;
            // A destroyed collider still gets its end and exit reports, so that begin and enter
            // stay balanced; other kinds are dropped.
            if (self.IsDestroyed && e.Kind is not (EventKind.ContactEnd or EventKind.TriggerExit)) continue;
            var own = self.SceneObject;
            Deliver(own, in e);
            var rb = self._body;
            // The body's object hears about contacts of colliders placed on other objects. The
            // reference check prevents a second delivery when both are the same object.
            if (rb is not null && !ReferenceEquals(rb.SceneObject, own)) Deliver(rb.SceneObject, in e);
        }
        _dispatching.Clear();
        ReleasePairs();
    }

    private void ReleasePairs()
    {
        foreach (var p in _releasing) _contactPool.Push(p);
        _releasing.Clear();
    }

    private static void Deliver(SceneObject target, in PhysicsEvent e)
    {
        var comps = target.Components;
        // The count is fixed before the loop, so a component added by a callback does not get this
        // event, while the second test in the loop guards against removals.
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (e.Kind)
                {
                    case EventKind.ContactBegin: c.CallContactBegin(e.Collision!); break;
                    case EventKind.ContactPersist: c.CallContactPersist(e.Collision!); break;
                    case EventKind.ContactEnd: c.CallContactEnd(e.Collision!); break;
                    case EventKind.TriggerEnter: c.CallTriggerEnter(e.Other); break;
                    case EventKind.TriggerStay: c.CallTriggerStay(e.Other); break;
                    case EventKind.TriggerExit: c.CallTriggerExit(e.Other); break;
                }
            }
            catch (Exception ex) { Scene.ReportException(c, ex); }
        }
    }
}
