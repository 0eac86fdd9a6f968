using System.Numerics;

namespace Sortie.Game.Autopilot;

/// <summary>How the autopilot plays one objective: the points to pass, and where to fire once there.</summary>
[Serializable]
public sealed class AutopilotLeg
{
    /// <summary>Points on the ground (or in the air), passed in order.</summary>
    public List<Vector3> points = new();

    /// <summary>
    /// Once the points are passed, turn towards <see cref="aim"/> and fire until the objective is done,
    /// or, where <see cref="then"/> has points, until nothing hostile stands at the aim any more.
    /// </summary>
    public bool fire;

    public Vector3 aim;

    /// <summary>Points driven once the target at <see cref="aim"/> is gone, for an objective that lies beyond it.</summary>
    public List<Vector3> then = new();
}
