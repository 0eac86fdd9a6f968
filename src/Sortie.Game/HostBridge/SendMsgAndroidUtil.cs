using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Host;

namespace Sortie.Game.HostBridge;

/// <summary>
/// The outbound half of the host bridge: every screen change and most button presses go to the
/// host as one short text each, through one object of the host's bridge class, and rewarded
/// adverts are requested here with a callback kept per advert kind. Game code reaches it only
/// through <see cref="Instance"/>. Main thread only; nothing is locked.
/// </summary>
// Public field names are the scene data's: the designer's names, kept exactly.
public class SendMsgAndroidUtil : Component
{
    private static SendMsgAndroidUtil? instance;
    private static HostObject? javaObj;
    // The runtime whose scenes the lookup searches: the one the latest bridge came to life in.
    private static Runtime? runtime;

    private const string JavaClassStr = "com.android.boot.faker.AndroidHelper";
    private const string methodNameStr = "invoke";

    /// <summary>The line each lookup writes when the game runs outside its host.</summary>
    public const string NoHostLine = "JavaObject异常";

    /// <summary>Rewarded-advert callbacks keyed by the advert message; created on first use, read by the inbound receiver.</summary>
    public Dictionary<string, Action>? actDict;

    /// <summary>
    /// The bridge of the loaded scene, or null when it holds none. Whenever the remembered bridge is
    /// missing (first use, or its object destroyed at a scene change), the scene is searched again
    /// and a new host object is made, so the first report of each scene goes to a fresh one.
    /// </summary>
    public static SendMsgAndroidUtil? Instance
    {
        get
        {
            // == null also holds for a bridge destroyed with its scene.
            if (instance == null)
            {
                instance = (Runtime.Current ?? runtime)?.FindFirst<SendMsgAndroidUtil>();
                CreateJavaObject();
            }
            return instance;
        }
    }

    /// <summary>Forgets the class-wide bridge, host object and runtime, as at app launch (headless host and tests).</summary>
    public static void ResetClassState()
    {
        instance = null;
        javaObj = null;
        runtime = null;
    }

    protected override void OnCreate() => runtime = Runtime;

    // A replay plays the run again without telling the host of it a second time.
    private static bool Replaying => (instance?.Object.Runtime ?? runtime)?.Input.Replaying == true;

    private static void CreateJavaObject()
    {
        if (Replaying) return;
        try
        {
            var host = (instance?.Object.Runtime ?? runtime)?.Host
                ?? throw new HostException("No host connected");
            var created = host.CreateObject(JavaClassStr);
            javaObj?.Release();
            javaObj = created;
        }
        catch (Exception)
        {
            // Outside its host the game plays on; every report then goes nowhere.
            Log.Error(NoHostLine);
        }
    }

    private static void Send(string message)
    {
        if (!Replaying) javaObj?.Call(methodNameStr, message);
    }

    public void ClickOpenSettingBtn(bool isOpen) => Send(isOpen ? "OpenSetting" : "CloseSetting");

    public void ClickStartGameBtn() => Send("StartGame");

    public void ClickPauseBtn(bool isPause) => Send(isPause ? "PauseGame" : "ContinueGame");

    public void ClickContinueGameBtn() => Send("ContinueGame");

    public void ClickQuitCurrentGameBtn() => Send("QuitCurrentGame");

    public void GameOver() => Send("GameOver");

    public void ClickRestartGameBtn() => Send("RestartGame");

    public void ClickExitGameBtn() => Send("ExitGame");

    public void ClickReturnBtn() => Send("ReturnBtn");

    public void ClickHomeBtn() => Send("HomeBtn");

    public void ClickBgMusicBtn(bool isOpen) => Send(isOpen ? "OpenBgMusic" : "CloseBgMusic");

    public void ClickAudioBtn(bool isOpen) => Send(isOpen ? "OpenAudio" : "CloseAudio");

    public void ClickVibrateBtn(bool isOpen) => Send(isOpen ? "OpenVibrate" : "CloseVibrate");

    public void ClickRankBtn(bool isOpen) => Send(isOpen ? "OpenRank" : "CloseRank");

    public void ClickOpenSkinBtn(bool isOpen) => Send(isOpen ? "OpenSelectSkin" : "CloseSelectSkin");

    public void ClickSelectBtn(string? btnName) => Send("Click" + btnName);

    public void ClickConfirmBtn() => Send("ConfirmBtn");

    public void ClickCancleBtn() => Send("CancleBtn");

    public void ClickBuyBtn() => Send("BuyBtn");

    public void ClickStoreBtn() => Send("StoreBtn");

    public void ClickSkillUpBtn(string? skillName) => Send("SkillUp" + skillName);

    public void ClickUseSkillBtn() => Send("UseSkillBtn");

    public void ClickOpenUIBtn(string? uiName, bool isOpen) => Send((isOpen ? "Open" : "Close") + uiName);

    /// <summary>
    /// Asks the host for a rewarded advert of kind <paramref name="adType"/>. The first callback
    /// given for a kind is kept for the reward; later ones for the same kind are dropped.
    /// </summary>
    public void ClickWatchAdBtn(string? adType, Action? act)
    {
        if (adType == "")
        {
            Log.Error("广告类型为空!");
            return;
        }
        string key = "Reward" + adType;
        if (javaObj is null) return;
        actDict ??= new Dictionary<string, Action>();
        // A missing callback is not kept: it would block the kind's real callback for the whole scene.
        if (act is not null) actDict.TryAdd(key, act);
        Send(key);
    }

    public void LoadScene(string? scenceName) => Send("Load" + scenceName);
}
