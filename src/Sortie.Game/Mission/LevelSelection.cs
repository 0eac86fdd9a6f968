using System.Collections;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Interface;
using Sortie.Game.HostBridge;

namespace Sortie.Game.Mission;

/// <summary>
/// The level selection: opens the buttons of the unlocked levels, stores the chosen level and
/// loads "GamePlay", or goes back to the main menu, behind a loading dialog.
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
        for (int k = 0; k <= last; k++)
        {
            var button = levelBtns[k]?.GetComponent<Button>();
            if (button != null) button.Interactable = true;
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

    public IEnumerator Loading(string LevelName)
    {
        LoadingDailog?.Object.SetActive(true);
        asyncLevelLoad = Runtime.Scenes.LoadInBackground(LevelName);
        yield return asyncLevelLoad;
    }
}
