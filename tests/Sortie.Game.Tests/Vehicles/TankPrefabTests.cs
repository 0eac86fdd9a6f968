/*
 * Plays the shipped tank prefab on flat ground as one continuous run: settle, drive, coast to a
 * stop, turn, reverse, fire. Each stage starts from the state the last one left, so the order and
 * the waits between stages matter. The limits are loose distances and angles, because wheels,
 * friction and gravity are simulated here rather than switched off.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Engine.Physics;
using Sortie.Engine.Rendering;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

public sealed class TankPrefabTests
{
    /// <summary>
    /// The ground box is 1 high and centred at -0.5, so its top is at height 0 and the tank drops
    /// onto it from 1.
    /// </summary>
    private const string Yard = """
        format: 1
        objects:
          - name: Ground
            position: [0, -0.5, 0]
            components:
              - BoxCollider: { Size: [400, 1, 400] }
          - prefab: vehicles/Tank
            active: true
            position: [0, 1, 0]
        """;

    [Fact]
    public void The_shipped_tank_drives_turns_on_the_spot_reverses_and_fires()
    {
        using var host = TestContent.Host();
        Assert.True(host.LoadSceneText(Yard), string.Join("\n", host.Log.Errors));
        var tank = host.Find("Tank")!;
        var controller = tank.GetComponent<TankController>()!;
        host.StepSeconds(1.5f);
        Assert.All(controller.tankWheels, w => Assert.True(w.IsGrounded));
        var rest = tank.Transform.Position;

        host.Hold("Throttle");
        host.StepSeconds(3f);
        host.Release("Throttle");
        var driven = tank.Transform.Position;
        Assert.True(driven.Z - rest.Z > 8f, $"drove to {driven}");
        Assert.True(MathF.Abs(driven.X - rest.X) < 0.5f, $"drifted to {driven}");
        // 150 steps of 0.02 give about 3. This must be read before the next step, because coasting
        // overwrites the offset with the speed.
        Assert.True(controller.tankTrack!.MainTextureOffset.X > 2.9f);
        AssertUpright(tank);

        // Let go at speed: it stops within a parking pad's length, so a first-time player can park.
        host.StepSeconds(2.5f);
        var stopped = tank.Transform.Position;
        Assert.True(stopped.Z - driven.Z < 4f, $"coasted {stopped.Z - driven.Z} units");
        Assert.True(tank.GetComponent<RigidBody>()!.Velocity.Length() < 0.3f, "still rolling");
        host.Hold("SteerRight");
        host.StepSeconds(1f);
        host.Release("SteerRight");
        // 50 steps x 0.9 = 45. The absolute yaw can be compared because the tank started facing +Z
        // and drove straight.
        Assert.Equal(45f, tank.Transform.EulerAngles.Y, 0);   // 0.9 degrees per step
        Assert.True(Vector3.Distance(Flat(stopped), Flat(tank.Transform.Position)) < 1f, "turns on the spot");
        AssertUpright(tank);

        var beforeReverse = tank.Transform.Position;
        host.Hold("Reverse");
        host.StepSeconds(2f);
        host.Release("Reverse");
        var back = tank.Transform.Position - beforeReverse;
        // The tank now faces about 45 degrees, so the movement is measured along its own forward
        // direction rather than along Z.
        Assert.True(Vector3.Dot(back, tank.Transform.Forward) < -3f, $"reversed by {back}");

        host.StepSeconds(3f);
        host.Tap("FireMissile");
        var missile = controller.SpawnedMissile!;
        var launch = missile.Transform.Position;
        host.StepSeconds(0.5f);
        Assert.False(missile.IsDestroyed);
        Assert.True(Vector3.Dot(missile.Transform.Position - launch, tank.Transform.Forward) > 15f);
        Assert.Empty(host.Log.Errors);
    }

    private static void AssertUpright(SceneObject tank) =>
        Assert.True(Vector3.Dot(tank.Transform.Up, Vector3.UnitY) > 0.99f, $"tilted: {tank.Transform.EulerAngles}");

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
