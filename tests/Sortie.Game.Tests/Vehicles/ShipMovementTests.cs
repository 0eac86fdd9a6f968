/*
 * Steps a ship and a car in a headless host and checks speed, yaw, particle emitters and engine
 * pitch after simulated time. The ship tests share one inline scene: Load builds it afresh, then a
 * test sets the slider, holds buttons or presses keys, steps the host and reads the body back.
 * Each test owns its host and must dispose it. The expected numbers rest on the scene's speed of 2
 * and rotSpeed of 10, so a change to either means reworking the assertions.
 */
using System.Numerics;
using Sortie.Engine.Audio;
using Sortie.Engine.Core;
using Sortie.Engine.Interface;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

public sealed class ShipMovementTests
{
    /// <summary>
    /// Gravity is off, so the ship needs nothing to float on. The emitters do not play on start,
    /// which leaves ShipMovement to turn them on. The slider reports to the ship through its own
    /// OnValueChanged entry, so a test that sets Value goes through that wiring and not straight to
    /// the ship.
    /// </summary>
    private const string Ship = """
        format: 1
        objects:
          - name: Ship
            id: ship
            components:
              - RigidBody: { UseGravity: false, AngularDrag: 0 }
              - ShipMovement:
                  speed: 2
                  rotSpeed: 10
                  waterFXLeft: "@l:ParticleEmitter"
                  waterFXLeft1: "@l1:ParticleEmitter"
                  waterFXRight: "@r:ParticleEmitter"
                  waterFXRight1: "@r1:ParticleEmitter"
            children:
              - { name: L, id: l, components: [{ ParticleEmitter: { PlayOnStart: false } }] }
              - { name: L1, id: l1, components: [{ ParticleEmitter: { PlayOnStart: false } }] }
              - { name: R, id: r, components: [{ ParticleEmitter: { PlayOnStart: false } }] }
              - { name: R1, id: r1, components: [{ ParticleEmitter: { PlayOnStart: false } }] }
          - name: UI
            components: [ Canvas ]
            children:
              - { name: Throttle, id: slider, components: [ UIRect, { Slider: { OnValueChanged: [{ target: "@ship:ShipMovement", method: sliderValueChange, arg: "@slider:Slider" }] } } ] }
        """;

    /// <summary>
    /// The scene has already run one step when the tuple comes back. Objects are found by their
    /// names in the scene text, and a scene that fails to load shows the logged errors as the
    /// assertion's message.
    /// </summary>
    private static (HeadlessHost, ShipMovement, RigidBody, Slider) Load()
    {
        var host = new HeadlessHost();
        Assert.True(host.LoadSceneText(Ship), string.Join("\n", host.Log.Errors));
        var ship = host.Find("Ship")!.GetComponent<ShipMovement>()!;
        host.Step();
        return (host, ship, ship.GetComponent<RigidBody>()!, host.Find("Throttle")!.GetComponent<Slider>()!);
    }

    /// <summary>
    /// The order is left, left1, right, right1, so a failed comparison shows which emitter differs.
    /// </summary>
    private static bool[] Spray(ShipMovement s) =>
        [s.waterFXLeft!.IsPlaying, s.waterFXLeft1!.IsPlaying, s.waterFXRight!.IsPlaying, s.waterFXRight1!.IsPlaying];

    [Fact]
    public void Any_open_throttle_gives_full_thrust_and_the_spray_runs_exactly_while_under_way()
    {
        var (host, ship, rb, slider) = Load();
        using var _ = host;
        Assert.Equal([false, false, false, false], Spray(ship));

        slider.Value = 0.01f;
        host.StepSeconds(1f);
        // Velocity change of speed x step each physics step: 2 units/s gained per second, whatever the slider says.
        Assert.Equal(2f, rb.Velocity.Z, 2);
        Assert.Equal([true, true, true, true], Spray(ship));

        // The second second adds the same 2 units/s at full slider as the first did at 0.01, so 2
        // becomes 4. Thrust scaled by the slider would fail one of the two checks.
        slider.Value = 1f;
        host.StepSeconds(1f);
        Assert.Equal(4f, rb.Velocity.Z, 2);

        // Closed: the ship drifts on, the spray stops, and it does not turn.
        slider.Value = 0f;
        host.Hold("Left");
        host.StepSeconds(0.5f);
        Assert.Equal([false, false, false, false], Spray(ship));
        Assert.Equal(4f, rb.Velocity.Z, 2);
        Assert.Equal(0f, EulerMath.DeltaAngle(0f, ship.Transform.EulerAngles.Y), 3);

        // The keyboard's Up Arrow sails as the slider does.
        host.Release("Left");
        host.Runtime.Input.SetKey("UpArrow", true);
        // The slider is still at 0, so the key alone must set the ship moving and start all four
        // emitters within two steps.
        host.Step(2);
        Assert.True(ship.ShipMoving);
        Assert.Equal([true, true, true, true], Spray(ship));
    }

    /// <summary>
    /// The first array holds button names for Hold, the second key names for SetKey. The last row
    /// mixes the two, so left must win across both kinds of input. The degrees are rotSpeed over
    /// one second, negative to the left.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Left" }, new string[0], -10f)]
    [InlineData(new[] { "Right" }, new string[0], 10f)]
    [InlineData(new[] { "Left", "Right" }, new string[0], -10f)]   // left wins
    [InlineData(new string[0], new[] { "RightArrow" }, 10f)]
    [InlineData(new[] { "Right" }, new[] { "LeftArrow" }, -10f)]
    public void Turning_under_way_goes_left_before_right(string[] buttons, string[] keys, float degreesPerSecond)
    {
        var (host, ship, _, slider) = Load();
        using var __ = host;
        // The throttle is opened before the starting yaw is read, because with it closed the
        // rudder does nothing.
        slider.Value = 0.5f;
        host.Step(2);
        float yaw0 = ship.Transform.EulerAngles.Y;
        foreach (var b in buttons) host.Hold(b);
        foreach (var k in keys) host.Runtime.Input.SetKey(k, true);
        host.StepSeconds(1f);
        Assert.Equal(degreesPerSecond, EulerMath.DeltaAngle(yaw0, ship.Transform.EulerAngles.Y), 1);
    }

    [Fact]
    public void Reverse_goes_astern_slowly_whatever_the_slider_says_and_astern_the_rudder_swings_the_stern()
    {
        var (host, ship, rb, slider) = Load();
        using var __ = host;
        slider.Value = 1f;   // left open: the reverse key still wins
        host.Hold("Reverse");
        host.StepSeconds(0.5f);
        // A share of the thrust astern: 0.4 x 2 units/s gained per second.
        Assert.Equal(-0.4f, rb.Velocity.Z, 2);
        Assert.True(ship.ShipMoving);
        host.StepSeconds(10f);
        // With no limit, ten more seconds at that rate would reach about -8.4. The range checks
        // that the speed has settled at maxAsternSpeed instead.
        Assert.InRange(rb.Velocity.Z, -ship.maxAsternSpeed - 0.05f, -ship.maxAsternSpeed + 0.1f);

        // Making way astern, "Left" swings the stern left: the bow turns right.
        float yaw0 = ship.Transform.EulerAngles.Y;
        host.Hold("Left");
        host.StepSeconds(1f);
        Assert.Equal(10f, EulerMath.DeltaAngle(yaw0, ship.Transform.EulerAngles.Y), 1);

        // The Up Arrow beats the reverse key.
        host.Release("Left");
        // Reverse is still held here. A second of full thrust ahead adds about 2 units/s, so a
        // gain of more than 1.5 shows that the key has taken over.
        host.Runtime.Input.SetKey("UpArrow", true);
        host.StepSeconds(1f);
        Assert.True(rb.Velocity.Z > -ship.maxAsternSpeed + 1.5f);
    }

    /// <summary>
    /// The rows follow pitch = 1 + 0.03 x speed: 20 gives 1.6 and 40 gives 2.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(20f, 1.6f)]
    [InlineData(40f, 2.2f)]
    public void Car_engine_pitch_rises_0_6_per_20_units_a_second(float speed, float pitch)
    {
        using var host = new HeadlessHost();
        Assert.True(host.LoadSceneText("""
            format: 1
            objects:
              - name: Car
                components:
                  - RigidBody: { UseGravity: false }
                  - SoundSource: { Clip: { clip: "synth:engine" }, Loop: true, PlayOnStart: true }
                  - CarSound
            """), string.Join("\n", host.Log.Errors));
        host.Step();
        // The speed is set after the first step, and two more steps let the pitch follow it.
        // Gravity is off, so no falling speed is added.
        host.Find("Car")!.GetComponent<RigidBody>()!.Velocity = new Vector3(speed, 0, 0);
        host.Step(2);
        Assert.Equal(pitch, host.Find("Car")!.GetComponent<SoundSource>()!.Pitch, 4);
    }
}
