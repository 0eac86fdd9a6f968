using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Bench.Content;

// Typical designer data for the load benchmark; fields are set by the loader through reflection.
#pragma warning disable CS0649

internal enum BenchMode { Idle, Patrol }

internal sealed class BenchMover : Component
{
    public float speed;
    public Vector3 direction;
    public Color tint;
    public BenchMode mode;
    public List<Vector3> waypoints = [];
}

internal sealed class BenchLink : Component
{
    public SceneObject? target;
    public Transform? turret;
    public BenchMover? partner;
}
