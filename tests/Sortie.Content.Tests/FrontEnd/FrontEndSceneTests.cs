using Sortie.Engine.Audio;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests.FrontEnd;

[Collection("Class-wide state")]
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

        fe.Host.StepSeconds(5.9f);
        Assert.Equal("Opening", fe.Scene);
        var bar = fe.Get<Picture>("Fill");
        Assert.InRange(bar.FillAmount, 0.95f, 1f);

        fe.Host.StepSeconds(0.2f);
        Assert.Equal("MainMenu", fe.Scene);
    }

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

    [Theory]
    [MemberData(nameof(UnlockedLevels))]
    public void TheLevelTilesOpenUpToTheUnlockedLevelAndTheRestStayVisiblyLocked(int? unlocked, int open, bool error)
    {
        using var fe = new FrontEndHost(settings: s =>
        {
            if (unlocked is { } u) s.SetInt(SavedKeys.UnlockedLevels, u);
        });
        if (error) fe.Host.ExpectError("\"UnlockedLevels\" is ");
        fe.Host.ExpectError("GameManager: no level root for stored level"); // the shipped levels stop short of sixteen
        Assert.True(fe.Host.LoadScene("LevelSelection"));
        fe.Host.Step();

        for (int n = 1; n <= 16; n++)
        {
            bool isOpen = n <= open;
            var tile = fe.Find(Tile(n));
            Assert.Equal(isOpen, tile.GetComponent<Button>()!.Interactable);
            Assert.Equal(isOpen, tile.Transform.Find("Number")!.Object.ActiveSelf);
            Assert.Equal(!isOpen, tile.Transform.Find("Lock")!.Object.ActiveSelf);
        }
        Assert.Equal(error, fe.Host.Log.Errors.Any(e => e.Contains("UnlockedLevels")));

        if (open < 16)
        {
            fe.Click(Tile(open + 1));
            fe.Host.Step();
            Assert.Equal("LevelSelection", fe.Scene);
            Assert.False(fe.Find("LoadingDialog").ActiveSelf);
        }
        if (open > 0)
        {
            fe.Click(Tile(open));
            fe.Host.Step();
            Assert.Equal("GamePlay", fe.Scene);
            Assert.Equal(open - 1, fe.Runtime.Settings.GetInt(SavedKeys.CurrentLevel));
        }
    }

    [Fact]
    public void FirstRunLevelOneStoresZeroAndReportsSelectLevel1()
    {
        using var fe = new FrontEndHost(withHostApp: true);
        Assert.True(fe.Host.LoadScene("LevelSelection"));
        fe.Host.Step();
        Assert.Equal("LoadLevelSelection", fe.NextMessage());
        Assert.True(fe.Runtime.KeepScreenOn);

        fe.Click(Tile(1));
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
        fe.Host.Step(2);

        Assert.Equal("MainMenu", fe.Scene);
        Assert.Equal("LoadMainMenu", fe.NextMessage());
    }

    [Fact]
    public void PlayShowsTheLoadingDialogWhileTheLevelSelectionLoads()
    {
        using var fe = new FrontEndHost(withHostApp: true);
        fe.Host.FinishLoadsAtOnce = false;
        Assert.True(fe.Host.LoadScene("MainMenu"));
        fe.Host.Step();
        Assert.Equal("LoadMainMenu", fe.NextMessage());
        Assert.True(fe.Runtime.KeepScreenOn);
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
            if (fe.Scene == "LevelSelection") return true;
            Assert.True(fe.Find("LoadingDialog").ActiveSelf);
            Thread.Sleep(1);
            return false;
        }, maxFrames: 10_000));
        Assert.True(load.IsDone);
        fe.Host.Step();
        Assert.Equal("LoadLevelSelection", fe.NextMessage());
    }
}
