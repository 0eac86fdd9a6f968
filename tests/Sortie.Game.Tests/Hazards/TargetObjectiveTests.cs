using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Hazards;

namespace Sortie.Game.Tests.Hazards;

public sealed class TargetObjectiveTests
{
    private const string Posts = """
        - { name: PostA, tag: Enemy, position: [0, 0, 200], components: [{ TNT: { maxRange: 400 } }, { BoxCollider: {} }] }
        - { name: PostB, tag: Enemy, position: [200, 0, 0], components: [{ TNT: { maxRange: 400 } }, { BoxCollider: {} }] }
        """;

    [Fact]
    public void A_destroyed_post_completes_its_objective_three_seconds_later_even_when_it_went_first()
    {
        using var f = new HazardFixture(Posts);
        f.Obj("O1").AddComponent<TargetObjective>().target = f.Obj("PostA").GetComponent<TNT>();
        f.Obj("O2").AddComponent<TargetObjective>().target = f.Obj("PostB").GetComponent<TNT>();
        f.Host.Step(5);

        // The second objective's post goes first: nothing happens while its objective waits.
        f.Obj("PostB").GetComponent<TNT>()!.DisableTNT();
        f.Host.StepSeconds(5f);
        Assert.Equal(0, f.Gm.objectiveCount);

        f.Obj("PostA").GetComponent<TNT>()!.DisableTNT();
        f.Host.StepSeconds(TargetObjective.CompleteDelay - 0.2f);
        Assert.Equal(0, f.Gm.objectiveCount);
        f.Host.StepSeconds(0.4f);
        Assert.Equal(1, f.Gm.objectiveCount);
        // The same aeroplane flies on, its camera and controls on.
        Assert.True(f.Obj("Cam").ActiveSelf);
        Assert.True(f.Obj("Controls").ActiveSelf);
        Assert.Same(f.Obj("Plane"), f.Gm.activePlayer);

        // PostB went up long ago: its objective is done 3 s after it comes up, and that wins.
        f.Host.StepSeconds(TargetObjective.CompleteDelay + 0.2f);
        Assert.Equal(2, f.Gm.objectiveCount);
        Assert.True(f.Gm.gameOver);
        f.Host.StepSeconds(2.2f);
        Assert.True(f.Obj("Win").ActiveSelf);
        Assert.Empty(f.Errors);
    }
}
