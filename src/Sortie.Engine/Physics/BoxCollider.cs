/*
 * Turns a local centre and size into one Jitter2 box. Setters report changes through ShapeChanged,
 * BuildShapes makes the shape in the body's frame, and Describe repeats the scaling for the debug
 * view.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sortie.Engine.Physics;

/// <summary>A box of <see cref="Size"/> centred on <see cref="Center"/>, in the object's local space (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>Full extent along each local axis.</summary>
    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override ShapeKey? Key => new ShapeKey(center, new Vector4(size, 0f));

    internal override void BuildShapes(List<RigidBodyShape> output, in ShapeFrame frame)
    {
        // Abs keeps extents non-negative under a mirroring scale: size (1, 2, 1) at scale (-2, 1,
        // 1) gives (2, 2, 1).
        var extent = Vector3.Abs(size * frame.Scale).ToJ();
        // False when the box sits unrotated at the body's origin, where the plain proxy needs no
        // transform.
        if (Offset(frame, center, Quaternion.Identity, out var t, out var r))
            output.Add(new TransformedProxy(this, new BoxShape(extent), t, r));
        else
            output.Add(new BoxProxy(this, extent));
    }

    internal override DebugShape Describe(Vector3 position, Quaternion rotation, Vector3 scale, bool isStatic, bool isSleeping) =>
        new(DebugShapeKind.Box, position + Vector3.Transform(center * scale, rotation), rotation, Vector3.Abs(size * scale),
            0f, 0f, IsTrigger, isStatic, isSleeping, this);
}
