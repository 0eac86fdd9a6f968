using Sortie.Engine.Core;
using Sortie.Engine.Physics;

namespace Sortie.Game.Vehicles;

/// <summary>Spawns a player missile at a launcher, carried along by the launching vehicle's speed.</summary>
public static class MissileLaunch
{
    /// <summary>
    /// A copy of <paramref name="missile"/> at the spawn point, given an impulse of its forward axis
    /// × the vehicle's speed × <paramref name="speedAdjustment"/> (nothing from a vehicle at rest).
    /// </summary>
    public static SceneObject? Launch(Runtime runtime, SceneObject? missile, Transform? spawnPoint, RigidBody? vehicle, float speedAdjustment)
    {
        if (missile == null || spawnPoint is null) return null;
        var copy = runtime.Spawn(missile, spawnPoint.Position, spawnPoint.Rotation);
        float speed = vehicle != null ? vehicle.Velocity.Length() : 0f;
        copy.GetComponent<RigidBody>()?.AddForce(copy.Transform.Forward * (speed * speedAdjustment), ForceMode.Impulse);
        return copy;
    }
}
