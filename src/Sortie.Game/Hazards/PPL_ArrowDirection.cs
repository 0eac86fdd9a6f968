using System.Numerics;
using Sortie.Engine.Core;

namespace Sortie.Game.Hazards;

/// <summary>A pointer that turns towards <see cref="lookAtTarget"/> whenever one is set.</summary>
public sealed class PPL_ArrowDirection : Component
{
    /// <summary>Set by whatever scene logic drives the pointer; none = stay as it is.</summary>
    public Transform? lookAtTarget;

    protected override void OnFrame()
    {
        var t = lookAtTarget;
        if (t is null || t.Object.IsDestroyed) return;
        var position = t.Position;
        if (Vector3.DistanceSquared(position, Transform.Position) > 1e-8f)
            Transform.LookAt(position, Vector3.UnitY);
    }
}
