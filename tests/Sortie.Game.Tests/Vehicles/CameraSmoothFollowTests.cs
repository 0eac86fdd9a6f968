using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Vehicles;

namespace Sortie.Game.Tests.Vehicles;

public sealed class CameraSmoothFollowTests
{
    // The target stands at (5, 1, 5) turned to face +X, under a parent whose fourth child marks
    // where a "TankCam" target puts the camera when the view is blocked.
    private static string Scene(string follow, string targetName = "Target", string wall = "") => $$"""
        format: 1
        objects:
          - name: Vehicle
            position: [5, 1, 5]
            rotation: [0, 90, 0]
            children:
              - name: {{targetName}}
                id: target
              - name: A
              - name: B
              - name: Fourth
                position: [0, 2, -1]
          - name: Cam
            position: [0, 20, 0]
            components:
              - CameraSmoothFollow: { target: "@target", distance: 4, height: 2, {{follow}} }
        {{wall}}
        """;

    // A wall across the line from the target to the point behind it (target faces +X, so behind is -X).
    private static string Wall(int layer) => $$"""
          - name: Wall
            layer: {{layer}}
            position: [3, 1, 5]
            components:
              - BoxCollider: { Size: [0.2, 20, 20] }
        """;

    private static HeadlessHost Load(string yaml)
    {
        var host = new HeadlessHost();
        Assert.True(host.LoadSceneText(yaml), string.Join("\n", host.Log.Errors));
        return host;
    }

    private static Transform Cam(HeadlessHost host) => host.Find("Cam")!.Transform;

    [Theory]
    [InlineData(true, 1f)]      // behind: -distance along the target's forward (+X here)
    [InlineData(false, -1f)]    // in front
    public void Camera_stands_behind_or_in_front_and_faces_the_target(bool behind, float side)
    {
        foreach (var smooth in new[] { false, true })
        {
            using var host = Load(Scene($"damping: 50, rotationDamping: 50, followBehind: {(behind ? "true" : "false")}, smoothRotation: {(smooth ? "true" : "false")}"));
            host.Step(3);
            var cam = Cam(host);
            var expected = new Vector3(5f - side * 4f, 3f, 5f);
            Assert.True(Vector3.Distance(expected, cam.Position) < 1e-3f, $"camera at {cam.Position}");
            var toTarget = Vector3.Normalize(new Vector3(5, 1, 5) - cam.Position);
            Assert.True(Vector3.Dot(cam.Forward, toTarget) > 0.9999f, $"looks along {cam.Forward}");
        }
    }

    [Fact]
    public void Damping_zero_never_moves_the_camera_and_a_small_damping_closes_in_gradually()
    {
        using (var host = Load(Scene("damping: 0")))
        {
            host.StepSeconds(1f);
            Assert.Equal(new Vector3(0, 20, 0), Cam(host).Position);
        }
        using (var host = Load(Scene("damping: 5")))
        {
            var wanted = new Vector3(1, 3, 5);
            float start = Vector3.Distance(new Vector3(0, 20, 0), wanted);
            host.Step(2); // the first physics step (0.02 s) covers a tenth of the way
            Assert.Equal(start * 0.9f, Vector3.Distance(Cam(host).Position, wanted), 3);
        }
    }

    [Theory]
    [InlineData("Target", 0, "hit")]       // blocked: the camera sits in front of where the line meets the wall
    [InlineData("TankCam", 0, "fourth")]   // the tank rule: the parent's fourth child
    [InlineData("Target", 8, "free")]      // only the first layer blocks
    public void A_blocked_view_snaps_the_camera_every_step(string targetName, int wallLayer, string where)
    {
        using var host = Load(Scene("damping: 0", targetName, Wall(wallLayer)));
        // The line from the target (5, 1, 5) to the wanted point (1, 3, 5) meets the wall's face at x = 3.1.
        var expected = where switch
        {
            "fourth" => new Vector3(4f, 3f, 5f),   // (0, 2, -1) of the vehicle turned to +X
            _ => new Vector3(0, 20, 0),
        };
        var line = Vector3.Normalize(new Vector3(-4f, 2f, 0f));
        host.Step();   // the first frame is shorter than a physics step
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            var at = Cam(host).Position;
            if (where != "hit")
            {
                Assert.True(Vector3.Distance(expected, at) < 1e-3f, $"step {i}: camera at {at}");
                continue;
            }
            // On the line, in front of the wall and far enough off it that the near plane stays out.
            var along = at - new Vector3(5f, 1f, 5f);
            Assert.True(Vector3.Cross(along, line).Length() < 1e-3f, $"step {i}: camera at {at}, off the line");
            Assert.InRange(at.X, 3.1f + 0.5f, 3.1f + 1f);
        }
    }

    [Fact]
    public void InitalizeCam_copies_the_targets_CamStats_and_reports_a_target_without_them()
    {
        TestErrors.Expect("the target carries no CamStats to copy");
        using var host = Load(Scene("damping: 5"));
        var follow = host.Find("Cam")!.GetComponent<CameraSmoothFollow>()!;
        follow.InitalizeCam();
        Assert.Contains(host.Log.Errors, e => e.Contains("CamStats"));
        Assert.Equal(4f, follow.distance);

        var stats = host.Find("Target")!.AddComponent<CamStats>();
        stats.distance = 7;
        stats.height = 2.5f;
        stats.rotationDamping = 3;
        stats.heightDamping = 1.5f;
        follow.InitalizeCam();
        Assert.Equal((7f, 2.5f, 3f, 1.5f), (follow.distance, follow.height, follow.rotationDamping, follow.damping));
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        using var host = Load(Scene("damping: 50"));
        host.Step(2);
        var follow = host.Find("Cam")!.GetComponent<CameraSmoothFollow>()!;
        var at = Cam(host).Position;
        follow.target = null;
        host.Find("Vehicle")!.Transform.Position = new Vector3(50, 0, 50);
        host.StepSeconds(0.5f);
        Assert.Equal(at, Cam(host).Position);
    }

    [Fact]
    public void A_tank_climbing_a_slope_never_puts_its_camera_under_the_ground()
    {
        // Nose up 40 degrees: the point 4 m behind and 2 m "above" along the tilted axes lies under the ground.
        var ground = """
              - name: Ground
                position: [0, -0.5, 0]
                components:
                  - BoxCollider: { Size: [200, 1, 200] }
            """;
        using var host = Load(Scene("damping: 50", wall: ground).Replace("rotation: [0, 90, 0]", "rotation: [-40, 90, 0]"));
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            var at = Cam(host).Position;
            Assert.True(at.Y > 0.3f, $"frame {i}: camera at {at}");
            Assert.False(host.Runtime.Physics.Linecast(new Vector3(5, 1, 5), at, 1), $"frame {i}: the ground hides the tank");
        }
    }
}
