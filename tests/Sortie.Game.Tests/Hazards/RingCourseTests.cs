using System.Numerics;
using Sortie.Game.Hazards;

namespace Sortie.Game.Tests.Hazards;

/// <summary>Rings a level asks for: the marker leads through them and the objective waits for the last.</summary>
public sealed class RingCourseTests
{
    // Two rings before the first spot (z = 20): A west of the start, B east of it.
    private const string Rings = """
        - name: RingA
          id: ringA
          position: [-20, 0, 0]
          children:
            - name: Gate
              tag: Rings
              components: [{ BoxCollider: { IsTrigger: true, Size: [6, 6, 1] } }, { RingGate: {} }]
        - name: RingB
          id: ringB
          position: [20, 0, 0]
          children:
            - name: Gate
              tag: Rings
              components: [{ BoxCollider: { IsTrigger: true, Size: [6, 6, 1] } }, { RingGate: {} }]
        """;

    [Fact]
    public void The_marker_leads_through_every_ring_in_turn_and_the_spot_waits_for_the_last()
    {
        using var f = new ParkingFixture(scenery: Rings, spot1: """- RingCourse: { rings: ["@ringA", "@ringB"] }""");
        var tank = f.Obj("Tank1").Transform;
        var marker = f.Gm.miniMap!.entries[0];
        var gateA = f.Obj("RingA").Transform.Find("Gate");
        void DriveTo(float x, float z)
        {
            tank.Position = new Vector3(x, 0, z);
            f.Host.Step(3);
        }

        f.Host.Step();
        Assert.Same(gateA, marker.target);

        // Ring B first: counted, but the marker stays on ring A, the one still to pass, and the
        // player is told it was missed rather than shown a count.
        DriveTo(20, 0);
        DriveTo(20, 8);
        Assert.Same(gateA, marker.target);
        Assert.Equal("RING 1 MISSED", f.Gm.banner!.Heading);

        // Into the spot with ring A left: nothing completes, and the player is told why.
        DriveTo(0, 20);
        f.Host.StepSeconds(3f);
        Assert.Equal(0, f.Gm.objectiveCount);
        DriveTo(0, 0);

        DriveTo(-20, 0);
        DriveTo(-20, 8);
        Assert.Same(f.Obj("Spot1").Transform.Find("indicator box"), marker.target);
        Assert.Equal("ALL RINGS PASSED", f.Gm.banner!.Heading);
        DriveTo(0, 20);
        f.Host.StepSeconds(2.2f);
        Assert.Equal(1, f.Gm.objectiveCount);
    }
}
