/*
 * Turns a centre and radius into a physics sphere: the setters store the value and call
 * ShapeChanged, Key gives both unscaled, and BuildShapes and Describe apply the scale with the
 * same radius rule.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sortie.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> at <see cref="Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    /// <summary>
    /// Signs are dropped, so mirrored objects keep a positive size: scale (1, -3, 2) gives 3, and
    /// radius 0.5 becomes 1.5.
    /// </summary>
    private static float MaxAxis(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    internal override ShapeKey? Key => new ShapeKey(center, new Vector4(radius, 0f, 0f, 0f));

    internal override void BuildShapes(List<RigidBodyShape> output, in ShapeFrame frame)
    {
        float r = MathF.Abs(radius) * MaxAxis(frame.Scale);
        // Identity, as a sphere has no orientation of its own; the transformed proxy is used only
        // when Offset returns true.
        if (Offset(frame, center, Quaternion.Identity, out var t, out var m))
            output.Add(new TransformedProxy(this, new SphereShape(r), t, m));
        else
            output.Add(new SphereProxy(this, r));
    }

    /// <summary>
    /// The centre is scaled per axis before rotating, unlike the radius.
    /// </summary>
    internal override DebugShape Describe(Vector3 position, Quaternion rotation, Vector3 scale, bool isStatic, bool isSleeping) =>
        new(DebugShapeKind.Sphere, position + Vector3.Transform(center * scale, rotation), rotation, Vector3.Zero,
            MathF.Abs(radius) * MaxAxis(scale), 0f, IsTrigger, isStatic, isSleeping, this);
}
