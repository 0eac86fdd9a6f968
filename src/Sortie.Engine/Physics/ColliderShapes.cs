/*
 * Jitter2 shapes that each carry the collider they were built for, so a shape met in a broad-phase
 * query or a contact can be cast to IColliderShape and traced back to its owner. The proxies add
 * just that link to their base shapes. TriangleProxy also replaces the ray test.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sortie.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it was built for (filters and contacts need it).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxProxy(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereProxy(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleProxy(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TransformedProxy(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class TriangleProxy(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;

    // Jitter2 culls triangle ray hits by a winding of its own; hits from either side keep rays and wheels simple.
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        // Solves for the hit with barycentric weights u and v along the edges e1 and e2; the point
        // lies in the triangle when u, v and 1 - u - v are all non-negative.
        normal = JVector.Zero;
        lambda = 0f;
        ref readonly var tri = ref Mesh.Indices[Index];
        var a = Mesh.Vertices[tri.IndexA];
        var e1 = Mesh.Vertices[tri.IndexB] - a;
        var e2 = Mesh.Vertices[tri.IndexC] - a;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the triangle or the triangle has
        // no area, and the division below would blow up. Its sign is ignored, which admits both
        // sides.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = JVector.Dot(e2, q) * inv;
        // Hits at or behind the origin are dropped; t counts in lengths of direction, which need
        // not be normalized.
        if (t <= 0f) return false;
        var n = JVector.Normalize(JVector.Cross(e1, e2));
        // The normal is turned against the ray, whichever side was hit.
        if (JVector.Dot(n, direction) > 0f) n = -n;
        normal = n;
        lambda = t;
        return true;
    }
}
