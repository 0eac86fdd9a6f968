using Sortie.Engine.Core;

namespace Sortie.Game.Mission;

/// <summary>Escape (or the "Pause" action, P by default) pauses the mission and resumes it, as the pause button and the dialog's resume button do.</summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class PauseKey : Component
{
    public SceneObject? pauseButton;
    public SceneObject? pauseDialog;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (!input.GetKeyDown("Escape") && !input.GetButtonDown("Pause")) return;
        // A dialog's cancel button took this Escape (the pause dialog's resume, a result dialog's menu).
        if (Runtime.Interface.Navigation.CancelTakenThisFrame && !input.GetButtonDown("Pause")) return;
        // Escape belongs to the settings screen while it is open over the pause dialog.
        if (Settings.SettingsScreen.HoldsEscape(Runtime)) return;
        var ui = UIManager.instance;
        if (ui == null || !ui.gameOverOnce) return;
        if (pauseDialog != null && pauseDialog.ActiveSelf) ui.Resume();
        else if (pauseButton != null && pauseButton.ActiveInHierarchy) ui.Pause();
    }
}
