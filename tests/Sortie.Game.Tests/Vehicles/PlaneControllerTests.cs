using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

public sealed class PlaneControllerTests
{
    // An aeroplane with a banking body, gear and a launcher; with ground it sits 1 unit above a
    // slab on layer 0 (well inside the 20-unit ground ray), without it it is in open air.
    private static string Plane(bool ground, float missileRate = 2f, bool tilt = false) => $$"""
        format: 1
        objects:
          - name: Plane
            id: plane
            position: [0, 2, 0]
            components:
              - RigidBody: { UseGravity: false, AngularDrag: 0 }
              - PlaneController:
                  planeBody: "@body"
                  bottomWheels: "@gear"
                  rotationSpeedH: 1.5
                  rotationSpeedV: 2
                  tiltSpeedMesh: 4
                  maxMeshTilt: 30
                  missile: "@dummy"
                  missileRate: {{missileRate}}
                  missleSpawnLocation: "@spawn"
                  useTiltInput: {{(tilt ? "true" : "false")}}
                  tilt: "@tiltBtn:Button"
                  joyStick: "@stickBtn:Button"
                  reset: "@resetBtn:Button"
                  joyStickImage: "@stick"
            children:
              - { name: Body, id: body }
              - { name: Gear, id: gear }
              - { name: Spawn, id: spawn, position: [0, 0, 3] }
        {{(ground ? "  - { name: Ground, position: [0, 0.5, 0], components: [{ BoxCollider: { Size: [400, 1, 400] } }] }" : "")}}
          - name: Dummy
            id: dummy
            position: [0, 500, 0]
            components:
              - RigidBody: { UseGravity: false }
          - name: UI
            components: [ Canvas ]
            children:
              - { name: Tilt, id: tiltBtn, components: [ UIRect, Button ] }
              - { name: StickBtn, id: stickBtn, components: [ UIRect, Button ] }
              - { name: Reset, id: resetBtn, active: false, components: [ UIRect, Button ] }
              - { name: Stick, id: stick, components: [ UIRect ] }
        """;

    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly PlaneController Plane;
        public readonly RigidBody Rb;
        public float Speed;

        public Fixture(string yaml, float fps = 60f)
        {
            Host = new HeadlessHost(framesPerSecond: fps);
            Assert.True(Host.LoadSceneText(yaml), string.Join("\n", Host.Log.Errors));
            Plane = Host.Find("Plane")!.GetComponent<PlaneController>()!;
            Rb = Plane.GetComponent<RigidBody>()!;
            Host.Step();
        }

        public Transform Body => Plane.planeBody!;

        /// <summary>Frames at a held airspeed along the nose (set before each frame, so thrust and falls do not add up).</summary>
        public void Fly(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The nose direction is read anew each frame, so the velocity follows the plane as
                // it turns or pitches.
                Rb.Velocity = Plane.Transform.Forward * Speed;
                Host.Step();
            }
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(0f, false, false)]     // at rest: neither
    [InlineData(0.25f, false, false)]  // below the steer speed
    [InlineData(5f, true, false)]      // above steerSpeed, below takeOffSpeed: turns only
    [InlineData(12f, true, true)]      // above takeOffSpeed: both
    public void Turning_and_pitching_open_up_with_speed(float speed, bool turns, bool pitches)
    {
        using var f = new Fixture(Plane(ground: false));
        f.Plane.sliderValueChange(0.05f);   // just open: barely any thrust on top of the held speed, and no fall
        f.Speed = speed;
        // Full deflection clears the stick's own threshold, which leaves speed as the only gate
        // under test.
        f.Host.Runtime.Input.SetAxis("Horizontal1", 1f);
        f.Host.Runtime.Input.SetAxis("Vertical1", 1f);
        // 30 frames are half a second, about 25 physics steps. At 1.5 degrees of yaw per step an
        // open gate shows far more than the 1 degree asked for below.
        f.Fly(30);
        var e = f.Plane.Transform.EulerAngles;
        // DeltaAngle gives the short way round, so a reading of 359 counts as 1 degree of turn and
        // not 359.
        Assert.Equal(turns, MathF.Abs(EulerMath.DeltaAngle(0f, e.Y)) > 1f);
        Assert.Equal(pitches, MathF.Abs(EulerMath.DeltaAngle(0f, e.X)) > 1f);
    }

    [Fact]
    public void At_rest_on_the_ground_gear_shows_gravity_is_off_and_the_throttle_pushes_forward()
    {
        using var f = new Fixture(Plane(ground: true));
        f.Host.Step(3);
        Assert.True(f.Plane.IsGrounded);
        Assert.True(f.Plane.bottomWheels!.ActiveSelf);
        Assert.False(f.Rb.UseGravity);

        f.Plane.sliderValueChange(1f);
        f.Host.StepSeconds(1f);
        // Acceleration mode: moveSpeed x throttle x step per step, so 500 x 0.02 = 10 units/s each second.
        Assert.InRange(Vector3.Dot(f.Rb.Velocity, Vector3.UnitZ), 9f, 11f);
    }

    [Fact]
    public void A_throttle_below_the_closed_mark_in_the_air_drops_the_nose_and_turns_gravity_on()
    {
        using var f = new Fixture(Plane(ground: false));
        f.Plane.sliderValueChange(0.04f);
        f.Host.Step(10);
        Assert.False(f.Plane.IsGrounded);
        Assert.False(f.Plane.bottomWheels!.ActiveSelf);
        Assert.True(f.Rb.UseGravity);
        // A positive angle about X points the nose down.
        float nose = f.Plane.ClampAngle(f.Plane.Transform.EulerAngles.X);
        Assert.True(nose > 4f, $"nose down by {nose}");
        Assert.True(f.Rb.Velocity.Y < -1f, $"falling at {f.Rb.Velocity.Y}");

        // 0.05 is the mark itself and already counts as open, so a single frame at this setting is
        // enough to switch gravity off again.
        f.Plane.sliderValueChange(0.05f);
        f.Host.Step();
        Assert.False(f.Rb.UseGravity);
    }

    [Fact]
    public void The_stick_needs_more_than_0_8_to_turn_and_in_between_neither_turns_nor_levels_the_body()
    {
        using var f = new Fixture(Plane(ground: false));
        f.Plane.sliderValueChange(1f);
        f.Speed = 5f;
        f.Fly(3);   // the physics step sees the speed gate of the last frame
        // Banking the body by hand makes both outcomes visible: levelling would bring the 10 down,
        // and a turn would carry it towards -30.
        f.Body.LocalEulerAngles = new Vector3(0, 0, 10);
        f.Host.Runtime.Input.SetAxis("Horizontal1", 0.5f);
        f.Fly(20);
        Assert.Equal(0f, EulerMath.DeltaAngle(0f, f.Plane.Transform.EulerAngles.Y), 3);
        Assert.Equal(10f, f.Body.LocalEulerAngles.Z, 3);

        // 0.9: yaw by rotationSpeedH per physics step; the body banks right by tiltSpeedMesh until past -maxMeshTilt.
        float yaw0 = f.Plane.Transform.EulerAngles.Y;
        f.Host.Runtime.Input.SetAxis("Horizontal1", 0.9f);
        // 50 steps of 1.5 degrees make 75. The deflection of 0.9 does not scale the turn, or it
        // would come to 67.5.
        f.Host.StepSeconds(1f);   // 50 physics steps
        Assert.Equal(75f, EulerMath.DeltaAngle(yaw0, f.Plane.Transform.EulerAngles.Y), 1);
        Assert.Equal(-30f, f.Plane.ClampAngle(f.Body.LocalEulerAngles.Z), 2);   // 10 -> -30 in 4-degree steps, then no longer above -30

        // Let go: the body levels out again.
        f.Host.Runtime.Input.SetAxis("Horizontal1", 0f);
        // Two seconds to level out from -30. The body only has to come within half a degree of
        // level.
        f.Fly(120);
        Assert.InRange(f.Plane.ClampAngle(f.Body.LocalEulerAngles.Z), -0.5f, 0.5f);
    }

    [Fact]
    public void On_the_ground_the_plane_still_yaws_but_the_body_does_not_bank()
    {
        using var f = new Fixture(Plane(ground: true));
        f.Plane.sliderValueChange(1f);
        f.Speed = 5f;
        f.Host.Runtime.Input.SetAxis("Horizontal1", -1f);
        f.Fly(30);
        Assert.True(f.Plane.IsGrounded);
        // About 25 steps of 1.5 degrees would be some 37 degrees to the left, so -20 leaves room
        // for a few steps lost at the start.
        Assert.True(EulerMath.DeltaAngle(0f, f.Plane.Transform.EulerAngles.Y) < -20f);
        Assert.Equal(0f, f.Plane.ClampAngle(f.Body.LocalEulerAngles.Z), 3);
    }

    [Fact]
    public void The_stick_stops_pitching_at_the_limit_but_tilt_steering_has_none()
    {
        using var stick = new Fixture(Plane(ground: false));
        stick.Plane.sliderValueChange(1f);
        stick.Speed = 20f;
        stick.Host.Runtime.Input.SetAxis("Vertical1", 1f);
        // Two seconds are about 100 steps of 2 degrees, far more than it takes to reach the limit.
        stick.Fly(120);
        float pitch = stick.Plane.ClampAngle(stick.Plane.Transform.EulerAngles.X);
        Assert.InRange(pitch, 50f, 52f);   // stops on the first step at or past 50

        using var tilt = new Fixture(Plane(ground: false, tilt: true));
        tilt.Plane.sliderValueChange(1f);
        tilt.Speed = 20f;
        tilt.Host.Runtime.Input.Acceleration = new Vector3(0, 0.6f, -0.8f);
        tilt.Fly(90);
        // Past 90 degrees the nose has gone over: the forward axis points backwards and down.
        Assert.True(tilt.Plane.Transform.Forward.Z < -0.2f, $"forward {tilt.Plane.Transform.Forward}");
    }

    /// <summary>
    /// 270 is the edge: it comes back unchanged, while 300 and 350 lose 360 and become -60 and -10.
    /// </summary>
    [Theory]
    [InlineData(300f, -60f)]
    [InlineData(270f, 270f)]
    [InlineData(-30f, 30f)]
    [InlineData(350f, -10f)]
    [InlineData(30f, 30f)]
    public void ClampAngle_turns_euler_readings_into_signed_angles(float angle, float expected)
    {
        Assert.Equal(expected, new PlaneController().ClampAngle(angle), 4);
    }

    [Fact]
    public void Tilt_takes_the_held_attitude_as_neutral_and_swaps_the_mode_buttons()
    {
        using var f = new Fixture(Plane(ground: false));
        f.Plane.sliderValueChange(1f);
        f.Speed = 20f;
        var input = f.Host.Runtime.Input;
        // The attitude has to be set before ActivateTilt, which takes the reading of that moment
        // as neutral.
        input.Acceleration = new Vector3(0.5f, 0.4f, -0.77f);
        f.Plane.ActivateTilt();
        Assert.True(f.Plane.useTiltInput);
        Assert.False(f.Plane.tilt!.Object.ActiveSelf);
        Assert.True(f.Plane.joyStick!.Object.ActiveSelf);
        Assert.True(f.Plane.reset!.Object.ActiveSelf);
        Assert.False(f.Plane.joyStickImage!.ActiveSelf);

        f.Fly(10);
        Assert.Equal((0f, 0f), (f.Plane.H, f.Plane.V));
        Assert.Equal(0f, EulerMath.DeltaAngle(0f, f.Plane.Transform.EulerAngles.Y), 3);

        // From there the device's movement steers: 0.3 more to the right turns right.
        input.Acceleration = new Vector3(0.8f, 0.4f, -0.45f);
        f.Fly(10);
        Assert.Equal(0.3f, f.Plane.H, 3);
        Assert.True(EulerMath.DeltaAngle(0f, f.Plane.Transform.EulerAngles.Y) > 5f);

        f.Plane.ActivateJoyStick();
        Assert.False(f.Plane.useTiltInput);
        Assert.True(f.Plane.tilt.Object.ActiveSelf);
        Assert.False(f.Plane.joyStick.Object.ActiveSelf);
        Assert.False(f.Plane.reset.Object.ActiveSelf);
        Assert.True(f.Plane.joyStickImage.ActiveSelf);
    }

    [Fact]
    public void With_rate_0_every_press_fires_and_the_launch_point_follows_a_lock()
    {
        using var f = new Fixture(Plane(ground: false, missileRate: 0f));
        f.Plane.sliderValueChange(1f);
        var shots = new HashSet<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            f.Host.Tap("FireMissile");
            f.Host.Step(2);   // the shot leaves in the next physics step, and a frame may pass without one
            shots.Add(f.Plane.SpawnedMissile!);
        }
        Assert.Equal(5, shots.Count);

        var enemy = new SceneObject("Enemy");
        enemy.Transform.Position = new Vector3(100, 2, 0);
        f.Host.Runtime.Add(enemy);
        f.Plane.SetEnemy(enemy.Transform);
        f.Host.Step(2);
        Assert.True(f.Plane.missleSpawnLocation!.Forward.X > 0.99f);
        f.Plane.UnSetEnemy();
        f.Host.Step(2);   // a frame may pass without a physics step
        Assert.Equal(Vector3.Zero, f.Plane.missleSpawnLocation.LocalEulerAngles);
    }

    /// <summary>
    /// A press held as a finger holds it (a tenth of a second) fires at any frame rate. Read in the
    /// physics step, a press whose first frame had no step was lost: most presses at 240 frames a second.
    /// </summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(60f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void Every_press_fires_whatever_the_frame_rate(float fps)
    {
        using var f = new Fixture(Plane(ground: false, missileRate: 0.1f), fps);
        f.Host.StepSeconds(0.3f);   // the launcher's first shot waits for the clock to pass the rate
        var shots = new HashSet<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            f.Host.Hold("FireMissile");
            f.Host.StepSeconds(0.1f);
            f.Host.Release("FireMissile");
            f.Host.StepSeconds(0.4f);
            if (f.Plane.SpawnedMissile is { } shot) shots.Add(shot);
        }
        Assert.Equal(6, shots.Count);
    }

    /// <summary>
    /// A closed throttle in the air drops the nose and pulls the aeroplane down by the same amount at
    /// any frame rate: done per drawn frame, the fall was four times as steep at 240 as at 60.
    /// </summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(30f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void The_fall_with_a_closed_throttle_is_the_same_at_any_frame_rate(float fps)
    {
        (float nose, float sink) Fall(float rate)
        {
            using var f = new Fixture(Plane(ground: false), rate);
            f.Plane.sliderValueChange(0f);
            f.Host.StepSeconds(1f);
            return (f.Plane.ClampAngle(f.Plane.Transform.EulerAngles.X), f.Rb.Velocity.Y);
        }
        var atSixty = Fall(60f);
        var here = Fall(fps);
        Assert.True(atSixty.nose > 5f && atSixty.sink < -5f, $"no fall at 60: {atSixty}");
        Assert.InRange(here.nose, atSixty.nose - 0.5f, atSixty.nose + 0.5f);
        Assert.InRange(here.sink, atSixty.sink - 0.5f, atSixty.sink + 0.5f);
    }
}
