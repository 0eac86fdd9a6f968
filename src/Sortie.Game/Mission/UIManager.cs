using System.Collections;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Interface;
using Sortie.Game.HostBridge;
using Sortie.Game.Records;

namespace Sortie.Game.Mission;

/// <summary>
/// The result controller of "GamePlay": win and lose dialogs shown once with game time frozen
/// behind them, unlocking, pause and resume, and leaving the scene behind a loading dialog.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class UIManager : Component
{
    /// <summary>The result controller in play.</summary>
    public static UIManager? instance;

    public List<SceneObject> Controls = new();
    public SceneObject? PauseDialouge;
    public SceneObject? LoadingDialouge;
    public SceneObject? WinDialouge;
    public SceneObject? LoseDialouge;
    public SceneObject? Next;
    public SceneObject? finalTxt;
    public bool gameOverOnce = true;
    private LossCause? specificLoss;
    public AudioClip? winAud;
    public AudioClip? loseAud;
    public List<SoundSource> stopAudios = new();

    /// <summary>The lose dialog's line saying why the mission was lost.</summary>
    public Label? loseReasonText;

    /// <summary>The win dialog's time, best time and medal.</summary>
    public RecordPanel? recordPanel;
    [SceneField] private SceneLoadOperation? asyncOperation;
    private readonly List<SoundSource> mutedInPlay = new();
    private int resultsOnTheirWay;

    /// <summary>A result dialog is shown, or one is waiting out its delay.</summary>
    public bool ResultOnItsWay => !gameOverOnce || resultsOnTheirWay > 0;

    protected override void OnCreate()
    {
        Time.Scale = 1f;
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// After <paramref name="delayTime"/> seconds of game time, shows the win or lose dialog and
    /// freezes game time, unless a result was shown already. Runs under the component that starts it.
    /// </summary>
    public IEnumerator GameOverUI(bool result, float delayTime) => GameOverUI(result, delayTime, LossCause.Unknown);

    /// <summary>As <see cref="GameOverUI(bool, float)"/>; a lose dialog names <paramref name="cause"/>.</summary>
    public IEnumerator GameOverUI(bool result, float delayTime, LossCause cause)
    {
        // A hazard that empties the health asks twice in one moment (health gone, then its own
        // cause): the lose dialog names the cause, whichever request's wait ends first.
        if (!result && cause.Specific) specificLoss = cause;
        // Its runner lives as long as this scene, so every wait begun here also ends.
        resultsOnTheirWay++;
        yield return Wait.Seconds(delayTime);
        resultsOnTheirWay--;
        if (!gameOverOnce) yield break;
        gameOverOnce = false;
        var source = GameManager.instance?.myAudio;
        if (result)
        {
            if (winAud != null) source?.PlayOneShot(winAud);
            WinDialouge?.SetActive(true);
            Log.Info($"Level {LevelNumber} won");
            KeepRecord();
            Runtime.Settings.SetInt(SavedKeys.Won(Runtime.Settings.GetInt(SavedKeys.CurrentLevel)), 1);
            if (Runtime.Settings.GetInt(SavedKeys.CurrentLevel) == LevelCatalogue.FinalLevel)
            {
                finalTxt?.SetActive(true);
                Next?.SetActive(false);
            }
            else
            {
                UnlockLevel();
            }
            SendMsgAndroidUtil.Instance?.ClickOpenUIBtn("GameWin", true);
        }
        else
        {
            if (loseAud != null) source?.PlayOneShot(loseAud);
            if (specificLoss != null) cause = specificLoss;
            if (loseReasonText != null) loseReasonText.Text = cause.Description;
            LoseDialouge?.SetActive(true);
            Log.Info($"Level {LevelNumber} lost: {cause.LogText}");
            SendMsgAndroidUtil.Instance?.ClickOpenUIBtn("GameLose", true);
        }
        StopAllAudios();
        Time.Scale = 0f;
    }

    private void KeepRecord()
    {
        var gm = GameManager.instance;
        if (gm?.levelStats is not { } stats) return;
        if (gm.CompletedByDevKey)
        {
            recordPanel?.ShowNotKept(gm.MissionTime);
            Log.Info($"Level {gm.levelNo + 1} time {RaceTime.Format(gm.MissionTime)}: completed with {DevShortcuts.CompleteObjectiveKey}, not kept as a record");
            return;
        }
        var win = LevelRecords.SaveWin(Runtime.Settings, gm.difficulty, gm.levelNo, gm.MissionTime, stats.MedalTimes);
        recordPanel?.Show(win, gm.difficulty);
        Log.Info($"Level {gm.levelNo + 1} time {RaceTime.Format(win.Time)} ({gm.difficulty}), best {RaceTime.Format(win.Best)}"
            + (win.NewBest ? " (new best)" : "") + (win.Medal != Medal.None ? $", {win.Medal} medal" : ""));
    }

    private int LevelNumber => Runtime.Settings.GetInt(SavedKeys.CurrentLevel) + 1;

    // However the level was started (a level chosen on the command line is not unlocked yet), the
    // level won opens the next, so NEXT LEVEL never leads to a level the selection shows locked.
    private void UnlockLevel()
    {
        var settings = Runtime.Settings;
        int next = settings.GetInt(SavedKeys.CurrentLevel) + 1;
        if (settings.GetInt(SavedKeys.UnlockedLevels) < next)
            settings.SetInt(SavedKeys.UnlockedLevels, next);
    }

    public void Pause()
    {
        SetHud(false);
        PauseDialouge?.SetActive(true);
        StopAllAudios();
        Time.Scale = 0f;
        SendMsgAndroidUtil.Instance?.ClickPauseBtn(true);
    }

    public void Resume()
    {
        // A throwaway canvas makes the interface rebuild its layout after the pause dialog.
        var chappie = new SceneObject("chappie");
        chappie.AddComponent<Canvas>();
        Runtime.Add(chappie);
        Runtime.DestroyNow(chappie);
        Time.Scale = 1f;
        SetHud(true);
        PauseDialouge?.SetActive(false);
        ResumeAllAudios();
        SendMsgAndroidUtil.Instance?.ClickPauseBtn(false);
    }

    public void Restart()
    {
        Time.Scale = 1f;
        StartRoutine(Loading("GamePlay"));
        SendMsgAndroidUtil.Instance?.ClickRestartGameBtn();
    }

    public void Menu()
    {
        Time.Scale = 1f;
        StartRoutine(Loading("MainMenu"));
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("Menu");
    }

    public void NextLevel()
    {
        Time.Scale = 1f;
        var settings = Runtime.Settings;
        settings.SetInt(SavedKeys.CurrentLevel, settings.GetInt(SavedKeys.CurrentLevel) + 1);
        StartRoutine(Loading("GamePlay"));
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("NextLevel");
    }

    /// <summary>Plays the run just ended again from the start, as it was played (the result dialogs' WATCH REPLAY).</summary>
    public void WatchReplay()
    {
        var replays = Replays.ReplayServices.Of(Runtime);
        if (replays.LastRun is not { } run)
        {
            Log.Error("WATCH REPLAY: this run was not recorded");
            return;
        }
        replays.Pending = run;
        Time.Scale = 1f;
        StartRoutine(Loading("GamePlay"));
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("WatchReplay");
    }

    public void DisableAllControls()
    {
        foreach (var control in Controls)
            control?.SetActive(false);
    }

    // Besides the listed sources, everything that sounds in play: the vehicles' engines, guns and
    // blasts come and go with the level, so no list in the scene can name them. The interface's own
    // sounds (clicks, typing) and the result jingle on the mission controller's source play on.
    private void StopAllAudios()
    {
        SetMute(true);
        var world = AudioWorld.Of(Runtime);
        var resultSource = GameManager.instance?.myAudio;
        for (int i = 0; i < world.SourceCount; i++)
        {
            var source = world.SourceAt(i);
            if (source.Mute || ReferenceEquals(source, resultSource) || source.GetComponentInParent<Canvas>() != null) continue;
            source.Mute = true;
            mutedInPlay.Add(source);
        }
    }

    private void ResumeAllAudios()
    {
        SetMute(false);
        // Only what the pause muted: a source muted for its own reasons stays so.
        foreach (var source in mutedInPlay)
            if (!source.IsDestroyed) source.Mute = false;
        mutedInPlay.Clear();
    }

    private void SetMute(bool mute)
    {
        foreach (var source in stopAudios)
            if (source != null) source.Mute = mute;
    }

    private static void SetHud(bool enabled)
    {
        var hud = GameManager.instance?.miniMap;
        if (hud != null) hud.Enabled = enabled;
    }

    private IEnumerator Loading(string sceneName)
    {
        LoadingDialouge?.SetActive(true);
        asyncOperation = Runtime.Scenes.LoadInBackground(sceneName);
        yield return asyncOperation;
    }
}
