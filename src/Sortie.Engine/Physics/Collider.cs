using System.Numerics;
using Jitter2.Collision.Shapes;
using Sortie.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sortie.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest enabled <see cref="RigidBody"/>
/// on its object or above it (a compound body); without one it is static. It joins the physics
/// world when enabled and leaves it when disabled or destroyed; trigger pairs it was part of then
/// get their exit callbacks after the next physics step. All members are main-thread only.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports overlaps and takes no collision response.</summary>
    public bool IsTrigger;

    private PhysicsMaterial? material;

    /// <summary>Friction and bounce of the surface; null for the defaults. Applies to contacts that begin later.</summary>
    public PhysicsMaterial? Material
    {
        get => material;
        set
        {
            material = value;
            world?.MaterialChanged(this);
        }
    }

    /// <summary>When false, ray casts, line casts and sphere overlaps pass through this collider (useful for trigger volumes).</summary>
    public bool HitByQueries { get; set; } = true;

    /// <summary>The rigid body that carries this collider, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => InWorld ? attachedBody : PhysicsWorld.FindOwner(Object);

    // ---- Engine state, dropped on copies ----
    internal PhysicsWorld? world;
    internal bool wanted;
    internal bool pending;
    internal RigidBody? attachedBody;
    internal JBody? staticBody;
    internal List<RigidBodyShape>? shapes;
    internal bool builtAsTrigger;
    internal long sequence;
    internal int syncedVersion;
    internal Vector3 syncedScale;
    internal ShapeFrame frame;
    [KeptOnReuse] internal Action<Transform>? movedHandler;
    internal ShapeKey? builtKey;
    // The shapes of the last time in the world and what they were built from, for a like return.
    [KeptOnReuse] internal List<RigidBodyShape>? spareShapes;
    [KeptOnReuse] internal ShapeKey? spareKey;
    [KeptOnReuse] internal ShapeFrame spareFrame;
    internal bool subscribed;
    // Per-query stamp so a collider made of many shapes is reported once without a set.
    internal int queryStamp;

    internal bool InWorld => shapes is not null;

    protected internal override void OnEnable()
    {
        world = Runtime.Physics;
        world.AddCollider(this);
    }

    protected internal override void OnDisable() => world?.RemoveCollider(this);

    protected internal override void OnCopied()
    {
        movedHandler = null;
        spareShapes = null;
        spareKey = null;
        OnReused();
    }

    protected internal override void PrepareAhead(Runtime runtime) => runtime.Physics.PrepareShapes(this);

    // The moved handler and the spare shapes are this copy's own.
    protected internal override void OnReused()
    {
        world = null;
        wanted = pending = builtAsTrigger = subscribed = false;
        attachedBody = null;
        staticBody = null;
        shapes = null;
        sequence = 0;
        syncedVersion = 0;
        queryStamp = 0;
        frame = default;
    }

    /// <summary>Rebuilds the shapes after a size setting changed.</summary>
    private protected void ShapeChanged() => world?.MarkColliderDirty(this);

    /// <summary>The sizes the shapes are built from, beside the frame; null where shapes are never built again from an old set.</summary>
    internal virtual ShapeKey? Key => null;

    /// <summary>Whether the shapes count towards the body's mass and inertia.</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Adds this collider's Jitter2 shapes for the given frame; throws ArgumentException for unusable sizes.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> output, in ShapeFrame frame);

    /// <summary>Describes the collider for the debug view, given its own frame in world space.</summary>
    internal abstract DebugShape Describe(Vector3 position, Quaternion rotation, Vector3 scale, bool isStatic, bool isSleeping);

    /// <summary>
    /// Places a convex shape at <paramref name="center"/> (collider space, scaled) with an extra local
    /// rotation into the body frame; false when no transform is needed.
    /// </summary>
    private protected static bool Offset(in ShapeFrame f, Vector3 center, Quaternion localRotation, out Jitter2.LinearMath.JVector translation, out Jitter2.LinearMath.JMatrix rotation)
    {
        var t = f.Translation + Vector3.Transform(center * f.Scale, f.Rotation);
        var r = f.Rotation * localRotation;
        translation = t.ToJ();
        rotation = JitterMath.ToMatrix(r);
        return !JitterMath.IsIdentity(t, r);
    }
}
