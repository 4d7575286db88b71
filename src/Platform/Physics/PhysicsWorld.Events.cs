/*
 * Turns the pairs that touch during a step into enter, stay and exit callbacks on the game's
 * components. The two filters run inside World.Step and fill _triggerNow and _contactNow, and
 * FindKinematicTriggerPairs adds the trigger pairs the solver skips. CollectEvents compares those
 * with _triggerPrev and _contacts, kept from earlier steps, and queues events; DeliverEvents then
 * runs the callbacks. StepCount must be raised before CollectEvents, because its checks count from
 * the new value. The filters write without a lock, which relies on World.Step being called with
 * multithreading off.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rickshaw.Platform;

// Which pairs touch, and the trigger and collision callbacks sent to the game's objects.

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- contacts and triggers

    internal static Collider? ColliderOf(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody?.Tag is not BodyEntry e) return null;
        var list = e.Colliders;
        // A mesh collider has no Shape, only triangles, but it sits alone on its body, so this
        // shortcut is what finds it; the search below would miss it.
        if (list.Count == 1) return list[0];
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Shape, s)) return list[i];
        return null;
    }

    private bool LayersCollide(Collider a, Collider b)
    {
        if (_ignoredPairs == 0) return true;
        // The mask is kept symmetric, so either order gives the same answer. Layers 3 and 5 test
        // bit 5 of _ignoreMask[3]; the & 31 keeps index and shift in range.
        return (_ignoreMask[a.gameObject.layer & 31] & (1u << (b.gameObject.layer & 31))) == 0;
    }

    private sealed class BroadFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (w._ignoredPairs == 0) return true;
            var a = ColliderOf(proxyA);
            var b = ColliderOf(proxyB);
            // Inside a step the bodies are what counts, destroyed or not: compare references.
            return ReferenceEquals(a, null) || ReferenceEquals(b, null) || w.LayersCollide(a, b);
        }
    }

    /// <summary>
    /// Decides whether a contact reaches the solver, and records the pair on the way. Trigger pairs
    /// are noted and refused, so they do not push; solid pairs are noted and let through.
    /// </summary>
    private sealed class NarrowFilter(PhysicsWorld w) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var a = ColliderOf(shapeA);
            var b = ColliderOf(shapeB);
            if (ReferenceEquals(a, null) || ReferenceEquals(b, null))
                return w._defaultFilter?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            // Pairs already touching when their layers were set apart part at once.
            if (!w.LayersCollide(a, b)) return false;
            if (a.isTrigger || b.isTrigger)
            {
                // Negative penetration means the shapes are near but still apart, so the pair does
                // not count as touching yet. The set folds several hits between the same two
                // colliders into one.
                if (penetration >= 0f) w._triggerNow.Add(Pair.Of(a, b));
                return false;
            }
            // The default filter gets the contact by reference and may change it, so it runs
            // before the point and normal are recorded.
            if (w._defaultFilter is { } d && !d.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (penetration >= 0f)
            {
                var key = Pair.Of(a, b);
                // Only a pair's first contact in the step is recorded; further ones, such as those
                // from neighbouring triangles of a mesh, still reach the solver through the return
                // below.
                if (!w._contactNow.ContainsKey(key))
                {
                    var st = w._contactPool.Count > 0 ? w._contactPool.Pop() : new ContactState();
                    st.Point = V(pointA);
                    // Normal pointing from the pair's first collider toward its second.
                    var n = V(normal);
                    st.Normal = ReferenceEquals(key.A, a) ? n : -n;
                    // Velocity of the second shape less that of the first, at the contact point,
                    // turned round below if the pair is stored the other way. A first body moving
                    // at (10,0,0) into a resting one gives (-10,0,0).
                    var rel = PointVelocity(shapeB.RigidBody, pointA) - PointVelocity(shapeA.RigidBody, pointA);
                    st.RelativeVelocity = ReferenceEquals(key.A, a) ? rel : -rel;
                    w._contactNow[key] = st;
                }
            }
            return true;
        }
    }

    // The solver never tests a kinematic body against static or kinematic ones; for trigger volumes we do
    // (a car moved along its path by code passing a stop line, a pedestrian walking into a car's zone).
    private void FindKinematicTriggerPairs()
    {
        var moving = _moving;
        for (var i = 0; i < moving.Count; i++)
        {
            var e = moving[i];
            if (e.Body.MotionType != MotionType.Kinematic) continue;
            var list = e.Colliders;
            for (var k = 0; k < list.Count; k++)
            {
                var c = list[k];
                if (c.Shape is not { } shape) continue;
                _queryHits.Clear();
                World.DynamicTree.Query(_queryHits, shape.WorldBoundingBox);
                for (var h = 0; h < _queryHits.Count; h++)
                {
                    if (_queryHits[h] is not RigidBodyShape other || ReferenceEquals(other, shape)) continue;
                    var oc = ColliderOf(other);
                    if (ReferenceEquals(oc, null) || oc.Entry is not { } oe || ReferenceEquals(oe, e)) continue;
                    if (!c.isTrigger && !oc.isTrigger) continue;
                    var kind = oe.Body.MotionType;
                    if (kind == MotionType.Dynamic) continue; // the solver's narrow phase sees those
                    // Both bodies of a kinematic pair come up in this loop, so the one with the
                    // lower Id reports it: of 4 and 9, body 9 skips and body 4 adds.
                    if (kind == MotionType.Kinematic && oe.Owner!.Id < e.Owner!.Id) continue; // each kinematic pair once
                    if (!LayersCollide(c, oc)) continue;
                    // The tree query matched bounding boxes only, so the exact test comes last,
                    // after the cheaper checks have thinned out the hits.
                    if (Overlaps(shape, e.Body, other, oe.Body)) _triggerNow.Add(Pair.Of(c, oc));
                }
            }
        }
        _queryHits.Clear();
    }

    private static bool Overlaps(RigidBodyShape a, RigidBody ba, RigidBodyShape b, RigidBody bb)
    {
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// Linear velocity plus spin cross arm. Turning at 2 rad/s about Y, a point 1 unit along X from
    /// the body's position gets (0,0,-2) from the spin. A missing or static body counts as still.
    /// </summary>
    private static Vector3 PointVelocity(RigidBody? b, JVector at)
    {
        if (b is null || b.MotionType == MotionType.Static) return Vector3.Zero;
        return V(b.Velocity) + Vector3.Cross(V(b.AngularVelocity), V(at) - V(b.Position));
    }

    // Nothing moved, so the solver tested nothing: a pair of sleeping (or static) bodies still touches.
    private bool Resting(Pair p)
    {
        var ea = p.A.Entry;
        var eb = p.B.Entry;
        if (ea is null || eb is null) return false;
        var a = ea.Body;
        var b = eb.Body;
        // Teleport marks MovedStep with the count before the step raises it. A body placed at
        // count 10 is judged at 11, where 10 >= 10 says it moved; one step later 10 >= 11 fails
        // and it may rest again.
        if (a.IsActive || b.IsActive || ea.MovedStep >= StepCount - 1 || eb.MovedStep >= StepCount - 1) return false;
        // Pairs without a dynamic body are tested every step by us, so their answer stands.
        return a.MotionType == MotionType.Dynamic || b.MotionType == MotionType.Dynamic;
    }

    private void CollectEvents()
    {
        _events.Clear();
        foreach (var p in _triggerNow)
            _events.Add(new PendingEvent(p.A, p.B, _triggerPrev.Contains(p) ? EventKind.TriggerStay : EventKind.TriggerEnter, default, default));
        // Pairs from last step that were not found now have either parted or gone untested.
        // Resting ones are put back into _triggerNow, or they would drop out of the next
        // comparison and their exit would be lost.
        foreach (var p in _triggerPrev)
        {
            if (_triggerNow.Contains(p)) continue;
            if (Resting(p))
            {
                // Nothing moved, so nothing was tested: it still overlaps.
                _triggerNow.Add(p);
                _events.Add(new PendingEvent(p.A, p.B, EventKind.TriggerStay, default, default));
            }
            else _events.Add(new PendingEvent(p.A, p.B, EventKind.TriggerExit, default, default));
        }
        (_triggerPrev, _triggerNow) = (_triggerNow, _triggerPrev);
        // After the swap _triggerPrev holds this step's pairs, which the next step and
        // AreOverlapping read; the old set is emptied and reused.
        _triggerNow.Clear();

        foreach (var (key, st) in _contactNow)
        {
            st.SeenStep = StepCount;
            st.Missed = 0;
            if (_contacts.TryGetValue(key, out var known))
            {
                // An ongoing contact takes the new point and normal but keeps the relative
                // velocity of its first touch; the state filled this step is not needed and goes
                // back to the pool.
                known.Missed = 0;
                known.SeenStep = StepCount;
                known.Point = st.Point;
                known.Normal = st.Normal;
                _contactPool.Push(st);
            }
            else
            {
                _contacts[key] = st;
                _events.Add(new PendingEvent(key.A, key.B, EventKind.CollisionEnter, st.Point, st.Normal, st));
            }
        }
        _contactNow.Clear();
        _endedContacts.Clear();
        foreach (var (key, st) in _contacts)
        {
            if (st.SeenStep == StepCount) continue;
            if (Resting(key)) continue;
            // A contact ends only after more than ContactGraceSteps misses, so a brief separation
            // brings no exit and enter. With a grace of 2, say, the third miss ends it. Resting
            // steps leave the count as it is.
            if (++st.Missed > ContactGraceSteps) _endedContacts.Add(key);
        }
        // Removal waits until the loop over _contacts is done. The state goes to _exitedStates and
        // not to the pool, because the queued exit event still uses it.
        foreach (var key in _endedContacts)
        {
            var st = _contacts[key];
            _contacts.Remove(key);
            _events.Add(new PendingEvent(key.A, key.B, EventKind.CollisionExit, st.Point, st.Normal, st));
            _exitedStates.Add(st);
        }
    }

    private void DeliverEvents()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var ev = _events[i];
            var a = ev.A;
            var b = ev.B;
            // A collider switched off or destroyed by an earlier callback hears nothing more.
            if (!a.Registered || !b.Registered || a.DestroyRequested || b.DestroyRequested) continue;
            switch (ev.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    SendTrigger(a, b, ev.Kind);
                    SendTrigger(b, a, ev.Kind);
                    break;
                default:
                    // Each side is told the normal pointing away from the other, toward itself.
                    var rel = ev.State!.RelativeVelocity;
                    // With a normal of (1,0,0) from a to b, a is told (-1,0,0) and b (1,0,0). The
                    // velocity is the other's less the receiver's own, so its sign flips for b.
                    SendCollision(a, b, ev with { Normal = -ev.Normal }, rel, ev.State!.ForA);
                    SendCollision(b, a, ev, -rel, ev.State!.ForB);
                    break;
            }
        }
        _events.Clear();
        // Ended contacts' records go back to the pool once told.
        foreach (var st in _exitedStates) _contactPool.Push(st);
        _exitedStates.Clear();
    }

    private void SendTrigger(Collider self, Collider other, EventKind kind)
    {
        var go = self.gameObject;
        SendTriggerTo(go, other, kind);
        var owner = self.Entry?.Owner;
        // A collider on a child object also reports to the rigid body's object; the reference
        // check keeps one sitting on that very object from reporting twice.
        if (owner != null && !ReferenceEquals(owner.gameObject, go)) SendTriggerTo(owner.gameObject, other, kind);
    }

    private void SendTriggerTo(GameObject go, Collider other, EventKind kind)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b is Collider || !b.isActiveAndEnabled) continue;
            var t = _engine.Probe?.Begin() ?? -1;
            // An exception from one component is reported and goes no further, so the remaining
            // components and the probe's End still get their turn.
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                _engine.ReportException(b, kind.ToString().Replace("Trigger", "OnTrigger"), e);
            }
            _engine.Probe?.End(t, b.GetType(), kind == EventKind.TriggerEnter ? "OnTriggerEnter" : kind == EventKind.TriggerStay ? "OnTriggerStay" : "OnTriggerExit");
        }
    }

    private void SendCollision(Collider self, Collider other, PendingEvent ev, Vector3 relativeVelocity, Collision info)
    {
        var go = self.gameObject;
        var owner = self.Entry?.Owner;
        info.Set(other, ev.Point, ev.Normal, relativeVelocity);
        SendCollisionTo(go, info, ev.Kind);
        if (owner != null && !ReferenceEquals(owner.gameObject, go)) SendCollisionTo(owner.gameObject, info, ev.Kind);
    }

    private void SendCollisionTo(GameObject go, Collision info, EventKind kind)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b is Collider || !b.isActiveAndEnabled) continue;
            var t = _engine.Probe?.Begin() ?? -1;
            try
            {
                if (kind == EventKind.CollisionEnter) b.OnCollisionEnter(info);
                else b.OnCollisionExit(info);
            }
            catch (Exception e)
            {
                _engine.ReportException(b, kind == EventKind.CollisionEnter ? "OnCollisionEnter" : "OnCollisionExit", e);
            }
            _engine.Probe?.End(t, b.GetType(), kind == EventKind.CollisionEnter ? "OnCollisionEnter" : "OnCollisionExit");
        }
    }

    /// <summary>
    /// Read by the cached predicate below in place of a captured argument; set only while
    /// ForgetPairs runs.
    /// </summary>
    private Collider? _forgetting;
    private Predicate<Pair>? _involvesForgetting;

    private void ForgetPairs(Collider c)
    {
        // A collider switched off leaves silently: no exit now, a fresh enter if it comes back inside.
        // One predicate made once, so switching colliders on and off allocates nothing.
        _involvesForgetting ??= p => ReferenceEquals(p.A, _forgetting) || ReferenceEquals(p.B, _forgetting);
        _forgetting = c;
        _triggerPrev.RemoveWhere(_involvesForgetting);
        _triggerNow.RemoveWhere(_involvesForgetting);
        _forgetting = null;
        // Borrowed as scratch so that _contacts is not changed while its keys are walked.
        _endedContacts.Clear();
        foreach (var key in _contacts.Keys)
            if (ReferenceEquals(key.A, c) || ReferenceEquals(key.B, c)) _endedContacts.Add(key);
        foreach (var key in _endedContacts) _contacts.Remove(key);
        _endedContacts.Clear();
    }

    /// <summary>Whether the two colliders' volumes overlap as of the last step (trigger pairs only).</summary>
    public bool AreOverlapping(Collider a, Collider b) => _triggerPrev.Contains(Pair.Of(a, b));
}
