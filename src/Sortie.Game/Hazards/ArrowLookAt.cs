using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Game.Hazards;

/// <summary>A 3D pointer that always points at the marker of the objective in play.</summary>
public sealed class ArrowLookAt : Component
{
    protected override void OnPhysicsStep()
    {
        var marker = GameManager.instance?.activeObjective?.Transform.Find(LevelStats.IndicatorName);
        if (marker is null) return;
        var position = marker.Position;
        // Looking at itself has no direction; keep the last one.
        if (Vector3.DistanceSquared(position, Transform.Position) > 1e-8f)
            Transform.LookAt(position, Vector3.UnitY);
    }
}
