/*
 * Loses a mission in six ways and checks the reason on the lose dialog, the log line and, where
 * health is the cause, the emptied health bar. The cause string picks the scenery in a first
 * switch and the action that brings on the loss in a second; then the host runs until the dialog
 * appears.
 */
using System.Numerics;
using Sortie.Engine.Interface;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.Hazards;

/// <summary>Every way a mission is lost, played through the hazard itself: the lose dialog and the log name the cause.</summary>
public sealed class LossReasonTests
{
    /// <summary>
    /// The near face is at z = 5 and the plane's nose at 2, so at 12 units a second they meet after
    /// about a quarter of a second.
    /// </summary>
    private const string Mast = "- { name: Mast, tag: Destroy, position: [0, 0, 6], components: [{ BoxCollider: { Size: [2, 10, 2] } }] }";
    /// <summary>
    /// The surface lies at y = -2.5, below the truck's wheels at -0.8, so the truck touches it only
    /// once it is sent downwards.
    /// </summary>
    private const string Sea = "- { name: Sea, tag: SeaWater, position: [0, -3, 0], components: [{ BoxCollider: { Size: [100, 1, 100] } }] }";
    /// <summary>
    /// No spread and a short fire rate, against a health of only 3, keep this case brief.
    /// </summary>
    private const string Gun = """
        - name: Gun
          position: [0, 0, 12]
          components: [{ EnemyFire: { maxRange: 10000, fireRate: 0.05, bulletRandomnes: 0, bullet: { prefab: weapons/EnemyBullet }, bulletSpawnLocation: "@muzzle" } }]
          children: [{ name: Muzzle, id: muzzle, position: [0, 0, 1.5] }]
        """;
    /// <summary>
    /// The id has to be "strike", because the fixture's level refers to it by that name.
    /// </summary>
    private const string Strike = """
        - name: Strike
          id: strike
          active: false
          components:
            - AirStrike: { missile: { prefab: weapons/AirStrikeBomb }, missileSpawner: "@spawner", maxRange: 30, mask: 1, powerOfExplosion: 2000, explotionRadius: 10, forceUpLiftValue: 2, blast: { prefab: weapons/LargeExplosion } }
          children:
            - { name: Warning, active: false }
            - { name: Spawner, id: spawner, position: [0, 40, 0], rotation: [90, 0, 0] }
        """;

    [Theory]
    [InlineData("health", "Your vehicle was destroyed by enemy fire.", "health gone", true)]
    [InlineData("time", "Time ran out before the mission was done.", "time ran out", false)]
    [InlineData("sea", "Your vehicle was lost in the sea.", "lost in the sea", false)]
    [InlineData("crash", "Your aeroplane crashed.", "crashed", false)]
    [InlineData("charge", "You set off a hidden charge.", "set off a charge", true)]
    [InlineData("air strike", "An air strike hit you.", "air strike", true)]
    public void Every_loss_names_its_cause(string cause, string shown, string logged, bool healthEmptied)
    {
        using var f = cause switch
        {
            "health" => new HazardFixture(Gun, plane: false, health: 3),
            "sea" => new HazardFixture(Sea, plane: false),
            "crash" => new HazardFixture(Mast),
            "charge" => new HazardFixture(TNTTests.Post, plane: false),
            "air strike" => new HazardFixture(airStrike: Strike, plane: false, health: 10),
            _ => new HazardFixture(plane: false),
        };
        // "health" and "air strike" have no case here: the gun and the strike reach the waiting
        // truck by themselves.
        switch (cause)
        {
            case "time":
                // The limit is set before the timer starts, so that it runs for 1 s.
                f.Gm.targetTime = 1f;
                f.Gm.StartTimer();
                break;
            case "sea": f.Place(Vector3.Zero, new Vector3(0, -5, 0)); break;
            case "crash": f.Place(Vector3.Zero, new Vector3(0, 0, 12)); break;
            case "charge":
                f.Host.StepSeconds(0.6f);   // the post takes its target on its half-second poll
                f.Place(new Vector3(0, 0, 40));
                break;
        }
        Assert.True(f.Host.StepUntil(() => f.LoseShown, 60 * 20), $"no lose dialog after {cause}");

        Assert.Equal(shown, f.Obj("Reason").GetComponent<Label>()!.Text);
        // Single also fails on a second report, so the loss must be logged exactly once.
        Assert.Single(f.Host.Log.Texts, t => t.StartsWith("Level 1 lost", StringComparison.Ordinal));
        Assert.Contains($"Level 1 lost: {logged}", f.Host.Log.Texts);
        // The last hit may take health below zero, so anything at or under zero counts as empty.
        if (healthEmptied)
            Assert.Equal(0f, MathF.Max(0f, f.Obj("Health").GetComponent<Slider>()!.Value));
    }
}
