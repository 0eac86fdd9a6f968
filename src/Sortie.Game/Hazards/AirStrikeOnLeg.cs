using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Game.Hazards;

/// <summary>
/// Runs a level's air strike over a stretch of its objectives only, aimed at whichever vehicle is
/// in play: on from objective <see cref="fromObjective"/>, off again at <see cref="toObjective"/>.
/// The level's own <c>activeAirStrike</c> runs from the first vehicle to the end (following each
/// vehicle change); a level that wants strikes on some objectives only uses this instead (its
/// LevelStats keeps <c>activeAirStrike</c> false, the strike object inactive).
/// </summary>
// Public field names are the scene data's, as the level designer writes them.
public sealed class AirStrikeOnLeg : Component
{
    /// <summary>The strike object, carrying <see cref="AirStrike"/>.</summary>
    public SceneObject? strike;

    /// <summary>First objective index with strikes.</summary>
    public int fromObjective;

    /// <summary>First objective index without strikes again.</summary>
    public int toObjective = int.MaxValue;

    private AirStrike? airStrike;
    private Transform? aimedAt;

    /// <summary>The vehicle the strikes are aimed at now, or null while they are off.</summary>
    public Transform? AimedAt => aimedAt;

    protected override void OnStart() => airStrike = strike?.GetComponent<AirStrike>();

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (gm == null || strike == null || airStrike == null || gm.gameOver) return;
        var vehicle = gm.activePlayer;
        int i = gm.objectiveCount;
        bool wanted = i >= fromObjective && i < toObjective && vehicle != null && vehicle.ActiveInHierarchy;
        if (!wanted)
        {
            if (strike.ActiveSelf) strike.SetActive(false);
            aimedAt = null;
            return;
        }
        var target = vehicle!.Transform;
        if (!ReferenceEquals(aimedAt, target))
        {
            airStrike.setTarget(target);
            aimedAt = target;
        }
        if (!strike.ActiveSelf) strike.SetActive(true);
    }
}
