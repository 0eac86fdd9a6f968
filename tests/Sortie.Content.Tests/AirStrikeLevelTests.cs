using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Game.Mission;
using Sortie.Game.Settings;

namespace Sortie.Content.Tests;

/// <summary>The levels under air attack, played by the autopilot as a player would.</summary>
public sealed class AirStrikeLevelTests : IDisposable
{
    private readonly HeadlessHost host = new(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });


    public void Dispose() => host.Dispose();

    /// <summary>Plays level <paramref name="button"/> from its mission dialog; <paramref name="eachFrame"/> sees every frame.</summary>
    private LevelRunResult Play(int button, Action<GameManager?> eachFrame)
    {
        GameManager.playStory = true;
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, button - 1);
        host.Runtime.Settings.SetInt(SavedKeys.UnlockedLevels, button - 1);
        Assert.True(host.LoadScene("GamePlay"), string.Join("\n", host.Log.Errors));
        var pilot = new LevelAutopilot(host.Runtime);
        for (int frame = 0; frame < 60 * 60 * 5 && !pilot.Done; frame++)
        {
            eachFrame(GameManager.instance);
            pilot.BeforeFrame();
            host.Step();
        }
        return pilot.Result();
    }

    /// <summary>
    /// With health cut so that one bomb ends the level, the autopilot still wins: it saw the strikes
    /// coming (several fell near it) and drove out of every marked circle in time.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(15)]
    [InlineData(16)]
    public void The_autopilot_drives_out_of_every_marked_circle(int button)
    {
        int warnings = 0;
        bool warningWasOn = false, lethal = false;
        var result = Play(button, gm =>
        {
            var strike = gm?.levelStats?.airStrikeObj;
            if (gm?.activePlayer == null || strike == null) return;
            if (!lethal)
            {
                gm.playerHealth = Sortie.Game.Hazards.AirStrike.DamageFor(gm.levelNo);
                lethal = true;
            }
            bool on = strike.Transform.GetChild(0).Object.ActiveSelf;
            if (on && !warningWasOn) warnings++;
            warningWasOn = on;
        });
        Assert.True(result.Won, result.ToString());
        Assert.True(warnings >= 3, $"only {warnings} strikes came");
    }

    /// <summary>Level 7's smoke bank fills the briefing view and is gone once the tank is placed.</summary>
    [Fact]
    public void The_smoke_bank_hides_the_valley_until_the_tank_is_placed()
    {
        SceneObject? env = null;
        bool shownInBriefing = false, hiddenInPlay = true;
        var result = Play(7, gm =>
        {
            env ??= host.Find("Env");
            if (gm == null || env == null) return;
            if (gm.missionInstructionBox?.ActiveInHierarchy == true && env.ActiveInHierarchy) shownInBriefing = true;
            if (gm.activePlayer != null && !gm.gameOver && env.ActiveInHierarchy) hiddenInPlay = false;
        });
        Assert.True(result.Won, result.ToString());
        Assert.Equal("Env", env?.Tag);
        Assert.True(shownInBriefing, "the smoke bank was not there while the mission was briefed");
        Assert.True(hiddenInPlay, "the smoke bank stayed while the tank was in play");
    }
}
