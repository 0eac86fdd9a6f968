using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sortie.Engine.Physics;

// Bodies that leave the world are parked, not removed: a collider or rigid body that comes back (a
// reused copy, an object switched on again) takes one instead of the library making a new one.
public sealed partial class PhysicsWorld
{
    private readonly Stack<JBody> spareBodies = new();

    /// <summary>One more parked body, for a copy made ahead of need.</summary>
    internal void AddSpareBody()
    {
        var jb = Jitter.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        spareBodies.Push(jb);
    }

    /// <summary>
    /// Builds a collider's shapes before it first joins the world, as its attach would in the frame of
    /// the body it will belong to; a static collider gets a parked body as well.
    /// </summary>
    internal void PrepareShapes(Collider c)
    {
        c.movedHandler ??= MovedHandler(c);
        c.Transform.PrepareMoved();
        if (c.Key is not { } key || c.spareShapes is not null) return;
        var owner = FindOwner(c.Object);
        if (owner is null)
        {
            AddSpareBody();
            statics.EnsureCapacity(statics.Count + ++preparedStatics);
        }
        else if (!c.HasVolume && !owner.IsKinematic) return;
        var frame = FrameOf(c, owner);
        var shapes = new List<RigidBodyShape>();
        try
        {
            c.BuildShapes(shapes, frame);
        }
        catch (ArgumentException)
        {
            return;   // reported when it joins the world
        }
        c.spareShapes = shapes;
        c.spareKey = key;
        c.spareFrame = frame;
        // The world's lists make room for it now, not as it joins.
        colliders.EnsureCapacity(colliders.Count + pendingColliders.Count + ++preparedColliders);
        if (c.IsTrigger) triggers.EnsureCapacity(triggers.Count + ++preparedTriggers);
        preparedShapes += shapes.Count;
        shapesById.EnsureCapacity(shapesById.Count + preparedShapes);
    }

    private int preparedColliders, preparedTriggers, preparedShapes, preparedStatics;

    /// <summary>A body with no shapes and the library's defaults of what the engine does not set itself.</summary>
    private JBody TakeBody()
    {
        if (!spareBodies.TryPop(out var jb)) return Jitter.CreateRigidBody();
        jb.MotionType = MotionType.Dynamic;
        jb.SetActivationState(true);
        return jb;
    }

    /// <summary>Parks a body whose shapes were all removed: static, still, asleep, belonging to nothing.</summary>
    private void ParkBody(JBody jb)
    {
        jb.Tag = null;
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.MotionType = MotionType.Static;
        }
        jb.ClearContactCache();
        spareBodies.Push(jb);
    }
}
