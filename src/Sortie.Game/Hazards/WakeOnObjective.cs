using Sortie.Engine.Core;
using Sortie.Game.Mission;

namespace Sortie.Game.Hazards;

/// <summary>
/// Activates a level's objects (kept inactive in the scene) when objective <see cref="objective"/>
/// begins. Turrets and enemy posts take the vehicle in play as their target once, when they first
/// run: those meant for a later vehicle must first run after its hand-over, and unlike children of
/// that objective they stay in the scene when it is completed.
/// </summary>
// Public field names are the scene data's, as the level designer writes them.
public sealed class WakeOnObjective : Component
{
    public List<SceneObject> objects = new();
    public int objective = 1;

    protected override void OnFrame()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.objectiveCount < objective || gm.activePlayer == null) return;
        foreach (var o in objects)
            o?.SetActive(true);
        Enabled = false;
    }
}
