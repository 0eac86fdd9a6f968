/*
 * Checks what the game reports to its host: the exact text of each report, and when objects on the
 * host side are made and freed. Most tests join a listening peer to a runtime and add the bridge
 * component by hand. Looking up the static Instance is what makes the host object, seen as a "new"
 * line; reports then travel as "call" lines on that object's id. Tests therefore look the bridge
 * up before reporting, and read the peer's lines strictly in the order they were sent. Other tests
 * cover replay, scene changes, a missing or lost host, and the callbacks kept for rewarded
 * adverts.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Host;
using Sortie.Game.HostBridge;

namespace Sortie.Game.Tests.HostBridge;

public sealed class SendMsgAndroidUtilTests : IDisposable
{
    /// <summary>
    /// The class the host is asked to create; it is compared exactly in each "new" line.
    /// </summary>
    private const string HostClass = "com.android.boot.faker.AndroidHelper";
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Instance is static and so shared by every runtime in the process. The turn is taken as the
    /// test object is built and given back last.
    /// </summary>
    private readonly ClassStateTurn turn = ClassStateTurn.Take();
    private readonly List<IDisposable> owned = new();
    // The frames of the runtime ConnectedRuntime made last.
    private FrameHost? connectedFrames;

    public void Dispose()
    {
        // Last made goes first: the frame host, then the connection it uses, then the peer at the
        // other end.
        for (int i = owned.Count - 1; i >= 0; i--) owned[i].Dispose();
        turn.Dispose();
    }

    /// <summary>
    /// Gives back a connected pair whose greeting has already been read, so the next line a test
    /// receives comes from its own actions.
    /// </summary>
    private (HostPeer peer, Runtime runtime) ConnectedRuntime()
    {
        // The cut keeps 20 characters, "sortie-" and 13 hex digits, so names stay unique in
        // practice while the path stays short; socket paths are limited to about a hundred bytes.
        var peer = HostPeer.Listen(Path.Combine(Path.GetTempPath(), $"sortie-{Guid.NewGuid():N}"[..20] + ".sock"));
        owned.Add(peer);
        var interop = HostInterop.Connect(peer.Address);
        owned.Add(interop);
        Assert.Equal("hello", peer.Receive(Wait).Verb);
        var frames = new FrameHost();
        owned.Add(frames);
        frames.Session.UseHost(interop);
        connectedFrames = frames;
        return (peer, frames.Runtime);
    }

    /// <summary>
    /// Adding the bridge sends nothing by itself; the host object waits for the first lookup of
    /// Instance.
    /// </summary>
    private static SendMsgAndroidUtil AddBridge(Runtime rt)
    {
        var obj = new SceneObject("HostBridge");
        var bridge = obj.AddComponent<SendMsgAndroidUtil>();
        rt.Add(obj);
        return bridge;
    }

    /// <summary>
    /// Takes the next line, whatever it is, so this also fails if something else was sent first.
    /// Ids count up from 1 on each connection.
    /// </summary>
    private static void ExpectNew(HostPeer peer, string id) =>
        Assert.Equal(["new", id, HostClass], peer.Receive(Wait).Fields);

    /// <summary>
    /// The id ties the report to one host object, so a report sent through an older scene's object
    /// fails here.
    /// </summary>
    private static void ExpectInvoke(HostPeer peer, string id, string message) =>
        Assert.Equal(["call", id, "invoke", message], peer.Receive(Wait).Fields);

    /// <summary>
    /// Each row pairs a label, which Report turns into a call, with the exact text the host must
    /// get. Most texts are a verb joined to a name: Click, Load, Open or Close, Reward. A null name
    /// adds nothing, leaving the bare verb. A new row needs a matching case in Report.
    /// </summary>
    public static TheoryData<string, string> Vocabulary() => new()
    {
        // The game's own callers, in the order of their screens.
        { "LoadScene MainMenu", "LoadMainMenu" },
        { "ClickSelectBtn PlayButton", "ClickPlayButton" },
        { "LoadScene LevelSelection", "LoadLevelSelection" },
        { "SelectLevel 3", "ClickSelectLevel3" },
        { "SelectLevel 12", "ClickSelectLevel12" },
        { "ClickSelectBtn BackToMenu", "ClickBackToMenu" },
        { "LoadScene GamePlay", "LoadGamePlay" },
        { "ClickSelectBtn skipStory", "ClickskipStory" },
        { "mission text", "Open  Destroy the radar,\nthen land.\r\n " },
        { "ClickSelectBtn DeactiveMissionDialog", "ClickDeactiveMissionDialog" },
        { "ClickPauseBtn true", "PauseGame" },
        { "ClickPauseBtn false", "ContinueGame" },
        { "ClickRestartGameBtn", "RestartGame" },
        { "ClickSelectBtn Menu", "ClickMenu" },
        { "ClickSelectBtn NextLevel", "ClickNextLevel" },
        { "ClickOpenUIBtn GameWin", "OpenGameWin" },
        { "ClickOpenUIBtn GameLose", "OpenGameLose" },
        { "ClickSelectBtn RecordBtn", "ClickRecordBtn" },
        { "ClickSelectBtn ReplayBtn", "ClickReplayBtn" },
        { "ClickSelectBtn NeutralBtn", "ClickNeutralBtn" },
        // The rest of the vocabulary, for buttons bound in scene data.
        { "ClickOpenSettingBtn true", "OpenSetting" },
        { "ClickOpenSettingBtn false", "CloseSetting" },
        { "ClickStartGameBtn", "StartGame" },
        { "ClickContinueGameBtn", "ContinueGame" },
        { "ClickQuitCurrentGameBtn", "QuitCurrentGame" },
        { "GameOver", "GameOver" },
        { "ClickExitGameBtn", "ExitGame" },
        { "ClickReturnBtn", "ReturnBtn" },
        { "ClickHomeBtn", "HomeBtn" },
        { "ClickBgMusicBtn true", "OpenBgMusic" },
        { "ClickBgMusicBtn false", "CloseBgMusic" },
        { "ClickAudioBtn true", "OpenAudio" },
        { "ClickAudioBtn false", "CloseAudio" },
        { "ClickVibrateBtn true", "OpenVibrate" },
        { "ClickVibrateBtn false", "CloseVibrate" },
        { "ClickRankBtn true", "OpenRank" },
        { "ClickRankBtn false", "CloseRank" },
        { "ClickOpenSkinBtn true", "OpenSelectSkin" },
        { "ClickOpenSkinBtn false", "CloseSelectSkin" },
        { "ClickConfirmBtn", "ConfirmBtn" },
        { "ClickCancleBtn", "CancleBtn" },
        { "ClickBuyBtn", "BuyBtn" },
        { "ClickStoreBtn", "StoreBtn" },
        { "ClickSkillUpBtn Speed", "SkillUpSpeed" },
        { "ClickUseSkillBtn", "UseSkillBtn" },
        { "ClickOpenUIBtn Shop false", "CloseShop" },
        { "ClickWatchAdBtn Coins", "RewardCoins" },
        { "ClickSelectBtn null", "Click" },
        { "ClickOpenUIBtn null false", "Close" },
        { "LoadScene null", "Load" },
    };

    /// <summary>
    /// Theory rows hold plain strings, so the call itself is chosen here by label.
    /// </summary>
    private static void Report(SendMsgAndroidUtil b, string call)
    {
        switch (call)
        {
            case "LoadScene MainMenu": b.LoadScene("MainMenu"); break;
            case "ClickSelectBtn PlayButton": b.ClickSelectBtn("PlayButton"); break;
            case "LoadScene LevelSelection": b.LoadScene("LevelSelection"); break;
            // The level number is joined to the name, so level 3 arrives as ClickSelectLevel3.
            case "SelectLevel 3": b.ClickSelectBtn("SelectLevel" + 3); break;
            case "SelectLevel 12": b.ClickSelectBtn("SelectLevel" + 12); break;
            case "ClickSelectBtn BackToMenu": b.ClickSelectBtn("BackToMenu"); break;
            case "LoadScene GamePlay": b.LoadScene("GamePlay"); break;
            case "ClickSelectBtn skipStory": b.ClickSelectBtn("skipStory"); break;
            // The leading blanks, the inner line break and the trailing one must arrive untrimmed
            // and as one message, although the connection works in lines.
            case "mission text": b.ClickOpenUIBtn("  Destroy the radar,\nthen land.\r\n ", true); break;
            case "ClickSelectBtn DeactiveMissionDialog": b.ClickSelectBtn("DeactiveMissionDialog"); break;
            case "ClickPauseBtn true": b.ClickPauseBtn(true); break;
            case "ClickPauseBtn false": b.ClickPauseBtn(false); break;
            case "ClickRestartGameBtn": b.ClickRestartGameBtn(); break;
            case "ClickSelectBtn Menu": b.ClickSelectBtn("Menu"); break;
            case "ClickSelectBtn NextLevel": b.ClickSelectBtn("NextLevel"); break;
            case "ClickOpenUIBtn GameWin": b.ClickOpenUIBtn("GameWin", true); break;
            case "ClickOpenUIBtn GameLose": b.ClickOpenUIBtn("GameLose", true); break;
            case "ClickSelectBtn RecordBtn": b.ClickSelectBtn("RecordBtn"); break;
            case "ClickSelectBtn ReplayBtn": b.ClickSelectBtn("ReplayBtn"); break;
            case "ClickSelectBtn NeutralBtn": b.ClickSelectBtn("NeutralBtn"); break;
            case "ClickOpenSettingBtn true": b.ClickOpenSettingBtn(true); break;
            case "ClickOpenSettingBtn false": b.ClickOpenSettingBtn(false); break;
            case "ClickStartGameBtn": b.ClickStartGameBtn(); break;
            case "ClickContinueGameBtn": b.ClickContinueGameBtn(); break;
            case "ClickQuitCurrentGameBtn": b.ClickQuitCurrentGameBtn(); break;
            case "GameOver": b.GameOver(); break;
            case "ClickExitGameBtn": b.ClickExitGameBtn(); break;
            case "ClickReturnBtn": b.ClickReturnBtn(); break;
            case "ClickHomeBtn": b.ClickHomeBtn(); break;
            case "ClickBgMusicBtn true": b.ClickBgMusicBtn(true); break;
            case "ClickBgMusicBtn false": b.ClickBgMusicBtn(false); break;
            case "ClickAudioBtn true": b.ClickAudioBtn(true); break;
            case "ClickAudioBtn false": b.ClickAudioBtn(false); break;
            case "ClickVibrateBtn true": b.ClickVibrateBtn(true); break;
            case "ClickVibrateBtn false": b.ClickVibrateBtn(false); break;
            case "ClickRankBtn true": b.ClickRankBtn(true); break;
            case "ClickRankBtn false": b.ClickRankBtn(false); break;
            case "ClickOpenSkinBtn true": b.ClickOpenSkinBtn(true); break;
            case "ClickOpenSkinBtn false": b.ClickOpenSkinBtn(false); break;
            case "ClickConfirmBtn": b.ClickConfirmBtn(); break;
            case "ClickCancleBtn": b.ClickCancleBtn(); break;
            case "ClickBuyBtn": b.ClickBuyBtn(); break;
            case "ClickStoreBtn": b.ClickStoreBtn(); break;
            case "ClickSkillUpBtn Speed": b.ClickSkillUpBtn("Speed"); break;
            case "ClickUseSkillBtn": b.ClickUseSkillBtn(); break;
            case "ClickOpenUIBtn Shop false": b.ClickOpenUIBtn("Shop", false); break;
            // The callback is empty because only the text sent matters here; which callbacks are
            // kept is tested further down.
            case "ClickWatchAdBtn Coins": b.ClickWatchAdBtn("Coins", () => { }); break;
            case "ClickSelectBtn null": b.ClickSelectBtn(null); break;
            case "ClickOpenUIBtn null false": b.ClickOpenUIBtn(null, false); break;
            case "LoadScene null": b.LoadScene(null); break;
            // A row without a case fails loudly instead of waiting for a message that never comes.
            default: throw new ArgumentException(call);
        }
    }

    [Theory]
    [MemberData(nameof(Vocabulary))]
    public void EachReportReachesTheHostWithItsExactText(string call, string message)
    {
        var (peer, rt) = ConnectedRuntime();
        AddBridge(rt);

        // Going through Instance makes the host object, which is why "new" is expected before the
        // report.
        Report(SendMsgAndroidUtil.Instance!, call);

        ExpectNew(peer, "1");
        ExpectInvoke(peer, "1", message);
    }

    [Fact]
    public void WhileAReplayPlaysTheHostIsToldNothingAndAfterItTheNextSceneReportsAgain()
    {
        var (peer, rt) = ConnectedRuntime();
        var recorder = new Engine.Replay.TapeRecorder(rt);
        // One recorded frame is enough to have a tape to play back.
        rt.Frame(1 / 60f);
        recorder.Stop();
        var player = new Engine.Replay.TapePlayer(rt, recorder.Tape);
        var replayed = AddBridge(rt);
        Assert.Same(replayed, SendMsgAndroidUtil.Instance);   // the replayed scene's bridge: no host object made
        // These three calls would each send a line outside a replay; here they must leave no trace
        // on the connection.
        replayed.LoadScene("GamePlay");
        replayed.ClickOpenUIBtn("GameWin", true);
        replayed.ClickWatchAdBtn("Coins", () => { });
        // Playback ends first, then the replayed bridge goes, so the bridge added next is looked
        // up afresh as in a new scene.
        player.Stop();
        rt.DestroyNow(replayed.Object);

        AddBridge(rt);
        SendMsgAndroidUtil.Instance!.LoadScene("MainMenu");
        // Id 1 also shows that no host object was created during the replay.
        Assert.Equal(["new", "1", HostClass], peer.Receive(Wait).Fields);   // nothing came before it
        ExpectInvoke(peer, "1", "LoadMainMenu");
    }

    [Fact]
    public void OneHostObjectPerSceneAndANewOneAfterASceneChange()
    {
        var (peer, rt) = ConnectedRuntime();
        var first = AddBridge(rt);
        Assert.Same(first, SendMsgAndroidUtil.Instance);
        // Three lookups in one scene, yet a single "new" line is expected: later lookups reuse the
        // host object.
        SendMsgAndroidUtil.Instance!.LoadScene("MainMenu");
        SendMsgAndroidUtil.Instance!.ClickSelectBtn("PlayButton");
        ExpectNew(peer, "1");
        ExpectInvoke(peer, "1", "LoadMainMenu");
        ExpectInvoke(peer, "1", "ClickPlayButton");

        first.ClickWatchAdBtn("Coins", () => { });
        ExpectInvoke(peer, "1", "RewardCoins");
        // Destroying the bridge and adding another is what a scene change amounts to here.
        rt.DestroyNow(first.Object);
        var second = AddBridge(rt);

        Assert.Same(second, SendMsgAndroidUtil.Instance);
        // Callbacks are kept per bridge, so the advert requested in the old scene is not carried
        // over.
        Assert.Null(second.actDict);
        second.LoadScene("LevelSelection");
        // The order matters: the new object is made first and only then is the old one freed.
        ExpectNew(peer, "2");
        Assert.Equal(["free", "1"], peer.Receive(Wait).Fields);
        ExpectInvoke(peer, "2", "LoadLevelSelection");
    }

    [Fact]
    public void WithoutABridgeInTheSceneEveryLookupMakesAnotherHostObject()
    {
        var (peer, rt) = ConnectedRuntime();
        var bridge = AddBridge(rt);
        // The bridge goes before any lookup, so no host object exists yet and the first one made
        // below gets id 1.
        rt.DestroyNow(bridge.Object);

        // The lookup returns null but still creates a host object, so each call has a cost; the
        // second one replaces and frees the first.
        Assert.Null(SendMsgAndroidUtil.Instance);
        Assert.Null(SendMsgAndroidUtil.Instance);
        ExpectNew(peer, "1");
        ExpectNew(peer, "2");
        Assert.Equal(["free", "1"], peer.Receive(Wait).Fields);
    }

    [Fact]
    public void WithoutAHostTheLookupLogsAndNothingIsSentOrStored()
    {
        TestErrors.Expect("JavaObject异常");
        // A bare runtime with no host attached.
        var rt = new Runtime();
        var bridge = AddBridge(rt);
        using var log = LogCapture.Start();

        // The failure to make the host object is logged, but the bridge is still returned, so
        // callers need no special case.
        Assert.Same(bridge, SendMsgAndroidUtil.Instance);
        bridge.LoadScene("GamePlay");
        bridge.ClickWatchAdBtn("Coins", () => { });

        // One error in all: it comes from the lookup, and the two reports after it are dropped
        // silently.
        Assert.Equal(["JavaObject异常"], log.Errors);
        // With no host to grant the reward, the callback isn't kept either.
        Assert.Null(bridge.actDict);

        rt.DestroyNow(bridge.Object);
        Assert.Null(SendMsgAndroidUtil.Instance);
        Assert.Null(SendMsgAndroidUtil.Instance);
        // With no bridge in the scene, every lookup tries again and logs again: one error from
        // before plus two.
        Assert.Equal(["JavaObject异常", "JavaObject异常", "JavaObject异常"], log.Errors);
    }

    [Fact]
    public void AfterTheHostIsLostTheGamePlaysOnAsWithoutOne()
    {
        TestErrors.Expect("Host connection lost");
        TestErrors.Expect("JavaObject异常");
        var (peer, rt) = ConnectedRuntime();
        var bridge = AddBridge(rt);
        bridge = SendMsgAndroidUtil.Instance!;
        ExpectNew(peer, "1");
        // Capture begins once the connection works, so it holds only what follows the loss.
        using var log = LogCapture.Start();

        peer.Disconnect();
        // The loss arrives as a pending item and is acted on in a frame, so the test waits for it
        // and then runs one through the frame host, which owns the session the connection was
        // given to.
        Assert.True(rt.Host.WaitForPending(1, Wait));
        connectedFrames!.Frame(1 / 60f);
        // Reporting through the old bridge after the loss must neither throw nor log.
        bridge.ClickSelectBtn("Menu");
        rt.DestroyNow(bridge.Object);
        AddBridge(rt);
        SendMsgAndroidUtil.Instance!.LoadScene("MainMenu");

        // One error for the loss and one for the host object that the next scene's lookup can't
        // make; the reports themselves add none.
        Assert.Equal(2, log.Errors.Count());
        Assert.StartsWith("Host connection lost", log.Errors.First());
        Assert.Equal("JavaObject异常", log.Errors.Last());
    }

    [Fact]
    public void RewardedAdvertRequestsKeepTheFirstCallbackPerKind()
    {
        TestErrors.Expect("广告类型为空!");
        var (peer, rt) = ConnectedRuntime();
        var bridge = AddBridge(rt);
        // Looked up only for its effect: without the host object the requests below would not be
        // sent.
        _ = SendMsgAndroidUtil.Instance;
        ExpectNew(peer, "1");
        using var log = LogCapture.Start();
        int first = 0, second = 0;

        // An empty kind is refused outright: an error is logged, and nothing is stored or sent, as
        // the first line the peer gets below is RewardCoins.
        bridge.ClickWatchAdBtn("", () => first++);
        Assert.Null(bridge.actDict);
        Assert.Equal(["广告类型为空!"], log.Errors);

        bridge.ClickWatchAdBtn("Coins", () => first++);
        bridge.ClickWatchAdBtn("Coins", () => second++);
        // Null is not treated like the empty kind: it is sent as the bare Reward and its callback
        // is stored under that key.
        bridge.ClickWatchAdBtn(null, () => second++);
        // Without a callback the request is still sent, but no entry is made for it.
        bridge.ClickWatchAdBtn("Lives", null);
        // Coins is sent twice: a repeated request reaches the host even though its callback is
        // dropped.
        ExpectInvoke(peer, "1", "RewardCoins");
        ExpectInvoke(peer, "1", "RewardCoins");
        ExpectInvoke(peer, "1", "Reward");
        ExpectInvoke(peer, "1", "RewardLives");

        Assert.Equal(["RewardCoins", "Reward"], bridge.actDict!.Keys);
        // Running the stored entry shows whose callback it is: first becomes 1 and second stays 0.
        bridge.actDict["RewardCoins"]();
        Assert.Equal((1, 0), (first, second));
    }
}
