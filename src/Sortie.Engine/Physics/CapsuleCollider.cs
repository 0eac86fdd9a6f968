/*
 * Turns a radius, total height and axis into one Jitter2 capsule. Setters report changes through
 * ShapeChanged. BuildShapes and Describe both take their sizes from Scaled and their turn from
 * AxisRotation, so the debug view matches the simulated shape.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sortie.Engine.Physics;

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> (caps included) at <see cref="Center"/>,
/// along the local axis <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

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

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    /// <summary>The local axis of the capsule: 0 = X, 1 = Y (default), 2 = Z.</summary>
    public int Direction
    {
        get => direction;
        set { direction = value; ShapeChanged(); }
    }

    // Jitter2 capsules lie along local Y; these turn Y onto the chosen axis.
    private Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// The axis scale stretches the height and the larger of the other two the radius, since the
    /// cross-section must stay round. With the defaults, scale (1, 3, 2) gives radius 1 and height
    /// 6.
    /// </summary>
    private (float radius, float height) Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        (float along, float across) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float r = MathF.Abs(radius) * across;
        // Height never drops below the two caps, so the length BuildShapes derives cannot go
        // negative; at the minimum the capsule is a sphere.
        return (r, MathF.Max(MathF.Abs(height) * along, 2f * r));
    }

    internal override ShapeKey? Key => new ShapeKey(center, new Vector4(radius, height, direction, 0f));

    internal override void BuildShapes(List<RigidBodyShape> output, in ShapeFrame frame)
    {
        // Without this check, the switches would treat any other value as Y.
        if (direction is < 0 or > 2)
            throw new ArgumentException($"capsule direction {direction} is not 0, 1 or 2");
        var (r, h) = Scaled(frame.Scale);
        // Jitter2 takes the length between the caps, not the total: height 6 with radius 1 leaves
        // 4.
        float length = h - 2f * r;
        if (Offset(frame, center, AxisRotation, out var t, out var m))
            output.Add(new TransformedProxy(this, new CapsuleShape(r, length), t, m));
        else
            output.Add(new CapsuleProxy(this, r, length));
    }

    internal override DebugShape Describe(Vector3 position, Quaternion rotation, Vector3 scale, bool isStatic, bool isSleeping)
    {
        var (r, h) = Scaled(scale);
        // The axis turn applies before the object's rotation, as in Offset.
        return new(DebugShapeKind.Capsule, position + Vector3.Transform(center * scale, rotation), rotation * AxisRotation, Vector3.Zero,
            r, h, IsTrigger, isStatic, isSleeping, this);
    }
}
