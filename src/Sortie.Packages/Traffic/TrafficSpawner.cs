using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Packages.Traffic;

/// <summary>
/// The centre of the city traffic: vehicles are kept within <see cref="spawnRadius"/> of this
/// object, so moving it (or parenting it under the camera) takes the traffic along.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class TrafficSpawner : Component
{
    /// <summary>Traffic appears within this distance of the spawner.</summary>
    public float spawnRadius = 100f;

    /// <summary>Traffic further than this is taken away.</summary>
    public float despawnRadius = 150f;

    /// <summary>Most vehicles around at once.</summary>
    public int maxVehicles = 12;

    /// <summary>The vehicles spawned, picked from in turn.</summary>
    public List<SceneObject> templates = new();

    public Vector3 Centre => Transform.Position;

    /// <summary>True when <paramref name="point"/> lies where traffic may appear.</summary>
    public bool InSpawnRange(Vector3 point) => Vector3.DistanceSquared(point, Centre) <= spawnRadius * spawnRadius;
}
