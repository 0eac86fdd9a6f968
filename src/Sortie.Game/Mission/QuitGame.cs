using Sortie.Engine.Core;
using Sortie.Game.HostBridge;

namespace Sortie.Game.Mission;

/// <summary>The main menu's quit button: tells the host and closes the game.</summary>
public sealed class QuitGame : Component
{
    public void Quit()
    {
        SendMsgAndroidUtil.Instance?.ClickExitGameBtn();
        Runtime.RequestQuit();
    }
}
