using System.Numerics;

namespace Sortie.Engine.Physics;

/// <summary>
/// Keeps a follow camera's line to its subject clear of colliders: the camera comes in at once in
/// front of whatever stands between them (the ground included), keeps <see cref="Radius"/> off every
/// surface so its near plane never cuts into one, and eases back out in game time once the way is
/// clear, so an obstacle that flickers in and out of the line does not make it jump. One per camera.
/// </summary>
public sealed class ViewClearance
{
    /// <summary>Layers that block the view (scenery is on the first layer).</summary>
    public int LayerMask = 1;

    /// <summary>How far the camera keeps off surfaces: more than its near plane's reach.</summary>
    public float Radius = 0.5f;

    /// <summary>How quickly, per second of game time, the camera eases back out once the view is clear.</summary>
    public float ReturnRate = 4f;

    /// <summary>Game time the way must have been clear before the camera starts back out.</summary>
    public float HoldTime = 0.4f;

    // Directions across the line, at the near plane's corners, so a wall met at a glancing angle still counts.
    private static readonly Vector2[] corners = [new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f)];

    private float allowed = float.PositiveInfinity;
    private float clearFor;

    /// <summary>How far from the subject the camera may stand now; infinite while nothing has stood in the way.</summary>
    public float AllowedDistance => allowed;

    /// <summary>Forget any obstacle: the next call places the camera as if nothing had stood in the way.</summary>
    public void Reset()
    {
        allowed = float.PositiveInfinity;
        clearFor = 0f;
    }

    /// <summary>
    /// Where the camera may stand on the line from <paramref name="pivot"/> (the point it looks at) to
    /// <paramref name="wanted"/>. <paramref name="dt"/> is the game time since the last call (0 while paused).
    /// </summary>
    public Vector3 Resolve(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float dt)
    {
        var offset = wanted - pivot;
        float distance = offset.Length();
        if (!(distance > 1e-4f) || !float.IsFinite(distance)) return wanted;
        var dir = offset / distance;

        float clear = ClearDistance(physics, pivot, dir, distance);
        bool open = clear >= distance - 1e-3f;
        if (clear < allowed - 1e-4f)
        {
            allowed = clear;
            clearFor = 0f;
        }
        else if (float.IsFinite(allowed) && dt > 0f && (clearFor += dt) > HoldTime)
        {
            allowed += (clear - allowed) * (1f - MathF.Exp(-ReturnRate * dt));
        }
        if (allowed >= distance || (open && allowed >= distance - 0.05f))
        {
            // Back out where it wants to be: nothing more to ease back from.
            if (open) allowed = float.PositiveInfinity;
            return wanted;
        }
        return pivot + dir * allowed;
    }

    /// <summary>How far along <paramref name="dir"/> from <paramref name="pivot"/> the camera fits, up to <paramref name="distance"/>.</summary>
    public float ClearDistance(PhysicsWorld physics, Vector3 pivot, Vector3 dir, float distance)
    {
        float reach = distance + Radius;
        float nearest = reach;
        if (physics.Raycast(pivot, dir, out var hit, reach, LayerMask)) nearest = hit.Distance;

        var side = Vector3.Cross(dir, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f) side = Vector3.Cross(dir, Vector3.UnitX);
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, dir);
        for (int i = 0; i < corners.Length; i++)
        {
            var start = pivot + (side * corners[i].X + up * corners[i].Y) * Radius;
            // A corner ray that starts inside something tells nothing about the line itself.
            if (physics.Raycast(start, dir, out hit, reach, LayerMask) && hit.Distance < nearest) nearest = hit.Distance;
        }
        return MathF.Max(0f, nearest - Radius);
    }
}
