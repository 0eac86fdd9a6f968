/*
 * Covers missiles and bullets from launch to impact, and the crash of an aeroplane on an obstacle.
 * The launcher tests load a shared scene, install a GameManager through Mission, then let
 * simulated time pass and tap the fire action. The impact tests place a projectile in front of
 * tagged boxes and look at what is left after the hit. Tests that need a mission controller call
 * Mission after Load and before the first step, because it is reached through the static
 * GameManager.instance.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Input;
using Sortie.Engine.Physics;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Settings;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

public sealed class MissileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case and disposes it afterwards, so
    /// the turn is held for exactly one case. Mission writes static state, which outlives a single
    /// instance.
    /// </summary>
    private readonly ClassStateTurn turn = ClassStateTurn.Take();

    public void Dispose() => turn.Dispose();

    // A mission controller that is not in the scene: enough for the calls the weapons make.
    private static GameManager Mission(int levelNo = 0, SceneObject? camera = null, float health = 10f)
    {
        var gm = new SceneObject("GameController").AddComponent<GameManager>();
        gm.levelNo = levelNo;
        gm.playerHealth = health;
        gm.levelStats = new SceneObject("Level").AddComponent<LevelStats>();
        if (camera is not null) gm.levelStats.cameras.Add(camera);
        GameManager.instance = gm;
        return gm;
    }

    /// <summary>
    /// Pass content as true when the scene names a prefab, as Range does with weapons/Missile. The
    /// caller owns the returned host and disposes it. If the load fails, the logged errors become
    /// the assertion message.
    /// </summary>
    private static HeadlessHost Load(string yaml, bool content = false)
    {
        var host = content ? TestContent.Host() : new HeadlessHost();
        Assert.True(host.LoadSceneText(yaml), string.Join("\n", host.Log.Errors));
        return host;
    }

    /// <summary>
    /// Car stands at the origin, so Spawn's world position is (0, 1, 2). Both turrets share its
    /// height and z, which makes the directions to them exactly +X and -X. Shell is the object the
    /// launcher fires copies of, parked at y = 300, away from everything else.
    /// </summary>
    private const string Launcher = """
        format: 1
        objects:
          - name: Car
            components:
              - RigidBody: { UseGravity: false }
              - MissileFireControler: { missleSpawnPoint: "@spawn", missile: "@shell", missileButton: "@button", missileRate: 1 }
            children:
              - { name: Spawn, id: spawn, position: [0, 1, 2] }
          - name: Shell
            id: shell
            position: [0, 300, 0]
            components:
              - RigidBody: { UseGravity: false }
              - MissileMover: { Lifetime: 30, Speed: 20 }
          - { name: FireButton, id: button }
          - name: Cam
            id: cam
            components:
              - ShakeObject: { shakeTimer: -1 }
          - { name: TurretA, id: a, position: [10, 1, 2] }
          - { name: TurretB, id: b, position: [-10, 1, 2] }
        """;

    [Fact]
    public void A_launcher_at_rest_fires_at_its_cadence_and_the_missile_flies_by_its_own_impulse()
    {
        using var host = Load(Launcher);
        Mission(camera: host.Find("Cam"));
        var launcher = host.Find("Car")!.GetComponent<MissileFireControler>()!;
        host.StepSeconds(0.5f);
        host.Tap("FireMissile");
        Assert.Null(launcher.SpawnedMissile);   // the clock has not passed one rate yet

        // 0.5 + 0.6 = 1.1 s on the clock, just past the rate of 1, so the first shot may leave.
        host.StepSeconds(0.6f);
        host.Tap("FireMissile");
        var missile = launcher.SpawnedMissile!;
        Assert.Equal(new Vector3(0, 1, 2), missile.Transform.Position);
        var shake = host.Find("Cam")!.GetComponent<ShakeObject>()!;
        Assert.Equal(0.15f, shake.shakeAmount);
        // Car is at rest, so the 20 along Z is the missile's own Speed with nothing added by its
        // carrier.
        host.StepSeconds(0.2f);
        Assert.Equal(new Vector3(0, 0, 20), Round(missile.GetComponent<RigidBody>()!.Velocity));
        Assert.True(host.Find("FireButton")!.ActiveSelf);

        host.StepSeconds(1.5f);   // 1.7 s after the shot: too early for a rate of 1
        host.Tap("FireMissile");
        Assert.Same(missile, launcher.SpawnedMissile);
        // 1.7 + 0.4 = 2.1 s after the shot. The first shot waits for one rate, the later ones for
        // two.
        host.StepSeconds(0.4f);
        host.Tap("FireMissile");
        Assert.NotSame(missile, launcher.SpawnedMissile);
    }

    [Fact]
    public void With_fire_set_to_toggle_one_key_press_keeps_the_launcher_firing_at_its_cadence_until_the_next()
    {
        using var host = Load(Launcher);
        Mission();
        var fire = host.Runtime.Input.Mapping.AddAction("FireMissile", "FIRE", [], [InputBinding.ForKey("Space")], []);
        fire.Toggles = true;
        var launcher = host.Find("Car")!.GetComponent<MissileFireControler>()!;
        // One frame down and one frame up make a complete press, so the next call is seen as a new
        // press and flips the toggle again.
        void PressSpace()
        {
            host.Runtime.Input.SetKey("Space", true);
            host.Step();
            host.Runtime.Input.SetKey("Space", false);
            host.Step();
        }

        PressSpace();
        // SpawnedMissile keeps naming the latest shot between launches; the set counts each
        // missile once however many frames it is seen.
        var shots = new HashSet<SceneObject>();
        // 360 frames are 6 s at 60 frames a second, which ends midway between the shot at 5 s and
        // the one that would follow at 7 s.
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            if (launcher.SpawnedMissile is { } m) shots.Add(m);
        }
        Assert.Equal(3, shots.Count);   // at 1 s, 3 s and 5 s: a shot every two rates, no key held

        PressSpace();
        // Four seconds would hold two more shots if the toggle were still on, so finding the last
        // missile among the old ones shows that firing stopped.
        host.StepSeconds(4f);
        Assert.Contains(launcher.SpawnedMissile!, shots);
    }

    [Fact]
    public void On_the_fourteenth_level_the_fire_button_is_hidden_but_the_button_name_still_fires()
    {
        using var host = Load(Launcher);
        // levelNo counts from zero, so 13 is the fourteenth level.
        Mission(levelNo: 13);
        host.Step();
        Assert.False(host.Find("FireButton")!.ActiveSelf);
        host.StepSeconds(1.2f);
        host.Tap("FireMissile");
        Assert.NotNull(host.Find("Car")!.GetComponent<MissileFireControler>()!.SpawnedMissile);
    }

    [Fact]
    public void The_lock_aims_the_launch_point_and_is_released_by_any_turret_or_the_enemys_end()
    {
        using var host = Load(Launcher);
        Mission();
        var launcher = host.Find("Car")!.GetComponent<MissileFireControler>()!;
        var spawn = host.Find("Spawn")!.Transform;
        var a = host.Find("TurretA")!;
        host.Step();

        launcher.SetEnemy(a.Transform);
        host.Step();
        Assert.True(Vector3.Dot(spawn.Forward, Vector3.UnitX) > 0.9999f);
        a.Transform.Position = new Vector3(0, 1, 12);   // the launch point follows the enemy every frame
        host.Step();
        Assert.True(Vector3.Dot(spawn.Forward, Vector3.UnitZ) > 0.9999f);

        // The turret goes back to the side so that the launch point is turned away from straight
        // ahead; otherwise the zero angles checked after the release would already have been
        // there.
        a.Transform.Position = new Vector3(10, 1, 2);
        host.Step();
        launcher.UnSetEnemy(host.Find("TurretB")!.Transform);   // not the locked turret
        host.Step();
        Assert.False(launcher.IsLocked);
        Assert.Equal(Vector3.Zero, Round(spawn.LocalEulerAngles));

        launcher.SetEnemy(a.Transform);
        host.Step();
        // Confirms that the new lock has turned the launch point, so the zero angles at the end
        // can only come from the turret's destruction.
        Assert.NotEqual(Vector3.Zero, Round(spawn.LocalEulerAngles));
        host.Runtime.Destroy(a);
        host.Step();   // destroyed at the end of this frame
        // The first step completes the destruction; this one lets the launcher find its enemy gone
        // and drop the lock.
        host.Step();
        Assert.False(launcher.IsLocked);
        Assert.Equal(Vector3.Zero, Round(spawn.LocalEulerAngles));
    }

    // The shipped missile flies from z = 0 into a box at z = 6 (or, aimed down, into the ground).
    private static string Range(string tag, bool down = false) => $$"""
        format: 1
        objects:
          - name: Ground
            position: [0, -0.5, 0]
            components:
              - BoxCollider: { Size: [100, 1, 100] }
          - name: Target
            tag: {{tag}}
            position: [0, 2, 6]
            components:
              - BoxCollider: { Size: [3, 3, 1] }
              - TNT: {}
          - prefab: weapons/Missile
            position: [0, 2, 0]
            rotation: [{{(down ? 60 : 0)}}, 0, 0]
        """;

    /// <summary>
    /// Every row flies the same path into the same box, so the tag alone decides the outcome. An
    /// "Enemy" has its TNT set off but stays in the scene, "Weapon" and "heli" objects are removed,
    /// and other tags leave the target as it was. The missile explodes in every case.
    /// </summary>
    [Theory]
    [InlineData("Enemy", "charge set off")]
    [InlineData("Weapon", "destroyed")]
    [InlineData("heli", "destroyed")]
    [InlineData("Untagged", "untouched")]
    [InlineData("Done", "untouched")]
    public void A_missile_acts_on_what_it_hits_by_tag_and_explodes_there(string tag, string outcome)
    {
        using var host = Load(Range(tag), content: true);
        var target = host.Find("Target")!;
        var missile = host.Find("Missile")!;
        host.StepSeconds(0.5f);

        Assert.True(missile.IsDestroyed);
        switch (outcome)
        {
            case "charge set off": Assert.True(target.GetComponent<TNT>()!.Dead); Assert.False(target.IsDestroyed); break;
            case "destroyed": Assert.True(target.IsDestroyed); break;
            default: Assert.False(target.IsDestroyed); Assert.Equal(tag, target.Tag); break;
        }
        var blast = host.Find("Explosion")!;
        // The box is centred at z = 6 and 1 deep, so its near face is at z = 5.5.
        Assert.InRange(blast.Transform.Position.Z, 5.2f, 5.6f);   // on the box's near face
        host.StepSeconds(2.1f);
        Assert.True(blast.IsDestroyed);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_missile_hitting_the_ground_still_explodes()
    {
        // Pitched 60 degrees down from y = 2, the missile meets the ground at about z = 1.2, well
        // short of the target. "Weapon" is a tag that a hit would destroy, so the target's
        // survival shows it was not touched.
        using var host = Load(Range("Weapon", down: true), content: true);
        host.StepSeconds(0.5f);
        Assert.True(host.Find("Missile") is null);
        Assert.False(host.Find("Target")!.IsDestroyed);
        Assert.InRange(host.Find("Explosion")!.Transform.Position.Y, -0.1f, 0.6f);
    }

    /// <summary>
    /// The boxes span x = -0.55 to -0.05 and 0.05 to 0.55, and the missile spans -0.25 to 0.25, so
    /// it overlaps each by 0.2 from the start. Speed 0 keeps it there.
    /// </summary>
    [Theory]
    [InlineData("heli", 1)]
    [InlineData("Weapon", 2)]
    public void Contacts_in_one_step_destroy_every_weapon_but_only_one_heli(string tag, int destroyed)
    {
        // The missile starts touching two objects, so both contacts begin in the same step.
        using var host = Load($$"""
            format: 1
            objects:
              - name: Left
                tag: {{tag}}
                position: [-0.3, 0, 0]
                components: [{ BoxCollider: { Size: [0.5, 0.5, 0.5] } }]
              - name: Right
                tag: {{tag}}
                position: [0.3, 0, 0]
                components: [{ BoxCollider: { Size: [0.5, 0.5, 0.5] } }]
              - name: Missile
                components:
                  - RigidBody: { UseGravity: false }
                  - BoxCollider: { Size: [0.5, 0.3, 0.3] }
                  - MissileMover: { Lifetime: 5, Speed: 0 }
            """);
        host.Step(3);
        int gone = (host.Find("Left") is null ? 1 : 0) + (host.Find("Right") is null ? 1 : 0);
        Assert.Equal(destroyed, gone);
        Assert.Null(host.Find("Missile"));
    }

    /// <summary>
    /// The loss is 1.5 times a difficulty factor, taken from a health of 10: Easy halves it to
    /// 0.75, Normal keeps 1.5 and Hard raises it to 2.25. These values are exact in a float, so the
    /// test can compare them without a tolerance.
    /// </summary>
    public static TheoryData<string, string, Difficulty, float> BulletCases => new()
    {
        // what the bullet meets (tag of the collider's object), its tag on the body, difficulty, health after
        { "Player", "Player", Difficulty.Normal, 8.5f },
        { "Player", "Player", Difficulty.Easy, 9.25f },
        { "Player", "Player", Difficulty.Hard, 7.75f },
        { "Untagged", "Player", Difficulty.Normal, 10f },   // a "Player" body, but the collider it touched is not tagged
        { "parked", "parked", Difficulty.Normal, 10f },
        { "Untagged", "Untagged", Difficulty.Normal, 10f },
    };

    /// <summary>
    /// The front faces of Hull and Turret both lie at z = 6, so the bullet meets two colliders
    /// together, yet the health drops only once. The scene's damage of 99 plays no part in the
    /// expected loss.
    /// </summary>
    [Theory]
    [MemberData(nameof(BulletCases))]
    public void A_bullet_costs_one_and_a_half_scaled_by_the_difficulty_only_on_a_player_collider(string colliderTag, string bodyTag, Difficulty difficulty, float health)
    {
        using var host = Load($$"""
            format: 1
            objects:
              - name: Vehicle
                tag: {{bodyTag}}
                position: [0, 0, 8]
                components:
                  - RigidBody: { UseGravity: false }
                children:
                  - name: Hull
                    tag: {{colliderTag}}
                    components: [{ BoxCollider: { Size: [3, 2, 4] } }]
                  - name: Turret
                    tag: {{colliderTag}}
                    position: [0, 0, -1]
                    components: [{ BoxCollider: { Size: [2, 2, 2] } }]
              - name: Bullet
                components:
                  - RigidBody: { UseGravity: false }
                  - SphereCollider: { IsTrigger: true, Radius: 0.3 }
                  - MoverBullet: { Lifetime: 5, Speed: 40, damage: 99 }
            """);
        var gm = Mission();
        gm.difficulty = difficulty;
        host.StepSeconds(1f);
        // The bullet's lifetime is 5 s and only 1 s has passed, so it was the hit that removed it,
        // whatever the tag.
        Assert.Null(host.Find("Bullet"));
        Assert.Equal(health, gm.playerHealth);
    }

    [Fact]
    public void A_bullet_that_meets_nothing_is_gone_after_its_lifetime()
    {
        using var host = Load("""
            format: 1
            objects:
              - name: Bullet
                components:
                  - RigidBody: { UseGravity: false }
                  - SphereCollider: { IsTrigger: true, Radius: 0.3 }
                  - MoverBullet: { Lifetime: 1, Speed: 40 }
            """);
        // 0.9 s and then 1.1 s bracket the lifetime of 1 s, which leaves room for the length of a
        // frame.
        host.StepSeconds(0.9f);
        Assert.NotNull(host.Find("Bullet"));
        host.StepSeconds(0.2f);
        Assert.Null(host.Find("Bullet"));
    }

    [Fact]
    public void An_aeroplane_crashes_once_on_an_obstacle_tagged_Destroy()
    {
        using var host = Load("""
            format: 1
            objects:
              - name: Rock
                tag: Destroy
                components: [{ BoxCollider: { Size: [10, 1, 10] } }]
              - name: Runway
                position: [30, 0, 0]
                components: [{ BoxCollider: { Size: [10, 1, 10] } }]
              - name: Plane
                position: [30, 2, 0]
                components:
                  - RigidBody: {}
                  - BoxCollider: { Size: [2, 0.5, 2] }
                  - PlaneController: {}
                  - DestroyPlane: {}
            """);
        var plane = host.Find("Plane")!;
        var rb = plane.GetComponent<RigidBody>()!;
        // Near the ground the aeroplane's control turns gravity off, so each approach is flown down.
        host.Step();
        // The plane's underside starts at y = 1.75 and the runway's top is y = 0.5. At 6 units a
        // second the gap of 1.25 closes in about 0.2 s, well within the second that follows.
        rb.Velocity = new Vector3(0, -6, 0);
        host.StepSeconds(1f);
        Assert.True(plane.ActiveSelf);   // landing on an untagged runway does nothing

        plane.Transform.Position = new Vector3(0, 2, 0);
        rb.Velocity = new Vector3(0, -6, 0);
        host.StepSeconds(1f);
        // The crash deactivates the plane instead of destroying it, so the references held here
        // stay usable for the second approach.
        Assert.False(plane.ActiveSelf);
        Assert.False(plane.GetComponent<PlaneController>()!.Enabled);

        // Undoes both effects of the crash and repeats the same approach; without this the plane
        // would stay inactive and the last check could not tell a second crash from the first.
        plane.GetComponent<PlaneController>()!.Enabled = true;
        plane.Transform.Position = new Vector3(0, 2, 0);
        plane.SetActive(true);
        rb.Velocity = new Vector3(0, -6, 0);
        host.StepSeconds(1.5f);
        Assert.True(plane.ActiveSelf);   // the second contact does nothing
    }

    /// <summary>
    /// Rounding to three decimals absorbs the small drift of the simulation. Adding 0 turns a
    /// negative zero, such as the one -0.0001 rounds to, into a plain zero.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
