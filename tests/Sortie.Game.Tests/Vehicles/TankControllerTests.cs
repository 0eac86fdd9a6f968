/*
 * Tests the tank's firing, steering, driving and track scrolling, and its engine pitch, without
 * ground or gravity. Tank writes the scene text with the values a test wants to vary, Load builds
 * it, and each test then presses buttons or sets the body's velocity and steps the host. Two
 * clocks matter: frames run at 60 a second and physics at 50, so per-step amounts such as yaw and
 * track offset are multiplied by 50 for a second. The real prefab on real ground is covered by
 * TankPrefabTests.
 */
using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

public sealed class TankControllerTests
{
    // A tank without gravity or ground, so its speed is whatever the test sets. The "missile" is a
    // plain body far away; each shot spawns a copy of it.
    private static string Tank(float missileRate = 2f, bool wheels = true, string rotation = "[0, 0, 0]") => $$"""
        format: 1
        objects:
          - name: Tank
            rotation: {{rotation}}
            components:
              - RigidBody: { UseGravity: false, AngularDrag: 0 }
              - TankController:
                  tankWheels: {{(wheels ? "[\"@w1:WheelCollider\", \"@w2:WheelCollider\"]" : "[]")}}
                  mainCam: "@cam"
                  missleSpawnPoint: "@spawn"
                  missile: "@dummy"
                  missileRate: {{missileRate}}
                  missileSpeedAdjustment: 2
                  rotationSpeed: 1.5
                  tankTrack: { Color: "#444444" }
                  trackRenderers: ["@trackL:MeshRenderer", "@trackR:MeshRenderer"]
            children:
              - { name: W1, id: w1, components: [{ WheelCollider: {} }] }
              - { name: W2, id: w2, components: [{ WheelCollider: {} }] }
              - { name: TrackL, id: trackL, components: [{ MeshRenderer: {} }] }
              - { name: TrackR, id: trackR, components: [{ MeshRenderer: {} }] }
              - { name: Spawn, id: spawn, position: [0, 1, 3] }
          - name: Cam
            id: cam
            components:
              - ShakeObject: { shakeTimer: -1 }
          - name: Dummy
            id: dummy
            position: [0, 500, 0]
            components:
              - RigidBody: { UseGravity: false }
        """;

    /// <summary>
    /// Runs no frame itself, so a test that times the first shot starts counting from the beginning
    /// of the scene.
    /// </summary>
    private static (HeadlessHost host, TankController tank) Load(string yaml)
    {
        var host = new HeadlessHost();
        Assert.True(host.LoadSceneText(yaml), string.Join("\n", host.Log.Errors));
        return (host, host.Find("Tank")!.GetComponent<TankController>()!);
    }

    /// <summary>
    /// A spawned missile keeps the template's name, so the template itself is taken off the count.
    /// </summary>
    private static int Copies(HeadlessHost host) => host.Runtime.FindAll<RigidBody>().Count(b => b.Name == "Dummy") - 1;

    /// <summary>
    /// The first shot needs one rate of waiting and each later one two rates. With a rate of 2 the
    /// shots come just after 2 s and about 4 s later; with 0.5 they come just after 0.5 s and then
    /// about once a second.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Shots_are_at_least_two_rates_apart_and_a_held_button_fires_once(float rate)
    {
        var (host, tank) = Load(Tank(rate));
        using var _ = host;
        var shots = new List<double>();
        // A fresh press every other frame for 9 s of game time.
        for (int frame = 0; frame < 9 * 60; frame += 2)
        {
            host.Tap("FireMissile");
            host.Step();
            // Tap runs a frame of its own, so each pass covers two frames and a shot may be noted
            // slightly late. The 3 / 60 s tolerance below allows for that.
            if (Copies(host) > shots.Count) shots.Add(host.Runtime.Time.Now);
        }
        Assert.True(shots[0] > rate && shots[0] < rate + 3 / 60.0, $"first shot at {shots[0]}");
        for (int i = 1; i < shots.Count; i++)
        {
            double gap = shots[i] - shots[i - 1];
            Assert.InRange(gap, 2 * rate, 2 * rate + 3 / 60.0);
        }

        // Held down, the button fires once; a new press is needed for the next shot.
        int before = Copies(host);
        // The wait makes the next press eligible to fire. The button is then held for longer than
        // another full gap, 4.5 s against 4 s at a rate of 2, so a repeat while held would show up
        // as a second copy.
        host.StepSeconds(2 * rate + 0.1f);
        host.Hold("FireMissile");
        host.StepSeconds(2 * rate + 0.5f);
        host.Release("FireMissile");
        Assert.Equal(before + 1, Copies(host));
    }

    [Fact]
    public void A_shot_takes_the_spawn_point_pose_adds_the_tank_speed_and_shakes_the_camera()
    {
        var (host, tank) = Load(Tank());
        using var _ = host;
        var rb = tank.GetComponent<RigidBody>()!;
        // Gets past the initial wait of one rate, 2 s by default; an earlier tap would fire
        // nothing.
        host.StepSeconds(2.1f);
        rb.Velocity = new Vector3(0, 0, 5);
        host.Tap("FireMissile");
        var missile = tank.SpawnedMissile!;
        Assert.NotNull(missile);
        var shake = host.Find("Cam")!.GetComponent<ShakeObject>()!;
        Assert.Equal(0.15f, shake.shakeAmount);
        // A range, because frame time may already have been counted off the timer during the tap.
        Assert.InRange(shake.shakeTimer, 0.15f, 0.2f);

        host.StepSeconds(0.1f);
        // Impulse = forward x tank speed x adjustment, on a body of mass 1.
        var v = missile.GetComponent<RigidBody>()!.Velocity;
        // 5 units/s x 2 x forward (0, 0, 1) gives 10 along Z.
        Assert.Equal(10f, v.Z, 3);
        Assert.Equal(0f, v.X, 3);

        // At rest the tank adds nothing.
        rb.Velocity = Vector3.Zero;
        // With the 0.1 s stepped above, this exceeds the gap of 2 x 2 s between shots.
        host.StepSeconds(4f);
        host.Tap("FireMissile");
        var second = tank.SpawnedMissile!;
        Assert.NotSame(missile, second);
        host.Step(3);
        Assert.Equal(Vector3.Zero, second.GetComponent<RigidBody>()!.Velocity);
    }

    /// <summary>
    /// Where opposing buttons are held together, the expected values are those of the winner alone.
    /// Reverse gets 500 / -1.5, about -333.3, so it pulls with two thirds of the forward torque.
    /// The last row has no wheels: steering and track scrolling must still work, and both happen in
    /// the same step.
    /// </summary>
    public static TheoryData<string[], bool, float, float, float> Precedence => new()
    {
        // held buttons, wheels, yaw per step, wheel torque, track offset per step
        { ["SteerRight", "SteerLeft"], true, 1.5f, 0f, 0f },
        { ["SteerLeft"], true, -1.5f, 0f, 0f },
        { ["Throttle", "Reverse"], true, 0f, 500f, 0.02f },
        { ["Reverse"], true, 0f, 500f / -1.5f, -0.02f },
        { ["SteerRight", "Throttle"], false, 1.5f, 0f, 0.02f },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void Steering_and_driving_take_right_before_left_and_throttle_before_reverse(
        string[] held, bool wheels, float yawPerStep, float torque, float offsetPerStep)
    {
        // The 10 degree roll is there to be removed: a turning step is expected to level the tank,
        // which the Z check below relies on.
        var (host, tank) = Load(Tank(wheels: wheels, rotation: "[0, 0, 10]"));
        using var _ = host;
        host.Step();
        var startYaw = tank.Transform.EulerAngles.Y;
        foreach (var b in held) host.Hold(b);
        host.StepSeconds(1f);   // 50 physics steps

        var yaw = EulerMath.DeltaAngle(startYaw, tank.Transform.EulerAngles.Y);
        // A yaw of 1.5 per step over 50 steps is 75 degrees.
        Assert.Equal(50 * yawPerStep, yaw, 2);
        if (yawPerStep != 0f)
            Assert.Equal(0f, EulerMath.DeltaAngle(0f, tank.Transform.EulerAngles.Z), 3);
        foreach (var w in tank.tankWheels)
            Assert.Equal(torque, w.MotorTorque, 3);
        // While driving, the offset accumulates: 50 x 0.02 = 1. It is not wrapped at 1, or this
        // would read 0.
        Assert.Equal(new Vector2(50 * offsetPerStep, 0f), Round(tank.tankTrack!.MainTextureOffset));
        // Both track renderers draw with the scrolling material.
        Assert.Same(tank.tankTrack, host.Find("TrackL")!.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(tank.tankTrack, host.Find("TrackR")!.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void Coasting_sets_the_track_offset_to_the_speed_signed_by_the_last_drive_direction()
    {
        var (host, tank) = Load(Tank());
        using var _ = host;
        var rb = tank.GetComponent<RigidBody>()!;
        host.Step();
        rb.Velocity = new Vector3(0, 0, 3);
        host.Step(3);
        // Before any drive input the direction counts as zero, so a speed of 3 gives no offset.
        Assert.Equal(Vector2.Zero, tank.tankTrack!.MainTextureOffset);   // never driven yet

        host.Tap("Throttle");
        rb.Velocity = new Vector3(0, 0, 3);
        host.Step(3);
        // The offset is set, not added to: after several frames at speed 3 it is still 3 in size.
        // Its sign is negative after Throttle and positive after Reverse.
        Assert.Equal(new Vector2(-3f, 0f), Round(tank.tankTrack.MainTextureOffset));
        foreach (var w in tank.tankWheels) Assert.Equal(0f, w.MotorTorque);

        host.Tap("Reverse");
        // Sideways motion still gives 3, so the length of the velocity is used and not its forward
        // part.
        rb.Velocity = new Vector3(3, 0, 0);
        host.Step(3);
        Assert.Equal(new Vector2(3f, 0f), Round(tank.tankTrack.MainTextureOffset));
    }

    /// <summary>
    /// Pitch is minPitch + (speed - minVelocity) / (maxVelocity - minVelocity) x (maxPitch -
    /// minPitch). For range 0 to 10 and speed 20 that is 0.8 + 2 x 0.8 = 2.4.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, 2f, 0.8f)]        // speed at minVelocity: minPitch
    [InlineData(2f, 10f, 10f, 1.6f)]       // at maxVelocity: maxPitch
    [InlineData(0f, 10f, 20f, 2.4f)]       // twice maxVelocity, minVelocity 0: 2 maxPitch - minPitch
    [InlineData(0f, 10f, 0f, 0.8f)]
    [InlineData(5f, 5f, 7f, 0.8f)]         // no speed range: stays at minPitch instead of dividing by zero
    public void Engine_pitch_follows_speed_linearly_without_clamping(float minVelocity, float maxVelocity, float speed, float pitch)
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadSceneText($$"""
            format: 1
            objects:
              - name: Tank
                id: t
                components:
                  - RigidBody: { UseGravity: false }
                  - SoundSource: { Clip: { clip: "synth:engine" }, Loop: true, PlayOnStart: true }
                  - TankSound: { rb: "@t:RigidBody", minPitch: 0.8, maxPitch: 1.6, minVelocity: {{minVelocity}}, maxVelocity: {{maxVelocity}} }
            """), string.Join("\n", host.Log.Errors));
        host.Step();
        host.Find("Tank")!.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, speed);
        host.Step(2);
        Assert.Equal(pitch, host.Find("Tank")!.GetComponent<SoundSource>()!.Pitch, 4);
    }

    /// <summary>
    /// Fifty additions of 0.02 gather float error, which an exact vector comparison would reject.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
