using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Packages.Cameras;

/// <summary>
/// Chases an aeroplane: moves towards a point behind it along its flight direction and turns to
/// look ahead of it, following only a share of its climb and bank so the nose's attitude shows
/// against the horizon (all of the bank with <see cref="followRoll"/>). It comes in
/// front of scenery between it and the aeroplane and never sinks into the ground (on take-off the
/// point behind a climbing aeroplane lies below the runway). Moves its own object; without a target
/// it stays where it is.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class AeroplaneCamera : Component
{
    /// <summary>The point chased (the aeroplane's camera target); none stops the chase.</summary>
    public Transform? target;

    /// <summary>Distance behind the target along its forward axis.</summary>
    public float distance = 12f;

    /// <summary>Height above the target, straight up.</summary>
    public float height = 3f;

    /// <summary>How far ahead of the target the camera looks.</summary>
    public float lookAhead = 10f;

    public float moveDamping = 4f;

    public float turnDamping = 3f;

    /// <summary>Bank with the aeroplane instead of keeping the horizon level.</summary>
    public bool followRoll;

    /// <summary>
    /// Share of the aeroplane's climb or dive the chase follows (1: straight behind along the nose).
    /// Less, and the nose is seen rising above or dropping below the horizon.
    /// </summary>
    public float pitchFollow = 0.5f;

    /// <summary>Share of the aeroplane's bank the view rolls with while <see cref="followRoll"/> is off.</summary>
    public float rollFollow = 0.3f;

    private readonly CameraSight sight = new();

    public Transform? Target => FollowMath.IsAlive(target) ? target : null;

    public void SetTarget(Transform? newTarget) => target = newTarget;

    protected override void OnFrame()
    {
        var t = Target;
        if (t is null) return;
        float dt = Time.FrameDelta;
        if (dt <= 0f) return;

        var forward = ChaseDirection(t.Forward);
        var wanted = t.Position - forward * distance + new Vector3(0f, height, 0f);
        var position = Vector3.Lerp(Transform.Position, wanted, FollowMath.Factor(moveDamping, dt));
        position = sight.Place(this, t, t.Position, position, dt);
        Transform.Position = position;

        var look = t.Position + forward * lookAhead - position;
        if (look.LengthSquared() < 1e-8f) return;
        var up = followRoll ? t.Up : Vector3.Lerp(Vector3.UnitY, t.Up, Math.Clamp(rollFollow, 0f, 1f));
        var wantedRotation = EulerMath.LookRotation(look, up.LengthSquared() > 1e-6f ? up : Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wantedRotation, FollowMath.Factor(turnDamping, dt));
    }

    // The nose's heading with only a share of its climb or dive.
    private Vector3 ChaseDirection(Vector3 nose)
    {
        var flat = new Vector3(nose.X, 0f, nose.Z);
        float flatLength = flat.Length();
        if (flatLength < 1e-4f) return nose;
        float climb = MathF.Atan2(nose.Y, flatLength) * Math.Clamp(pitchFollow, 0f, 1f);
        return flat / flatLength * MathF.Cos(climb) + Vector3.UnitY * MathF.Sin(climb);
    }
}
