/*
 * Drives the game frame by frame in a HeadlessHost while a HostPeer at the other end of a socket
 * receives what the game reports to its host app. xUnit builds a new instance of the class for
 * each test, so the constructor and Dispose give every test its own host, settings and socket.
 * Tests write their settings before LoadScene, then reach the running game through the static
 * GameManager.instance and UIManager.instance, and let time pass with Step, StepUntil or
 * StepSeconds. The opening "hello" is consumed in the constructor, so Reports starts with what
 * comes after it.
 */
using Sortie.Engine.Content;
using Sortie.Engine.Core;
using Sortie.Engine.Host;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>The shipped "GamePlay" scene played headless, as a player would, with a host peer listening.</summary>
public sealed class GamePlaySceneTests : IDisposable
{
    private static readonly TimeSpan PeerWait = TimeSpan.FromSeconds(10);
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    private readonly HeadlessHost host;
    private readonly HostPeer peer;

    public GamePlaySceneTests()
    {
        host = new HeadlessHost(new SessionOptions { ContentRoot = ContentRoot });
        SeenHints.Mark(host.Runtime);
        // The range cuts the name to 20 characters, "sortie-" and 13 hex digits, before ".sock" is
        // added: short, yet different for each test.
        peer = HostPeer.Listen(Path.Combine(Path.GetTempPath(), $"sortie-{Guid.NewGuid():N}"[..20] + ".sock"));
        host.UseHost(HostInterop.Connect(peer.Address));
        Assert.Equal("hello", peer.Receive(PeerWait).Verb);
    }

    public void Dispose()
    {
        host.Runtime.Host.Dispose();
        peer.Dispose();
        host.Dispose();
    }

    /// <summary>The texts of the reports, skipping the host-object bookkeeping lines.</summary>
    private List<string> Reports(int count)
    {
        var texts = new List<string>();
        // Counts the texts kept, not the lines received, so any number of other verbs may lie
        // between two calls. PeerWait applies to each Receive, not to the whole loop.
        while (texts.Count < count)
        {
            var line = peer.Receive(PeerWait);
            if (line.Verb == "call") texts.Add(line[3]);
        }
        return texts;
    }

    [Fact]
    public void Shipped_content_checks_clean()
    {
        var errors = ContentChecker.Check(ContentRoot, host.Session.Loader.Assets);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>Loading stays fast with every level in the scene: only the stored one is read, the rest wait as stand-ins.</summary>
    [Fact]
    public void Only_the_stored_level_is_built_and_every_built_level_still_counts()
    {
        // Numbers holds level numbers counted from 1, while the setting and the children of Levels
        // count from 0. If the last built level were 9, the stored value would be 8.
        int stored = BuiltLevels.Numbers[^1] - 1;
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, stored);
        Assert.True(host.LoadScene("GamePlay"));
        var gm = GameManager.instance!;
        var levels = gm.Levels!.Transform;

        Assert.Equal(LevelCatalogue.Count, levels.ChildCount);
        for (int i = 0; i < levels.ChildCount; i++)
        {
            var child = levels.GetChild(i).Object;
            // Three kinds of child pass here: the stored level has its LevelStats and no
            // DeferredInclude, another built level has a DeferredInclude and no LevelStats, and an
            // unbuilt one has neither and makes HasLevel false.
            Assert.Equal(BuiltLevels.Numbers.Contains(i + 1), gm.HasLevel(i));
            Assert.Equal(i == stored, child.GetComponent<LevelStats>() != null);
            Assert.Equal(i != stored && gm.HasLevel(i), child.GetComponent<DeferredInclude>() != null);
        }
        Assert.False(gm.HasLevel(LevelCatalogue.Count));
    }

    [Fact]
    public void Level_one_runs_from_story_to_win_dialog_and_reports_each_step()
    {
        Assert.True(host.LoadScene("GamePlay"));
        host.Step();
        var gm = GameManager.instance!;
        Assert.Equal(0, gm.levelNo);
        Assert.True(host.Find("Story")!.ActiveInHierarchy);

        gm.skipStory();
        host.StepUntil(() => host.Find("MissionDialog")!.ActiveSelf, 60 * 10);
        Assert.True(host.Find("PauseButton")!.ActiveSelf);
        // Kept now because the same text is needed twice: to see when the typing is finished, and
        // in the "Open" report at the end.
        var text = gm.levelStats!.missionText;
        // One character per 0.04 s wait, each ending on a frame boundary: three 1/60 s frames a character.
        Assert.True(host.StepUntil(() => gm.missionText!.Text == text, text.Length * 3 + 10));

        gm.DeactiveMissionDialog();
        Assert.True(gm.activePlayer!.ActiveSelf);
        Assert.True(host.Find("TankControls")!.ActiveSelf);
        Assert.True(gm.miniMap!.Enabled);

        // Both objectives of level 1 done (the autopilot test drives them for real).
        gm.UpdateObjective();
        Assert.False(gm.gameOver);
        // The second call completes the level. The win dialog is looked for 2.1 s later, and by
        // then it has also stopped game time.
        gm.UpdateObjective();
        host.StepSeconds(2.1f);
        Assert.True(host.Find("WinDialog")!.ActiveSelf);
        Assert.Equal(0f, host.Runtime.Time.Scale);
        Assert.Equal(1, host.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels));

        // The peer has queued these since the scene loaded, so the list checks their order as well
        // as their texts.
        Assert.Equal(
            ["LoadGamePlay", "ClickskipStory", "Open" + text, "ClickDeactiveMissionDialog", "OpenGameWin"],
            Reports(5));
    }

    [Fact]
    public void Escape_pauses_once_the_mission_text_shows_and_resumes()
    {
        Assert.True(host.LoadScene("GamePlay"));
        var input = host.Runtime.Input;
        // The key is down for one frame and up for one, so the next Tap is a fresh press even of
        // the same key.
        void Tap(string key) { input.SetKey(key, true); host.Step(); input.SetKey(key, false); host.Step(); }

        Tap("Escape");   // the story is on screen: no pause button yet
        Assert.False(host.Find("PauseDialog")!.ActiveSelf);
        GameManager.instance!.skipStory();
        Assert.True(host.StepUntil(() => host.Find("PauseButton")!.ActiveSelf, 60 * 10));
        Tap("Escape");
        Assert.True(host.Find("PauseDialog")!.ActiveSelf);
        Assert.Equal(0f, host.Runtime.Time.Scale);
        Tap("P");
        Assert.False(host.Find("PauseDialog")!.ActiveSelf);
        Assert.Equal(1f, host.Runtime.Time.Scale);
    }

    [Fact]
    public void A_stored_level_without_a_level_root_says_so_and_next_level_still_reloads()
    {
        TestErrors.Expect("GameManager: no level root for stored level"); // a damaged save: past the last level
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 16);
        Assert.True(host.LoadScene("GamePlay"));
        host.Step();
        // The player is told so and can go back to the menu.
        Assert.True(host.Find("MissingLevelDialog")!.ActiveSelf);
        Assert.Contains("GameManager: no level root for stored level 16", host.Log.Errors);
        var first = UIManager.instance!;
        first.NextLevel();
        // NextLevel adds one to the stored level, 16 to 17, although neither has to exist.
        Assert.Equal(17, host.Runtime.Settings.GetInt(SavedKeys.CurrentLevel));
        Assert.True(host.Find("LoadingDialog")!.ActiveSelf);
        host.Step(2);
        Assert.Equal("GamePlay", host.Session.Scenes.ActiveSceneName);
        // The scene name is the same before and after, so a new UIManager is what proves the
        // reload.
        Assert.NotSame(first, UIManager.instance);
        Assert.Equal(1f, host.Runtime.Time.Scale);
    }
}
