using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Sortie.Engine.Physics;

/// <summary>
/// Decides which shape pairs Jitter2 tests for contact: never triggers, never two bodies that are
/// both static or kinematic, and only layers the collision matrix lets touch. May run on worker
/// threads: it only reads.
/// </summary>
internal sealed class LayerFilter(uint[] layerMasks) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.builtAsTrigger || cb.builtAsTrigger)
            return false;
        if (((RigidBodyShape)proxyA).RigidBody.MotionType != MotionType.Dynamic
            && ((RigidBodyShape)proxyB).RigidBody.MotionType != MotionType.Dynamic)
            return false;
        return (layerMasks[ca.Object.Layer] & (1u << cb.Object.Layer)) != 0;
    }
}
