using System.Numerics;
using Sortie.Engine.Physics;

namespace Sortie.Engine.Tests.Physics;

public sealed class ViewClearanceTests
{
    // The camera wants to stand 10 m behind and 3 m above a subject at (0, 1.5, 0) that faces +Z.
    private static readonly Vector3 pivot = new(0f, 1.5f, 0f);
    private static readonly Vector3 wanted = new(0f, 4.5f, -10f);

    [Theory]
    [InlineData("wall")]      // a wall across the line, 4 m behind
    [InlineData("ground")]    // the wanted point lies under the ground (behind a climbing aeroplane)
    [InlineData("glancing")]  // a wall beside the line, nearer than the camera's reach
    public void The_camera_stops_clear_of_what_stands_in_the_way(string obstacle)
    {
        using var f = new PhysicsFixture();
        var want = wanted;
        switch (obstacle)
        {
            case "wall": f.StaticBox("Wall", new Vector3(0f, 3f, -4f), new Vector3(20f, 10f, 0.3f)); break;
            case "ground": f.Ground(); want = new Vector3(0f, -2f, -10f); break;
            default: f.StaticBox("Side", new Vector3(0.7f, 3f, -5f), new Vector3(0.2f, 10f, 20f)); want = new Vector3(0.2f, 1.5f, -10f); break;
        }
        var clearance = new ViewClearance();
        var at = clearance.Resolve(f.Physics, pivot, want, 0.02f);

        Assert.True(Vector3.Distance(at, pivot) < Vector3.Distance(want, pivot) - 0.5f, $"camera at {at} should have come in");
        Assert.False(f.Physics.Linecast(pivot, at, out var hit, 1), $"the line to the subject meets {(hit.Collider?.Name)}");
        Assert.Empty(f.Physics.OverlapSphere(at, clearance.Radius * 0.9f, 1));
        Assert.True(at.Y > -0.01f, $"camera under the ground at {at}");
    }

    [Fact]
    public void Only_the_given_layers_block_and_a_clear_line_changes_nothing()
    {
        using var f = new PhysicsFixture();
        f.StaticBox("Trigger volume", new Vector3(0f, 3f, -4f), new Vector3(20f, 10f, 0.3f), layer: 9);
        var clearance = new ViewClearance();
        Assert.Equal(wanted, clearance.Resolve(f.Physics, pivot, wanted, 0.02f));
        Assert.True(float.IsPositiveInfinity(clearance.AllowedDistance));
    }

    [Fact]
    public void The_camera_comes_in_at_once_and_eases_back_out_in_game_time()
    {
        using var f = new PhysicsFixture();
        var wall = f.StaticBox("Wall", new Vector3(0f, 3f, -4f), new Vector3(20f, 10f, 0.3f));
        var clearance = new ViewClearance();
        float full = Vector3.Distance(wanted, pivot);
        float blocked = Vector3.Distance(clearance.Resolve(f.Physics, pivot, wanted, 0.02f), pivot);
        Assert.True(blocked < 4.5f);

        // A wall that stands in the line every other step does not make the camera jump back and forth.
        for (int i = 0; i < 20; i++)
        {
            wall.SetActive(i % 2 == 1);
            float d = Vector3.Distance(clearance.Resolve(f.Physics, pivot, wanted, 0.02f), pivot);
            Assert.True(MathF.Abs(d - blocked) < 1e-3f, $"step {i}: moved from {blocked} to {d}");
        }

        wall.SetActive(false);
        float after = 0f;
        for (int i = 0; i < 25; i++) after = Vector3.Distance(clearance.Resolve(f.Physics, pivot, wanted, 0.02f), pivot);
        Assert.True(after > blocked && after < full - 0.5f, $"half a second later the camera is on its way back out, at {after}");
        // Paused, it stays where it is.
        Assert.Equal(after, Vector3.Distance(clearance.Resolve(f.Physics, pivot, wanted, 0f), pivot), 4);
        for (int i = 0; i < 100; i++) clearance.Resolve(f.Physics, pivot, wanted, 0.02f);
        Assert.Equal(wanted, clearance.Resolve(f.Physics, pivot, wanted, 0.02f));
    }
}
