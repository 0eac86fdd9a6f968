using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Rendering;

namespace Sortie.Game.Vehicles;

/// <summary>
/// The tank's follow camera: each physics step it moves towards a point above and behind (or in
/// front of) its target, turns towards the target, and jumps in front of obstacles on the first
/// layer that would hide the target, keeping clear of their surfaces and of the ground.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class CameraSmoothFollow : Component
{
    /// <summary>A target of this name takes its obstacle position from its parent's fourth child.</summary>
    public const string TankCamName = "TankCam";

    /// <summary>Only the first layer hides the target.</summary>
    public const int ObstacleMask = 1;

    /// <summary>What the camera follows; none leaves the camera where it is.</summary>
    public Transform? target;
    public float distance = 3f;
    public float height = 3f;
    public float damping = 5f;
    public bool smoothRotation = true;
    public bool followBehind = true;
    public float rotationDamping = 10f;
    private CamStats? followStats;
    private readonly CameraSight sight = new();

    /// <summary>Takes distance, height and damping from the <see cref="CamStats"/> on the target.</summary>
    public void InitalizeCam()
    {
        followStats = target is null ? null : target.Object.GetComponent<CamStats>();
        if (followStats == null)
        {
            Log.Error($"CameraSmoothFollow on '{Name}': the target carries no CamStats to copy");
            return;
        }
        distance = followStats.distance;
        height = followStats.height;
        damping = followStats.heightDamping;
        rotationDamping = followStats.rotationDamping;
    }

    protected override void OnPhysicsStep()
    {
        var t = target;
        if (t is null || t.Object.IsDestroyed) return;
        float dt = Time.DeltaTime;

        var wanted = t.TransformPoint(new Vector3(0f, height, followBehind ? -distance : distance));
        var position = Vector3.Lerp(Transform.Position, wanted, Math.Clamp(dt * damping, 0f, 1f));
        Transform.Position = position;

        var targetPosition = t.Position;
        var look = targetPosition - position;
        if (look.LengthSquared() > 1e-10f)
        {
            var desired = EulerMath.LookRotation(look, t.Up);
            Transform.Rotation = smoothRotation
                ? Quaternion.Slerp(Transform.Rotation, desired, Math.Clamp(dt * rotationDamping, 0f, 1f))
                : desired;
        }

        if (Runtime.Physics.Linecast(targetPosition, wanted, out var hit, ObstacleMask))
        {
            var parent = t.Parent;
            position = t.Object.Name == TankCamName && parent is not null && parent.ChildCount > 3
                ? parent.GetChild(3).Position
                : hit.Point;
        }
        // Standing on the obstacle's surface would put the near plane inside it: keep off it.
        sight.Clearance.LayerMask = ObstacleMask;
        Transform.Position = sight.Place(this, t, targetPosition, position, dt);
    }
}
