using Sortie.Autopilot;
using Sortie.Engine.Core;
using Sortie.Game;
using Sortie.Game.Hazards;
using Sortie.Game.Mission;

namespace Sortie.Content.Tests;

/// <summary>
/// Level 13 hands over from car to ship to tank; a turret keeps the first vehicle it sees, so each
/// leg's guns must wake with that leg, or they would aim at a car parked on the far side of the bay.
/// </summary>
public sealed class ThreeFrontsTests : IDisposable
{
    private readonly HeadlessHost host;

    public ThreeFrontsTests()
    {
        host = new HeadlessHost(new SessionOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content") });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Each_legs_guns_aim_at_the_vehicle_of_that_leg()
    {
        GameManager.playStory = true;
        host.Runtime.Settings.SetInt(SavedKeys.CurrentLevel, 12);
        Assert.True(host.LoadScene("GamePlay"), string.Join("\n", host.Log.Errors));
        var pilot = new CampaignAutopilot(host.Runtime, 1);
        var aimedAt = new Dictionary<string, string>();
        var banner = GameManager.instance!.banner!;
        var banners = new List<string>();
        for (int frame = 0; frame < 60 * 240 && !pilot.Done; frame++)
        {
            pilot.BeforeFrame();
            host.Step();
            foreach (var gun in host.Runtime.FindAll<EnemyFire>())
                if (gun.Target != null) aimedAt.TryAdd(gun.Name, gun.Target.Object.Name);
            string shown = banner.title!.Text + " / " + banner.detail!.Text;
            if (banner.Showing && (banners.Count == 0 || banners[^1] != shown))
            {
                banners.Add(shown);
                AssertFitsOnOneLine(banner.title);
                AssertFitsOnOneLine(banner.detail);
            }
        }
        Assert.True(Assert.Single(pilot.Results).Won, pilot.Results[0].ToString());
        // Each hand-over names the place it was made at, not a depot.
        Assert.Contains("QUAY REACHED / TAKE THE SHIP: OBJECTIVE 2 OF 3", banners);
        Assert.Contains("BEACH REACHED / TAKE THE TANK: OBJECTIVE 3 OF 3", banners);
        Assert.DoesNotContain(banners, b => b.Contains("DEPOT"));

        Assert.Equal("Ship", aimedAt["GunIslet"]);
        Assert.Equal("Ship", aimedAt["GunBeachWest"]);
        Assert.Equal("Tank", aimedAt["GunBeachEast"]);
        Assert.Equal("Tank", aimedAt["GunOutpost"]);
        Assert.True(GameManager.instance!.playerHealth < 100f, "the guns never hit");
    }

    // A bold capital is at most about three quarters of the font size wide, a space a third.
    private void AssertFitsOnOneLine(Sortie.Engine.Interface.Label label)
    {
        host.Runtime.Interface.Layout(1280, 720);
        float width = 0f;
        foreach (char c in label.Text) width += (c == ' ' ? 0.35f : 0.75f) * label.FontSize;
        float room = label.GetComponent<Sortie.Engine.Interface.UIRect>()!.ScreenRect.Width / label.GetComponentInParent<Sortie.Engine.Interface.Canvas>()!.ScaleFactor;
        Assert.True(width <= room, $"\"{label.Text}\" needs about {width:0} units of its {room:0}");
    }
}
