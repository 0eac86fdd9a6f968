/*
 * Plays a shipped level in a headless host built on the content folder copied beside the tests.
 * Both tests load the scene through LoadLevel14 and step one frame before they read the level's
 * objects. One then counts missiles around a key press, while the other measures the guns' reach
 * and lets an autopilot play the level to its end. xUnit builds a new instance for each test, so
 * each has its own host, but GameManager's static state is shared.
 */
using System.Numerics;
using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Engine.Testing;
using Sortie.Game;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;

namespace Sortie.Content.Tests;

/// <summary>
/// Level 14: no FIRE button on screen, yet SPACE still fires, one shot a press; the ringed line
/// slips between the guns' reach while the straight way runs into it.
/// </summary>
public sealed class SilentRunLevelTests : IDisposable
{
    private readonly HeadlessHost host = new(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });

    public SilentRunLevelTests()
    {
        SeenHints.Mark(host.Runtime);
    }

    public void Dispose() => host.Dispose();

    private void LoadLevel14()
    {
        GameManager.playStory = true;
        // The saved level index counts from zero, so 13 selects level 14.
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 13);
        Assert.True(host.LoadScene("GamePlay"), string.Join("\n", host.Log.Errors));
    }

    private int Missiles() => host.Runtime.FindAll<MissileMover>().Count(m => !m.Object.IsDestroyed);

    [Fact]
    public void The_fire_button_is_hidden_and_space_fires_one_missile_per_press()
    {
        LoadLevel14();
        host.Step();
        GameManager.instance!.DeactiveMissionDialog();
        host.StepSeconds(1.5f);   // past the first cadence

        var controls = host.Find("TankControls")!;
        Assert.True(controls.ActiveInHierarchy);
        Assert.False(controls.Transform.Find("FireMissile")!.Object.ActiveSelf);
        Assert.True(controls.Transform.Find("Throttle")!.Object.ActiveInHierarchy);

        Assert.Equal(0, Missiles());
        host.Runtime.Input.SetKey("Space", true);
        host.Step();
        // The key is down for one step and up for the next, so a count of one covers both frames.
        host.Runtime.Input.SetKey("Space", false);
        host.Step();
        Assert.Equal(1, Missiles());
    }

    [Fact]
    public void The_ringed_line_is_out_of_every_guns_reach_and_the_straight_way_is_not()
    {
        LoadLevel14();
        host.Step();
        var guns = host.Runtime.FindAll<EnemyFire>();
        Assert.NotEmpty(guns);
        var stats = GameManager.instance!.levelStats!;
        Vector3 from = stats.spawnPoints[0].Transform.Position, to = stats.objectives[0].Transform.Position;
        // The squared ground distance is compared with maxRange as it stands: a maxRange of 400
        // reaches 20 units. Height is dropped on both sides.
        bool InReach(Vector3 p) => guns.Any(g => Vector3.DistanceSquared(g.Transform.Position with { Y = 0 }, p with { Y = 0 }) < g.maxRange);
        // Samples the line at every hundredth, both ends included; one point in reach is enough.
        Assert.Contains(Enumerable.Range(0, 101), k => InReach(Vector3.Lerp(from, to, k / 100f)));

        var pilot = new CampaignAutopilot(host.Runtime, 1);
        // The cap of 18,000 frames ends the loop even if the pilot never finishes.
        for (int frame = 0; frame < 60 * 300 && !pilot.Done; frame++)
        {
            pilot.BeforeFrame();
            host.Step();
        }
        var result = Assert.Single(pilot.Results);
        Assert.True(result.Won, result.ToString());
        Assert.Equal(100f, GameManager.instance!.playerHealth);
    }
}
