using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Packages.Waypoints;

/// <summary>Perspective projection of world points for a camera pose (+Z ahead, +Y up).</summary>
public static class ViewportProjection
{
    /// <summary>
    /// Where <paramref name="world"/> appears: x and y 0..1 from the bottom-left of the view to the
    /// top-right, z its distance in front of the camera (negative behind; x and y then mean nothing).
    /// </summary>
    /// <param name="fieldOfView">Vertical field of view, degrees.</param>
    /// <param name="aspect">View width over height.</param>
    public static Vector3 WorldToViewport(Transform camera, float fieldOfView, float aspect, Vector3 world)
    {
        var local = camera.InverseTransformDirection(world - camera.Position);
        if (local.Z <= 1e-6f)
            return new Vector3(0.5f, 0.5f, local.Z);
        float tanHalf = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * EulerMath.Deg2Rad);
        float ndcX = local.X / (local.Z * tanHalf * aspect);
        float ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3(0.5f + ndcX * 0.5f, 0.5f + ndcY * 0.5f, local.Z);
    }

    /// <summary>The direction from the view's centre towards <paramref name="world"/>, in view space (x right, y up), even when the point is behind.</summary>
    public static Vector2 DirectionOnView(Transform camera, Vector3 world)
    {
        var local = camera.InverseTransformDirection(world - camera.Position);
        return new Vector2(local.X, local.Y);
    }
}
