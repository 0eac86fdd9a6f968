using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Colliders are placed lazily (next step or query): while a hierarchy is being switched on or off,
    // the rigid body above a collider may not be settled yet.

    internal void AddCollider(Collider c)
    {
        c.wanted = true;
        if (c.sequence == 0) c.sequence = ++nextSequence;
        c.movedHandler ??= MovedHandler(c);
        if (!c.subscribed)
        {
            c.Transform.Moved += c.movedHandler;
            c.subscribed = true;
        }
        MarkPending(c);
    }

    // Made apart from AddCollider, whose captured collider would otherwise cost a closure on every call.
    private Action<Transform> MovedHandler(Collider c) => _ => ColliderMoved(c);

    internal void RemoveCollider(Collider c)
    {
        c.wanted = false;
        if (c.subscribed)
        {
            c.Transform.Moved -= c.movedHandler;
            c.subscribed = false;
        }
        if (c.pending)
        {
            pendingColliders.Remove(c);
            c.pending = false;
        }
        // Must come before Detach, which clears attachedBody: the exit events read it to find the
        // body's object.
        EndPairs(c);
        if (c.InWorld) Detach(c);
    }

    internal void MarkColliderDirty(Collider c)
    {
        // A disabled collider needs no rebuild, since enabling it queues it anyway.
        if (c.wanted) MarkPending(c);
    }

    private void MarkPending(Collider c)
    {
        // The flag keeps a collider from being queued twice, however many settings change before
        // the next sync.
        if (c.pending) return;
        c.pending = true;
        pendingColliders.Add(c);
    }

    private void MarkPending(WheelCollider w)
    {
        if (w.pending) return;
        w.pending = true;
        pendingWheels.Add(w);
    }

    /// <summary>Brings the world in line with the scene: places pending colliders and wheels, follows transforms moved from outside.</summary>
    internal void Sync()
    {
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].IsTrigger != colliders[i].builtAsTrigger)
                MarkPending(colliders[i]);

        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.pending = false;
            if (!c.wanted || c.IsDestroyed) continue;
            if (c.InWorld) Detach(c);
            Attach(c);
        }
        pendingColliders.Clear();

        for (int i = 0; i < pendingWheels.Count; i++)
        {
            var w = pendingWheels[i];
            w.pending = false;
            if (!w.wanted || w.IsDestroyed) continue;
            AttachWheel(w);
        }
        pendingWheels.Clear();

        // Direct moves arrive through Transform.Moved; these catch moves of an ancestor.
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].Transform.Version != bodies[i].syncedVersion)
                TeleportBody(bodies[i]);
        for (int i = 0; i < statics.Count; i++)
            if (statics[i].Transform.Version != statics[i].syncedVersion)
                MoveStatic(statics[i]);
    }

    private void Attach(Collider c)
    {
        var owner = FindOwner(c.Object, inWorldOnly: true);
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var frame = FrameOf(c, owner);

        var key = c.Key;
        // The shapes of the last attach serve again when built from the same sizes in the same frame.
        bool same = key is not null && c.spareShapes is not null && key == c.spareKey && frame == c.spareFrame;
        var shapes = c.spareShapes ?? new List<RigidBodyShape>();
        c.spareShapes = null;
        c.builtKey = key;
        if (same)
        {
        }
        else if (owner is not null && !c.HasVolume && !owner.IsKinematic)
        {
            shapes.Clear();
            Log.Error($"{c}: a mesh collider cannot move with a non-kinematic rigid body; use box, sphere or capsule colliders");
        }
        else
        {
            shapes.Clear();
            try
            {
                c.BuildShapes(shapes, frame);
            }
            catch (ArgumentException e)
            {
                // The library's messages run to a second line ("Actual value was 0.").
                Log.Error($"{c}: {Diagnostics.LogText.Preview(e.Message)}");
                shapes.Clear();
                c.builtKey = null;
            }
        }

        c.frame = frame;
        c.syncedScale = scale;
        c.syncedVersion = t.Version;
        c.builtAsTrigger = c.IsTrigger;
        c.attachedBody = owner;
        c.shapes = shapes;
        colliders.Add(c);
        if (c.builtAsTrigger) triggers.Add(c);

        if (owner is not null)
        {
            var jb = owner.body!;
            for (int i = 0; i < shapes.Count; i++)
            {
                if (TryAddShape(c, jb, shapes[i])) continue;
                shapes.RemoveRange(i, shapes.Count - i);
                c.builtKey = null;
                break;
            }
            owner.colliders!.Add(c);
            if (c.HasVolume && !c.builtAsTrigger) UpdateMass(owner);
            UpdateBounce(owner);
        }
        else
        {
            statics.Add(c);
            if (shapes.Count > 0)
            {
                var sb = TakeBody();
                sb.Tag = c;
                sb.Position = t.Position.ToJ();
                sb.Orientation = t.Rotation.ToJ();
                sb.MotionType = MotionType.Static;
                sb.Restitution = PhysicsMaterial.BouncinessOf(c.Material);
                bool placed = true;
                foreach (var s in shapes)
                    placed = placed && TryAddShape(c, sb, s);
                if (placed) c.staticBody = sb;
                else
                {
                    foreach (var s in shapes)
                        if (s.RigidBody == sb) sb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                    ParkBody(sb);
                    shapes.Clear();
                    c.builtKey = null;
                }
            }
        }
        foreach (var s in shapes)
            shapesById[s.ShapeId] = (IColliderShape)s;
    }

    /// <summary>Where the collider's own frame sits in the frame of <paramref name="owner"/>'s body (none: the world's), with its scale.</summary>
    private static ShapeFrame FrameOf(Collider c, RigidBody? owner)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        if (owner is null) return new ShapeFrame(Vector3.Zero, Quaternion.Identity, scale);
        var bt = owner.Transform;
        // On the body's own object the frame is the body's, whatever the pose: worked out from the pose it
        // would differ in the last bits from one spawn to the next, and the shapes would be built again.
        if (ReferenceEquals(bt, t)) return new ShapeFrame(Vector3.Zero, Quaternion.Identity, scale);
        var inverse = Quaternion.Conjugate(bt.Rotation);
        return new ShapeFrame(Vector3.Transform(t.Position - bt.Position, inverse), Quaternion.Normalize(inverse * t.Rotation), scale);
    }

    /// <summary>
    /// False, with one error line, for a shape the broad phase refuses: one so large or so far out
    /// (1e30) that its bounds are not finite. The collider stays out of the world.
    /// </summary>
    private static bool TryAddShape(Collider c, Jitter2.Dynamics.RigidBody body, RigidBodyShape shape)
    {
        try
        {
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Error($"{c}: left out of the physics world: {Diagnostics.LogText.Preview(e.Message)}");
            return false;
        }
    }

    private void Detach(Collider c)
    {
        var shapes = c.shapes;
        if (shapes is null) return;
        foreach (var s in shapes)
            shapesById.Remove(s.ShapeId);
        var owner = c.attachedBody;
        if (owner is not null)
        {
            var jb = owner.body;
            if (jb is not null)
            {
                foreach (var s in shapes)
                    jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                owner.colliders!.Remove(c);
                if (c.HasVolume && !c.builtAsTrigger) UpdateMass(owner);
                UpdateBounce(owner);
            }
        }
        else
        {
            statics.Remove(c);
            if (c.staticBody is { } sb)
            {
                foreach (var s in shapes)
                    sb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                ParkBody(sb);
            }
        }
        colliders.Remove(c);
        if (c.builtAsTrigger) triggers.Remove(c);
        c.spareShapes = shapes;
        c.spareKey = c.builtKey;
        c.spareFrame = c.frame;
        c.shapes = null;
        c.attachedBody = null;
        c.staticBody = null;
    }

    internal void MaterialChanged(Collider c)
    {
        // A static body has one collider and takes its bounce directly; a shared body needs the
        // maximum over its colliders worked out again.
        if (c.staticBody is not null) c.staticBody.Restitution = PhysicsMaterial.BouncinessOf(c.Material);
        else if (c.attachedBody is not null) UpdateBounce(c.attachedBody);
    }

    // Jitter2 takes the bounce of a new contact from its bodies (the larger one) before any event runs.
    private static void UpdateBounce(RigidBody rb)
    {
        if (rb.body is null) return;
        float bounce = 0f;
        foreach (var c in rb.colliders!)
            if (!c.builtAsTrigger) bounce = MathF.Max(bounce, PhysicsMaterial.BouncinessOf(c.Material));
        rb.body.Restitution = bounce;
    }

    private void ColliderMoved(Collider c)
    {
        // A pending collider is skipped because its rebuild will read the transform afresh.
        if (!c.InWorld || c.pending) return;
        if (c.attachedBody is null)
        {
            // Parented under a body, or moved as a static.
            if (FindOwner(c.Object, inWorldOnly: true) is not null) MarkPending(c);
            else MoveStatic(c);
        }
        else if (c.Transform != c.attachedBody.Transform)
        {
            // The collider moved relative to its body, so the frame baked into its shapes is
            // stale. A collider on the body's own object keeps its frame.
            MarkPending(c);
        }
    }

    private void MoveStatic(Collider c)
    {
        var t = c.Transform;
        // Recorded before the early returns, so that Sync does not take the same move for a new
        // one.
        c.syncedVersion = t.Version;
        // Scale is baked into the shapes and needs a rebuild; position and rotation can be set on
        // the body.
        if (Vector3.Abs(t.LossyScale) != c.syncedScale)
        {
            MarkPending(c);
            return;
        }
        if (c.staticBody is null) return;
        c.staticBody.Position = t.Position.ToJ();
        c.staticBody.Orientation = t.Rotation.ToJ();
    }

    // ---- Wheels ----

    internal void AddWheel(WheelCollider w)
    {
        w.wanted = true;
        MarkPending(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        w.wanted = false;
        if (w.pending)
        {
            pendingWheels.Remove(w);
            w.pending = false;
        }
        DetachWheel(w);
    }

    private void AttachWheel(WheelCollider w)
    {
        var owner = FindOwner(w.Object, inWorldOnly: true);
        // With the owner unchanged, the wheel keeps its list entries and its grounded state.
        if (owner is not null && ReferenceEquals(owner, w.owner)) return;
        DetachWheel(w);
        w.owner = owner;
        if (owner is null) return;
        owner.wheels!.Add(w);
        wheels.Add(w);
    }

    private void DetachWheel(WheelCollider w)
    {
        if (w.owner is null) return;
        w.owner.wheels?.Remove(w);
        wheels.Remove(w);
        w.owner = null;
        w.grounded = false;
    }
}
