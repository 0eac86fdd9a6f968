using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;

namespace Sortie.Game.Mission;

/// <summary>
/// A level's own countdown: when its level root comes into play, START runs the timer from
/// <see cref="seconds"/> on a bar of that length, instead of the scene-wide default. Without
/// it a level counts down from the mission controller's <c>targetTime</c>.
/// </summary>
public sealed class LevelCountdown : Component
{
    public float seconds = 240f;

    // The level root is switched on by the mission controller before the mission dialog,
    // so the countdown is set long before START reads it.
    protected override void OnEnable()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (seconds <= 0f || !float.IsFinite(seconds))
        {
            Log.Error($"LevelCountdown on '{Name}': seconds must be a positive number, not {seconds}; the scene's countdown applies");
            return;
        }
        gm.targetTime = seconds;
        var stats = GetComponent<LevelStats>();
        if (stats != null) stats.time = seconds;
    }
}
