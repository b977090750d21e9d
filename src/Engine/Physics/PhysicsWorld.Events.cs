using System.Numerics;
using System.Runtime.InteropServices;
using Inkguard.Engine.Core;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Inkguard.Engine.Physics;

// Contacts and trigger overlaps are compared with the previous step's, and the differences are
// queued as events; the queue is delivered once the step is over, so handlers may change
// anything (destroy, disable, move) without upsetting the simulation.
public sealed partial class PhysicsWorld
{
    // Sized for a busy level up front, so the tables rarely grow (and allocate) in the middle of play.
    private readonly Dictionary<ArbiterKey, PairState> _contactPairs = new(512);
    private readonly Dictionary<ArbiterKey, PairState> _triggerPairs = new(128);
    private readonly List<Collider> _triggers = new();
    private readonly List<IDynamicTreeProxy> _overlapHits = new();
    private readonly List<PhysicsEvent> _events = new(1024);
    private EventOrder[] _order = new EventOrder[1024];
    private readonly List<RawContact> _contacts = new(2048);
    private readonly Collision _collision = new();

    private void AddTrigger(Collider c)
    {
        if (c.TriggerSlot >= 0) return;
        c.TriggerSlot = _triggers.Count;
        _triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        if (c.TriggerSlot < 0) return;
        _triggers.SwapRemoveAt(c.TriggerSlot, static (moved, slot) => moved.TriggerSlot = slot);
        c.TriggerSlot = -1;
    }

    private static bool Alive(Collider c, int generation) => c.InWorld && c.Generation == generation;

    private void CollectContacts()
    {
        long step = _stepCount;
        var all = _world.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref ContactData cd = ref all[i];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!_byShape.TryGetValue(cd.Key.Key1, out var a) || !_byShape.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (a.Link is null || b.Link is null) continue;

            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_contactPairs, cd.Key, out bool existed);
            bool fresh = !existed || pair.A != a || pair.B != b || pair.GenerationA != a.Generation || pair.GenerationB != b.Generation;
            if (fresh) pair = new PairState { A = a, B = b, GenerationA = a.Generation, GenerationB = b.Generation };
            pair.Seen = step;

            // Jitter's normal points from Body1 to Body2; A is Key1's collider, which is usually Body1's.
            bool aIsBody1 = cd.Body1 == a.Link.Body.Handle;
            ref RigidBodyData body1 = ref cd.Body1.Data;
            ref RigidBodyData body2 = ref cd.Body2.Data;
            int start = _contacts.Count;
            for (int slot = 0; slot < 4; slot++)
            {
                if ((mask & (1u << slot)) == 0) continue;
                ref ContactData.Contact c = ref cd.Contact0;
                if (slot == 1) c = ref cd.Contact1;
                else if (slot == 2) c = ref cd.Contact2;
                else if (slot == 3) c = ref cd.Contact3;
                Vector3 on1 = body1.Position + c.RelativePosition1;
                Vector3 on2 = body2.Position + c.RelativePosition2;
                Vector3 n = c.Normal;
                _contacts.Add(new RawContact
                {
                    Point = (on1 + on2) * 0.5f,
                    NormalAToB = aIsBody1 ? n : -n,
                    Separation = Vector3.Dot(on2 - on1, n),
                });
            }
            Vector3 v1 = body1.Velocity, v2 = body2.Velocity;
            var relative = aIsBody1 ? v2 - v1 : v1 - v2;
            var e = new PhysicsEvent
            {
                Key1 = cd.Key.Key1, Key2 = cd.Key.Key2,
                A = a, B = b, GenerationA = a.Generation, GenerationB = b.Generation,
                ContactStart = start, ContactCount = _contacts.Count - start, RelativeVelocity = relative,
            };
            if (fresh)
            {
                e.Kind = PhysicsEventKind.CollisionEnter;
                _events.Add(e);
            }
            e.Kind = PhysicsEventKind.CollisionStay;
            _events.Add(e);
        }
    }

    /// <summary>Each trigger asks the tree what its box touches and tests the shapes exactly.</summary>
    private void CollectTriggers()
    {
        if (_triggers.Count == 0 && _triggerPairs.Count == 0) return;
        long step = _stepCount;
        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            var ts = t.Shape;
            var tLink = t.Link;
            if (ts?.RigidBody is null || tLink is null) continue;
            var tb = ts.RigidBody;
            _overlapHits.Clear();
            tree.Query(_overlapHits, ts.WorldBoundingBox);
            for (int k = 0; k < _overlapHits.Count; k++)
            {
                if (_overlapHits[k] is not ColliderShape os || os == ts) continue;
                var o = os.Collider;
                var oLink = o.Link;
                if (oLink is null || oLink == tLink || os.RigidBody is null) continue;
                // A pair needs a rigid body on at least one side; two triggers meet once.
                if (tLink.IsStatic && oLink.IsStatic) continue;
                if (o.IsTrigger && os.ShapeId < ts.ShapeId) continue;
                var ob = os.RigidBody;
                if (!NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;

                var key = new ArbiterKey(ts.ShapeId, os.ShapeId);
                ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_triggerPairs, key, out bool existed);
                bool fresh = !existed || pair.GenerationA != t.Generation || pair.GenerationB != o.Generation;
                if (fresh)
                {
                    pair = new PairState { A = t, B = o, GenerationA = t.Generation, GenerationB = o.Generation };
                    _events.Add(new PhysicsEvent { Kind = PhysicsEventKind.TriggerEnter, Key1 = key.Key1, Key2 = key.Key2, A = t, B = o, GenerationA = t.Generation, GenerationB = o.Generation });
                }
                pair.Seen = step;
            }
        }
        SweepEnded(_triggerPairs, PhysicsEventKind.TriggerExit, graceSteps: 0);
    }

    /// <summary>Pairs not seen this step have ended; those whose colliders left the world end without a word.</summary>
    // Jitter pushes a landing body out a little too far, and the contact can vanish for one step
    // before it settles; only a contact missing two steps running has ended (graceSteps 1).
    private void SweepEnded(Dictionary<ArbiterKey, PairState> pairs, PhysicsEventKind exit, int graceSteps)
    {
        long step = _stepCount;
        foreach (var (key, pair) in pairs)
        {
            if (pair.Seen >= step - graceSteps && Alive(pair.A, pair.GenerationA) && Alive(pair.B, pair.GenerationB)) continue;
            pairs.Remove(key);
            if (Alive(pair.A, pair.GenerationA) && Alive(pair.B, pair.GenerationB))
                _events.Add(new PhysicsEvent { Kind = exit, Key1 = key.Key1, Key2 = key.Key2, A = pair.A, B = pair.B, GenerationA = pair.GenerationA, GenerationB = pair.GenerationB });
        }
    }

    private void Dispatch()
    {
        // Jitter's contact list is in the order its pairs were first found, which differs between runs.
        // Small plain keys are sorted, not the events: swapping events (which hold colliders) costs
        // the collector's bookkeeping on every move and took longer than the rest of the step's events.
        int count = _events.Count;
        if (_order.Length < count) _order = new EventOrder[Math.Max(count, _order.Length * 2)];
        var events = CollectionsMarshal.AsSpan(_events);
        for (int i = 0; i < count; i++) _order[i] = new EventOrder(in events[i], i);
        _order.AsSpan(0, count).Sort();
        // Handlers may raise nothing new here; a handler that steps physics delivers the rest itself.
        for (int k = 0; k < count && k < _events.Count; k++)
        {
            var e = _events[_order[k].Index];
            Deliver(in e, toA: true);
            Deliver(in e, toA: false);
        }
        _events.Clear();
        _contacts.Clear();
    }

    private void Deliver(in PhysicsEvent e, bool toA)
    {
        var self = toA ? e.A : e.B;
        var other = toA ? e.B : e.A;
        // Most colliders have no one listening: skip them before building the contact list.
        var go = self.GameObject;
        var bodyObject = self.Link?.Rigidbody?.GameObject;
        if (bodyObject == go) bodyObject = null;
        if ((ListenerKinds(self, go, bodyObject) & (1 << (int)e.Kind)) == 0) return;

        int selfGen = toA ? e.GenerationA : e.GenerationB;
        int otherGen = toA ? e.GenerationB : e.GenerationA;
        if (!Alive(self, selfGen) || !Alive(other, otherGen) || GoingAway(self) || GoingAway(other)) return;

        if (e.Kind is PhysicsEventKind.CollisionEnter or PhysicsEventKind.CollisionStay or PhysicsEventKind.CollisionExit)
        {
            _collision.Reset(self, other, toA ? e.RelativeVelocity : -e.RelativeVelocity);
            for (int i = 0; i < e.ContactCount; i++)
            {
                var raw = _contacts[e.ContactStart + i];
                // Seen by the receiver the normal points from the other body toward it.
                var normal = toA ? -raw.NormalAToB : raw.NormalAToB;
                _collision.Add(new ContactPoint(raw.Point, normal, raw.Separation, self, other));
            }
        }

        // Only to the object that takes this kind: the colliders of a compound land together, and their
        // events go to the body's object, not through every component of each collider's object.
        int kind = 1 << (int)e.Kind;
        if ((self.ListenerKindsOwn & kind) != 0) DeliverTo(go, e.Kind, self, selfGen, other, otherGen);
        if (bodyObject is not null && (self.ListenerKindsBody & kind) != 0)
            DeliverTo(bodyObject, e.Kind, self, selfGen, other, otherGen);
    }

    /// <summary>The event kinds handled on the collider's object or its body's object, cached until either changes.</summary>
    private static int ListenerKinds(Collider self, GameObject go, GameObject? bodyObject)
    {
        if (go.ComponentsVersion != self.ListenerVersion || bodyObject != self.ListenerBody
            || (bodyObject is not null && bodyObject.ComponentsVersion != self.ListenerBodyVersion))
        {
            self.ListenerKindsOwn = KindsHandled(go);
            self.ListenerKindsBody = bodyObject is null ? 0 : KindsHandled(bodyObject);
            self.ListenerVersion = go.ComponentsVersion;
            self.ListenerBody = bodyObject;
            self.ListenerBodyVersion = bodyObject?.ComponentsVersion ?? -1;
        }
        return self.ListenerKinds;
    }

    private static int KindsHandled(GameObject go)
    {
        int kinds = 0;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is PhysicsEventStreams streams)
            {
                kinds |= streams.KindsStreamed;
                continue;
            }
            if (c is ITriggerEnterHandler) kinds |= 1 << (int)PhysicsEventKind.TriggerEnter;
            if (c is ITriggerExitHandler) kinds |= 1 << (int)PhysicsEventKind.TriggerExit;
            if (c is ICollisionEnterHandler) kinds |= 1 << (int)PhysicsEventKind.CollisionEnter;
            if (c is ICollisionStayHandler) kinds |= 1 << (int)PhysicsEventKind.CollisionStay;
            if (c is ICollisionExitHandler) kinds |= 1 << (int)PhysicsEventKind.CollisionExit;
        }
        return kinds;
    }

    private void DeliverTo(GameObject go, PhysicsEventKind kind, Collider self, int selfGen, Collider other, int otherGen)
    {
        var components = go.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            // A handler may have disabled or destroyed either side: then nothing more is said about them.
            if (!Alive(self, selfGen) || !Alive(other, otherGen) || GoingAway(self) || GoingAway(other)) return;
            var c = components[i];
            if (c.IsDestroyed || c.DestroyQueued) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter when c is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerExit when c is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                    case PhysicsEventKind.CollisionEnter when c is ICollisionEnterHandler h: h.OnCollisionEnter(_collision); break;
                    case PhysicsEventKind.CollisionStay when c is ICollisionStayHandler h: h.OnCollisionStay(_collision); break;
                    case PhysicsEventKind.CollisionExit when c is ICollisionExitHandler h: h.OnCollisionExit(_collision); break;
                }
            }
            catch (Exception ex)
            {
                _runtime?.Log.Exception(ex, $"{kind} of {c}");
            }
        }
    }

    /// <summary>Destroyed or queued for destruction, itself or through a parent.</summary>
    private static bool GoingAway(Collider c)
    {
        if (c.IsDestroyed || c.DestroyQueued) return true;
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t.GameObject.IsDestroying) return true;
        return false;
    }
}
