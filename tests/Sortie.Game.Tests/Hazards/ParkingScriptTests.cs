/*
 * Checks what follows when a tank stands in a parking spot: a delay of 2 s, then the next
 * objective, with or without a change of vehicle. Each test builds its own ParkingFixture, puts a
 * tank in a spot by setting its position, steps the host past the delay and reads the result from
 * GameManager and the scene objects. Several waits end just short of 2 s or just past it, so a
 * change to the delay shows up in the asserts.
 */
using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Hazards;

public sealed class ParkingScriptTests
{
    [Fact]
    public void Parking_hands_over_to_the_next_tank_two_seconds_later_even_after_leaving_the_spot()
    {
        using var f = new ParkingFixture();
        var tank1 = f.Obj("Tank1");
        var tank2 = f.Obj("Tank2");
        Assert.Same(tank1, f.Gm.activePlayer);

        tank1.Transform.Position = new Vector3(0, 0, 20);
        f.Host.Step(2);
        // Parked at once: no longer the player, silent, unable to fire, drive or turn.
        Assert.Equal("parked", tank1.Tag);
        Assert.False(tank1.GetComponent<SoundSource>()!.Enabled);
        Assert.False(tank1.GetComponent<MissileFireControler>()!.Enabled);
        Assert.False(tank1.GetComponent<TankController>()!.Enabled);

        // Drives out again, and back in: neither undoes nor repeats the parking.
        var body = tank1.GetComponent<RigidBody>()!;
        // The controller is off by now, so the test moves the tank through the velocity of its
        // body.
        body.Velocity = new Vector3(0, 0, 4);
        f.Host.StepSeconds(1f);
        tank1.Transform.Position = new Vector3(0, 0, 20);
        f.Host.StepSeconds(0.8f);
        // About 1.8 s after the entry, still short of the delay; the 0.3 s below brings it to
        // about 2.1 s.
        Assert.Equal(0, f.Gm.objectiveCount);

        f.Host.StepSeconds(0.3f);
        Assert.Equal(1, f.Gm.objectiveCount);
        Assert.Same(tank2, f.Gm.activePlayer);
        Assert.True(tank2.ActiveSelf);
        Assert.Equal(new Vector3(30, 0, 40), tank2.Transform.Position);
        // Spawn2 is turned by -90 degrees, which reads back as 270.
        Assert.Equal(270f, tank2.Transform.EulerAngles.Y, 3);
        Assert.True(body.IsKinematic);
        // The body was given 4 units a second after it had parked, so zero shows that this later
        // speed is gone as well.
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.False(f.Obj("Spot1").ActiveSelf);
        Assert.True(f.Obj("Spot2").ActiveSelf);
        Assert.False(f.Obj("Controls1").ActiveSelf);
        Assert.True(f.Obj("Controls2").ActiveSelf);
        Assert.False(f.Obj("Cam1").ActiveSelf);
        Assert.True(f.Obj("Cam2").ActiveSelf);
        Assert.Same(tank2.Transform.Find("camTarget"), f.Obj("Cam2").GetComponent<CameraSmoothFollow>()!.target);

        // The parked tank stays frozen where it stopped while the new one drives.
        var parkedAt = tank1.Transform.Position;
        f.Host.Hold("SteerRight");
        f.Host.StepSeconds(0.5f);
        f.Host.Release("SteerRight");
        Assert.Equal(parkedAt, tank1.Transform.Position);
        // DeltaAngle compares across the wrap: a yaw of 359.9999 counts as almost 0, where a plain
        // comparison would fail.
        Assert.Equal(0f, EulerMath.DeltaAngle(0f, tank1.Transform.EulerAngles.Y), 3);
        // Rounded to a tenth of a degree, so numerical noise around 270 does not pass for
        // steering.
        Assert.NotEqual(270f, MathF.Round(tank2.Transform.EulerAngles.Y, 1));
    }

    [Fact]
    public void A_spot_without_vehicle_change_keeps_the_player_in_control_and_the_last_one_wins()
    {
        using var f = new ParkingFixture();
        // Changed after the scene has started, so this relies on the script reading parkTank when
        // the tank parks.
        f.Obj("Spot1").GetComponent<ParkingScript>()!.parkTank = false;
        var tank1 = f.Obj("Tank1");
        // Without a change the next objective names the same vehicle, camera and controls again.
        var stats = f.Gm.levelStats!;
        // The lists are indexed by objective: slot 1 is what objective 1 puts in play, and the
        // fixture has Tank2 there.
        stats.player[1] = tank1;
        stats.cameras[1] = f.Obj("Cam1");
        stats.levelControlles[1] = f.Obj("Controls1");

        // Objects with other tags are ignored.
        var crate = new SceneObject("Crate");
        // Without gravity the crate stays inside the spot for the whole wait.
        crate.AddComponent<RigidBody>().UseGravity = false;
        crate.AddComponent<BoxCollider>();
        crate.Transform.Position = new Vector3(0, 0, 20);
        f.Host.Runtime.Add(crate);
        // Longer than the 2 s delay, so an objective started by the crate would have been counted
        // by now.
        f.Host.StepSeconds(2.5f);
        Assert.Equal(0, f.Gm.objectiveCount);

        // In, out and in again within the 2 s: the spot is used once.
        tank1.Transform.Position = new Vector3(0, 0, 20);
        f.Host.StepSeconds(0.5f);
        // At z = 30 the tank spans 28 to 32, clear of the spot, which ends at 23.
        tank1.Transform.Position = new Vector3(0, 0, 30);
        f.Host.StepSeconds(0.5f);
        tank1.Transform.Position = new Vector3(0, 0, 20);
        // 0.5 + 0.5 + 1.1 = 2.1 s after the first entry but only 1.1 s after the second, so the
        // delay runs from the first and is not restarted.
        f.Host.StepSeconds(1.1f);
        Assert.Equal(1, f.Gm.objectiveCount);
        // Now 2.6 s after the second entry, enough for a delay of its own to have run out and
        // counted again.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(1, f.Gm.objectiveCount);
        Assert.False(f.Gm.gameOver);
        Assert.Equal("Player", tank1.Tag);
        Assert.False(tank1.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(tank1.GetComponent<TankController>()!.Enabled);
        Assert.False(f.Obj("Tank2").ActiveSelf);
        Assert.Same(tank1, f.Gm.activePlayer);
        Assert.False(f.Obj("Spot1").ActiveSelf);
        // Camera, controls and navigation are back on for objective 1, on the same tank.
        Assert.Equal("", PlayerInControl.Problems(f.Host.Runtime));
        Assert.True(f.Obj("Controls1").ActiveSelf);
        Assert.Same(tank1.Transform.Find("camTarget"), f.Obj("Cam1").GetComponent<CameraSmoothFollow>()!.target);

        tank1.Transform.Position = new Vector3(0, 0, 60);
        // Spot2 belongs to the last objective, so its delay ends in the win; the dialog is checked
        // after a further 2.1 s.
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Gm.gameOver);
        Assert.False(f.Obj("Spot2").ActiveSelf);
        f.Host.StepSeconds(2.1f);
        Assert.True(f.Obj("Win").ActiveSelf);
    }

    /// <summary>The air strike hunts the vehicle in play: a hand-over moves it on to the new vehicle, not the one left parked.</summary>
    [Fact]
    public void A_hand_over_moves_the_air_strike_on_to_the_new_vehicle()
    {
        using var f = new ParkingFixture(
            levelStats: "airStrikeObj: \"@strike\"\nactiveAirStrike: true",
            scenery: "- { name: Strike, id: strike, active: false, components: [{ AirStrike: { maxRange: 5 } }], children: [{ name: Warning, active: false }] }");
        var strike = f.Obj("Strike");
        // The YAML has the strike inactive and without a target, so both were set when the level
        // started.
        Assert.True(strike.ActiveSelf);
        Assert.Same(f.Obj("Tank1").Transform, strike.GetComponent<AirStrike>()!.Target);

        f.Obj("Tank1").Transform.Position = new Vector3(0, 0, 20);
        f.Host.StepSeconds(2.1f);
        Assert.Same(f.Obj("Tank2"), f.Gm.activePlayer);
        Assert.True(strike.ActiveSelf);
        Assert.Same(f.Obj("Tank2").Transform, strike.GetComponent<AirStrike>()!.Target);
        // This one text is let through; any other logged error fails the test.
        Assert.DoesNotContain(f.Host.Log.Errors, e => e != "JavaObject异常");
    }
}
