/*
 * Checks the marks that hazards leave on the ground: a source marks a circle with an end time on
 * the runtime clock, and a query asks whether a point, given a margin and a time allowance, is
 * covered. One source is taken through marking, moving, expiry, switching off and clearing, so
 * each step builds on the mark left by the step before.
 */
using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game.Hazards;

namespace Sortie.Game.Tests.Hazards;

internal sealed class MarkingHazard : Component;

/// <summary>What a hazard marks is seen where, and for as long as, it threatens; one mark per hazard.</summary>
public sealed class ThreatsTests
{
    [Fact]
    public void A_mark_covers_its_circle_until_it_runs_out_and_goes_with_its_hazard()
    {
        using var host = new HeadlessHost();
        var hazard = new SceneObject("Hazard");
        var source = hazard.AddComponent<MarkingHazard>();
        host.Runtime.Add(hazard);
        var threats = Threats.Of(host.Runtime);
        double now = host.Runtime.Time.Now;

        threats.Mark(source, new Vector3(10, 30, 0), 5f, now + 1);
        Assert.True(threats.Covering(new Vector3(14, 0, 0), 0f, 0, out var seen));   // height ignored
        Assert.Equal((new Vector3(10, 0, 0), 5f), (seen.Centre, seen.Radius));
        // The circle ends 5 from x = 10, and this point is 7 away; a margin of 2.5 makes the reach
        // 7.5.
        Assert.False(threats.Covering(new Vector3(17, 0, 0), 0f, 0, out _));
        Assert.True(threats.Covering(new Vector3(17, 0, 0), 2.5f, 0, out _));         // the margin widens it

        threats.Mark(source, new Vector3(-10, 0, 0), 5f, now + 1);                     // moved, not added
        Assert.False(threats.Covering(new Vector3(10, 0, 0), 0f, 0, out _));
        Assert.True(threats.Covering(new Vector3(-10, 0, 0), 0f, 0, out _));

        host.StepSeconds(1.2f);
        Assert.False(threats.Covering(new Vector3(-10, 0, 0), 0f, 0, out _));
        // The mark ended about 0.2 s ago, which is within the 0.5 s allowance.
        Assert.True(threats.Covering(new Vector3(-10, 0, 0), 0f, 0.5, out _));         // kept clear a little longer

        // Ten seconds to run, so expiry can't be why the queries below find nothing.
        threats.Mark(source, Vector3.Zero, 5f, host.Runtime.Time.Now + 10);
        hazard.SetActive(false);
        Assert.False(threats.Covering(Vector3.Zero, 0f, 0, out _));
        hazard.SetActive(true);
        threats.Clear(source);
        Assert.False(threats.Covering(Vector3.Zero, 0f, 0, out _));
    }
}
