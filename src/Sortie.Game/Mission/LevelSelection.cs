using System.Collections;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Interface;
using Sortie.Game.HostBridge;
using Sortie.Game.Records;
using Sortie.Game.Settings;

namespace Sortie.Game.Mission;

/// <summary>
/// The level selection: opens the buttons of the unlocked levels that are built, stores the
/// chosen level and loads "GamePlay", or goes back to the main menu, behind a loading dialog. A
/// click on a closed tile says why it is closed.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class LevelSelection : Component
{
    /// <summary>The load in progress, if any.</summary>
    public SceneLoadOperation? asyncLevelLoad;

    private SoundSource? myAudio;

    /// <summary>The progress bar inside the loading dialog.</summary>
    public Picture? LoadingFiller;

    /// <summary>The loading dialog.</summary>
    public Transform? LoadingDailog;

    /// <summary>Level buttons in level order: entry k calls <c>SelectLevel(k + 1)</c>. They start locked.</summary>
    public List<SceneObject> levelBtns = new();

    private int unlocklevels;

    /// <summary>
    /// The content file that makes level n playable, with {0} for n ("levels/Level{0:00}.yaml");
    /// a tile whose file is missing stays closed as coming soon. Empty: every level counts as built.
    /// </summary>
    public string builtLevelFile = "";

    /// <summary>Says why a closed tile cannot be played.</summary>
    public MissionBanner? notice;

    /// <summary>Says at which difficulty the tiles' records and medals were won.</summary>
    public Label? recordsText;

    /// <summary>Played when a closed tile is clicked.</summary>
    public SoundSource? lockSound;

    protected override void OnStart()
    {
        myAudio = GetComponent<SoundSource>();
        unlocklevels = Runtime.Settings.GetInt(SavedKeys.UnlockedLevels);
        int last = unlocklevels;
        if (last >= levelBtns.Count)
        {
            // Only a damaged settings file gets here: the final level unlocks nothing.
            Log.Error($"\"{SavedKeys.UnlockedLevels}\" is {unlocklevels} but there are only {levelBtns.Count} level buttons");
            last = levelBtns.Count - 1;
        }
        else if (last < 0)
        {
            // A damaged settings file: the first level is always open.
            Log.Error($"\"{SavedKeys.UnlockedLevels}\" is {unlocklevels}; opening level 1");
            last = 0;
        }
        LevelRecords.SetAsideDamaged(Runtime.Settings);
        var difficulty = PlayerSettings.ReadDifficulty(Runtime.Settings);
        if (recordsText != null) recordsText.Text = $"BEST TIMES AND MEDALS: {difficulty.ToString().ToUpperInvariant()}";
        for (int k = 0; k < levelBtns.Count; k++)
        {
            var mark = levelBtns[k]?.GetComponent<LockMark>();
            if (mark == null) continue;
            mark.built = IsBuilt(k + 1);
            mark.won = Runtime.Settings.GetInt(SavedKeys.Won(k)) == 1;
            mark.ShowRecord(LevelRecords.Read(Runtime.Settings, difficulty, k));
            mark.levelNumber = k + 1;
            mark.selection = this;
        }
        for (int k = 0; k <= last; k++)
        {
            var button = levelBtns[k]?.GetComponent<Button>();
            if (button != null && IsBuilt(k + 1)) button.Interactable = true;
        }
        // Keys and pad start on the newest open level: Return plays it.
        for (int k = last; k >= 0; k--)
            if (levelBtns[k]?.GetComponent<Button>() is { Interactable: true } newest)
            {
                newest.IsDefault = true;
                break;
            }
        Runtime.KeepScreenOn = true;
        SendMsgAndroidUtil.Instance?.LoadScene("LevelSelection");
    }

    protected override void OnPhysicsStep() => LoadingBar.Follow(asyncLevelLoad, LoadingFiller);

    /// <summary>Plays level <paramref name="levelNo"/>, counted from 1.</summary>
    public void SelectLevel(int levelNo)
    {
        PlayClickSound();
        Runtime.Settings.SetInt(SavedKeys.CurrentLevel, levelNo - 1);
        StartRoutine(Loading("GamePlay"));
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("SelectLevel" + levelNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void BackToMenu()
    {
        PlayClickSound();
        StartRoutine(Loading("MainMenu"));
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("BackToMenu");
    }

    public void PlayClickSound() => myAudio?.Play();

    /// <summary>Level <paramref name="levelNo"/> (from 1) has content to play.</summary>
    public bool IsBuilt(int levelNo)
    {
        if (string.IsNullOrEmpty(builtLevelFile)) return true;
        var relative = string.Format(System.Globalization.CultureInfo.InvariantCulture, builtLevelFile, levelNo);
        return File.Exists(Path.Combine(Runtime.Scenes.Loader.ContentRoot, relative));
    }

    /// <summary>Tells the player why the tile of level <paramref name="levelNo"/> does not open.</summary>
    public void ShowUnavailable(int levelNo, bool built)
    {
        lockSound?.Play();
        if (built)
            notice?.Show($"LEVEL {levelNo} IS LOCKED", $"WIN LEVEL {levelNo - 1} TO UNLOCK IT", withSound: false);
        else
            notice?.Show($"LEVEL {levelNo}: COMING SOON", "THIS MISSION IS STILL BEING BUILT", withSound: false);
    }

    public IEnumerator Loading(string LevelName)
    {
        LoadingDailog?.Object.SetActive(true);
        asyncLevelLoad = Runtime.Scenes.LoadInBackground(LevelName);
        yield return asyncLevelLoad;
    }
}
