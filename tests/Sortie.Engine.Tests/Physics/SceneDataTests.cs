/*
 * Loads a scene written as YAML text, adds its root objects to a PhysicsFixture and simulates two
 * seconds, then checks that the component values from the text arrived and affect the physics.
 * Some values are read back directly; others are proved by behaviour, such as the height the crate
 * settles at and what a ray hits.
 */
using System.Numerics;
using Sortie.Engine.Content;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public class SceneDataTests
{
    [Fact]
    public void PhysicsComponentsAreSetUpFromSceneData()
    {
        var loader = new SceneLoader(Path.GetTempPath());
        var result = loader.LoadText("""
            format: 1
            objects:
              - name: Ground
                position: [0, -0.5, 0]
                components:
                  - BoxCollider: { Size: [100, 1, 100], Material: { Friction: 0.3, Bounciness: 0.1 } }
              - name: Ramp
                layer: 5
                components:
                  - MeshCollider: { Vertices: [[0, 0, 0], [0, 0, 1], [1, 0, 1]], Triangles: [0, 1, 2] }
              - name: Crate
                position: [3, 2, 0]
                components:
                  - BoxCollider: { Center: [0, 0.5, 0], Size: [1, 1, 1] }
                  - RigidBody: { Mass: 40, Drag: 0.5, AngularDrag: 1, Constraints: [FreezeRotationX, FreezeRotationZ] }
                children:
                  - name: Wheel
                    components:
                      - WheelCollider: { Radius: 0.4, SuspensionDistance: 0.2, Spring: 20000, Damper: 2000, MotorTorque: 0, SidewaysFriction: 0.8 }
              - name: Zone
                components:
                  - SphereCollider: { IsTrigger: true, Radius: 2, HitByQueries: false }
                  - CapsuleCollider: { Radius: 0.3, Height: 3, Direction: 2 }
            """, "physics.yaml");
        // The loader collects its errors in the result, so a failure lists them together.
        Assert.True(result.Ok, string.Join("\n", result.Errors));

        using var f = new PhysicsFixture();
        foreach (var root in result.Roots) f.Runtime.Add(root);
        // The crate drops from y = 2 onto its wheel and needs this time for the suspension to
        // settle, at about 0.58.
        f.Seconds(2f);

        var crate = f.Runtime.Find("Crate")!;
        var rb = crate.GetComponent<RigidBody>()!;
        Assert.Equal((40f, 0.5f, 1f), (rb.Mass, rb.Drag, rb.AngularDrag));
        Assert.Equal(RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationZ, rb.Constraints);
        // Held up by its one wheel: 0.6 m of reach less 40 × 9.81 / 20000 of compression.
        Assert.InRange(crate.Transform.Position.Y, 0.57f, 0.59f);
        Assert.Equal(0.3f, f.Runtime.Find("Ground")!.GetComponent<BoxCollider>()!.Material!.Friction);
        var wheel = f.Runtime.Find("Crate")!.Transform.GetChild(0).Object.GetComponent<WheelCollider>()!;
        Assert.Equal((0.4f, 0.8f), (wheel.Radius, wheel.SidewaysFriction));
        Assert.True(wheel.IsGrounded);
        // The point x = 0.3, z = 0.7 lies inside the ramp's triangle, where x ≤ z. The ramp lies
        // level with the top of the ground at y = 0, so the mask for layer 5 is what singles it
        // out.
        Assert.True(f.Physics.Raycast(new Vector3(0.3f, 1f, 0.7f), -Vector3.UnitY, out var hit, 2f, 1 << 5));
        Assert.Equal("Ramp", hit.Collider.Name);
        // The ray ends at y = 1.5, inside the zone's sphere whose top is at y = 2. It misses only
        // because HitByQueries is false.
        Assert.False(f.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 3.5f));
    }
}
