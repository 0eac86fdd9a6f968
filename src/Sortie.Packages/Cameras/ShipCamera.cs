using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Packages.Cameras;

/// <summary>
/// Follows a ship from behind and above its heading (the ship's pitch and roll on the waves are
/// ignored), turning smoothly to look at it, and comes in front of quays, cranes and hulls between
/// it and the ship. Moves its own object; without a target it stays where it is.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class ShipCamera : Component
{
    /// <summary>The point followed (the ship's camera target); none stops the following.</summary>
    public Transform? target;

    /// <summary>Horizontal distance behind the target.</summary>
    public float distance = 15f;

    /// <summary>Height above the target.</summary>
    public float height = 6f;

    /// <summary>Height above the target of the point looked at.</summary>
    public float lookAtHeight = 1f;

    public float damping = 2f;

    public float rotationDamping = 3f;

    private readonly CameraSight sight = new();

    // Where the followed point stood at the last frame, to carry the camera along with the ship.
    private Transform? carried;
    private Vector3 carriedFrom;

    public Transform? Target => FollowMath.IsAlive(target) ? target : null;

    protected override void OnFrame()
    {
        var t = Target;
        if (t is null) return;
        float dt = Time.FrameDelta;
        if (dt <= 0f) return;

        var heading = t.Forward;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-8f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        var shipPosition = t.Position;
        var wanted = shipPosition - heading * distance + new Vector3(0f, height, 0f);
        var lookAt = shipPosition + new Vector3(0f, lookAtHeight, 0f);
        // Carried along with the ship, the camera is left behind only by the turn of its heading: a
        // plain chase also trails the ship's way through the water, and a hull sliding after a turn
        // then shows side-on.
        var from = Transform.Position;
        if (ReferenceEquals(carried, t)) from += shipPosition - carriedFrom;
        carried = t;
        carriedFrom = shipPosition;
        var position = Vector3.Lerp(from, wanted, FollowMath.Factor(damping, dt));
        position = sight.Place(this, t, lookAt, position, dt);
        Transform.Position = position;

        var look = lookAt - position;
        if (look.LengthSquared() < 1e-8f) return;
        var wantedRotation = EulerMath.LookRotation(look, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wantedRotation, FollowMath.Factor(rotationDamping, dt));
    }
}
