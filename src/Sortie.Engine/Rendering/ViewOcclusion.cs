using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Engine.Rendering;

/// <summary>
/// Which renderers stand between a camera and what it watches (<see cref="Camera.Subject"/>), or
/// so close to the camera that they would fill the view: those are drawn see-through. Scenery
/// without colliders (a crane's jib, a lamp post) is caught here, where no physics query sees it.
/// </summary>
public static class ViewOcclusion
{
    /// <summary>The opacity a faded renderer is drawn with.</summary>
    public const float FadedAlpha = 0.28f;

    /// <summary>Distance around the line of sight that still counts, so an edge sliding across it does not flicker.</summary>
    public const float LineMargin = 0.25f;

    /// <summary>Anything nearer than this to the camera itself would cover a large part of the view.</summary>
    public const float EyeReach = 1.5f;

    /// <summary>The line stops this short of the subject, so the ground and the deck under it never count.</summary>
    public const float SubjectGap = 1f;

    /// <summary>The line of sight of <paramref name="camera"/> this frame; <see cref="Probe.Active"/> is false when it watches nothing.</summary>
    public static Probe For(Camera camera)
    {
        if (camera.Subject is not { } subject) return default;
        var eye = camera.Transform.Position;
        var toEye = eye - subject;
        float length = toEye.Length();
        if (length <= SubjectGap) return default;
        return new Probe(true, eye, subject + toEye * (SubjectGap / length), subject.Y, camera.SubjectBody);
    }

    /// <summary>True when <paramref name="renderer"/> hides the subject of <paramref name="camera"/> or crowds the camera.</summary>
    public static bool Hides(Camera camera, MeshRenderer renderer)
    {
        var rt = renderer.Transform;
        return For(camera).Hides(renderer, rt.Position, rt.LossyScale);
    }

    /// <summary>One frame's line of sight, from the eye to just short of the subject.</summary>
    public readonly record struct Probe(bool Active, Vector3 Eye, Vector3 End, float SubjectHeight, Transform? Body)
    {
        /// <summary>As <see cref="ViewOcclusion.Hides(Camera, MeshRenderer)"/>, given the renderer's world position and scale.</summary>
        public bool Hides(MeshRenderer renderer, Vector3 position, Vector3 lossyScale)
        {
            if (!Active) return false;
            var half = HalfExtents(renderer.Mesh);
            float bound = half.Length() * MathF.Max(MathF.Abs(lossyScale.X), MathF.Max(MathF.Abs(lossyScale.Y), MathF.Abs(lossyScale.Z))) + EyeReach;
            if (DistanceToSegmentSquared(position, Eye, End) > bound * bound) return false;

            var rt = renderer.Transform;
            var world = rt.LocalToWorldMatrix;
            // What the vehicle stands on (ground, deck, runway, road) lies below the point it is watched at.
            float top = world.M42 + MathF.Abs(world.M12) * half.X + MathF.Abs(world.M22) * half.Y + MathF.Abs(world.M32) * half.Z;
            if (top < SubjectHeight) return false;
            if (RidesOn(rt, Body)) return false;
            if (!Matrix4x4.Invert(world, out var toLocal)) return false;

            var a = Vector3.Transform(Eye, toLocal);
            var b = Vector3.Transform(End, toLocal);
            var scale = AxisScale(world);
            var lineBox = half + new Vector3(LineMargin / scale.X, LineMargin / scale.Y, LineMargin / scale.Z);
            var eyeBox = half + new Vector3(EyeReach / scale.X, EyeReach / scale.Y, EyeReach / scale.Z);
            return Inside(a, eyeBox) || SegmentMeetsBox(a, b, lineBox);
        }
    }

    /// <summary>Half the size of a built-in mesh in its own units.</summary>
    public static Vector3 HalfExtents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveMesh.Plane => new Vector3(5f, 0f, 5f),
        _ => new Vector3(0.5f),
    };

    private static bool RidesOn(Transform t, Transform? body)
    {
        if (body is null) return false;
        for (var p = t; p is not null; p = p.Parent)
            if (ReferenceEquals(p, body)) return true;
        return false;
    }

    private static Vector3 AxisScale(in Matrix4x4 m) => new(
        MathF.Max(1e-4f, new Vector3(m.M11, m.M12, m.M13).Length()),
        MathF.Max(1e-4f, new Vector3(m.M21, m.M22, m.M23).Length()),
        MathF.Max(1e-4f, new Vector3(m.M31, m.M32, m.M33).Length()));

    private static bool Inside(Vector3 p, Vector3 half) =>
        MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;

    // Slab test of the segment a-b against the box centred on the origin.
    private static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float step = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(step) < 1e-9f)
            {
                if (MathF.Abs(start) > h) return false;
                continue;
            }
            float t0 = (-h - start) / step, t1 = (h - start) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    private static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
        return Vector3.DistanceSquared(p, a + ab * t);
    }
}
