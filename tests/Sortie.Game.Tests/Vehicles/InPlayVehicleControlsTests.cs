/*
 * Checks that a single Slider follows GameManager.activePlayer from a ship to a plane. A slider
 * change runs SetThrottle on InPlayVehicleControls, which passes the value to the vehicle in play,
 * and a step after a change of activePlayer brings the slider back to zero. The order matters: the
 * slider is left open before each handover, so that the zero read afterwards proves the reset.
 */
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;
using Sortie.Packages.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

/// <summary>One throttle slider on the HUD drives whichever vehicle is in play.</summary>
public sealed class InPlayVehicleControlsTests
{
    /// <summary>
    /// The references run both ways: the controls hold the slider in order to reset it, and the
    /// slider names the controls as its listener. Without the OnValueChanged entry, setting Value
    /// in the test would reach no vehicle.
    /// </summary>
    private const string Scene = """
        format: 1
        objects:
          - name: GameController
            components:
              - GameManager: {}
          - name: Ship
            components:
              - RigidBody: { UseGravity: false }
              - ShipMovement: {}
          - name: Plane
            components:
              - RigidBody: { UseGravity: false }
              - AeroplaneFlightModel: { applyForces: false }
              - AeroplaneUserInput: {}
          - name: UI
            components: [ Canvas ]
            children:
              - name: Controls
                id: controls
                components:
                  - UIRect
                  - InPlayVehicleControls: { throttle: "@slider:Slider" }
                children:
                  - { name: Throttle, id: slider, components: [ UIRect, { Slider: { OnValueChanged: [{ target: "@controls:InPlayVehicleControls", method: SetThrottle }] } } ] }
        """;

    [Fact]
    public void The_slider_drives_the_vehicle_in_play_and_a_vehicle_handed_over_starts_with_its_throttle_closed()
    {
        using var host = new HeadlessHost();
        host.ExpectError("GameManager: no level root"); // a bare mission controller: only its vehicle in play matters here
        Assert.True(host.LoadSceneText(Scene), string.Join("\n", host.Log.Errors));
        var gm = GameManager.instance!;
        var ship = host.Find("Ship")!;
        var plane = host.Find("Plane")!;
        var slider = host.Find("Throttle")!.GetComponent<Slider>()!;

        slider.Value = 0.7f;   // nothing in play yet: nothing to drive
        // The slider still stands at 0.7 here, so the zero after one step is the handover's doing.
        gm.activePlayer = ship;
        host.Step();
        Assert.Equal(0f, slider.Value);
        slider.Value = 0.7f;
        Assert.Equal(0.7f, ship.GetComponent<ShipMovement>()!.frwd);

        gm.activePlayer = plane;
        host.Step();
        Assert.Equal(0f, slider.Value);
        var lever = plane.GetComponent<AeroplaneUserInput>()!;
        Assert.Equal(0f, lever.Throttle);
        // The plane's lever is read after a step, whereas the ship's frwd was read straight after
        // the slider moved.
        slider.Value = 0.4f;
        host.Step();
        Assert.Equal(0.4f, lever.Throttle);
        Assert.Equal(0.7f, ship.GetComponent<ShipMovement>()!.frwd);   // the parked ship keeps what it had
    }
}
