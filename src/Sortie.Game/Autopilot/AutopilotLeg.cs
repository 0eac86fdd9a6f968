using System.Numerics;

namespace Sortie.Game.Autopilot;

/// <summary>How the autopilot plays one objective: the points to pass, and where to fire once there.</summary>
[Serializable]
public sealed class AutopilotLeg
{
    /// <summary>Points on the ground (or in the air), passed in order.</summary>
    public List<Vector3> points = new();

    /// <summary>Once the points are passed, turn towards <see cref="aim"/> and fire until the objective is done.</summary>
    public bool fire;

    public Vector3 aim;
}
