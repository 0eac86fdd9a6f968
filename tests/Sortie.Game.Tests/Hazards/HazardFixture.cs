/*
 * Assembles a playable mission from YAML fragments and brings it to the point where a test can
 * act. The constructor fills a MissionSceneYaml with the level, its vehicle and the interface
 * objects, loads the text, then steps, closes the mission dialog and steps again. Tests then move
 * the vehicle with Place, step Host, and read the outcome through Obj, Count, Errors and
 * LoseShown. The manager is reached through the static GameManager.instance, while the host
 * belongs to the fixture and ends with it.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;
using Sortie.Game.Tests.Mission;
using Sortie.Game.Tests.Vehicles;

namespace Sortie.Game.Tests.Hazards;

/// <summary>
/// A "GamePlay" scene with one level whose single vehicle is put in play at the origin: by
/// default an aeroplane named "Plane" (flight model, its input, a contact detector), or with
/// <c>plane: false</c> a truck with three colliders and a detector. Objective 0's marker is at
/// z = 300, objective 1's at x = 300. Nothing falls. <paramref name="scenery"/> is added to the level;
/// <paramref name="vehicle"/>, when given, replaces the vehicle (its object needs the id "vehicle").
/// </summary>
internal sealed class HazardFixture : IDisposable
{
    private const string PlaneYaml = """
        - name: Plane
          id: vehicle
          tag: Player
          active: false
          components:
            - RigidBody: { UseGravity: false, Mass: 10 }
            - BoxCollider: { Size: [2, 1, 4] }
            - AeroplaneFlightModel: { applyForces: false }   # moved by its set velocity only
            - AeroplaneUserInput: {}
            - SoundSource: {}
            - PlayerTagDetector:
                explosion: { prefab: weapons/Explosion }
                destroyedPlane: { prefab: weapons/Wreck }
                cityRangeSpeedAlert: "@alert"
          children:
            - name: camTarget
            - name: Body
              components: [{ MeshRenderer: {} }]
        """;

    /// <summary>
    /// The wheel boxes reach down to y = -0.8 and the body only to -0.5, so the wheels are first to
    /// touch anything below. They also stand out 0.1 on each side.
    /// </summary>
    private const string TruckYaml = """
        - name: Truck
          id: vehicle
          tag: Player
          active: false
          components:
            - RigidBody: { UseGravity: false, Mass: 10 }
            - BoxCollider: { Size: [2, 1, 4] }
            - SoundSource: {}
            - PlayerTagDetector:
                explosion: { prefab: weapons/Explosion }
                cityRangeSpeedAlert: "@alert"
          children:
            - name: camTarget
            - name: WheelsFront
              position: [0, -0.6, 1.5]
              components: [{ BoxCollider: { Size: [2.2, 0.4, 0.6] } }, { MeshRenderer: {} }]
            - name: WheelsBack
              position: [0, -0.6, -1.5]
              components: [{ BoxCollider: { Size: [2.2, 0.4, 0.6] } }, { MeshRenderer: {} }]
        """;

    /// <summary>
    /// Both objectives share one vehicle, camera, control set and spawn point, so moving to
    /// objective 1 changes only the marker. The health value sets playerHealth and also the
    /// slider's maximum and value, so the bar starts full at any figure.
    /// </summary>
    public HazardFixture(string scenery = "", bool plane = true, float health = 100, string airStrike = "", string stats = "", string vehicle = "")
    {
        Host = TestContent.Host();
        // A static field, set before the scene is loaded.
        GameManager.playStory = true;
        string strike = airStrike.Length > 0 ? "airStrikeObj: \"@strike\"\nactiveAirStrike: true" : "";
        // Interpolation inserts a fragment of several lines verbatim, without indenting it, so
        // scenery, vehicle, airStrike and stats must all start at column 0 to line up with their
        // neighbours.
        string yaml = new MissionSceneYaml
        {
            GameManager = $$"""
                miniMap: "@hud:WaypointHud"
                playerHealth: {{health}}
                HealthSlider: "@health:Slider"
                """,
            ControllerComponents = "- Timer: {}",
            UiManager = "loseReasonText: \"@reason:Label\"",
            Levels = [new("Level", $$"""
                player: ["@vehicle", "@vehicle"]
                cameras: ["@cam", "@cam"]
                levelControlles: ["@controls", "@controls"]
                objectives: ["@o1", "@o2"]
                spawnPoints: ["@spawn", "@spawn"]
                {{strike}}
                {{stats}}
                """, $$"""
                - name: Story
                - { name: O1, id: o1, active: false, children: [{ name: indicator box, position: [0, 0, 300] }] }
                - { name: O2, id: o2, active: false, children: [{ name: indicator box, position: [300, 0, 0] }] }
                - { name: Spawn, id: spawn }
                - { name: Cam, id: cam, active: false }
                - { name: Controls, id: controls, active: false }
                {{(vehicle.Length > 0 ? vehicle : plane ? PlaneYaml : TruckYaml)}}
                {{airStrike}}
                {{scenery}}
                """)],
            Objects = $$"""
                - name: Hud
                  id: hud
                  components:
                    - WaypointHud: { entries: [{ hidden: true }, { hidden: true }] }
                - { name: Alert, id: alert, active: false }
                - { name: Dialog, id: dialog, active: false }
                - { name: Win, id: win, active: false }
                - { name: Lose, id: lose, active: false, children: [{ name: Reason, id: reason, components: [{ Label: {} }] }] }
                - { name: Health, id: health, components: [{ Slider: { MaxValue: {{health}}, Value: {{health}} } }] }
                """,
        }.Text;
        Assert.True(Host.LoadSceneText(yaml, "GamePlay"), string.Join("\n", Host.Log.Errors));
        // The scene gets one frame before its dialog is closed and one after, so a test starts
        // with both already processed.
        Host.Step();
        Gm.DeactiveMissionDialog();
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public GameManager Gm => GameManager.instance!;
    /// <summary>
    /// Read afresh from the manager at each use, so it follows any change of activePlayer.
    /// </summary>
    public SceneObject Vehicle => Gm.activePlayer!;
    public RigidBody Body => Vehicle.GetComponent<RigidBody>()!;

    public SceneObject Obj(string name) => Host.Find(name) ?? throw new InvalidOperationException($"no object {name}");

    /// <summary>
    /// Counts inactive objects too, but leaves out destroyed ones. The name must match exactly.
    /// </summary>
    public int Count(string name)
    {
        int n = 0;
        foreach (var o in Host.Runtime.AllObjects(includeInactive: true))
            if (o.Name == name && !o.IsDestroyed) n++;
        return n;
    }

    /// <summary>Puts the vehicle at a point, moving at a constant velocity.</summary>
    public void Place(Vector3 position, Vector3 velocity = default)
    {
        Vehicle.Transform.Position = position;
        Body.Velocity = velocity;
    }

    /// <summary>Error lines, less the one every report to an absent host writes.</summary>
    public IEnumerable<string> Errors => Host.Log.Errors.Where(e => e != "JavaObject异常");

    public bool LoseShown => Obj("Lose").ActiveSelf;

    public void Dispose()
    {
        Host.Dispose();
    }
}
