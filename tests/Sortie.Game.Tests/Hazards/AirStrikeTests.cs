/*
 * Runs the air strike hazard in a small scene and checks its rhythm, its aim and what a hit costs.
 * Strike writes the hazard as scene text and Fixture puts it in play together with a player
 * vehicle at the origin. Most tests then call NextWarning to step up to the moment a warning
 * appears and count seconds from there: the warning lasts 3 s by default, the bomb leaves as it
 * ends, and the hit lands about half a second later. Since the strike's clock starts with the
 * fixture, settings such as level or difficulty are made before the first NextWarning.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Rendering;
using Sortie.Game.Hazards;
using Sortie.Game.Settings;

namespace Sortie.Game.Tests.Hazards;

public sealed class AirStrikeTests
{
    /// <summary>
    /// The extra text lands inside the AirStrike field list, so it must begin with a comma. The
    /// spawner is a child 40 units up, which makes the bomb start above wherever the strike object
    /// is moved.
    /// </summary>
    private static string Strike(float range, int mask = 1, string extra = "") => $$"""
        - name: Strike
          id: strike
          active: false
          components:
            - AirStrike: { missile: { prefab: weapons/AirStrikeBomb }, missileSpawner: "@spawner", maxRange: {{range}}, mask: {{mask}}, powerOfExplosion: 2000, explotionRadius: 10, forceUpLiftValue: 2, blast: { prefab: weapons/LargeExplosion }{{extra}} }
          children:
            - name: Warning
              active: false
              components: [{ SimpleAnimation: { Clip: { Name: pulse, Length: 3 } } }]
            - { name: Spawner, id: spawner, position: [0, 40, 0], rotation: [90, 0, 0] }
        """;

    /// <summary>The aeroplane stands at the origin; the air strike was started when it was put in play.</summary>
    private static HazardFixture Fixture(float range = 50f, float health = 1000f, int mask = 1, string scenery = "", string extra = "") =>
        new(scenery, airStrike: Strike(range, mask, extra), health: health);

    private static SceneObject Warning(HazardFixture f) => f.Obj("Warning");

    /// <summary>Steps until the warning comes on; returns the game time it did, or null.</summary>
    private static double? NextWarning(HazardFixture f, float withinSeconds)
    {
        // Looks for the change from off to on, so a warning already showing at the call is not
        // returned; it has to go off and the next one come on.
        bool was = Warning(f).ActiveSelf;
        // Counts frames at 60 per second: 11 s is 660 frames, one second more than the 10 s before
        // the first strike.
        for (int i = 0; i < withinSeconds * 60; i++)
        {
            f.Host.Step();
            bool now = Warning(f).ActiveSelf;
            if (now && !was) return f.Host.Runtime.Time.Now;
            was = now;
        }
        // No new warning came in the time given, which one test uses to prove that the strikes
        // have ended.
        return null;
    }

    [Fact]
    public void Strikes_come_every_five_seconds_from_ten_seconds_on_at_ground_level_near_the_player()
    {
        using var f = Fixture(range: 6f);
        double start = f.Host.Runtime.Time.Now;
        f.Place(new Vector3(20, 35, -10));   // flying: the strikes still land on y = 0

        var times = new List<double>();
        for (int k = 0; k < 4; k++)
        {
            var t = NextWarning(f, 11f);
            Assert.NotNull(t);
            times.Add(t.Value - start);
            var p = f.Obj("Strike").Transform.Position;
            Assert.Equal(0f, p.Y);
            // The bound of 10 is wider than the range of 6 because the offset may be along both
            // axes at once: 6 on each gives about 8.5.
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(20, -10)), 0f, 10f);
            if (k > 0) continue;
            // The first warning shows for 3 s, then the bomb leaves from high above the marked point.
            Assert.Equal(0, f.Count("AirStrikeBomb"));
            // The two steps, 2.95 s and 0.1 s, put one check just before the 3 s mark and one just
            // after it. The same pattern is used for the other warning times.
            f.Host.StepSeconds(2.95f);
            Assert.True(Warning(f).ActiveSelf);
            f.Host.StepSeconds(0.1f);
            Assert.False(Warning(f).ActiveSelf);
            var bomb = f.Obj("AirStrikeBomb").Transform.Position;
            // The bomb starts at 40 and may have fallen for a few frames by now, hence the room
            // below.
            Assert.InRange(bomb.Y, 30f, 41f);
            Assert.InRange(Vector2.Distance(new Vector2(bomb.X, bomb.Z), new Vector2(p.X, p.Z)), 0f, 0.01f);
        }
        // The tolerance of 0.02 s is a little over one frame, the finest step at which the warning
        // can be seen to change.
        Assert.InRange(times[0], 10 - 0.02, 10 + 0.02);
        for (int k = 1; k < times.Count; k++)
            Assert.InRange(times[k] - times[k - 1], 5 - 0.02, 5 + 0.02);
        Assert.Equal(1000f, f.Gm.playerHealth);   // 35 units up: out of every blast sphere
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_designer_warning_time_and_interval_set_the_bombs_pace_and_the_countdown_fits_the_warning()
    {
        using var f = Fixture(range: 6f, extra: ", warningTime: 5, strikeInterval: 8");
        var first = NextWarning(f, 11f);
        Assert.NotNull(first);
        // The fixture's countdown is 3 s long: played at 3/5 it ends as the bomb leaves.
        Assert.Equal(0.6f, Warning(f).GetComponent<Sortie.Engine.Animation.SimpleAnimation>()!.Speed, 3);
        f.Host.StepSeconds(4.95f);
        Assert.True(Warning(f).ActiveSelf);
        Assert.Equal(0, f.Count("AirStrikeBomb"));
        f.Host.StepSeconds(0.1f);
        Assert.False(Warning(f).ActiveSelf);
        Assert.Equal(1, f.Count("AirStrikeBomb"));
        // About 5 s of the 8 s interval have passed since the first warning, so 9 s is more than
        // enough.
        var second = NextWarning(f, 9f);
        Assert.NotNull(second);
        Assert.InRange(second.Value - first.Value, 8 - 0.02, 8 + 0.02);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The cost is 10 x (level + 1): level 0 costs 10, so 200 becomes 190; level 11 costs 120, so
    /// 200 becomes 80.
    /// </summary>
    [Theory]
    [InlineData(0, 200f, 190f)]
    [InlineData(11, 200f, 80f)]
    public void A_hit_costs_ten_times_the_stored_level_plus_one(int levelNo, float health, float after)
    {
        using var f = Fixture(health: health);
        f.Gm.levelNo = levelNo;
        Assert.NotNull(NextWarning(f, 11f));
        // The bomb leaves at 3 s and is still falling at 3.4 s; the hit arrives by 3.6 s. Checking
        // on both sides shows that the impact costs health, not the warning's end.
        f.Host.StepSeconds(3.4f);
        Assert.Equal(health, f.Gm.playerHealth);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(after, f.Gm.playerHealth);
        Assert.False(f.Gm.gameOver);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_player_who_leaves_the_marked_circle_in_time_takes_no_damage()
    {
        using var f = Fixture(range: 6f);
        Assert.NotNull(NextWarning(f, 11f));
        var p = f.Obj("Strike").Transform.Position;
        // Twelve units from the marked point is twice the range of 6, and the 4 s that follow
        // outlast both the warning and the fall.
        f.Place(p + new Vector3(0, 0, 12));   // 3 s to get 6 units away
        f.Host.StepSeconds(4f);
        Assert.Equal(1000f, f.Gm.playerHealth);
    }

    [Fact]
    public void A_killing_hit_throws_and_chars_the_vehicle_ends_the_level_and_ends_the_strikes()
    {
        using var f = Fixture(health: 100f);
        // Level 11 makes the hit cost 120, more than the 100 health given, so this one kills.
        f.Gm.levelNo = 11;
        Assert.NotNull(NextWarning(f, 11f));
        f.Host.StepSeconds(3.6f);

        var strike = f.Obj("Strike").GetComponent<AirStrike>()!;
        Assert.True(strike.Dead);
        Assert.True(f.Gm.playerHealth <= 0f);
        Assert.Equal(500f, f.Body.Mass);
        Assert.True(f.Body.Velocity.Length() > 0.5f);
        Assert.Equal(Color.Black, f.Obj("Body").GetComponent<MeshRenderer>()!.Material.Color);
        Assert.False(f.Obj("Controls").ActiveSelf);
        Assert.False(f.Vehicle.GetComponent<Sortie.Engine.Audio.SoundSource>()!.Enabled);
        // The lose dialog does not come at once; it is checked after two more seconds.
        f.Host.StepSeconds(2f);
        Assert.True(f.LoseShown);
        // Health ran out in the same moment, but the lose dialog names the air strike.
        Assert.Contains(f.Host.Log.Lines, l => l.Text.EndsWith("lost: air strike", StringComparison.Ordinal));

        // Unfreeze the clock to see that no further strike comes.
        f.Host.Runtime.Time.Scale = 1f;
        // Twelve seconds is longer than both the 5 s interval and the 10 s opening wait, so
        // neither a continued nor a restarted series could hide.
        Assert.Null(NextWarning(f, 12f));
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The mask is a bit set of layers: 1 admits layer 0, where the ground lies, and 1 &lt;&lt; 12
    /// admits layer 12 alone. With the ground filtered out the player is found and loses 10 at
    /// level 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1000f)]          // the ground shares the player's layer and comes first: missed
    [InlineData(12, 1 << 12, 990f)]    // the player on a layer of its own: hit
    public void Only_the_first_collider_in_the_blast_counts(int playerLayer, int mask, float after)
    {
        using var f = Fixture(mask: mask, scenery: "- { name: Ground, position: [0, -1.5, 0], components: [{ BoxCollider: { Size: [200, 1, 200] } }] }");
        f.Vehicle.Layer = playerLayer;
        Assert.NotNull(NextWarning(f, 11f));
        f.Host.StepSeconds(3.6f);
        Assert.Equal(after, f.Gm.playerHealth);
    }

    [Fact]
    public void A_vehicle_left_parked_in_the_blast_does_not_count_as_the_player()
    {
        // A handed-over vehicle keeps its tag; the player flies 35 units up, out of the blast.
        using var f = Fixture(range: 6f, mask: 1 << 12,
            scenery: "- { name: ParkedCar, tag: Player, layer: 12, components: [{ BoxCollider: { Size: [200, 1, 200] } }] }");
        // The mask admits layer 12, where the parked box lies across the whole blast area. It
        // carries the player's tag, so unchanged health shows that the tag alone does not make it
        // the player.
        f.Place(new Vector3(0, 35, 0));
        Assert.NotNull(NextWarning(f, 11f));
        f.Host.StepSeconds(3.6f);
        Assert.Equal(1000f, f.Gm.playerHealth);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// The shipped strike over a ground on the default layer: every shipped player vehicle, parked
    /// on that ground inside the blast, is what the hit test finds.
    /// </summary>
    [Theory]
    [InlineData("vehicles/Tank")]
    [InlineData("vehicles/Car")]
    [InlineData("vehicles/Ship")]
    [InlineData("vehicles/Aeroplane")]
    public void The_shipped_strike_hits_each_shipped_vehicle_on_the_ground(string prefab)
    {
        // Overrides the range alone and keeps the prefab's other settings, its layer mask among
        // them. The object is still named Strike, and NextWarning finds its warning by name.
        const string strike = """
            - prefab: hazards/AirStrike
              name: Strike
              id: strike
              overrides:
                - component: AirStrike
                  fields: { maxRange: 30 }   # wherever the point falls, the vehicle is inside
            """;
        string vehicle = $"""
            - prefab: {prefab}
              id: vehicle
              tag: Player
              position: [0, 1, 0]
            """;
        // The ground's top is at y = 0: its centre is at -0.5 and it is 1 thick. The vehicle is
        // placed 1 unit above that.
        using var f = new HazardFixture("- { name: Ground, position: [0, -0.5, 0], components: [{ BoxCollider: { Size: [200, 1, 200] } }] }",
            airStrike: strike, vehicle: vehicle, health: 100f);
        // Level 6 costs 10 x 7 = 70, which leaves 30 of the 100 health, so the hit shows without
        // ending the level.
        f.Gm.levelNo = 6;
        Assert.NotNull(NextWarning(f, 11f));
        f.Host.StepSeconds(3.6f);
        Assert.Equal(30f, f.Gm.playerHealth);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// Normal is the base of 3 s and 10 health at level 0. Easy gives 1.5 times the warning and
    /// half the cost, 4.5 s and 5; Hard gives 0.65 times the warning and 1.5 times the cost, 1.95 s
    /// and 15.
    /// </summary>
    [Theory]
    [InlineData(Difficulty.Easy, 4.5f, 5f)]
    [InlineData(Difficulty.Normal, 3f, 10f)]
    [InlineData(Difficulty.Hard, 1.95f, 15f)]
    public void The_difficulty_scales_the_warning_and_the_cost_of_a_hit(Difficulty difficulty, float warning, float cost)
    {
        using var f = Fixture(health: 200f);
        f.Gm.difficulty = difficulty;
        Assert.NotNull(NextWarning(f, 11f));
        f.Host.StepSeconds(warning - 0.05f);
        Assert.True(Warning(f).ActiveSelf);
        f.Host.StepSeconds(0.1f);
        Assert.False(Warning(f).ActiveSelf);
        // Brings the time since the warning ended to about 0.65 s, past the bomb's fall, whatever
        // the difficulty did to the warning.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(200f - cost, f.Gm.playerHealth, 3);
        Assert.Empty(f.Errors);
    }
}
