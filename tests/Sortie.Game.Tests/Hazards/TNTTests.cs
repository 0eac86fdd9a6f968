using System.Numerics;
using Sortie.Engine.Animation;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.Hazards;

public sealed class TNTTests
{
    // A post at z = 50 with a hidden charge (20 units: 400 squared), one wall piece, a turret, a
    // jeep standing under it and a soldier beside it; the truck is the player.
    internal const string Post = """
        - name: Post
          tag: Enemy
          position: [0, 0, 50]
          components:
            - TNT: { maxRange: 400, blast: { prefab: weapons/LargeExplosion }, powerOfExplosion: 400, explotionRadius: 200, forceUpLiftValue: 2, humVee: "@jeep", enemySoldier: "@soldier" }
            - BoxCollider: { Enabled: false, Center: [0, 0.5, 0] }
            - MeshRenderer: { Enabled: false }
          children:
            - name: Wall
              position: [3, 1, 0]
              components: [{ RigidBody: { IsKinematic: true, Mass: 20 } }, { BoxCollider: {} }, { MeshRenderer: {} }]
            - name: Gun
              position: [0, 3, 0]
              components: [{ EnemyFire: { maxRange: 1000000, fireRate: 0.1, bullet: "@round", bulletSpawnLocation: "@muzzle" } }]
              children: [{ name: Muzzle, id: muzzle, position: [0, 0, 1] }]
            - name: Jeep
              id: jeep
              position: [-6, 1, 0]
              components: [{ RigidBody: { IsKinematic: true, Mass: 800 } }, { BoxCollider: { Size: [2, 1.5, 4] } }]
              children: [{ name: JeepBody, components: [{ MeshRenderer: {} }] }]
        - name: Soldier
          id: soldier
          position: [5, 0, 45]
          components: [{ Animator: { States: [{ Name: idle }, { Name: die }] } }]
          children: [{ name: Figure, components: [{ MeshRenderer: {} }] }]
        - { name: Round, id: round, position: [0, -100, 0] }
        """;

    private static HazardFixture Fixture()
    {
        var f = new HazardFixture(Post, plane: false);
        f.Place(new Vector3(0, 0, -100));
        f.Host.StepSeconds(0.6f);   // the post takes its target on its half-second poll
        return f;
    }

    private static TNT Tnt(HazardFixture f) => f.Obj("Post").GetComponent<TNT>()!;

    private static bool Black(HazardFixture f, string name) => f.Obj(name).GetComponent<MeshRenderer>()!.Material.Color == Color.Black;

    [Theory]
    [InlineData(20.5f, false, false)]
    [InlineData(20f, false, false)]      // on the boundary: the squared distance equals maxRange
    [InlineData(19.5f, false, true)]
    [InlineData(3f, true, false)]        // a charge shown with EnableTNT never goes off by itself
    public void A_hidden_charge_goes_off_closer_than_the_square_root_of_its_range(float distance, bool shown, bool detonates)
    {
        using var f = Fixture();
        var tnt = Tnt(f);
        Assert.Same(f.Vehicle.Transform, tnt.Target);
        if (shown) tnt.EnableTNT();
        f.Place(new Vector3(0, 0, 50 - distance));
        f.Host.Step(2);

        Assert.Equal(detonates, tnt.Dead);
        Assert.Equal(detonates, f.Gm.gameOver);
        Assert.Equal(detonates, f.Count("LargeExplosion") == 1);
        Assert.Equal(shown, f.Obj("Post").GetComponent<MeshRenderer>()!.Enabled);
        if (!detonates) return;

        // The player is thrown and charred with the post, its soldier and its jeep.
        Assert.Equal(500f, f.Body.Mass);
        Assert.True(f.Body.Velocity.Length() > 0.1f);
        Assert.True(Black(f, "WheelsFront"));
        Assert.True(Black(f, "Wall") && Black(f, "Figure") && Black(f, "JeepBody"));
        Assert.False(f.Obj("Wall").GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(f.Obj("Soldier").GetComponent<Animator>()!.IsInState("die"));
        f.Host.StepSeconds(2f);
        Assert.True(f.LoseShown);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// An air strike's bomb that lands on a post bursts and leaves the post standing, even on the
    /// level where a destroyed post completes the objective: it carried the player's missile, once.
    /// </summary>
    [Fact]
    public void An_air_strike_bomb_landing_on_a_post_leaves_it_standing_and_completes_nothing()
    {
        using var f = Fixture();
        f.Gm.levelNo = LevelCatalogue.ChargeCompletesObjective;
        Tnt(f).EnableTNT();   // the charge's own collider is what the bomb meets
        f.Host.AddFromText("""
            format: 1
            objects:
              - prefab: weapons/AirStrikeBomb
                position: [0, 12, 50]
                rotation: [90, 0, 0]
            """);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0, f.Count("AirStrikeBomb"));
        Assert.Equal(1, f.Count("LargeExplosion"));   // it burst on the post
        Assert.False(Tnt(f).Dead);
        Assert.Equal("Enemy", f.Obj("Post").Tag);
        f.Host.StepSeconds(4f);
        Assert.False(f.Obj("Post").IsDestroyed);
        Assert.Equal(0, f.Gm.objectiveCount);
        Assert.False(f.Gm.gameOver);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(11, true)]
    public void A_post_destroyed_by_the_player_blows_apart_falls_silent_and_goes(int levelNo, bool advances)
    {
        using var f = Fixture();
        f.Gm.levelNo = levelNo;
        f.Place(new Vector3(0, 0, 30));   // in the turret's reach; the hidden charge needs < 20
        f.Host.StepSeconds(0.5f);
        var turret = f.Obj("Gun").GetComponent<EnemyFire>()!;
        Assert.NotNull(turret.SpawnedBullet);

        var post = f.Obj("Post");
        Tnt(f).DisableTNT();
        var lastBullet = turret.SpawnedBullet;
        f.Host.Step();
        var wall = f.Obj("Wall");
        Assert.Equal("Done", wall.Tag);
        Assert.True(Black(f, "Wall") && Black(f, "Figure") && Black(f, "JeepBody"));
        Assert.False(Black(f, "WheelsFront"));
        // Pushed away from the player, who is on the far side of the post.
        Assert.True(wall.GetComponent<RigidBody>()!.Velocity.Z > 0f);
        // The jeep gets a share of the push as a vehicle, not as a piece, and stays behind.
        Assert.Equal("Untagged", f.Obj("Jeep").Tag);
        Assert.False(f.Obj("Jeep").GetComponent<RigidBody>()!.IsKinematic);

        f.Host.StepSeconds(1.9f);
        Assert.Same(lastBullet, turret.SpawnedBullet);
        Assert.Equal(1, f.Count("LargeExplosion"));
        Assert.Equal(0, f.Gm.objectiveCount);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(0, f.Count("LargeExplosion"));   // the blast copy lasts 2 s
        f.Host.StepSeconds(1f);
        Assert.Equal(advances ? 1 : 0, f.Gm.objectiveCount);
        Assert.Equal(advances, f.Host.Log.Contains("here"));
        // The waypoint HUD points at whichever objective is now in play.
        var hud = f.Gm.miniMap!;
        int shown = f.Gm.objectiveCount;
        Assert.False(hud.entries[shown].hidden);
        Assert.True(hud.entries[1 - shown].hidden);
        Assert.Same(f.Gm.levelStats!.objectives[shown].Transform.Find("indicator box"), hud.entries[shown].target);
        Assert.False(post.IsDestroyed);
        f.Host.StepSeconds(1f);
        Assert.True(post.IsDestroyed);
        Assert.False(f.Obj("Jeep").IsDestroyed);
        Assert.False(f.Gm.gameOver);
        Assert.Empty(f.Errors);
    }
}
