using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

/// <summary>The shipped vehicles, run nose first into a wall and held there, back out of it.</summary>
public sealed class WallEscapeTests
{
    [Theory]
    [InlineData("vehicles/Tank", 0f)]
    [InlineData("vehicles/Tank", 35f)]
    [InlineData("vehicles/Car", 0f)]
    [InlineData("vehicles/Car", 35f)]
    [InlineData("vehicles/Ship", 0f)]
    [InlineData("vehicles/Ship", 35f)]
    public void A_vehicle_driven_into_a_wall_backs_out_within_three_seconds(string prefab, float approach)
    {
        using var host = TestContent.Host();
        var vehicle = Load(host, prefab, wallZ: 30f, approach);
        Ahead(host, vehicle, true);
        Assert.True(host.StepUntil(() => vehicle.Transform.Position.Z > 20f, 60 * 20), "never reached the wall");
        host.StepSeconds(4f);   // pressed against it
        var pressed = vehicle.Transform.Position;
        Assert.InRange(pressed.Z, 20f, 28f);

        // The ship's throttle lever stays open: the reverse key goes astern whatever it says.
        if (!IsShip(prefab)) Ahead(host, vehicle, false);
        host.Hold("Reverse");
        host.StepSeconds(3f);
        // Head on it backs straight out; run in at an angle it may have slid along the wall first.
        var backed = vehicle.Transform.Position;
        Assert.True(Vector3.Distance(pressed, backed) > 2f && backed.Z <= pressed.Z + 0.05f, $"{prefab} backed from {pressed} only to {backed}");
    }

    [Theory]
    [InlineData("vehicles/Car", 45f)]
    [InlineData("vehicles/Ship", 45f)]
    [InlineData("vehicles/Ship", 20f)]   // a scrape: the hull must not swing nose-on into the quay
    public void Run_into_a_wall_at_an_angle_it_glances_off_and_goes_on_along_it(string prefab, float approach)
    {
        using var host = TestContent.Host();
        var vehicle = Load(host, prefab, wallZ: 12f, approach);
        Ahead(host, vehicle, true);
        host.StepSeconds(4f);
        float x = vehicle.Transform.Position.X;
        host.StepSeconds(3f);
        Assert.True(vehicle.Transform.Position.X - x > 10f, $"{prefab} caught on the wall at {vehicle.Transform.Position}");
    }

    private static bool IsShip(string prefab) => prefab.EndsWith("Ship");

    /// <summary>A long wall across the way ahead; the ship floats at its spawn height over a sea bed well below.</summary>
    private static SceneObject Load(HeadlessHost host, string prefab, float wallZ, float approach)
    {
        bool ship = IsShip(prefab);
        Assert.True(host.LoadSceneText($$"""
            format: 1
            objects:
              - name: Ground
                position: [0, {{(ship ? -6 : -0.5)}}, 0]
                components: [{ BoxCollider: { Size: [2000, 1, 2000] } }]
              - name: Wall
                position: [0, 1, {{wallZ}}]
                components: [{ BoxCollider: { Size: [400, 6, 4] } }]
              - prefab: {{prefab}}
                name: Vehicle
                active: true
                position: [0, {{(ship ? 0 : 1)}}, 0]
                rotation: [0, {{approach}}, 0]
            """), string.Join("\n", host.Log.Errors));
        host.StepSeconds(0.5f);
        return host.Find("Vehicle")!;
    }

    private static void Ahead(HeadlessHost host, SceneObject vehicle, bool on)
    {
        if (vehicle.GetComponent<ShipMovement>() is { } ship) ship.frwd = on ? 1f : 0f;
        else if (on) host.Hold("Throttle");
        else host.Release("Throttle");
    }
}
