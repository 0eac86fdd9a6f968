/*
 * Plays the shipped tank, turret and ring prefabs against each other in one continuous run: the
 * turret wears the tank down, the tank drives through the ring, and its missile ends the turret.
 * Each stage starts from the state the previous one left, so the order matters. The test creates
 * the GameManager itself and sets its health and active player before the first step.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Tests.Vehicles;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Hazards;

public sealed class HazardPrefabTests : IDisposable
{
    private readonly ClassStateTurn turn = ClassStateTurn.Take();

    public void Dispose() => turn.Dispose();

    /// <summary>
    /// Tank, ring and turret stand in line on z = 0, 12 and 30, so driving straight ahead passes
    /// the ring and leaves the turret dead ahead for the missile.
    /// </summary>
    private const string Field = """
        format: 1
        objects:
          - name: Ground
            position: [0, -0.5, 0]
            components:
              - BoxCollider: { Size: [400, 1, 400] }
          - prefab: vehicles/Tank
            active: true
            position: [0, 1, 0]
            components:
              - RingsCountNew: { chekcPointSound: { clip: "synth:checkpoint" } }
          - prefab: hazards/EnemyTurret
            position: [0, 0, 30]
          - prefab: hazards/Ring
            position: [0, 0, 12]
          - prefab: hazards/WeaponCrate
            position: [8, 0, 60]
        """;

    [Fact]
    public void The_shipped_turret_hits_the_shipped_tank_and_a_missile_destroys_the_turret()
    {
        using var host = TestContent.Host();
        Assert.True(host.LoadSceneText(Field), string.Join("\n", host.Log.Errors));
        var gm = new SceneObject("GameController").AddComponent<GameManager>();
        gm.playerHealth = 100;
        GameManager.instance = gm;
        var tank = host.Find("Tank")!;
        gm.activePlayer = tank;

        // At 1.2 s a shot, the fourth leaves by about 4.8 s; four or five hits of 1.5 each mean a
        // loss of 6 to 7.5.
        host.StepSeconds(5f);
        // Bullets leave every 1.2 s and cross the turret's own reach volume to reach the tank.
        Assert.InRange(100f - gm.playerHealth, 4 * 1.5f, 5 * 1.5f);

        // Through the ring on the way to the turret, then a missile into it.
        host.Hold("Throttle");
        // Past the ring at 12 but short of the turret at 30, giving up after 600 frames.
        host.StepUntil(() => tank.Transform.Position.Z > 16f, 10 * 60);
        host.Release("Throttle");
        Assert.Equal(1, RingsCountNew.RingCount);
        host.StepSeconds(1.5f);
        var turret = host.Find("EnemyTurret")!;
        host.Tap("FireMissile");
        host.StepSeconds(1f);
        Assert.True(turret.IsDestroyed);
        Assert.NotNull(host.Find("Explosion"));
        // Sampled once the turret is gone; the 2 s that follow are longer than one firing
        // interval, so a surviving gun would lower it.
        float health = gm.playerHealth;
        host.StepSeconds(2f);
        Assert.Equal(health, gm.playerHealth);   // no more fire
        Assert.Empty(host.Log.Errors);
    }
}
