using System.Numerics;
using Sortie.Engine.Animation;

namespace Sortie.Game.Tests.Hazards;

public sealed class DoorAnimationTests
{
    // The shipped gate set to open for anything (its own trigger spans z 14..26), and two free
    // bodies of other tags sliding through it four units apart.
    private const string Gate = """
        - prefab: hazards/DoorPair
          name: Gate
          tag: Untagged
          position: [0, 0, 20]
          overrides: [{ component: DoorAnimation, fields: { Enabled: true } }]
        - name: Crate
          position: [0, 1.5, 8]
          components: [{ RigidBody: { UseGravity: false, Velocity: [0, 0, 4] } }, { BoxCollider: {} }]
        - name: Drone
          tag: Enemy
          position: [0, 1.5, 4]
          components: [{ RigidBody: { UseGravity: false, Velocity: [0, 0, 4] } }, { BoxCollider: {} }]
        """;

    private static (string, string) States(HazardFixture f) =>
        (f.Obj("LeafRight").GetComponent<Animator>()!.CurrentState, f.Obj("LeafLeft").GetComponent<Animator>()!.CurrentState);

    [Fact]
    public void Anything_entering_opens_the_gate_and_the_first_to_leave_closes_it()
    {
        using var f = new HazardFixture(Gate);
        f.Place(new Vector3(0, 0, -100));
        var crate = f.Obj("Crate").Transform;
        var drone = f.Obj("Drone").Transform;

        f.Host.StepUntil(() => crate.Position.Z > 13.6f);
        Assert.Equal(("doorOpen", "doorOpen"), States(f));

        // Both inside; the crate leaves first and the gate shuts on the drone.
        f.Host.StepUntil(() => crate.Position.Z > 26.6f);
        Assert.InRange(drone.Position.Z, 14f, 26f);
        Assert.Equal(("doorClosed", "doorClosed"), States(f));

        // Closed for good: the leaves are back square across the gateway.
        f.Host.StepUntil(() => drone.Position.Z > 26.6f);
        f.Host.StepSeconds(1.5f);
        Assert.True(Vector3.Dot(f.Obj("LeafRight").Transform.Forward, Vector3.UnitZ) > 0.999f);
        Assert.Empty(f.Errors);
    }
}
