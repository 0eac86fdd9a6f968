using Sortie.Game.CrossPromo;
using Sortie.Game.Hazards;
using Sortie.Game.HostBridge;
using Sortie.Game.Mission;

namespace Sortie.Game;

/// <summary>The game's class-wide fields, which live for the run of the app.</summary>
public static class ClassWideState
{
    /// <summary>Puts every class-wide field back as at app launch (headless runs and tests).</summary>
    public static void Reset()
    {
        GameManager.instance = null;
        GameManager.playStory = false;
        UIManager.instance = null;
        SendMsgAndroidUtil.ResetClassState();
        ReciveAndroidMsgUtil.ResetClassState();
        CrossPromo.CrossPromo.ResetClassState();
        PromoServer.ResetClassState();
        PromoIcon.ResetClassState();
        RingsCountNew.ResetClassState();
        Settings.SettingsScreen.open = null;
    }
}
