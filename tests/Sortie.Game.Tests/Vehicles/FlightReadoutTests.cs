/*
 * Loads one small scene into a headless host and checks the text FlightReadout leaves in its two
 * labels. The test places the plane by hand, makes it the GameManager's activePlayer, steps a few
 * frames and reads the labels. Its checks run in order on the same scene, so each one starts from
 * the position and velocity left by the one before.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Physics;
using Sortie.Game.Mission;

namespace Sortie.Game.Tests.Vehicles;

/// <summary>The HUD shows the aeroplane's height over the ground under it and its airspeed.</summary>
public sealed class FlightReadoutTests
{
    /// <summary>
    /// Ground is 1 thick and centred at y = -0.5, so its top is y = 0. Hill is 40 tall and centred
    /// at y = 20, so its top is y = 40, from z = 250 to 350. Tank has no AeroplaneFlightModel.
    /// </summary>
    private const string Scene = """
        format: 1
        objects:
          - name: GameController
            components:
              - GameManager: {}
          - name: Ground
            position: [0, -0.5, 0]
            components:
              - BoxCollider: { Size: [2000, 1, 2000] }
          - name: Hill
            position: [0, 20, 300]
            components:
              - BoxCollider: { Size: [100, 40, 100] }
          - name: Plane
            position: [0, 81.2, 0]
            layer: 11
            components:
              - RigidBody: { UseGravity: false }
              - AeroplaneFlightModel: { applyForces: false }
          - name: Tank
            layer: 12
            position: [50, 1, 0]
            components:
              - RigidBody: { UseGravity: false }
          - name: UI
            components: [ Canvas ]
            children:
              - name: Readout
                components:
                  - UIRect
                  - FlightReadout: { altitudeLabel: "@alt:Label", speedLabel: "@spd:Label" }
                children:
                  - { name: Alt, id: alt, components: [ UIRect, Label ] }
                  - { name: Spd, id: spd, components: [ UIRect, Label ] }
        """;

    [Fact]
    public void Height_over_the_ground_below_and_speed_show_for_the_aeroplane_and_dashes_for_other_vehicles()
    {
        using var host = new HeadlessHost();
        host.ExpectError("GameManager: no level root");
        Assert.True(host.LoadSceneText(Scene), string.Join("\n", host.Log.Errors));
        var gm = GameManager.instance!;
        var plane = host.Find("Plane")!;
        var alt = host.Find("Alt")!.GetComponent<Label>()!;
        var spd = host.Find("Spd")!.GetComponent<Label>()!;

        // Standing on the runway it reads 0, whatever the height of its origin over its wheels.
        plane.Transform.Position = new Vector3(0f, 1.6f, 0f);
        gm.activePlayer = plane;
        host.Step(3);
        Assert.Equal(("0 M", "0 KM/H"), (alt.Text, spd.Text));

        // The origin read 0 at 1.6, so 81.6 has to read 80. The speed is 50 m/s x 3.6 = 180 km/h.
        plane.Transform.Position = new Vector3(0f, 81.6f, 0f);
        plane.GetComponent<RigidBody>()!.Velocity = new Vector3(0f, 0f, 50f);   // 180 km/h
        host.Step(3);
        Assert.Equal(("80 M", "180 KM/H"), (alt.Text, spd.Text));

        // Over the hill the ground is 40 m nearer.
        plane.Transform.Position = new Vector3(0f, 81.6f, 300f);
        host.Step(3);
        Assert.Equal("40 M", alt.Text);

        // The plane keeps its height and speed, so the dashes come from the change of activePlayer
        // alone.
        gm.activePlayer = host.Find("Tank");
        host.Step(3);
        Assert.Equal(("--", "--"), (alt.Text, spd.Text));
    }
}
