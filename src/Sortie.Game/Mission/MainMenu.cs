using System.Collections;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.HostBridge;

namespace Sortie.Game.Mission;

/// <summary>
/// The main menu: the play button opens the level selection, loaded in the background behind a
/// loading dialog whose bar follows the load.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public sealed class MainMenu : Component
{
    /// <summary>The loading dialog, shown once play is pressed.</summary>
    public Transform? LoadingDailog;

    /// <summary>The progress bar inside the loading dialog.</summary>
    public Picture? LoadingFiller;

    /// <summary>The load in progress, if any.</summary>
    public SceneLoadOperation? asyncLevelLoad;

    private SoundSource? myAudio;

    protected override void OnStart()
    {
        myAudio = GetComponent<SoundSource>();
        Runtime.KeepScreenOn = true;
        SendMsgAndroidUtil.Instance?.LoadScene("MainMenu");
    }

    protected override void OnPhysicsStep() => LoadingBar.Follow(asyncLevelLoad, LoadingFiller);

    public void PlayButton()
    {
        PlayClickSound();
        LoadingDailog?.Object.SetActive(true);
        StartRoutine(Loading("LevelSelection"));
        SendMsgAndroidUtil.Instance?.ClickSelectBtn("PlayButton");
    }

    public void PlayClickSound() => myAudio?.Play();

    public IEnumerator Loading(string LevelName)
    {
        asyncLevelLoad = Runtime.Scenes.LoadInBackground(LevelName);
        yield return asyncLevelLoad;
    }
}
