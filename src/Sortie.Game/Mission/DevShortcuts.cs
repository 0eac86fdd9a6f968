using Sortie.Engine.Core;

namespace Sortie.Game.Mission;

/// <summary>Development keys, active only when the game runs with --dev: F8 completes the objective in play.</summary>
public sealed class DevShortcuts : Component
{
    public const string CompleteObjectiveKey = "F8";

    protected override void OnFrame()
    {
        if (!Runtime.DevMode || !Runtime.Input.GetKeyDown(CompleteObjectiveKey)) return;
        var gm = GameManager.instance;
        if (gm == null || gm.gameOver || gm.activePlayer == null) return;
        gm.CompleteObjectiveByDevKey();
    }
}
