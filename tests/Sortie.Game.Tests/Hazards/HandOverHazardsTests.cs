using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.Hazards;

/// <summary>Hazards of a level that must meet the vehicle handed over, not the first one.</summary>
public sealed class HandOverHazardsTests
{
    // The two-tank level of ParkingFixture with a strike object that starts inactive, as a level
    // that times its own strikes keeps it (activeAirStrike stays false), and a turret woken at
    // objective 1.
    private static HeadlessHost Level(int from = 1, int to = int.MaxValue, string strikeFields = "")
    {
        string strike = $$"""
            - name: Bombers
              components:
                - AirStrikeOnLeg: { strike: "@strike", fromObjective: {{from}}, toObjective: {{to}} }
            - name: Strike
              id: strike
              active: false
              components:
                - AirStrike: { maxRange: 5, mask: 1{{strikeFields}} }
              children: [{ name: Warning, active: false }]
            - name: Waker
              components:
                - WakeOnObjective: { objects: ["@turret"], objective: 1 }
            - name: Turret
              id: turret
              active: false
              components:
                - EnemyFire: { maxRange: 1600 }
            """;
        return new ParkingFixture(scenery: strike).Host;
    }

    [Theory]
    [InlineData(1, int.MaxValue, false, true)]   // held back for the first vehicle, then on the second
    [InlineData(0, 1, true, false)]              // the first leg only: off again at the hand-over
    [InlineData(0, int.MaxValue, true, true)]    // both legs: follows the change to the second vehicle
    public void The_strike_runs_on_its_legs_only_and_aims_at_the_vehicle_in_play(int from, int to, bool onFirstLeg, bool onSecondLeg)
    {
        using var host = Level(from, to);
        var strike = host.Find("Strike")!;
        var air = strike.GetComponent<AirStrike>()!;
        var gm = GameManager.instance!;

        Assert.Equal(onFirstLeg, strike.ActiveSelf);
        if (onFirstLeg) Assert.Same(host.Find("Tank1")!.Transform, air.Target);

        host.Find("Tank1")!.Transform.Position = new Vector3(0, 0, 20);   // into the spot that hands over
        host.StepSeconds(2.2f);
        Assert.Equal(1, gm.objectiveCount);
        Assert.Equal(onSecondLeg, strike.ActiveSelf);
        if (onSecondLeg) Assert.Same(host.Find("Tank2")!.Transform, air.Target);
    }

    [Fact]
    public void A_turret_woken_at_the_hand_over_targets_the_second_vehicle()
    {
        using var host = Level();
        var turret = host.Find("Turret")!;
        host.StepSeconds(1f);
        Assert.False(turret.ActiveSelf);

        host.Find("Tank1")!.Transform.Position = new Vector3(0, 0, 20);
        host.StepSeconds(2.2f);
        Assert.True(turret.ActiveSelf);
        Assert.Same(host.Find("Tank2")!.Transform, turret.GetComponent<EnemyFire>()!.Target);
    }

    [Fact]
    public void No_strike_is_aimed_in_the_first_four_seconds_after_a_hand_over_and_no_circle_covers_a_spawn_point()
    {
        using var host = Level(0, int.MaxValue, ", handOverGrace: 4, clearOfSpawns: true");
        var strike = host.Find("Strike")!;
        var warning = host.Find("Warning")!;
        var gm = GameManager.instance!;
        var spawns = gm.levelStats!.spawnPoints.Select(p => p.Transform.Position).ToList();
        double handedOverAt = double.NaN;
        var warnings = new List<(double at, Vector3 where)>();
        bool wasShown = false;

        // The first tank waits 12 s (a strike or two), drives into the spot; the second one stands at its spawn.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            if (frame == 60 * 12) host.Find("Tank1")!.Transform.Position = new Vector3(0, 0, 20);
            host.Step();
            if (double.IsNaN(handedOverAt) && gm.objectiveCount == 1) handedOverAt = host.Runtime.Time.Now;
            if (warning.ActiveSelf && !wasShown) warnings.Add((host.Runtime.Time.Now, strike.Transform.Position));
            wasShown = warning.ActiveSelf;
        }

        Assert.False(double.IsNaN(handedOverAt));
        Assert.Contains(warnings, w => w.at > handedOverAt);   // the second tank is bombed all the same
        foreach (var (at, where) in warnings)
        {
            Assert.False(at > handedOverAt && at < handedOverAt + 4, $"a strike {at - handedOverAt:0.0} s after the hand-over");
            foreach (var spawn in spawns)
                Assert.True(Vector2.Distance(new(where.X, where.Z), new(spawn.X, spawn.Z)) > 5f, $"a circle at {where} covers the spawn at {spawn}");
        }
    }
}
