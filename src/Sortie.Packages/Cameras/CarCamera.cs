using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;

namespace Sortie.Packages.Cameras;

/// <summary>
/// Follows a car from behind and above: turns after the car's heading and rises or falls to its
/// height with their own damping, and looks at a point above the car. Buildings and cars between
/// it and the car bring it in front of them. Moves its own object (the camera object). Without a
/// target it stays where it is.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class CarCamera : Component
{
    /// <summary>The car followed; none leaves the camera where it is.</summary>
    public Transform? target;

    /// <summary>Horizontal distance behind the car.</summary>
    public float distance = 6f;

    /// <summary>Height above the car.</summary>
    public float height = 2.5f;

    /// <summary>Height above the car's origin of the point looked at.</summary>
    public float lookAtHeight = 1f;

    public float heightDamping = 2f;

    public float rotationDamping = 3f;

    private readonly CameraSight sight = new();

    public Transform? Target => FollowMath.IsAlive(target) ? target : null;

    public void SetTarget(Transform? newTarget) => target = newTarget;

    public void SetTarget(SceneObject? newTarget) => target = newTarget ? newTarget!.Transform : null;

    public void RemoveTarget() => target = null;

    protected override void OnFrame()
    {
        var t = Target;
        if (t is null) return;
        float dt = Time.FrameDelta;
        if (dt <= 0f) return;

        var carPosition = t.Position;
        var own = Transform.Position;
        float yaw = EulerMath.LerpAngle(Transform.EulerAngles.Y, t.EulerAngles.Y, FollowMath.Factor(rotationDamping, dt));
        float y = own.Y + (carPosition.Y + height - own.Y) * FollowMath.Factor(heightDamping, dt);

        var behind = Vector3.Transform(new Vector3(0f, 0f, -distance), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * EulerMath.Deg2Rad));
        var position = carPosition + behind;
        position.Y = y;
        var lookAt = carPosition + new Vector3(0f, lookAtHeight, 0f);
        Transform.Position = sight.Place(this, t, lookAt, position, dt);
        Transform.LookAt(lookAt);
    }
}
