using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>The shipped levels played from the mission dialog to the win dialog by the autopilot.</summary>
[Collection("Class-wide state")]
public sealed class LevelPlaythroughTests : IDisposable
{
    private static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");
    private readonly HeadlessHost host;

    public LevelPlaythroughTests()
    {
        host = new HeadlessHost(new SessionOptions { ContentRoot = ContentRoot });
        GameManager.playStory = true;   // the story was seen earlier in this run
        host.ExpectError("JavaObject异常"); // no host app: the bridge says so at each lookup
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>Starts level <paramref name="button"/> and dismisses the mission dialog once it shows.</summary>
    private GameManager Start(int button)
    {
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, button - 1);
        Assert.True(host.LoadScene("GamePlay"), string.Join("\n", host.Log.Errors));
        Assert.True(host.StepUntil(() => host.Find("MissionDialog")!.ActiveSelf, 60));
        var gm = GameManager.instance!;
        Press("StartButton");
        host.Step();
        ExpectInControl();
        return gm;
    }

    /// <summary>The player can drive on: vehicle active, its camera drawing and showing it, its controls shown.</summary>
    private void ExpectInControl()
    {
        var problems = PlayerInControl.Problems(host.Runtime);
        Assert.True(problems.Length == 0, problems);
    }

    /// <summary>Clicks an interface button as the player would.</summary>
    private void Press(string button) => host.Find(button)!.GetComponent<Sortie.Engine.Interface.Button>()!.Click();

    /// <summary>Drives the vehicle in play along the route until the objective index moves on (or the level ends).</summary>
    private void Drive(GameManager gm, params Vector3[] route)
    {
        int objective = gm.objectiveCount;
        var driver = new ScriptedDriver(host.Runtime, gm.activePlayer!.Transform, route);
        for (int frame = 0; frame < 60 * 120 && gm.objectiveCount == objective && !gm.gameOver; frame++)
        {
            driver.Update();
            host.Step();
        }
        driver.ReleaseAll();
        Assert.True(gm.objectiveCount > objective,
            $"objective {objective} not done; vehicle at {gm.activePlayer!.Transform.Position}, route point {driver.NextPoint}");
        if (gm.gameOver) return;
        // Right after the change and once the camera has settled on the vehicle.
        ExpectInControl();
        host.StepSeconds(1f);
        ExpectInControl();
    }

    private void ExpectBanner(GameManager gm, string heading)
    {
        Assert.True(gm.banner!.Showing, $"no banner for {heading}");
        Assert.Equal(heading, gm.banner.Heading);
    }

    private void ExpectWin(GameManager gm)
    {
        Assert.True(host.StepUntil(() => host.Find("WinDialog")!.ActiveSelf, 60 * 5));
        // Behind the dialog: where the mission ended, through the last vehicle's camera.
        var last = gm.levelStats!.cameras[^1];
        Assert.Same(last, Sortie.Engine.Rendering.RenderWorld.Of(host.Runtime).ActiveCamera?.Object);
        Assert.Contains($"Level {gm.levelNo + 1} won", host.Log.Texts);
        Assert.False(host.Find("LoseDialog")!.ActiveSelf);
        Assert.True(gm.playerHealth > 0);
        Assert.False(gm.timerRef!.stop && gm.timerRef.timeLeft < 0, "the countdown ran out");
        Assert.Equal(0f, host.Runtime.Time.Scale);
    }

    [Fact]
    public void Level_one_is_won_with_a_vehicle_change_and_unlocks_level_two()
    {
        var gm = Start(1);
        var firstTank = gm.activePlayer;
        Drive(gm, new Vector3(0, 0, 28));
        Assert.NotSame(firstTank, gm.activePlayer);
        Assert.Equal("parked", firstTank!.Tag);
        Assert.Contains("Vehicle change: tank for objective 2", host.Log.Texts);
        ExpectBanner(gm, "NEW VEHICLE");
        Drive(gm, new Vector3(22, 0, 45), new Vector3(30, 0, 70), new Vector3(30, 0, 96));
        ExpectWin(gm);
        Assert.Equal(1, host.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels));
    }

    /// <summary>A component failing in its callback fails the playthrough without the test looking for it.</summary>
    [Fact]
    public void A_component_that_throws_while_level_one_is_played_fails_the_run()
    {
        var gm = Start(1);
        var broken = new SceneObject("Broken");
        broken.AddComponent<ThrowsEveryFrame>();
        host.Runtime.Add(broken);
        var failure = Assert.Throws<UnexpectedErrorException>(() => Drive(gm, new Vector3(0, 0, 28)));
        Assert.Contains("Broken:ThrowsEveryFrame.OnFrame: System.InvalidOperationException: out of order", failure.Message);
        host.ExpectError("ThrowsEveryFrame"); // only now: the failure above is what this test is for
    }

    private sealed class ThrowsEveryFrame : Component
    {
        protected override void OnFrame() => throw new InvalidOperationException("out of order");
    }

    [Fact]
    public void Level_two_is_won_through_the_rings()
    {
        host.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, 1);
        var gm = Start(2);
        Drive(gm, new Vector3(0, 0, -45), new Vector3(8, 0, -5), new Vector3(2, 0, 32), new Vector3(-10, 0, 58), new Vector3(-12, 0, 70));
        Assert.Equal(4, Sortie.Game.Hazards.RingsCountNew.RingCount);
        Assert.Contains("Objective 1 of 2 reached", host.Log.Texts);
        ExpectBanner(gm, "DEPOT REACHED");
        Drive(gm, new Vector3(10, 0, 100), new Vector3(36, 0, 130));
        ExpectWin(gm);
        Assert.Equal(2, host.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels));
    }

    [Fact]
    public void Level_three_is_won_up_the_quarry_road()
    {
        host.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, 2);
        var gm = Start(3);
        Drive(gm, new Vector3(0, 0, -40), new Vector3(0, 0, 20), new Vector3(0, 0, 70));
        ExpectWin(gm);
        Assert.Equal(3, host.Runtime.Settings.GetInt(SavedKeys.UnlockedLevels));
    }
}
