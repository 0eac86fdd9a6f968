/*
 * Plays levels to their end in a headless host, takes the recorded run through its file format and
 * plays it back in another session, where the verdict and the vehicle's position show whether it
 * came out the same. Recording supplies runs and keeps their bytes for later tests, and PlayBack
 * starts a new host for each playback. A playback begins by setting Pending on the replay services
 * and then loading the GamePlay scene, in that order. Tests that must act during a playback, such
 * as switching the camera or pressing Esc, drive the host themselves instead of calling PlayBack.
 */
using System.Numerics;
using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Interface;
using Sortie.Engine.Rendering;
using Sortie.Game.Mission;
using Sortie.Game.Replays;
using Sortie.Game.Settings;
using Sortie.Game.Vehicles;

namespace Sortie.Content.Tests;

/// <summary>
/// Runs recorded at 60 frames a second and played back, from the file, in a fresh session at
/// other frame rates; a playback under a changed game; WATCH REPLAY from the win dialog.
/// </summary>
public sealed class ReplayTests
{
    // Each recording made once: level 2 with its controls card shown and tapped away, level 16 with every hazard.
    private static readonly Dictionary<int, byte[]> recorded = new();

    /// <summary>
    /// Plays the level on the first request and keeps the bytes; later requests skip the play. The
    /// run is parsed from those bytes on each call, so no two tests share a ReplayRun, and even the
    /// first caller gets one that has been through the file format.
    /// </summary>
    private static ReplayRun Recording(int button)
    {
        if (!recorded.TryGetValue(button, out var bytes))
        {
            // Level 2 goes through the first-time player's host so that the controls card adds a
            // second tap to the tape; the check on taps below counts on this.
            using var host = button == 2 ? FreshHintsHost(button) : LevelHost.Start(button);
            var result = LevelHost.PlayToResult(host);
            Assert.True(result.Won, result.ToString());
            var run = ReplayServices.Of(host.Runtime).LastRun;
            Assert.NotNull(run);
            // START, and on level 2 the controls card, were tapped away through the interface: the tape has the taps.
            int taps = run.Tape.Events.Count(e => e.Kind == Sortie.Engine.Replay.TapeEventKind.PointerDown);
            Assert.True(taps >= (button == 2 ? 2 : 1), $"{taps} taps recorded");
            recorded[button] = bytes = ReplayFile.ToBytes(run);
        }
        return ReplayFile.FromBytes(bytes, $"level {button}");
    }

    // As a first-time player: the vehicle's controls card shows and holds the game until it is tapped away.
    private static HeadlessHost FreshHintsHost(int button)
    {
        var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        GameManager.playStory = true;
        // Buttons count from 1 and the saved level from 0, so button 2 is stored as level 1.
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, button - 1);
        host.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, button - 1);
        Assert.True(host.LoadScene("GamePlay"));
        return host;
    }

    // A fresh session, as `sortie --replay` makes one: nothing of the recording's is left but the file.
    private static (ReplayVerdict verdict, Vector3 vehicle) PlayBack(ReplayRun run, float fps, Action<HeadlessHost>? change = null)
    {
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") }, fps);
        var replays = ReplayServices.Of(host.Runtime);
        // Has to be set before the scene loads, since the load is what starts the playback.
        replays.Pending = run;
        Assert.True(host.LoadScene("GamePlay"));
        // Runs after the load, when the scene's objects exist and can be altered, and before the
        // first step of the run.
        change?.Invoke(host);
        // A caller that changes the game is expected to make the run diverge, so the error line is
        // announced just for that case.
        if (change != null) host.ExpectError("diverged at step");
        // The limit is 900 seconds of frames at the host's own rate: 27,000 steps at 30 frames a
        // second, 129,600 at 144.
        Assert.True(host.StepUntil(() => replays.Verdict != null, (int)(900 * fps)), "the replay never ended");
        return (replays.Verdict!, GameManager.instance!.activePlayer!.Transform.Position);
    }

    /// <summary>
    /// The playback at sixty gives the reference position, so the comparison is between two
    /// playbacks of the same file that differ in frame rate alone. Level 2 brings the controls card
    /// into it and level 16 the hazards.
    /// </summary>
    [Theory]
    [InlineData(2, 144f)]
    [InlineData(2, 30f)]
    [InlineData(16, 144f)]
    [InlineData(16, 30f)]
    public void A_run_recorded_at_sixty_frames_a_second_plays_back_the_same_at_another(int button, float fps)
    {
        var run = Recording(button);
        var (atSixty, whereAtSixty) = PlayBack(run, 60f);
        Assert.True(atSixty.AsRecorded, atSixty.Line);

        var (verdict, where) = PlayBack(run, fps);

        Assert.True(verdict.AsRecorded, verdict.Line);
        Assert.Equal($"Replay of level {button} ({run.Summary}) ended as recorded", verdict.Line);
        Assert.Equal(ReplayOutcome.Won, run.Outcome);
        // Compared without a tolerance: a drift too small to change the outcome still fails here.
        Assert.Equal(whereAtSixty, where);
    }

    /// <summary>
    /// Drives its own host because the camera can be switched on only once the playback has a
    /// vehicle, which PlayBack has no hook for.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(13)]
    public void Watching_through_the_orbit_camera_leaves_the_run_as_it_was_with_city_traffic_spawned_out_of_sight(int button)
    {
        var run = Recording(button);
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        var replays = ReplayServices.Of(host.Runtime);
        replays.Pending = run;
        Assert.True(host.LoadScene("GamePlay"));
        var orbit = host.Runtime.FindFirst<ReplayOrbitCamera>(includeInactive: true)!;
        bool circled = false;
        Assert.True(host.StepUntil(() =>
        {
            // The condition is run again and again during the playback. Testing orbit.On first
            // means Toggle is called to switch the camera on and not to switch it off again on the
            // next pass.
            if (!orbit.On && GameManager.instance?.activePlayer != null) orbit.Toggle();
            // Once true it stays true. It needs both the switch and the active camera to agree, so
            // an orbit camera that is on but not the one drawing does not count.
            circled |= orbit.On && RenderWorld.Of(host.Runtime).ActiveCamera?.GetComponent<ReplayOrbitCamera>() != null;
            return replays.Verdict != null;
        }, 60 * 300), "the replay never ended");
        Assert.True(circled, "the orbit camera never drew");
        Assert.True(replays.Verdict!.AsRecorded, replays.Verdict.Line);
    }

    [Fact]
    public void A_playback_under_a_changed_game_says_at_which_step_it_left_the_run()
    {
        var run = Recording(2);
        var (verdict, _) = PlayBack(run, 60f, host =>
        {
            // Five percent is enough to bend the path at the first turn. Inactive tanks are
            // included because the player's may not be active yet just after the load.
            foreach (var tank in host.Runtime.FindAll<TankController>(includeInactive: true)) tank.rotationSpeed *= 1.05f;
        });
        Assert.False(verdict.AsRecorded);
        // The tank first turns a few seconds after START; the run is then no longer the recorded one.
        Assert.InRange(verdict.DivergedAtStep!.Value, 50, run.ResultStep);
        Assert.Matches(@"^Replay of level 2 diverged at step \d+: recorded won in [\d.]+ s, played ", verdict.Line);
    }

    /// <summary>
    /// Goes the player's way from a won level: click the button on the dialog, wait out the
    /// briefing, look through the follow camera, then press C. The shelf file and the unlocked
    /// level are read before the click, so that anything written while watching shows up as a
    /// difference at the end.
    /// </summary>
    [Fact]
    public void Watch_replay_on_the_win_dialog_plays_the_run_again_with_the_follow_camera_and_an_orbit_camera_on_C()
    {
        using var host = LevelHost.Start(2);
        // A new folder name for each run keeps this test's shelf apart from any other; the finally
        // block removes it even when an assertion fails.
        var shelfFolder = Path.Combine(Path.GetTempPath(), $"sortie-watch-{Guid.NewGuid():N}");
        var replays = ReplayServices.Of(host.Runtime);
        // Set before the level is played, so that the win is kept in the test's folder.
        replays.Shelf = new ReplayShelf(shelfFolder);
        try
        {
            Assert.True(LevelHost.PlayToResult(host).Won);
            // The shelf numbers levels from 0 as the saved settings do, so level 2's run is under
            // 1.
            var kept = File.ReadAllBytes(replays.Shelf.LastPath(1));
            int unlocked = host.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels);
            host.Step(40);

            Click(host, "WatchReplayButton");
            Assert.True(host.StepUntil(() => ReplayDirector() is { Watching: true }, 600), "no replay began");
            var director = ReplayDirector()!;
            Assert.True(host.StepUntil(() => GameManager.instance?.activePlayer != null, 60 * 60), "the replay never left the briefing");
            host.Step(60);
            var follow = RenderWorld.Of(host.Runtime).ActiveCamera;
            Assert.NotNull(follow);
            // The follow camera is recognised by what it lacks: the active camera has no orbit
            // component until C is pressed.
            Assert.Null(follow.GetComponent<ReplayOrbitCamera>());

            host.Runtime.Input.SetKey("C", true);
            host.Step(2);
            host.Runtime.Input.SetKey("C", false);
            Assert.NotNull(RenderWorld.Of(host.Runtime).ActiveCamera?.GetComponent<ReplayOrbitCamera>());

            Assert.True(host.StepUntil(() => replays.Verdict != null, 60 * 200), "the replay never ended");
            Assert.True(replays.Verdict!.AsRecorded, replays.Verdict.Line);
            Assert.True(UIManager.instance!.WinDialouge!.ActiveSelf, "the replay ends where the run ended");
            // Watching recorded nothing and saved nothing of its own.
            Assert.Equal(kept, File.ReadAllBytes(replays.Shelf.LastPath(1)));
            Assert.Equal(unlocked, host.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels));
            Assert.Same(director, ReplayDirector());
        }
        finally
        {
            Directory.Delete(shelfFolder, recursive: true);
        }
    }

    /// <summary>
    /// A replay swaps the runtime's settings for the run's own while it plays. The test holds on to
    /// the player's store from before the load, changes a binding in the middle of the replay, and
    /// checks after Esc that the store, the binding and live input are all back.
    /// </summary>
    [Fact]
    public void Esc_leaves_a_replay_for_the_menu_with_the_players_own_settings_back()
    {
        var run = Recording(2);
        using var host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        var own = host.Runtime.Settings;
        // 9 differs from the 1 that level 2's recording starts with, so a value leaking from the
        // run's store into the player's would be seen.
        own.SetInt(SavedKeys.UnlockedLevels, 9);
        ReplayServices.Of(host.Runtime).Pending = run;
        Assert.True(host.LoadScene("GamePlay"));
        Assert.True(host.StepUntil(() => GameManager.instance?.activePlayer != null, 60 * 60));
        // The run's own settings while it plays: the level it was recorded on, what it had unlocked.
        Assert.NotSame(own, host.Runtime.Settings);
        Assert.Equal(1, host.Runtime.Settings.GetInt(SavedKeys.CurrentLevel));
        // A run that rebinds a key on its settings screen does so again as it plays: in its own store, not the player's.
        var throttle = host.Runtime.Input.Mapping.Find("Throttle")!;
        // Read before the rebind below, as the mapping object itself is shared and is compared
        // with this slot after Esc.
        var playersSlot = throttle.GetSlot(1);
        Assert.Equal(BindResult.Bound, host.Runtime.Input.Mapping.TryBind(throttle, 1, InputBinding.ForKey("G"), out _));
        Assert.Null(own.GetString(InputBindingSettings.KeyPrefix + "Throttle"));

        host.Runtime.Input.SetKey("Escape", true);
        host.Step(2);
        host.Runtime.Input.SetKey("Escape", false);
        Assert.True(host.StepUntil(() => host.Session.Scenes.ActiveSceneName == "MainMenu", 600), "Esc did not leave the replay");

        // Same object, not just equal values: the player's store is put back rather than copied
        // from the run's.
        Assert.Same(own, host.Runtime.Settings);
        Assert.Equal(9, own.GetInt(SavedKeys.UnlockedLevels));
        Assert.Equal(playersSlot, throttle.GetSlot(1));
        Assert.Null(own.GetString(InputBindingSettings.KeyPrefix + "Throttle"));
        Assert.False(host.Runtime.Input.Replaying);
    }

    /// <summary>
    /// The recording is made with the throttle as a toggle and played back in a new host where that
    /// setting was not made. The playback must reproduce what the throttle did, not read the W
    /// key's short press by the viewer's own setting, under which the tank would stop as soon as
    /// the key went up.
    /// </summary>
    [Fact]
    public void A_run_driven_with_the_throttle_on_toggle_plays_back_the_same_for_a_viewer_who_holds_it()
    {
        ReplayRun run;
        Vector3 driven;
        using (var host = LevelHost.Start(2))
        {
            host.Runtime.Settings.SetInt(PlayerSettings.ThrottleToggle, 1);
            // SetInt only stores the choice; Apply carries it into the input mapping.
            PlayerSettings.Apply(host.Runtime);
            host.Step(5);
            Click(host, "StartButton");
            var start = GameManager.instance!.activePlayer!.Transform.Position;
            host.Runtime.Input.SetKey("W", true);   // one press: the throttle stays open
            host.Step();
            host.Runtime.Input.SetKey("W", false);
            host.StepSeconds(3f);
            Assert.True(host.Runtime.Input.GetButton("Throttle"), "the throttle was not toggled on");
            driven = GameManager.instance.activePlayer.Transform.Position;
            // A tank that never moved would match its playback trivially, so it has to cover more
            // than 3 units first.
            Assert.True(Vector3.Distance(start, driven) > 3f, "the toggled throttle did not drive the tank");
            // The run is cut short by leaving for the menu, and LastRun is read after that. Run
            // and position are kept in outer variables because the host is disposed before the
            // playback starts.
            Assert.True(host.LoadScene("MainMenu"));
            run = ReplayServices.Of(host.Runtime).LastRun!;
        }

        var (verdict, where) = PlayBack(run, 60f);

        Assert.True(verdict.AsRecorded, verdict.Line);
        Assert.True(Vector3.Distance(driven, where) < 0.01f, $"recorded at {driven}, played back to {where}");
    }

    /// <summary>
    /// Looks the director up afresh on each call and gives null when there is no runtime or no
    /// director, so it can serve as a waiting condition across the scene change.
    /// </summary>
    private static ReplayDirector? ReplayDirector() => Runtime.Current?.FindFirst<ReplayDirector>();

    // Down and up on the button's centre, a frame apart, as a finger does.
    private static void Click(HeadlessHost host, string name)
    {
        var ui = host.Runtime.Interface;
        var button = host.Runtime.Find(name, includeInactive: false);
        Assert.NotNull(button);
        // The layout brings the button's rectangle up to date at the current screen size before
        // its centre is taken: X 100 and width 40 give 120.
        ui.Layout(ui.ScreenWidth, ui.ScreenHeight);
        var r = button.GetComponent<UIRect>()!.ScreenRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Down and up carry the same pointer id, which ties them into one press.
        ui.PointerDown(7, at);
        host.Step();
        ui.PointerUp(7, at);
        host.Step();
    }
}
