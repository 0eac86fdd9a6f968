using System.Numerics;

namespace Sortie.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Replaces the contents of <paramref name="results"/> with an outline of every collider and wheel in
    /// the world, posed as the simulation has them. Main thread; allocates nothing once the list has grown.
    /// </summary>
    public void GetDebugShapes(List<DebugShape> results)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.shapes is null || c.shapes.Count == 0) continue;
            var owner = c.attachedBody;
            if (owner?.body is { } jb)
            {
                var bodyPosition = jb.Position.ToV();
                var bodyRotation = jb.Orientation.ToQ();
                results.Add(c.Describe(bodyPosition + Vector3.Transform(c.frame.Translation, bodyRotation),
                    bodyRotation * c.frame.Rotation, c.frame.Scale, isStatic: false, isSleeping: !jb.IsActive));
            }
            else if (c.staticBody is { } sb)
            {
                results.Add(c.Describe(sb.Position.ToV(), sb.Orientation.ToQ(), c.frame.Scale, isStatic: true, isSleeping: false));
            }
        }
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            w.GetWorldPose(out var position, out var rotation);
            results.Add(new DebugShape(DebugShapeKind.Wheel, position, rotation, Vector3.Zero, w.Radius, 0f,
                false, false, w.owner?.IsSleeping ?? false, w));
        }
    }
}
