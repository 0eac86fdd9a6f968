using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Settings;

namespace Sortie.Game.Records;

/// <summary>The win dialog's record lines: this run's time, the best kept at this difficulty, the medal, and NEW BEST.</summary>
public sealed class RecordPanel : Component
{
    public Label? timeText;
    public Label? bestText;
    public MedalBadge? medal;

    /// <summary>Shown only when this win is the best so far.</summary>
    public SceneObject? newBest;

    public void Show(WinRecord win, Difficulty difficulty)
    {
        if (timeText != null) timeText.Text = "TIME  " + RaceTime.Format(win.Time);
        if (bestText != null) bestText.Text = $"BEST  {RaceTime.Format(win.Best)}   {difficulty.ToString().ToUpperInvariant()}";
        medal?.Show(win.Medal);
        newBest?.SetActive(win.NewBest);
    }

    /// <summary>A win the player did not make alone (an objective completed by the development key): its time, kept nowhere.</summary>
    public void ShowNotKept(float time)
    {
        if (timeText != null) timeText.Text = "TIME  " + RaceTime.Format(time);
        if (bestText != null) bestText.Text = "NOT KEPT: COMPLETED WITH " + Mission.DevShortcuts.CompleteObjectiveKey;
        medal?.Show(Medal.None);
        newBest?.SetActive(false);
    }
}
