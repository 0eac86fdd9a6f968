using Sortie.Autopilot;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests.NewHazard;

/// <summary>
/// A new hazard is one component and its placement: placed in a shipped level with no other
/// change, it loses the mission with its own words, and the autopilot keeps out of what it marks.
/// </summary>
public sealed class NewHazardTests
{
    private static readonly string Placement = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "NewHazard", "Sinkhole.yaml"));

    [Theory]
    [InlineData(true, 60f)]
    [InlineData(true, 7f)]
    [InlineData(true, 144f)]
    [InlineData(true, 240f)]
    [InlineData(false, 60f)]
    public void The_sinkhole_loses_the_level_in_its_own_words_unless_the_autopilot_sees_its_mark(bool marked, float fps)
    {
        using var host = LevelHost.Start(3, fps);
        var placed = host.AddFromText(Placement.Replace("marked: true", marked ? "marked: true" : "marked: false"));
        Assert.True(placed.Ok, string.Join("\n", placed.Errors));
        var sinkhole = placed.Roots[0].GetComponent<Sinkhole>()!;
        var pilot = new LevelAutopilot(host.Runtime);
        for (int frame = 0; frame < (int)(600 / host.GameStepTime) && !pilot.Done; frame++)
        {
            pilot.BeforeFrame();
            host.Step();
        }
        var result = pilot.Result();

        if (marked)
        {
            Assert.True(result.Won, result.ToString());
            Assert.True(sinkhole.Opened >= 1, "the ground never gave way");
            Assert.Equal(0, sinkhole.Swallowed);
            return;
        }
        Assert.Equal(AutopilotOutcome.Lost, result.Outcome);
        Assert.Equal(1, sinkhole.Swallowed);
        Assert.Equal("A sinkhole swallowed your vehicle.", host.Find("Reason")!.GetComponent<Label>()!.Text);
        Assert.Contains("Level 3 lost: swallowed by a sinkhole", host.Log.Texts);
    }
}
