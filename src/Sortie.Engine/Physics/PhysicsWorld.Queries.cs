using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sortie.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Cached filter delegates; the query settings they read are set just before each query.
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private readonly DynamicTree.RayCastFilterPre wheelPre;
    private static readonly Comparison<Collider> bySequence = static (a, b) => a.sequence.CompareTo(b.sequence);
    private int queryMask;
    private bool queryTriggers;
    private int wheelLayerMask;
    private RigidBody? wheelBody;
    private int queryStamp;

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/> within <paramref name="maxDistance"/>,
    /// on the layers of <paramref name="layerMask"/>. Colliders that contain the origin are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        if (jitter is null && pendingColliders.Count == 0) return false;
        Sync();
        var dir = direction / length;
        queryMask = layerMask;
        queryTriggers = QueriesHitTriggers;
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!Jitter.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxLambda, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        hit = new RaycastHit(origin + dir * lambda, normal.ToV(), lambda, ((IColliderShape)proxy!).Owner);
        return true;
    }

    /// <summary>True when a ray hits anything within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>The collider nearest to <paramref name="start"/> on the segment to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        return Raycast(start, d, out hit, d.Length(), layerMask);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) =>
        Linecast(start, end, out _, layerMask);

    /// <summary>
    /// Every collider on the layers of <paramref name="layerMask"/> that touches the sphere, each once,
    /// in the order the colliders first joined the world (the same order every time).
    /// </summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, results, layerMask);
        return results.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int)"/>, filling <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers)
    {
        results.Clear();
        if (!(radius >= 0f) || !float.IsFinite(radius) || !IsFinite(center)) return 0;
        if (jitter is null && pendingColliders.Count == 0) return 0;
        Sync();
        queryMask = layerMask;
        queryTriggers = QueriesHitTriggers;
        int stamp = ++queryStamp;
        var position = center.ToJ();
        var box = new JBoundingBox(position - new JVector(radius), position + new JVector(radius));
        candidates.Clear();
        Jitter.DynamicTree.Query(candidates, box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var identity = JQuaternion.Identity;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not IColliderShape cs) continue;
            var c = cs.Owner;
            if (c.queryStamp == stamp || !Accepts(c)) continue;
            var shape = (RigidBodyShape)candidates[i];
            var body = shape.RigidBody;
            var orientation = body.Orientation;
            var bodyPosition = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, orientation, position, bodyPosition)) continue;
            c.queryStamp = stamp;
            results.Add(c);
        }
        results.Sort(bySequence);
        return results.Count;
    }

    private bool Accepts(Collider c) =>
        (queryMask & (1 << c.Object.Layer)) != 0 && c.HitByQueries && (queryTriggers || !c.builtAsTrigger);

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape cs && Accepts(cs.Owner);

    // Jitter2 reports a ray starting inside a shape as a hit at 0 with no normal; such shapes are passed.
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    private bool WheelPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var c = cs.Owner;
        return !c.builtAsTrigger && !ReferenceEquals(c.attachedBody, wheelBody) && (wheelLayerMask & (1 << c.Object.Layer)) != 0;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
