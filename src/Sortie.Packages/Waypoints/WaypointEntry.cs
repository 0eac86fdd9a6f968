using Sortie.Engine.Core;

namespace Sortie.Packages.Waypoints;

/// <summary>One place the waypoint HUD can point at.</summary>
[Serializable]
public sealed class WaypointEntry
{
    /// <summary>The point marked (an objective's marker object).</summary>
    public Transform? target;

    /// <summary>Hidden entries are passed over.</summary>
    public bool hidden;
}
