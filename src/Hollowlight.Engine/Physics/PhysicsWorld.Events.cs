/*
 * Turns overlaps and solver contacts into enter, stay and exit callbacks on behaviours.
 * UpdateTriggers and UpdateContacts each take a new stamp, mark the pairs they find with it and
 * queue an Enter for new ones; Diff then queues a Stay or an Exit for the pairs already known.
 * DispatchEvents plays the queue in order and afterwards returns finished pairs to the pool.
 * EndPairsOf cuts in when a collider leaves the world, and it also works from inside a callback.
 * The queue, the scratch keys and the pool are shared without locks, so these methods must not run
 * concurrently.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Microsoft.Extensions.Logging;

namespace Hollowlight.Engine;

// Trigger and collision events. Triggers are our own: after each step every trigger asks the tree what overlaps it,
// and the set of occupants is diffed against the previous step. Jitter's own trigger handling would push bodies or
// go quiet for sleeping ones. Contacts come from the bodies' arbiters, diffed the same way. Both sides leaving the
// world (disabled, deactivated, destroyed) ends their pairs at once with an exit.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One touching couple of colliders, kept in a dictionary while it lasts and reused through the
    /// pool afterwards. Queued events refer to this same object, so changes made after queueing are
    /// seen on delivery.
    /// </summary>
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public long Key;
        /// <summary>
        /// Stamp of the last pass that found the pair; a value other than the current one means the
        /// two have separated.
        /// </summary>
        public long Stamp;
        /// <summary>
        /// Entered is set once Enter is being delivered, Removed once the pair has left its
        /// dictionary. Together they decide which queued events are still sent.
        /// </summary>
        public bool Entered, Removed, IsTrigger;
        public Vector3 Point, Normal, RelativeVelocity; // normal points from B toward A
        public float Impulse;
    }

    private enum EventKind : byte { Enter, Stay, Exit }

    private readonly struct PhysicsEvent(Pair pair, EventKind kind)
    {
        public readonly Pair Pair = pair;
        public readonly EventKind Kind = kind;
    }

    private readonly Dictionary<long, Pair> _triggerPairs = new(256);
    private readonly Dictionary<long, Pair> _contactPairs = new(256);
    private readonly Stack<Pair> _pairPool = new(64);
    private readonly List<PhysicsEvent> _events = new(256);
    private readonly List<Pair> _released = new(64);
    /// <summary>
    /// Holds the keys to remove, so that a dictionary is not changed while it is being enumerated.
    /// </summary>
    private readonly List<long> _scratchKeys = new(64);
    private readonly List<IDynamicTreeProxy> _candidates = new(256);
    /// <summary>
    /// Raised by the trigger pass and by the contact pass, so a stamp identifies one pass and not
    /// one step.
    /// </summary>
    private long _stamp;
    private bool _dispatching;

    /// <summary>
    /// The list is held by reference, so even a copy of this struct would fill the same candidates.
    /// </summary>
    private struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        private readonly List<IDynamicTreeProxy> _list = list;
        public void Add(in IDynamicTreeProxy item) => _list.Add(item);
    }

    /// <summary>
    /// Puts the smaller id in the upper 32 bits, so the order of the arguments does not matter: ids
    /// 7 and 3 give (3 &lt;&lt; 32) | 7 = 12884901895, as do 3 and 7. The uint cast keeps a
    /// negative id from spreading its sign into the upper half.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// A pooled pair still carries its previous values, so each field is set anew. Taking the
    /// current stamp keeps Diff from ending the pair in the pass that created it.
    /// </summary>
    private Pair RentPair(Collider a, Collider b, long key, bool trigger)
    {
        var p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        p.A = a; p.B = b; p.Key = key; p.IsTrigger = trigger;
        p.Entered = false; p.Removed = false; p.Stamp = _stamp;
        p.Point = p.Normal = p.RelativeVelocity = Vector3.Zero; p.Impulse = 0f;
        return p;
    }

    private void UpdateTriggers()
    {
        _stamp++;
        var sink = new CandidateSink(_candidates);
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            if (trig is null) continue;
            var shapes = trig._shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                tree.Query(ref sink, box);
                // The tree only compares bounding boxes. The cheap filters therefore come first,
                // and the exact shape test runs only for candidates that pass them.
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape other || other is not IColliderShape { Owner: var oc }) continue;
                    if (ReferenceEquals(oc, trig) || !oc._registered) continue;
                    if (ReferenceEquals(oc._ownerRoot, trig._ownerRoot)) continue;
                    if (!trig._mobile && !oc._mobile) continue;
                    if (!LayersCollide(trig._layer, oc._layer)) continue;
                    long key = PairKey(trig._id, oc._id);
                    // Already confirmed in this pass, through another shape of either collider or,
                    // if both are triggers, through the other one's query.
                    if (_triggerPairs.TryGetValue(key, out var pair) && pair.Stamp == _stamp) continue;
                    // A miss leaves the old stamp alone, as another shape of the same two
                    // colliders may still confirm the pair.
                    if (!ShapesOverlap(shape, other)) continue;
                    if (pair is null)
                    {
                        pair = RentPair(trig, oc, key, trigger: true);
                        _triggerPairs.Add(key, pair);
                        _events.Add(new PhysicsEvent(pair, EventKind.Enter));
                    }
                    else
                    {
                        pair.Stamp = _stamp;
                    }
                }
            }
        }
        _candidates.Clear();
        Diff(_triggerPairs);
    }

    /// <summary>
    /// Both shapes must be attached to a body, because their world pose is read from it.
    /// </summary>
    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion qa = ba.Orientation, qb = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    // Pairs not seen this step leave; the others stay.
    private void Diff(Dictionary<long, Pair> pairs)
    {
        _scratchKeys.Clear();
        foreach (var kv in pairs)
        {
            var p = kv.Value;
            // A pair created in this pass has not had its Enter delivered, so it gets no Stay on
            // top of it.
            if (p.Stamp != _stamp) _scratchKeys.Add(kv.Key);
            else if (p.Entered) _events.Add(new PhysicsEvent(p, EventKind.Stay));
        }
        for (int i = 0; i < _scratchKeys.Count; i++)
        {
            if (!pairs.Remove(_scratchKeys[i], out var p)) continue;
            p.Removed = true;
            _events.Add(new PhysicsEvent(p, EventKind.Exit));
        }
        _scratchKeys.Clear();
    }

    private void UpdateContacts()
    {
        _stamp++;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb?._jbody is not { } body) continue;
            // An arbiter between two rigid bodies turns up in the contacts of both; the stamp test
            // below drops the second visit.
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // None of the four contact slots is in use, so the bodies are close but not
                // touching.
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                var c1 = ColliderOfBody(b1, cd.Key);
                var c2 = ColliderOfBody(b2, cd.Key);
                if (c1 is null || c2 is null || !c1._registered || !c2._registered) continue;
                long key = PairKey(c1._id, c2._id);
                // If several arbiters join the same two colliders, the first one visited supplies
                // the contact data for this pass.
                if (_contactPairs.TryGetValue(key, out var pair) && pair.Stamp == _stamp) continue;
                if (pair is null)
                {
                    pair = RentPair(c1, c2, key, trigger: false);
                    _contactPairs.Add(key, pair);
                    _events.Add(new PhysicsEvent(pair, EventKind.Enter));
                }
                pair.Stamp = _stamp;
                // Runs after Enter was queued, which is fine because the event holds the pair
                // itself and is delivered later.
                FillContact(pair, ref cd, b1, b2);
            }
        }
        Diff(_contactPairs);
    }

    /// <summary>
    /// Sums the impulse over the used slots but takes point and normal from the first of them. With
    /// slots 1 and 3 in use, the impulse is that of both and the point is that of slot 1.
    /// </summary>
    private static void FillContact(Pair pair, ref ContactData cd, RigidBody b1, RigidBody b2)
    {
        uint mask = cd.UsageMask;
        float impulse = 0f;
        bool have = false;
        Vector3 point = default, normal = default;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (ContactData.MaskContact0 << k)) == 0) continue;
            ref var c = ref Contact(ref cd, k);
            impulse += c.Impulse;
            if (have) continue;
            have = true;
            // The contact stores its point as an offset from the centre of body 1, so the body's
            // position is added to get a world point.
            point = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
            normal = c.Normal;
        }
        // Jitter's contact normal points from body 1 toward body 2; ours points toward the receiving side A.
        bool aIsBody1 = ReferenceEquals(pair.A._body, b1);
        pair.Point = point;
        pair.Normal = aIsBody1 ? -normal : normal;
        // Uses linear velocities only; spin at the contact point does not count.
        var rel = (Vector3)b1.Velocity - (Vector3)b2.Velocity;
        pair.RelativeVelocity = aIsBody1 ? rel : -rel;
        pair.Impulse = impulse;
    }

    /// <summary>
    /// Returns a reference into the arbiter's data, so no contact is copied. Slot k runs from 0 to
    /// 3, with 3 handled by the default case.
    /// </summary>
    private static ref ContactData.Contact Contact(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Finds the engine collider behind a Jitter body. The tag is the collider itself or a
    /// Rigidbody; with several colliders, the one owning a shape named in the arbiter key is
    /// chosen. Null makes the caller skip the contact.
    /// </summary>
    private static Collider? ColliderOfBody(RigidBody body, ArbiterKey key)
    {
        switch (body.Tag)
        {
            case Collider c: return c;
            case Rigidbody rb:
                var cols = rb._colliders;
                if (cols.Count == 1) return cols[0];
                for (int i = 0; i < cols.Count; i++)
                {
                    var shapes = cols[i]._shapes;
                    for (int s = 0; s < shapes.Count; s++)
                    {
                        ulong id = shapes[s].ShapeId;
                        // Either half of the key may name this body's shape, so both are compared.
                        if (id == key.Key1 || id == key.Key2) return cols[i];
                    }
                }
                return null;
            default: return null;
        }
    }

    // A collider leaving the world ends its pairs now, so enter/exit stay balanced whatever removed it.
    private void EndPairsOf(Collider c)
    {
        EndPairsOf(c, _triggerPairs);
        EndPairsOf(c, _contactPairs);
    }

    private void EndPairsOf(Collider c, Dictionary<long, Pair> pairs)
    {
        if (pairs.Count == 0) return;
        // Works only on its own tail of the scratch list, so keys already in it survive.
        int start = _scratchKeys.Count;
        foreach (var kv in pairs)
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c)) _scratchKeys.Add(kv.Key);
        int end = _scratchKeys.Count;
        if (end == start) return;
        bool immediate = !_dispatching;
        for (int i = start; i < end; i++)
        {
            if (!pairs.Remove(_scratchKeys[i], out var p)) continue;
            p.Removed = true;
            p.Impulse = 0f;
            _events.Add(new PhysicsEvent(p, EventKind.Exit));
        }
        _scratchKeys.RemoveRange(start, end - start);
        // Outside a dispatch the exits are delivered before this returns, along with whatever was
        // queued earlier. During one, the running loop reaches the appended exits by itself.
        if (immediate) DispatchEvents();
    }

    /// <summary>
    /// Delivers the queue from front to back. A nested call returns at once, since the outer loop
    /// reads the count again on each turn and gets to new events too.
    /// </summary>
    private void DispatchEvents()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Callbacks may disable or destroy colliders, which appends exits to this same list.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                var p = e.Pair;
                switch (e.Kind)
                {
                    case EventKind.Enter:
                        // The pair ended before its Enter was delivered, so receivers hear neither
                        // Enter nor Exit.
                        if (p.Removed) break;
                        // Set before sending, so that if a callback ends this very pair, the Exit
                        // it appends is still delivered.
                        p.Entered = true;
                        Send(p, EventKind.Enter);
                        break;
                    case EventKind.Stay:
                        if (p.Removed || !p.Entered) break;
                        Send(p, EventKind.Stay);
                        break;
                    case EventKind.Exit:
                        // Pairs that never entered are collected as well, or they would not return
                        // to the pool.
                        _released.Add(p);
                        if (!p.Entered) break;
                        p.Entered = false;
                        Send(p, EventKind.Exit);
                        break;
                }
            }
        }
        finally
        {
            _events.Clear();
            // Pairs are handed back only after the loop, because events in the queue may still
            // refer to them.
            for (int i = 0; i < _released.Count; i++) _pairPool.Push(_released[i]);
            _released.Clear();
            _dispatching = false;
        }
    }

    /// <summary>
    /// A hears of the event before B. B gets normal and relative velocity negated, so each side
    /// sees them from its own point of view: a normal of (0, 1, 0) for A is (0, -1, 0) for B.
    /// </summary>
    private void Send(Pair p, EventKind kind)
    {
        SendTo(p.A, p.B, p, kind, flip: false);
        SendTo(p.B, p.A, p, kind, flip: true);
    }

    // Receivers: the behaviours on the collider's object and, when the collider is part of a body on a parent,
    // the behaviours on the body's object.
    private void SendTo(Collider self, Collider other, Pair p, EventKind kind, bool flip)
    {
        var go = self._gameObject;
        // A callback on the first side may have destroyed this object in the meantime.
        if (go is null) return;
        SendToObject(go, self, other, p, kind, flip);
        var rbGo = self._rigidbody?._gameObject;
        if (rbGo is not null && !ReferenceEquals(rbGo, go)) SendToObject(rbGo, self, other, p, kind, flip);
    }

    private void SendToObject(GameObject go, Collider self, Collider other, Pair p, EventKind kind, bool flip)
    {
        var flag = p.IsTrigger
            ? kind switch { EventKind.Enter => PhysicsHooks.TriggerEnter, EventKind.Stay => PhysicsHooks.TriggerStay, _ => PhysicsHooks.TriggerExit }
            : kind switch { EventKind.Enter => PhysicsHooks.CollisionEnter, EventKind.Stay => PhysicsHooks.CollisionStay, _ => PhysicsHooks.CollisionExit };
        var comps = go._components;
        // Going by index and reading the count each time lets a callback add or remove components
        // without breaking an enumerator.
        for (int i = 0; i < comps.Count; i++)
        {
            // The mask skips behaviours that do not have this hook, and the live test skips those
            // switched off by an earlier callback.
            if (comps[i] is not Behaviour b || !b._live || (b.PhysicsHookMask & flag) == 0) continue;
            try
            {
                if (p.IsTrigger)
                {
                    if (kind == EventKind.Enter) b.CallOnTriggerEnter(other);
                    else if (kind == EventKind.Stay) b.CallOnTriggerStay(other);
                    else b.CallOnTriggerExit(other);
                }
                else
                {
                    var c = new Collision(self, other, p.Point, flip ? -p.Normal : p.Normal, flip ? -p.RelativeVelocity : p.RelativeVelocity, p.Impulse);
                    if (kind == EventKind.Enter) b.CallOnCollisionEnter(c);
                    else if (kind == EventKind.Stay) b.CallOnCollisionStay(c);
                    else b.CallOnCollisionExit(c);
                }
            }
            catch (Exception ex)
            {
                // Caught per behaviour, so one failing callback does not keep the event from the
                // remaining receivers.
                Log.LogError(ex, "{Hook} of {Type} on '{Object}' threw.", flag, b.GetType().Name, go.Name);
            }
        }
    }
}
