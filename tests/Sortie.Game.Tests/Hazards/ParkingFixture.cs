/*
 * Builds a mission scene as YAML text, loads it into a HeadlessHost of its own and brings it to
 * the point where objective 0 is in play. The constructor does the whole set-up in order: compose
 * the text, load it, step, close the mission dialog, step again. Tests then move the scene on
 * through Host, read the mission state through Gm and fetch objects with Obj. Dispose ends the
 * host, so a test holds the fixture in a using declaration.
 */
using Sortie.Engine.Core;
using Sortie.Game.Mission;
using Sortie.Game.Tests.Mission;

namespace Sortie.Game.Tests.Hazards;

/// <summary>
/// A "GamePlay" scene with one level of two tank objectives: objective 0 is a parking spot (at
/// z = 20) that hands over to the second tank, objective 1 a spot (at z = 60) without a change.
/// The tanks float without gravity, so a test places them by hand.
/// </summary>
internal sealed class ParkingFixture : IDisposable
{
    /// <param name="levelStats">More LevelStats fields, one line of YAML each.</param>
    /// <param name="scenery">More objects in the level.</param>
    /// <param name="spot1">More components on the first spot.</param>
    public ParkingFixture(string levelStats = "", string scenery = "", string spot1 = "")
    {
        // The parameters are pasted in as they are, after the raw strings have lost their margin,
        // so every line of levelStats and scenery has to start at column 0. Indent shifts spot1 by
        // 4 to line up with the other components; its result must be empty or end in a line break,
        // because the children key follows on the same line.
        var yaml = new MissionSceneYaml
        {
            GameManager = """
                miniMap: "@hud:WaypointHud"
                banner: "@banner:MissionBanner"
                playerHealth: 10
                """,
            Levels = [new("Level", $$"""
                player: ["@tank1", "@tank2"]
                cameras: ["@cam1", "@cam2"]
                levelControlles: ["@controls1", "@controls2"]
                objectives: ["@spot1", "@spot2"]
                spawnPoints: ["@spawn1", "@spawn2"]
                {{levelStats}}
                """, $$"""
                - name: Story
                - name: Spot1
                  id: spot1
                  active: false
                  position: [0, 0, 20]
                  components:
                    - BoxCollider: { IsTrigger: true, Size: [6, 4, 6] }
                    - ParkingScript: {}
                {{MissionSceneYaml.Indent(spot1, 4)}}  children: [{ name: indicator box }]
                - name: Spot2
                  id: spot2
                  active: false
                  position: [0, 0, 60]
                  components:
                    - BoxCollider: { IsTrigger: true, Size: [6, 4, 6] }
                    - ParkingScript: { parkTank: false }
                  children: [{ name: indicator box }]
                - { name: Spawn1, id: spawn1, position: [0, 0, 0] }
                - { name: Spawn2, id: spawn2, position: [30, 0, 40], rotation: [0, -90, 0] }
                - name: Tank1
                  id: tank1
                  tag: Player
                  active: false
                  components:
                    - RigidBody: { UseGravity: false }
                    - BoxCollider: { Size: [2, 2, 4] }
                    - TankController: {}
                    - SoundSource: { Clip: { clip: "synth:engine" }, Loop: true, PlayOnStart: true }
                    - MissileFireControler: {}
                    - RingsCountNew: {}
                  children: [{ name: camTarget }]
                - name: Tank2
                  id: tank2
                  tag: Player
                  active: false
                  components:
                    - RigidBody: { UseGravity: false }
                    - BoxCollider: { Size: [2, 2, 4] }
                    - TankController: {}
                  children: [{ name: camTarget }]
                - name: Cam1
                  id: cam1
                  active: false
                  components: [{ Camera: {} }, { CameraSmoothFollow: {} }]
                - name: Cam2
                  id: cam2
                  active: false
                  components: [{ Camera: {} }, { CameraSmoothFollow: {} }]
                - { name: Controls1, id: controls1, active: false }
                - { name: Controls2, id: controls2, active: false }
                {{scenery}}
                """)],
            Objects = """
                - name: Banner
                  id: banner
                  components:
                    - MissionBanner: { title: "@bannerTitle:Label" }
                  children: [{ name: Title, id: bannerTitle, components: [{ Label: {} }] }]
                - name: Hud
                  id: hud
                  components:
                    - WaypointHud: { entries: [{ hidden: true }, { hidden: true }] }
                - { name: Dialog, id: dialog, active: false }
                - { name: Win, id: win, active: false }
                - { name: Lose, id: lose, active: false }
                """,
        }.Text;
        Host = new HeadlessHost();
        // A static flag, set before the load so that code run by the load already sees it.
        GameManager.playStory = true;
        // A mistake in a caller's YAML stops here with the logged errors as the message, not later
        // in an unrelated assert.
        Assert.True(Host.LoadSceneText(yaml, "GamePlay"), string.Join("\n", Host.Log.Errors));
        // One frame runs before the dialog is closed and one after it, so a test begins with Tank1
        // already the active player.
        Host.Step();
        Gm.DeactiveMissionDialog();
        Host.Step();
    }


    public HeadlessHost Host { get; }
    /// <summary>
    /// Read from a static on each use, so two fixtures alive at once would share one manager.
    /// </summary>
    public GameManager Gm => GameManager.instance!;

    /// <summary>
    /// Inactive objects are found too: tests ask for Spot1 after it is switched off. Both tanks
    /// have a camTarget and both spots an indicator box, so reach those through the parent's
    /// Transform.Find.
    /// </summary>
    public SceneObject Obj(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    public void Dispose()
    {
        Host.Dispose();
    }
}
