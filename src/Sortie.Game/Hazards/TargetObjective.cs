using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Game.Hazards;

/// <summary>
/// An objective that is done once its enemy post is destroyed: 3 seconds after the objective, in
/// play, sees its post gone, it is completed and the player flies or drives on in the same vehicle.
/// Put it on the objective object, beside its "indicator box".
/// </summary>
// Public field names are the scene data's.
public sealed class TargetObjective : Component
{
    public const float CompleteDelay = 3f;

    public TNT? target;
    private bool pending;

    protected override void OnFrame()
    {
        // "is null", not "== null": a post already removed from the scene compares equal to null.
        if (pending || target is null) return;
        if (!target.IsDestroyed && !target.Dead) return;
        pending = true;
        CallLater(nameof(Complete), CompleteDelay);
    }

    /// <summary>Completes the objective (timed call "Complete").</summary>
    public void Complete()
    {
        var gm = GameManager.instance;
        var stats = gm?.levelStats;
        if (gm == null || stats == null || gm.gameOver || gm.activeObjective != Object) return;
        ParkingScript.CompleteKeepingVehicle(gm, stats);
    }
}
