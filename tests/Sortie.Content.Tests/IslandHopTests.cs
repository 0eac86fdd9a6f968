using System.Numerics;
using Sortie.Engine.Core;
using Sortie.Game;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>Level 9's sea: an aeroplane that comes down anywhere in it is lost, over the shared ground and beyond it.</summary>
public sealed class IslandHopTests : IDisposable
{
    private readonly HeadlessHost host;

    public IslandHopTests()
    {
        host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
        SeenHints.Mark(host.Runtime);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(-40f, -60f)]    // over the shared ground, which lies under the water there
    [InlineData(300f, 900f)]    // open sea, out on the way to the carrier
    public void An_aeroplane_with_its_throttle_closed_over_the_sea_is_lost_in_it(float x, float z)
    {
        GameManager.playStory = true;
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 8);
        Assert.True(host.LoadScene("GamePlay"), string.Join("\n", host.Log.Errors));
        host.Step(5);
        var gm = GameManager.instance!;
        gm.DeactiveMissionDialog();
        host.Step();

        // The aeroplane taken off and gliding: closed throttle, out of reach of the ground ray.
        var plane = gm.levelStats!.player[1];
        plane.Transform.SetPositionAndRotation(new Vector3(x, 30f, z), Quaternion.Identity);
        plane.SetActive(true);
        gm.activePlayer = plane;
        Assert.True(host.StepUntil(() => gm.gameOver, 60 * 10), "the aeroplane came down and flew on");

        Assert.True(plane.Transform.Position.Y > 0f, "the aeroplane went under the sea before it was lost");
        host.StepSeconds(2.5f);
        Assert.Contains(host.Log.Lines, l => l.Text == "Level 9 lost: lost in the sea");
    }
}
