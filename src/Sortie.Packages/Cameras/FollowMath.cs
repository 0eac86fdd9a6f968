using Sortie.Engine.Core;

namespace Sortie.Packages.Cameras;

internal static class FollowMath
{
    /// <summary>
    /// The share of the remaining way to cover this frame. Exponential, so the chase feels the same
    /// at any frame rate; 0 while game time stands still; a damping of 0 or less snaps.
    /// </summary>
    public static float Factor(float damping, float dt)
    {
        if (dt <= 0f) return 0f;
        if (damping <= 0f) return 1f;
        return 1f - MathF.Exp(-damping * dt);
    }

    public static bool IsAlive(Transform? t) => t is not null && !t.Object.IsDestroyed;
}
