/*
 * Gathers contacts and trigger overlaps around a physics step and turns them into component
 * callbacks. While the solver runs, OnBeginCollide sets the friction and bounce of a new contact
 * and, if someone listens, stores a record of it. QueueCollisions turns those records into events,
 * DetectTriggers adds enter, stay and exit events by comparing this step's overlapping pairs with
 * the last step's, and Dispatch delivers the whole queue and empties it. Collision events refer to
 * their record by index, so the record lists must stay untouched between queueing and the end of
 * Dispatch.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sortie.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sortie.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Trigger pairs found in the last step, and the ones being found now (swapped each step). Each list
    // starts with room for more than a level's busiest step, so growing never lands in play.
    private const int ContactRoom = 256;
    /// <summary>
    /// Holds the same pairs as pairSet: the list gives a stable order to walk, the set a quick
    /// lookup by key. Whatever removes a pair from one must remove it from the other, as EndPairs
    /// does.
    /// </summary>
    private List<TriggerPair> pairs = new(ContactRoom);
    private List<TriggerPair> nextPairs = new(ContactRoom);
    private HashSet<PairKey> pairSet = new(ContactRoom);
    private HashSet<PairKey> nextPairSet = new(ContactRoom);
    /// <summary>
    /// Runs parallel to collisionPairs: entry i of both describes the same contact, so they are
    /// added to and cleared together.
    /// </summary>
    private readonly List<CollisionRecord> collisionRecords = new(ContactRoom);
    private readonly List<(Collider a, Collider b)> collisionPairs = new(ContactRoom);
    private readonly List<ContactEvent> events = new(ContactRoom);
    /// <summary>
    /// Used as a stack by DeliverTo: each call appends its receivers at the end and removes just
    /// those again.
    /// </summary>
    private readonly List<Component> receivers = new(ContactRoom);
    // Handed to every collision callback in turn, so a contact costs nothing.
    private readonly ContactList deliveredContacts = new();
    private Collision? delivered;

    /// <summary>
    /// Jitter2 raises a new contact on both bodies; it is taken from the first body's event, or from
    /// the moving body's when the other is static (static bodies are not subscribed).
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter, RigidBody raiser)
    {
        var jb = raiser.body;
        if (jb is null) return;
        var other = arbiter.Body1 == jb ? arbiter.Body2 : arbiter.Body1;
        if (other.MotionType != MotionType.Static && arbiter.Body1 != jb) return;
        ref var data = ref arbiter.Handle.Data;
        // The arbiter's key carries two shape ids. If either is not registered by an attached
        // collider, the contact keeps the values the library gave it and no event follows.
        if (!shapesById.TryGetValue(data.Key.Key1, out var s1) || !shapesById.TryGetValue(data.Key.Key2, out var s2))
            return;
        // The order of the ids need not match the order of the bodies. After the swap s1 belongs
        // to Body1, so that collider a goes with VelocityA and with the side the normal points
        // away from.
        if (((RigidBodyShape)s1).RigidBody != arbiter.Body1) (s1, s2) = (s2, s1);
        var a = s1.Owner;
        var b = s2.Owner;
        // Set before the listener check, since materials must act on contacts that nobody listens
        // to as well.
        data.Friction = PhysicsMaterial.CombinedFriction(a.Material, b.Material);
        data.Restitution = MathF.Max(PhysicsMaterial.BouncinessOf(a.Material), PhysicsMaterial.BouncinessOf(b.Material));
        // Most of the work below serves callbacks alone, so it is skipped when neither side could
        // receive one.
        if (!ListensForCollision(a) && !ListensForCollision(b)) return;

        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        var record = new CollisionRecord
        {
            VelocityA = b1.MotionType == MotionType.Static ? Vector3.Zero : b1.Velocity.ToV(),
            VelocityB = b2.MotionType == MotionType.Static ? Vector3.Zero : b2.Velocity.ToV(),
        };
        var p1 = b1.Position;
        var p2 = b2.Position;
        for (int i = 0; i < 4; i++)
        {
            // Each of the four contact slots has its own bit in the mask; for i = 2 the first
            // slot's bit is shifted two places. Slots whose bit is clear hold no current contact.
            if ((data.UsageMask & (ContactData.MaskContact0 << i)) == 0) continue;
            ref var contact = ref ContactAt(ref data, i);
            // Contact positions are offsets from each body's position, so adding that position
            // gives world space.
            var onA = (p1 + contact.RelativePosition1).ToV();
            var onB = (p2 + contact.RelativePosition2).ToV();
            // The record has a single normal, so each used slot overwrites it and the last one
            // stands.
            record.Normal = contact.Normal.ToV();
            // The normal points from A to B; positive separation means a gap.
            record.Add((onA + onB) * 0.5f, Vector3.Dot(onB - onA, record.Normal));
        }
        // Leaves before either list grows, which keeps their indices matched.
        if (record.Count == 0) return;
        collisionRecords.Add(record);
        collisionPairs.Add((a, b));
    }

    /// <summary>
    /// Returns a reference into the arbiter's data, not a copy. Any index other than 0 to 2 gives
    /// the fourth slot, so callers must stay within 0 to 3.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>
    /// Looks on the collider's own object and, if different, on its body's object, the same two
    /// places Deliver calls. Whether a component is live is left for delivery, as that can change
    /// in between.
    /// </summary>
    private static bool ListensForCollision(Collider c)
    {
        if (HasListener(c.Object, ContactKind.CollisionEnter)) return true;
        var rb = c.attachedBody;
        return rb is not null && !ReferenceEquals(rb.Object, c.Object) && HasListener(rb.Object, ContactKind.CollisionEnter);
    }

    private static bool HasListener(SceneObject obj, ContactKind kind)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (Handles(comps[i].Info, kind)) return true;
        return false;
    }

    private static bool Handles(ComponentTypeInfo info, ContactKind kind) => kind switch
    {
        ContactKind.TriggerEnter => info.HasTriggerEnter,
        ContactKind.TriggerStay => info.HasTriggerStay,
        ContactKind.TriggerExit => info.HasTriggerExit,
        _ => info.HasCollisionEnter,
    };

    private void QueueCollisions()
    {
        for (int i = 0; i < collisionPairs.Count; i++)
        {
            var (a, b) = collisionPairs[i];
            // The index i is stored in the event so that DeliverCollision can find the record
            // again.
            events.Add(new ContactEvent(ContactKind.CollisionEnter, a, BodyObject(a), b, BodyObject(b), i));
        }
    }

    /// <summary>
    /// Null when the body sits on the collider's own object, or there is no body; otherwise that
    /// object would get each callback twice.
    /// </summary>
    private static SceneObject? BodyObject(Collider c)
    {
        var rb = c.attachedBody;
        return rb is not null && !ReferenceEquals(rb.Object, c.Object) ? rb.Object : null;
    }

    // ---- Triggers ----

    /// <summary>
    /// Tests every trigger against what overlaps its bounds, after the step, and turns the difference
    /// from the last step into enter, stay and exit events. A pair needs a rigid body (kinematic
    /// counts) on at least one side.
    /// </summary>
    private void DetectTriggers()
    {
        // After the swap at the end of the previous run these still hold the pairs of the step
        // before it, so they are emptied first.
        nextPairs.Clear();
        nextPairSet.Clear();
        if (triggers.Count > 0)
        {
            var tree = jitter!.DynamicTree;
            for (int t = 0; t < triggers.Count; t++)
            {
                var trigger = triggers[t];
                var shapes = trigger.shapes!;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var shape = shapes[s];
                    // The step may have moved the body, so the box is brought up to date before it
                    // is used to query the tree.
                    if (trigger.attachedBody is not null) shape.UpdateWorldBoundingBox();
                    var box = shape.WorldBoundingBox;
                    candidates.Clear();
                    tree.Query(candidates, box);
                    for (int k = 0; k < candidates.Count; k++)
                        TestTriggerCandidate(trigger, shape, candidates[k]);
                }
            }
        }

        // With P and Q overlapping last step and Q and R now, Q gives a stay, R an enter, and the
        // loop after this one gives P an exit.
        for (int i = 0; i < nextPairs.Count; i++)
        {
            var p = nextPairs[i];
            var kind = pairSet.Contains(p.Key) ? ContactKind.TriggerStay : ContactKind.TriggerEnter;
            events.Add(new ContactEvent(kind, p.A, BodyObject(p.A), p.B, BodyObject(p.B), -1));
        }
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (!nextPairSet.Contains(p.Key))
                events.Add(new ContactEvent(ContactKind.TriggerExit, p.A, BodyObject(p.A), p.B, BodyObject(p.B), -1));
        }
        (pairs, nextPairs) = (nextPairs, pairs);
        (pairSet, nextPairSet) = (nextPairSet, pairSet);
    }

    private void TestTriggerCandidate(Collider trigger, RigidBodyShape shape, IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return;
        var other = cs.Owner;
        if (ReferenceEquals(other, trigger)) return;
        var body = trigger.attachedBody;
        // A trigger on a body ignores colliders of that same body; a trigger without one needs the
        // other side to have a body.
        if (body is not null ? ReferenceEquals(other.attachedBody, body) : other.attachedBody is null) return;
        if (!LayersCollide(trigger.Object.Layer, other.Object.Layer)) return;
        var key = PairKey.Of(trigger, other);
        // A collider built from several shapes can turn up repeatedly, so a pair already found
        // skips the costly overlap test and is listed once.
        if (nextPairSet.Contains(key)) return;
        var otherShape = (RigidBodyShape)proxy;
        JBody ja = shape.RigidBody, jb = otherShape.RigidBody;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        // The tree query compares bounding boxes only; this tests the actual shapes.
        if (!NarrowPhase.Overlap(shape, otherShape, oa, ob, pa, pb)) return;
        nextPairSet.Add(key);
        nextPairs.Add(new TriggerPair(trigger, other, key));
    }

    /// <summary>A collider left the world: its trigger pairs end, and the other sides hear of it after the next step.</summary>
    private void EndPairs(Collider c)
    {
        // Walks backwards because RemoveAt shifts later entries down. Dropping the pair here also
        // keeps DetectTriggers from queueing a second exit for it.
        for (int i = pairs.Count - 1; i >= 0; i--)
        {
            var p = pairs[i];
            if (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c)) continue;
            events.Add(new ContactEvent(ContactKind.TriggerExit, p.A, BodyObject(p.A), p.B, BodyObject(p.B), -1));
            pairSet.Remove(p.Key);
            pairs.RemoveAt(i);
        }
    }

    // ---- Delivery ----

    /// <summary>Runs the queued callbacks in order; events queued by the callbacks themselves run in the same pass.</summary>
    private void Dispatch()
    {
        // Count is read again on each turn, which lets the loop reach events added by callbacks; a
        // foreach would throw once the list changed.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == ContactKind.CollisionEnter)
            {
                DeliverCollision(e, forA: true);
                DeliverCollision(e, forA: false);
            }
            else
            {
                Deliver(e.A.Object, e.BodyObjectA, e.Kind, e.B, null);
                Deliver(e.B.Object, e.BodyObjectB, e.Kind, e.A, null);
            }
        }
        events.Clear();
        collisionRecords.Clear();
        collisionPairs.Clear();
    }

    private void DeliverCollision(in ContactEvent e, bool forA)
    {
        var self = forA ? e.A : e.B;
        var other = forA ? e.B : e.A;
        var bodyObject = forA ? e.BodyObjectA : e.BodyObjectB;
        // Checked again at delivery, since earlier callbacks may have disabled the listener, and
        // before the contacts are copied for nobody.
        if (!HasLiveListener(self.Object) && (bodyObject is null || !HasLiveListener(bodyObject))) return;
        var record = collisionRecords[e.Collision];
        // The other side's velocity as seen from self: if A falls at -5 onto a static B, A
        // receives +5 and B receives -5.
        var relative = forA ? record.VelocityB - record.VelocityA : record.VelocityA - record.VelocityB;
        record.CopyContacts(forA, deliveredContacts);
        // One instance is created on first use and refilled for each delivery, so its contents
        // hold only during the callback.
        var collision = delivered ??= new Collision(other);
        collision.Set(other, deliveredContacts, relative, self);
        Deliver(self.Object, bodyObject, ContactKind.CollisionEnter, other, collision);
    }

    private static bool HasLiveListener(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Live && comps[i].Info.HasCollisionEnter) return true;
        return false;
    }

    private void Deliver(SceneObject obj, SceneObject? bodyObject, ContactKind kind, Collider other, Collision? collision)
    {
        DeliverTo(obj, kind, other, collision);
        if (bodyObject is not null) DeliverTo(bodyObject, kind, other, collision);
    }

    private void DeliverTo(SceneObject obj, ContactKind kind, Collider other, Collision? collision)
    {
        // An object switched off by now hears nothing, not even its own trigger exit, while the
        // other side is still told.
        if (!obj.ActiveInHierarchy) return;
        // A callback may add or remove components; walk a copy.
        int start = receivers.Count;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Live && Handles(comps[i].Info, kind))
                receivers.Add(comps[i]);
        for (int i = start; i < receivers.Count; i++)
        {
            var c = receivers[i];
            // An earlier receiver in this same walk may have disabled or removed this one.
            if (!c.Live) continue;
            runtime.Observer?.Begin(FrameStage.Contact, c);
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: c.OnTriggerStay(other); break;
                    case ContactKind.TriggerExit: c.OnTriggerExit(other); break;
                    default: c.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception ex)
            {
                // A failing callback is reported and the loop goes on, so the other receivers are
                // still called and the observer's Begin gets its End.
                Runtime.Report(c, CallbackName(kind), ex);
            }
            runtime.Observer?.End(FrameStage.Contact, c);
        }
        // Cuts back to where this call began, leaving entries of an outer call in place if
        // deliveries nest.
        receivers.RemoveRange(start, receivers.Count - start);
    }

    private static string CallbackName(ContactKind kind) => kind switch
    {
        ContactKind.TriggerEnter => nameof(Component.OnTriggerEnter),
        ContactKind.TriggerStay => nameof(Component.OnTriggerStay),
        ContactKind.TriggerExit => nameof(Component.OnTriggerExit),
        _ => nameof(Component.OnCollisionEnter),
    };
}
