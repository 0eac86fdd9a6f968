using Sortie.Engine.Core;

namespace Sortie.Game.Mission;

/// <summary>Space while the mission text is typed shows the rest of it at once; START stays on Return.</summary>
public sealed class BriefingShortcut : Component
{
    public string key = "Space";

    protected override void OnFrame()
    {
        if (GameManager.instance is { IsTypingMission: true } gm && Runtime.Input.GetKeyDown(key)) gm.CompleteMissionText();
    }
}
