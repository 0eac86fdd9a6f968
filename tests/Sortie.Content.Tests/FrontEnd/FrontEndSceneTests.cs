/*
 * Runs the shipped menu scenes in a headless FrontEndHost: each test gives its saved settings to
 * the constructor, loads a scene, steps frames, clicks objects by name and then checks objects,
 * settings and log. A click's handler runs at once, so its dialog, sound and stored level can be
 * checked before the next Step, while the scene swap needs at least one frame more. Tests with a
 * host application read its messages in order, and each NextMessage uses one up. GameManager,
 * UIManager and their flags are static, so they are not tied to one host.
 */
using Sortie.Engine.Audio;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;
using Sortie.Game.Records;

namespace Sortie.Content.Tests.FrontEnd;

public sealed class FrontEndSceneTests
{
    private static string Tile(int n) => $"Level{n:00}";

    [Fact]
    public void TheSceneListRunsFromTheOpeningThroughTheMenusToGamePlay()
    {
        using var fe = new FrontEndHost();
        var scenes = fe.Host.Session.Scenes;
        Assert.Equal(["Opening", "MainMenu", "LevelSelection", "GamePlay"],
            Enumerable.Range(0, 4).Select(i => scenes.NameAt(i)));
    }

    [Fact]
    public void TheOpeningSceneLeadsToTheMainMenuSixSecondsAfterItStarts()
    {
        using var fe = new FrontEndHost();
        Assert.True(fe.Host.LoadScene("Opening"));

        // 5.9 and then 0.2 seconds put the two checks on either side of the six-second mark. The
        // bar must be nearly full by the first: 5.9 of 6 is about 0.98.
        fe.Host.StepSeconds(5.9f);
        Assert.Equal("Opening", fe.Scene);
        var bar = fe.Get<Picture>("Fill");
        Assert.InRange(bar.FillAmount, 0.95f, 1f);

        fe.Host.StepSeconds(0.2f);
        Assert.Equal("MainMenu", fe.Scene);
    }

    /// <summary>
    /// The stored value is the zero-based index of the highest unlocked level, so 4 opens five
    /// tiles. Values outside 0 to 15 are brought back into range and reported: -5 opens one tile,
    /// 40 opens all sixteen.
    /// </summary>
    public static TheoryData<int?, int, bool> UnlockedLevels() => new()
    {
        // Stored value (null: never written), number of open tiles, whether an error line is due.
        { null, 1, false },
        { 0, 1, false },
        { 4, 5, false },
        { 15, 16, false },
        { -1, 1, true },
        { -5, 1, true },
        { 40, 16, true },
    };

    /// <summary>Levels with their own file under content/levels/ are built; the rest are still to come.</summary>
    private static bool Built(int n) => File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"Level{n:00}.yaml"));

    [Theory]
    [MemberData(nameof(UnlockedLevels))]
    public void TheLevelTilesOpenUpToTheUnlockedLevelAndTheRestStayVisiblyLocked(int? unlocked, int open, bool error)
    {
        using var fe = new FrontEndHost(settings: s =>
        {
            // Null leaves the key absent, which is a different case from a stored 0 although both
            // open one tile.
            if (unlocked is { } u) s.SetInt(SavedKeys.UnlockedLevels, u);
        });
        // Expected errors are declared before the load that logs them.
        if (error) fe.Host.ExpectError("\"UnlockedLevels\" is ");
        fe.Host.ExpectError("GameManager: no level root for stored level"); // while the campaign is still being built
        Assert.True(fe.Host.LoadScene("LevelSelection"));
        fe.Host.Step();

        // Ends as the highest tile that is both unlocked and built, or 0 if there is none. With 40
        // stored, the built levels alone set it.
        int lastOpen = 0;
        for (int n = 1; n <= LevelCatalogue.Count; n++)
        {
            bool built = Built(n);
            bool isOpen = n <= open && built;
            if (isOpen) lastOpen = n;
            var tile = fe.Find(Tile(n));
            Assert.Equal(isOpen, tile.GetComponent<Button>()!.Interactable);
            // The number always shows; a padlock on built tiles still locked, a veil on those not built.
            Assert.True(tile.Transform.Find("Number")!.Object.ActiveSelf);
            // The two marks exclude each other: an unbuilt level shows the veil even when its
            // number is within the unlocked range.
            Assert.Equal(built && !isOpen, tile.Transform.Find("Lock")!.Object.ActiveSelf);
            Assert.Equal(!built, tile.Transform.Find("ComingSoon")!.Object.ActiveSelf);
        }
        Assert.Equal(error, fe.Host.Log.Errors.Any(e => e.Contains("UnlockedLevels")));

        // Skipped when the last level is open, since no closed tile would follow it.
        if (lastOpen < LevelCatalogue.Count)
        {
            // A closed tile does not start a level: it says why, and shakes.
            int closed = lastOpen + 1;
            var rect = fe.Get<UIRect>(Tile(closed));
            // Kept from before the click, so the shake shows as a difference after three frames
            // and must be gone, back at this exact position, half a second later.
            var rest = rect.AnchoredPosition;
            fe.Click(Tile(closed));
            fe.Host.Step(3);
            Assert.NotEqual(rest, rect.AnchoredPosition);
            Assert.Equal("LevelSelection", fe.Scene);
            Assert.False(fe.Find("LoadingDialog").ActiveSelf);
            var notice = fe.Get<MissionBanner>("Notice");
            Assert.True(notice.Showing);
            // The tile after the last open one may be built but locked, or not built at all, and
            // the notice words the two differently.
            Assert.Equal(Built(closed) ? $"LEVEL {closed} IS LOCKED" : $"LEVEL {closed}: COMING SOON", notice.Heading);
            fe.Host.StepSeconds(0.5f);
            Assert.Equal(rest, rect.AnchoredPosition);
        }
        // Tile numbers start at 1 and the stored level at 0, so clicking tile 5 must store 4.
        if (lastOpen > 0)
        {
            fe.Click(Tile(lastOpen));
            fe.Host.Step();
            Assert.Equal("GamePlay", fe.Scene);
            Assert.Equal(lastOpen - 1, fe.Runtime.Settings.GetInt(SavedKeys.CurrentLevel));
        }
    }

    /// <summary>
    /// Follows the level index through the whole chain: 4 is stored for level 5, NEXT LEVEL stores
    /// 5 for level 6, and the selection must then show tile 6 open although the unlocked level was
    /// never written by the test.
    /// </summary>
    [Fact]
    public void NEXT_LEVEL_after_a_level_started_out_of_order_leads_to_a_tile_the_selection_shows_open_and_the_won_tile_shows_it()
    {
        // Level 5 started from the command line while only level 1 is open, then won.
        using var fe = new FrontEndHost(settings: s => s.SetInt(SavedKeys.CurrentLevel, 4));
        // Set before the load because the flag is static and would otherwise keep whatever an
        // earlier test left in it.
        GameManager.playStory = true;
        Assert.True(fe.Host.LoadScene("GamePlay"));
        fe.Host.Step();
        // Starts the win screen's routine directly, so the level need not be played; the frames
        // after it let the NEXT button appear before it is clicked.
        GameManager.instance!.StartRoutine(UIManager.instance!.GameOverUI(true, 0));
        fe.Host.Step(2);
        fe.Click("NextButton");
        fe.Host.Step(3);
        Assert.Equal("GamePlay", fe.Scene);
        Assert.Equal(5, fe.Runtime.Settings.GetInt(SavedKeys.CurrentLevel));

        Assert.True(fe.Host.LoadScene("LevelSelection"));
        fe.Host.Step(2);
        var six = fe.Get<LockMark>(Tile(6));
        Assert.True(six.IsOpen, "NEXT LEVEL played level 6, which the selection shows locked");
        // The win belongs to the level that was played: neither the level NEXT LEVEL moved on to
        // nor level 1, passed over at the start, may carry the mark.
        Assert.True(fe.Find(Tile(5)).Transform.Find("Won")!.Object.ActiveSelf);
        Assert.False(fe.Find(Tile(6)).Transform.Find("Won")!.Object.ActiveSelf);
        Assert.False(fe.Find(Tile(1)).Transform.Find("Won")!.Object.ActiveSelf);
    }

    /// <summary>
    /// Four won levels cover the cases a tile can meet: a time with a medal, a time without one, an
    /// unreadable time, and a record stored under another difficulty.
    /// </summary>
    [Fact]
    public void The_tiles_show_the_best_time_and_medal_at_the_chosen_difficulty_and_a_damaged_record_is_set_aside()
    {
        using var fe = new FrontEndHost(settings: s =>
        {
            s.SetInt(SavedKeys.UnlockedLevels, 4);
            // Win flags count levels from 0 while the record keys below count from 1, so these
            // four flags belong to tiles 1 to 4.
            for (int k = 0; k < 4; k++) s.SetInt(SavedKeys.Won(k), 1);
            s.SetString("Record.Normal.Level1", "best:33.10 last:40.00 medal:Gold");
            s.SetString("Record.Normal.Level2", "best:95.25 last:95.25 medal:None");
            s.SetString("Record.Normal.Level3", "best:NaN last:NaN medal:Gold");
            s.SetString("Record.Hard.Level4", "best:70.00 last:70.00 medal:Bronze");
        });
        fe.Host.ExpectError("Records: damaged entries set aside");
        Assert.True(fe.Host.LoadScene("LevelSelection"));
        fe.Host.Step(2);

        string Ribbon(int n) => fe.Find(Tile(n)).Transform.Find("Won/Text")!.Object.GetComponent<Label>()!.Text;
        MedalBadge Badge(int n) => fe.Find(Tile(n)).Transform.Find("Medal")!.Object.GetComponent<MedalBadge>()!;
        // Times are shown as minutes and seconds: 33.10 becomes 0:33.10, and 95.25 is one minute
        // and 35.25 seconds. A medal of None hides the badge object rather than showing an empty
        // one.
        Assert.Equal("0:33.10", Ribbon(1));
        Assert.Equal(Medal.Gold, Badge(1).Shown);
        Assert.True(Badge(1).Object.ActiveInHierarchy);
        Assert.Equal("1:35.25", Ribbon(2));
        Assert.False(Badge(2).Object.ActiveInHierarchy);
        Assert.Equal("WON", Ribbon(3));                 // set aside: the win flag still shows
        Assert.Equal("WON", Ribbon(4));                 // a HARD record is not shown at NORMAL
        // The damaged entry is named in the log exactly once.
        Assert.Single(fe.Host.Log.Errors, e => e.Contains("Record.Normal.Level3"));
        // No difficulty was stored, so the heading also proves that NORMAL is the default the
        // tiles were read at.
        Assert.Contains("NORMAL", fe.Get<Label>("RecordsText").Text);
    }

    [Fact]
    public void A_locked_built_level_says_which_level_to_win()
    {
        using var fe = new FrontEndHost();
        Assert.True(fe.Host.LoadScene("LevelSelection"));
        fe.Host.Step();
        // A precondition: an unbuilt level 2 would answer COMING SOON instead, and the check on
        // the heading would fail for the wrong reason.
        Assert.True(Built(2), "level 2 is built");
        fe.Click(Tile(2));
        fe.Host.Step();
        Assert.Equal("LevelSelection", fe.Scene);
        Assert.Equal("LEVEL 2 IS LOCKED", fe.Get<MissionBanner>("Notice").Heading);
        Assert.Equal("WIN LEVEL 1 TO UNLOCK IT", fe.Find("Notice").Transform.Find("Panel/Detail")!.Object.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void FirstRunLevelOneStoresZeroAndReportsSelectLevel1()
    {
        using var fe = new FrontEndHost(withHostApp: true);
        Assert.True(fe.Host.LoadScene("LevelSelection"));
        fe.Host.Step();
        // Takes the scene's own report off the queue first; left there, it would be read as the
        // answer to the click below.
        Assert.Equal("LoadLevelSelection", fe.NextMessage());
        Assert.True(fe.Runtime.KeepScreenOn);

        fe.Click(Tile(1));
        // Checked before any frame runs, while the level selection and its objects are still the
        // active scene.
        Assert.True(fe.Find("LoadingDialog").ActiveSelf);
        Assert.True(fe.Get<SoundSource>("LevelSelection").IsPlaying);
        Assert.Equal(0, fe.Runtime.Settings.GetInt(SavedKeys.CurrentLevel));
        Assert.Equal("ClickSelectLevel1", fe.NextMessage());

        fe.Host.Step();
        Assert.Equal("GamePlay", fe.Scene);
    }

    [Fact]
    public void BackFromTheLevelSelectionReportsBackToMenuAndTheMainMenuReportsItself()
    {
        using var fe = new FrontEndHost(withHostApp: true);
        Assert.True(fe.Host.LoadScene("LevelSelection"));
        fe.Host.Step();
        Assert.Equal("LoadLevelSelection", fe.NextMessage());

        fe.Click("BackButton");
        Assert.True(fe.Find("LoadingDialog").ActiveSelf);
        Assert.Equal("ClickBackToMenu", fe.NextMessage());
        // The swap to the main menu and the menu's own report both have to happen within these two
        // frames.
        fe.Host.Step(2);

        Assert.Equal("MainMenu", fe.Scene);
        Assert.Equal("LoadMainMenu", fe.NextMessage());
    }

    [Fact]
    public void PlayShowsTheLoadingDialogWhileTheLevelSelectionLoads()
    {
        using var fe = new FrontEndHost(withHostApp: true);
        // Lets the load span several frames, so the dialog and its bar can be watched; the other
        // tests leave this alone and see the swap after a frame or two.
        fe.Host.FinishLoadsAtOnce = false;
        Assert.True(fe.Host.LoadScene("MainMenu"));
        fe.Host.Step();
        Assert.Equal("LoadMainMenu", fe.NextMessage());
        Assert.True(fe.Runtime.KeepScreenOn);
        // Both components are fetched while the main menu is active, because looking them up by
        // name after the swap would search the new scene.
        var menu = fe.Get<MainMenu>("MainMenu");
        var fill = fe.Get<Picture>("Fill");
        Assert.False(fe.Find("LoadingDialog").ActiveSelf);

        fe.Click("PlayButton");
        Assert.True(fe.Find("LoadingDialog").ActiveSelf);
        Assert.True(fe.Get<SoundSource>("MainMenu").IsPlaying);
        Assert.Equal("ClickPlayButton", fe.NextMessage());
        var load = menu.asyncLevelLoad!;
        Assert.Equal("LevelSelection", load.SceneName);

        // Frames run while the worker builds the scene; the bar lags the load by at most what
        // came in since the last physics step, and the swap ends the wait whenever it comes.
        Assert.True(fe.Host.StepUntil(() =>
        {
            Assert.InRange(fill.FillAmount, 0f, load.Progress);
            // Returns before the dialog check, since the dialog goes with the old scene once the
            // swap has happened.
            if (fe.Scene == "LevelSelection") return true;
            Assert.True(fe.Find("LoadingDialog").ActiveSelf);
            // Gives the worker real time to build; without the pause the 10,000 frames could run
            // out before the load ends.
            Thread.Sleep(1);
            return false;
        }, maxFrames: 10_000));
        Assert.True(load.IsDone);
        fe.Host.Step();
        Assert.Equal("LoadLevelSelection", fe.NextMessage());
    }
}
