/*
 * Checks two arrows, one that follows the objective in play and one that follows an assigned
 * target, by comparing each Forward with a unit vector through a dot product after stepping the
 * host.
 */
using System.Numerics;
using Sortie.Game.Hazards;

namespace Sortie.Game.Tests.Hazards;

public sealed class ArrowTests
{
    [Fact]
    public void Arrows_point_at_the_objective_in_play_and_at_a_set_target()
    {
        using var f = new HazardFixture("""
            - { name: Arrow, position: [0, 5, 0], components: [{ ArrowLookAt: {} }] }
            - { name: Pointer, position: [0, 5, 0], rotation: [0, 45, 0], components: [{ PPL_ArrowDirection: {} }] }
            - { name: Beacon, position: [-50, 5, 0] }
            """);
        var arrow = f.Obj("Arrow").Transform;
        var pointer = f.Obj("Pointer").Transform;
        f.Host.Step(2);
        // Objective 0's marker is at z = 300 (a little below the arrow).
        Assert.True(Vector3.Dot(arrow.Forward, Vector3.Normalize(new Vector3(0, -5, 300))) > 0.9999f);
        Assert.Equal(45f, pointer.EulerAngles.Y, 3);   // no target: left as it is

        // Puts objective 1 in play, so the same arrow must swing from +Z to +X.
        f.Gm.UpdateObjective();
        f.Host.Step(2);
        Assert.True(Vector3.Dot(arrow.Forward, Vector3.Normalize(new Vector3(300, -5, 0))) > 0.9999f);

        // Beacon stands 50 units along -X at the pointer's own height, so the expected direction
        // has no vertical part.
        pointer.Object.GetComponent<PPL_ArrowDirection>()!.lookAtTarget = f.Obj("Beacon").Transform;
        f.Host.Step();
        Assert.True(Vector3.Dot(pointer.Forward, -Vector3.UnitX) > 0.9999f);
        Assert.Empty(f.Errors);
    }
}
